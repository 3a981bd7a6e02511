using Corvane.Platform.Core;

namespace Vantorel.Games.Corvane;

/// <summary>One side of the bout: its three figures, its health bar and its pulling power.</summary>
public abstract class PlayerController : Component
{
    /// <summary>Pulling power passed with each of the side's pulls.</summary>
    public float maxPower;

    /// <summary>Whether the side is in play; for the opponent it gates its pulling.</summary>
    public bool active;

    public virtual void Setup(int level)
    {
    }

    public virtual void Activate(bool active) => this.active = active;

    public virtual void SetState(bool winner)
    {
    }

    public virtual void PlayEmoji(bool winner)
    {
    }

    public void Pull()
    {
    }

    /// <summary>Lowers this side's health by <paramref name="dropHealth"/> points.</summary>
    public void Pulled(float dropHealth)
    {
    }

    public float GetHealth() => 1f;

    public bool IsAlive() => true;
}
