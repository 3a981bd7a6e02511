using Corvane.Platform.Core;
using Corvane.Platform.Hosting;

namespace Corvane.Platform.Tests.Hosting;

public sealed class WindowStateStoreTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "corvane-window-" + Guid.NewGuid().ToString("N"));

    public WindowStateStoreTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private string File1 => WindowStateStore.PathIn(dir);

    [Theory]
    [InlineData(1280, 720, 40, 60, true)]
    [InlineData(540, 960, -1900, 0, false)]
    public void A_saved_placement_comes_back_as_it_was(int width, int height, int x, int y, bool fullscreen)
    {
        var placement = new WindowPlacement(width, height, x, y, fullscreen);
        Assert.True(WindowStateStore.Save(File1, placement, out _));
        Assert.Equal(placement, WindowStateStore.Load(File1, out string? problem));
        Assert.Null(problem);
    }

    [Fact]
    public void No_file_is_no_placement_and_no_complaint()
    {
        Assert.Null(WindowStateStore.Load(File1, out string? problem));
        Assert.Null(problem);
    }

    [Theory]
    [InlineData("{\"width\":1280,\"hei")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"width\":5,\"height\":720}")]
    [InlineData("{\"width\":1280,\"height\":99999999}")]
    [InlineData("{\"width\":\"wide\",\"height\":720}")]
    public void A_damaged_file_is_said_once_and_the_window_opens_at_its_default(string text)
    {
        File.WriteAllText(File1, text);
        Assert.Null(WindowStateStore.Load(File1, out string? problem));
        Assert.StartsWith(WindowStateStore.FileName + " ignored", problem);
        Assert.DoesNotContain('\n', problem!);
    }

    [Fact]
    public void A_corner_far_off_every_desktop_leaves_the_placing_to_the_system()
    {
        File.WriteAllText(File1, "{\"width\":800,\"height\":600,\"x\":9000000,\"y\":20,\"fullscreen\":false}");
        Assert.Equal(new WindowPlacement(800, 600, null, null, false), WindowStateStore.Load(File1, out _));
    }

    [Fact]
    public void A_huge_file_is_not_read()
    {
        File.WriteAllText(File1, "{\"width\":800,\"height\":600" + new string(' ', 100_000) + "}");
        Assert.Null(WindowStateStore.Load(File1, out string? problem));
        Assert.NotNull(problem);
    }

    [Theory]
    [InlineData(new[] { Key.F11 }, new Key[0], true)]
    [InlineData(new[] { Key.Enter }, new[] { Key.LeftAlt }, true)]
    [InlineData(new[] { Key.Enter }, new[] { Key.RightAlt }, true)]
    [InlineData(new[] { Key.Enter }, new Key[0], false)]
    [InlineData(new[] { Key.LeftAlt }, new Key[0], false)]
    public void F11_or_Alt_Enter_toggles_full_screen(Key[] pressed, Key[] held, bool toggles)
    {
        var input = new InputState();
        foreach (var key in held) input.QueueKeyDown(key);
        input.BeginFrame();
        foreach (var key in pressed) input.QueueKeyDown(key);
        input.BeginFrame();
        Assert.Equal(toggles, WindowHost.WantsFullscreenToggle(input));
    }
}
