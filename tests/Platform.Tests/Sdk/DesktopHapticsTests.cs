using System.Numerics;
using Corvane.Platform.Core;
using Corvane.Platform.Hosting;
using Corvane.Platform.Rendering;
using Corvane.Platform.Sdk;

namespace Corvane.Platform.Tests.Sdk;

public sealed class DesktopHapticsTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly DesktopHaptics haptics;
    private readonly Camera camera;

    public DesktopHapticsTests()
    {
        haptics = new DesktopHaptics(host.Engine);
        Haptics.Install(host.Engine, haptics);
        camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        host.Step();
    }

    public void Dispose() => host.Dispose();

    private float PeakOffset(int frames)
    {
        float peak = 0;
        for (int i = 0; i < frames; i++)
        {
            host.Step();
            peak = MathF.Max(peak, camera.ShakeOffset.Length());
        }
        return peak;
    }

    [Fact]
    public void A_pulse_shakes_the_view_and_settles_back_without_moving_the_camera()
    {
        var placed = camera.Transform.Position;
        Haptics.Current.PlayTransient(0.85f, 0.05f);

        Assert.True(PeakOffset(6) > 0.01f);
        host.Step(30);
        Assert.Equal(Vector3.Zero, camera.ShakeOffset);
        Assert.Equal(placed, camera.Transform.Position);
    }

    [Fact]
    public void Stronger_pulses_shake_harder()
    {
        Haptics.Current.PlayContinuous(0.25f, 0.5f, 1f);
        float weak = PeakOffset(20);
        host.Step(60);
        Haptics.Current.PlayContinuous(0.5f, 0.75f, 1f);
        float strong = PeakOffset(20);
        Assert.True(strong > weak * 1.5f, $"{strong} vs {weak}");
    }

    [Fact]
    public void Switched_off_every_call_is_ignored()
    {
        Haptics.Current.HapticsActive = false;
        Haptics.Current.PlayPreset(HapticPreset.Failure);
        Haptics.Current.PlayTransient(1f, 1f);
        Haptics.Current.Vibrate();

        Assert.Equal(0f, PeakOffset(10));
        Assert.Equal(0, haptics.PulseCount);
    }
}
