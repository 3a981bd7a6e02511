using Corvane.Platform.Core;
using Corvane.Platform.Hosting;

namespace Corvane.Platform.Tests.Core;

public sealed class ApplicationPauseTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private sealed class PauseProbe : Component
    {
        public readonly List<string> Heard = new();

        protected override void Update() => Heard.Add("Update");

        protected override void OnApplicationPause(bool pauseStatus) => Heard.Add("Pause:" + pauseStatus);
    }

    [Fact]
    public void A_focus_change_reaches_enabled_listeners_between_frames_before_their_updates()
    {
        var listener = new GameObject("listener").AddComponent(new PauseProbe());
        var disabled = new GameObject("disabled").AddComponent(new PauseProbe());
        var inactive = new GameObject("inactive").AddComponent(new PauseProbe());
        host.Step();
        disabled.Enabled = false;
        inactive.GameObject.SetActive(false);
        listener.Heard.Clear();

        host.Engine.Application.SetFocus(false);
        // Heard only when the next frame starts, never from inside the host's call.
        Assert.Empty(listener.Heard);
        host.Step();
        host.Engine.Application.SetPaused(true);
        host.Step();
        host.Engine.Application.SetFocus(true);
        host.Step();
        host.Engine.Application.SetPaused(false);
        host.Step();

        Assert.Equal(["Pause:True", "Update", "Update", "Update", "Pause:False", "Update"], listener.Heard);
        Assert.DoesNotContain(disabled.Heard, h => h.StartsWith("Pause", StringComparison.Ordinal));
        Assert.DoesNotContain(inactive.Heard, h => h.StartsWith("Pause", StringComparison.Ordinal));
    }

    [Fact]
    public void A_pause_and_resume_within_one_frame_is_not_heard()
    {
        var listener = new GameObject("listener").AddComponent(new PauseProbe());
        host.Step();
        host.Engine.Application.SetFocus(false);
        host.Engine.Application.SetFocus(true);
        host.Step();
        Assert.DoesNotContain(listener.Heard, h => h.StartsWith("Pause", StringComparison.Ordinal));
    }
}
