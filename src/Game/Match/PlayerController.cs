using Corvane.Platform.Core;
using Corvane.Platform.Rendering;

namespace Vantorel.Games.Corvane;

/// <summary>One side of the bout: its three figures, its health bar and its pulling power.</summary>
public abstract class PlayerController : Component
{
    /// <summary>One controller per figure of the side, set by the match controller; empty before the first bout.</summary>
    public FigureAnimator[] Animator { get; set; } = [];

    public HealthBar healthBar = null!;

    /// <summary>Pulling power passed with each of the side's pulls.</summary>
    public float maxPower;

    /// <summary>Whether the side is in play; for the opponent it gates its pulling.</summary>
    public bool active;

    /// <summary>Its children each carry a particle effect; one plays when the side is pulled. May be absent.</summary>
    public Transform? hitEffects;

    public virtual void Setup(int level)
    {
        foreach (var figure in Animator)
        {
            figure.SetTrigger(FigureAnimator.TriggerReset);
            RagdollOf(figure)?.setState(false);
        }
    }

    public virtual void Activate(bool active)
    {
        this.active = active;
        foreach (var figure in Animator) RagdollOf(figure)?.setState(false);
    }

    /// <summary>The winner's figures fall backward as the rope gives; the loser's go limp.</summary>
    public virtual void SetState(bool winner)
    {
        foreach (var figure in Animator)
        {
            if (winner) figure.SetTrigger(FigureAnimator.TriggerFallBackward);
            else RagdollOf(figure)?.setState(true);
        }
    }

    public virtual void PlayEmoji(bool winner)
    {
    }

    public void Pull()
    {
        foreach (var figure in Animator) figure.SetTrigger(FigureAnimator.TriggerPulling);
    }

    /// <summary>Lowers this side's health by <paramref name="dropHealth"/> points.</summary>
    public void Pulled(float dropHealth)
    {
        healthBar.UpdateHealth(dropHealth);
        if (hitEffects is not null) PlayRandomEffect(hitEffects);
    }

    public float GetHealth() => healthBar.GetHealth();

    public bool IsAlive() => healthBar.HasHealth();

    /// <summary>Plays the particle effect of one child of <paramref name="effects"/>, each equally likely.</summary>
    protected static void PlayRandomEffect(Transform effects)
    {
        if (effects.ChildCount == 0) return;
        effects.GetChild(Engine.Current.Random.Range(0, effects.ChildCount)).GameObject.GetComponentInChildren<ParticleSystem>()?.Play();
    }

    private static RagdollDeath? RagdollOf(FigureAnimator figure) => figure.GetComponent<RagdollDeath>();
}
