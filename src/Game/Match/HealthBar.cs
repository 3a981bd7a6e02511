using Corvane.Platform.Core;

namespace Vantorel.Games.Corvane;

/// <summary>A side's health: the points of a full bar and the remaining fraction, redrawn by the displays.</summary>
public class HealthBar : Component
{
    /// <summary>Health points of a full bar: level × the match controller's level multiplier.</summary>
    public int maxHealth;

    /// <summary>Remaining fraction of <see cref="maxHealth"/>, in [0, 1]; the side is alive while it is above 0.</summary>
    public float percentHealth;

    /// <summary>Other displays of the same health (a bar over the figures as well as the one on screen); they follow this one.</summary>
    public List<HealthBar> mirrors = new();

    public void Setup(int healthLevel)
    {
        percentHealth = 1f;
        maxHealth = healthLevel * GameManager.Instance!.levelMultiplier;
        Redraw();
    }

    /// <summary>Lowers the health by <paramref name="healthDrop"/> points.</summary>
    public void UpdateHealth(float healthDrop)
    {
        percentHealth = Math.Clamp(percentHealth - healthDrop / maxHealth, 0f, 1f);
        Redraw();
    }

    /// <summary>Lowers the health by a fraction of the full bar.</summary>
    protected void UpdatePercent(float percentChange)
    {
        percentHealth = Math.Clamp(percentHealth - percentChange, 0f, 1f);
        Redraw();
    }

    public void SetDead()
    {
        percentHealth = 0f;
        Redraw();
    }

    public bool HasHealth() => percentHealth > 0f;

    public float GetHealth() => percentHealth;

    public virtual void UpdateBar()
    {
    }

    private void Redraw()
    {
        UpdateBar();
        for (int i = 0; i < mirrors.Count; i++)
        {
            mirrors[i].maxHealth = maxHealth;
            mirrors[i].percentHealth = percentHealth;
            mirrors[i].UpdateBar();
        }
    }
}
