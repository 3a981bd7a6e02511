using Corvane.Platform.Hosting;

namespace Corvane.Platform.Tests.Rendering;

public class WindowHostTests
{
    [Fact]
    public void Without_a_display_the_host_explains_and_exits_with_code_2()
    {
        // Windows and macOS always have a display: there the host would open a real window.
        if (!OperatingSystem.IsLinux()) return;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        string? wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        Environment.SetEnvironmentVariable("DISPLAY", null);
        Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
        try
        {
            var error = new StringWriter();
            bool setupRan = false, opened = false;
            var host = new WindowHost((_, _, _) => { opened = true; throw new InvalidOperationException("no window here"); }, Path.Combine(Path.GetTempPath(), "corvane-nodisplay"), 1, new WindowHostOptions { ErrorOutput = error });

            int code = host.Run(_ => setupRan = true);

            Assert.Equal(WindowHost.ExitNoDisplay, code);
            Assert.Equal(2, code);
            Assert.False(setupRan);
            Assert.False(opened);
            Assert.Contains("Corvane needs a display: set DISPLAY or run under xvfb-run", error.ToString());
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", wayland);
        }
    }
}
