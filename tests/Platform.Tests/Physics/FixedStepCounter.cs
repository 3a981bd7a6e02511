using Corvane.Platform.Core;

namespace Corvane.Platform.Tests.Physics;

internal sealed class FixedStepCounter : Component
{
    public int Steps { get; private set; }

    protected override void FixedUpdate() => Steps++;
}
