using Corvane.Platform.Core;
using Olvenmark.Utilities;

namespace Vantorel.Games.Corvane;

/// <summary>The computer opponent: pulls on its own random schedule while active, with power from the game level.</summary>
public sealed class BotPlayerController : PlayerController
{
    /// <summary>The region of its latest draw.</summary>
    public PowerMeterRegion region;

    /// <summary>Their children each carry a particle effect: emoji bursts at the end of a bout.</summary>
    public Transform loseEmojis = null!, winEmojis = null!;

    private Func<bool> isActive = null!;

    protected override void Awake() => isActive = () => active;

    protected override void Start() => StartRoutine(Tapping());

    public override void Setup(int level)
    {
        base.Setup(level);
        healthBar.Setup(level);
        maxPower = level * GameManager.Instance!.levelMultiplier;
    }

    public override void PlayEmoji(bool winner) => PlayRandomEffect(winner ? winEmojis : loseEmojis);

    private IEnumerator<Wait> Tapping()
    {
        while (true)
        {
            if (!active)
            {
                yield return Wait.Until(isActive);
                yield return Wait.Seconds(Engine.Random.Range(0.5f, 1.25f));
                continue;
            }
            region = Utils.RandomEnumValue<PowerMeterRegion>();
            // Drawn again at once: the opponent never pulls from a deadly region.
            if (region == PowerMeterRegion.DeadlyRed) continue;
            GameManager.Instance!.PlayerPulling(this, maxPower, region);
            yield return Wait.Seconds(Engine.Random.Range(0.5f, 1.0f));
        }
    }
}
