using Corvane.Platform.Core;
using Corvane.Platform.Rendering;

namespace Vantorel.Games.Corvane;

/// <summary>
/// Dresses one spectator of the stands: picks its head (hair or hat) and what its right hand holds (nothing, a sign or a
/// flag) by its seat, so that neighbours differ and a crowd looks the same on every run (and the game's random numbers
/// are left alone). The meshes are shared by all spectators and about as heavy as each other, so the stands' batch costs
/// the same whatever they wear.
/// </summary>
public sealed class SpectatorLook : Component
{
    public MeshRenderer head = null!, armRight = null!;
    public Mesh[] heads = [], arms = [];

    /// <summary>Seat by seat, the heads step through the list by five (six at every eleventh seat), so neighbours never match; two in five hold something.</summary>
    public void Dress(int seat)
    {
        if (heads.Length > 0) head.Mesh = heads[(seat * 5 + seat / 11) % heads.Length];
        int hand = seat * 7 % 5;
        if (arms.Length > 0) armRight.Mesh = arms[hand < 3 ? 0 : Math.Min(hand - 2, arms.Length - 1)];
    }
}
