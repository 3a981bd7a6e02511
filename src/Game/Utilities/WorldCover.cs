using Corvane.Platform.Core;
using Corvane.Platform.Rendering;

namespace Vantorel.Games.Corvane;

/// <summary>
/// On an opaque screen that covers the whole view: while its object is active, the main camera does not draw the arena
/// behind it. The camera stays enabled, so everything that asks for the main camera still finds it.
/// </summary>
public sealed class WorldCover : Component
{
    private Camera? covered;

    protected override void OnEnable()
    {
        covered = Camera.Main;
        if (covered is not null) covered.DrawingSuspended = true;
    }

    protected override void OnDisable()
    {
        if (covered is not null) covered.DrawingSuspended = false;
        covered = null;
    }
}
