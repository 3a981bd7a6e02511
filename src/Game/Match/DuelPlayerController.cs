using Corvane.Platform.Core;

namespace Vantorel.Games.Corvane;

/// <summary>
/// A side of the two-player game: it pulls with the taps on its own meter (whose indicator names it as owner), and
/// both sides get the same health and power whatever the player's record holds, so only the tapping decides.
/// </summary>
public sealed class DuelPlayerController : PlayerController
{
    /// <summary>Health and power of each side in levels; the health bar shows this times the level multiplier.</summary>
    public int sideLevel = 4;

    /// <summary>The side's own meter indicator, which names this side as its owner.</summary>
    public PowerMeter3DIndicator indicator = null!;

    /// <summary>Emoji bursts at the end of a bout; either may be absent.</summary>
    public Transform? winEmojis, loseEmojis;

    /// <param name="level">Only passed on to the figures' reset: both sides are always equal.</param>
    public override void Setup(int level)
    {
        base.Setup(level);
        healthBar.Setup(sideLevel);
        maxPower = sideLevel * GameManager.Instance!.levelMultiplier;
    }

    /// <summary>One press of the side's key or button: the first stops its indicator, every later one pulls.</summary>
    public void Tap() => indicator.ProcessTap();

    public override void PlayEmoji(bool winner)
    {
        var effects = winner ? winEmojis : loseEmojis;
        if (effects is not null) PlayRandomEffect(effects);
    }
}
