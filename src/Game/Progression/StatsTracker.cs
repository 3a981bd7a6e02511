using Corvane.Platform.Core;

namespace Vantorel.Games.Corvane;

/// <summary>
/// Keeps <see cref="PlayerStats"/> current from the game's own announcements: bout ends (with the bout's arena), pull
/// taps during play, and every change of the coin balance. Played time counts while the game runs unpaused.
/// </summary>
public sealed class StatsTracker : Component
{
    public GameManager game = null!;

    private PlayerStats stats = null!;
    private int lastCoins = -1;
    private Action<bool>? onBoutEnded;
    private Action<PowerMeterRegion>? onTap;
    private PlayerDataManager.CoinsUpdate? onCoins;

    public PlayerStats Stats => stats;

    protected override void Awake()
    {
        stats = new PlayerStats(Engine.Preferences);
        GameManager.OnBoutEnded += onBoutEnded = won => stats.RecordBout(won, game.nextEnviroKey);
        PowerMeter3DIndicator.OnTap += onTap = _ => { if (game.active) stats.RecordTap(Engine.Clock.GameTime); };
        PlayerDataManager.OnCoinsUpdate += onCoins = OnCoins;
    }

    protected override void OnDestroy()
    {
        GameManager.OnBoutEnded -= onBoutEnded;
        PowerMeter3DIndicator.OnTap -= onTap;
        PlayerDataManager.OnCoinsUpdate -= onCoins;
        stats.SaveSeconds();
    }

    protected override void Update()
    {
        if (lastCoins < 0 && PlayerDataManager.Instance is { } data) lastCoins = data.GetCoins();
        // Time with two players is not the player's own play.
        if (game.twoPlayerMatch is null) stats.AddSeconds(Engine.Clock.UnscaledDeltaTime);
    }

    private void OnCoins(int coins)
    {
        if (lastCoins >= 0) stats.RecordCoins(coins - lastCoins);
        lastCoins = coins;
    }
}
