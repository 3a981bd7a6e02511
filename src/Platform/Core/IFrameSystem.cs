namespace Corvane.Platform.Core;

/// <summary>An engine-wide system ticked once per frame or per fixed step (tweens, physics).</summary>
public interface IFrameSystem
{
    void Tick(float deltaSeconds);
}
