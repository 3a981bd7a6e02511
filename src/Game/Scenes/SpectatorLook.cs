using Corvane.Platform.Core;
using Corvane.Platform.Rendering;

namespace Vantorel.Games.Corvane;

/// <summary>
/// Dresses one spectator of the stands: picks its head (hair or hat) and what its right hand holds (nothing, a sign or a
/// flag) by its seat, so that neighbours differ and a crowd looks the same on every run. The meshes are shared by all
/// spectators and about as heavy as each other, so the stands' batch costs the same whatever they wear.
/// </summary>
public sealed class SpectatorLook : Component
{
    public MeshRenderer head = null!, armRight = null!;
    public Mesh[] heads = [], arms = [];

    public void Dress(int seat)
    {
        if (heads.Length > 0) head.Mesh = heads[Mix(seat, 7) % heads.Length];
        if (arms.Length > 0) armRight.Mesh = arms[Mix(seat, 13) % arms.Length];
    }

    // Spreads neighbouring seats over the looks without a visible pattern.
    private static int Mix(int seat, int salt) => (int)(((uint)(seat + salt) * 2654435761u) >> 16);
}
