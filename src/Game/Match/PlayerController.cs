using Corvane.Platform.Core;

namespace Vantorel.Games.Corvane;

/// <summary>One side of the bout: its three figures, its health bar and its pulling power.</summary>
public abstract class PlayerController : Component
{
    /// <summary>Lowers this side's health by <paramref name="dropHealth"/> points.</summary>
    public virtual void Pulled(float dropHealth)
    {
    }
}
