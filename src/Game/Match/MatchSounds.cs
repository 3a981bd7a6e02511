using Corvane.Platform.Audio;
using Corvane.Platform.Core;

namespace Vantorel.Games.Corvane;

/// <summary>The small sounds of a bout: a thud for every pull tap (of either side with two players) and a ding for every coin that lands.</summary>
public sealed class MatchSounds : Component
{
    public AudioSource audioSourcePull = null!;
    public AudioSource audioSourceCoin = null!;

    private int lastCoins = -1;
    private Action<PowerMeterRegion>? onTap;
    private Action<PlayerController, PowerMeterRegion>? onSideTap;
    private PlayerDataManager.CoinsUpdate? onCoins;

    protected override void Awake()
    {
        onTap = OnTap;
        onSideTap = (_, region) => OnTap(region);
        onCoins = OnCoins;
    }

    protected override void OnEnable()
    {
        PowerMeter3DIndicator.OnTap += onTap;
        PowerMeter3DIndicator.OnSideTap += onSideTap;
        PlayerDataManager.OnCoinsUpdate += onCoins;
    }

    protected override void OnDisable()
    {
        PowerMeter3DIndicator.OnTap -= onTap;
        PowerMeter3DIndicator.OnSideTap -= onSideTap;
        PlayerDataManager.OnCoinsUpdate -= onCoins;
    }

    private void OnTap(PowerMeterRegion region)
    {
        // Stronger regions sound a little higher.
        audioSourcePull.Pitch = region switch { PowerMeterRegion.Green => 1.15f, PowerMeterRegion.Yellow => 1f, _ => 0.85f };
        audioSourcePull.PlayOneShot(audioSourcePull.Clip!);
    }

    private void OnCoins(int coins)
    {
        if (lastCoins >= 0 && coins > lastCoins) audioSourceCoin.PlayOneShot(audioSourceCoin.Clip!);
        lastCoins = coins;
    }
}
