using System.Numerics;
using Corvane.Platform.Core;

namespace Vantorel.Games.Corvane;

/// <summary>Holds at most one copy of an ice object on <see cref="transAttach"/>; the copy goes when the attacher is disabled.</summary>
public sealed class IceAttacher : Component
{
    public Transform transAttach = null!;

    /// <summary>The current copy; null when none is held.</summary>
    public GameObject? attachedIce;

    /// <summary>Replaces the held ice by a shown copy of <paramref name="ice"/>, placed at the point with no turn.</summary>
    public void AttachIce(GameObject ice)
    {
        DropIce();
        attachedIce = GameObject.Instantiate(ice, transAttach);
        attachedIce.Transform.LocalPosition = Vector3.Zero;
        attachedIce.Transform.LocalRotation = Quaternion.Identity;
        attachedIce.SetActive(true);
    }

    protected override void OnDisable() => DropIce();

    private void DropIce()
    {
        if (attachedIce is null) return;
        GameObject.DestroyImmediate(attachedIce);
        attachedIce = null;
    }
}
