using Corvane.Platform.Core;
using Corvane.Platform.Rendering;

namespace Vantorel.Games.Corvane;

/// <summary>
/// The box a <see cref="RagdollDeath"/> gives this part's collider, in the part's own space, in place of its mesh's
/// bounds: the bodies keep the plain limb shapes whatever the figure wears.
/// </summary>
public sealed class LimbBox : Component
{
    public Bounds Bounds;
}
