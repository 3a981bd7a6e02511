using Corvane.Platform.Core;

namespace Vantorel.Games.Corvane;

/// <summary>
/// The match controller: prepares each bout, turns every pull into a loss of the other side's health, ends the bout
/// and hands the result on. One per process; a second one destroys its own object.
/// </summary>
public sealed partial class GameManager : Component
{
    public static GameManager? Instance { get; private set; }

    public PlayerController mainPlayer = null!;
    public PlayerController botPlayer = null!;

    /// <summary>Points per level: turns power, health and game levels into power and health points.</summary>
    public int levelMultiplier = 25;

    /// <summary>Strength and haptic intensity per region; must hold Red, Yellow and Green.</summary>
    public Dictionary<PowerMeterRegion, RegionSpecs> regionToSpecsMap = new();

    protected override void Awake()
    {
        if (Instance is null) Instance = this;
        else if (Instance != this) GameObject.Destroy(GameObject);
        GameObject.DontDestroyOnLoad();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>One pull of <paramref name="player"/> on the other side.</summary>
    public void PlayerPulling(PlayerController player, float power, PowerMeterRegion region)
    {
        float ratio = regionToSpecsMap[region].powerChangeRatio;
        PlayerController target;
        if (player == mainPlayer)
        {
            TapPowerMeter.Instance?.UpdatePowerBar();
            target = botPlayer;
        }
        else
        {
            target = mainPlayer;
        }
        target.Pulled(ratio * power / 10f);
    }

    /// <summary>Strength of one region: the pull factor and the haptic pulse of a tap in it.</summary>
    public sealed class RegionSpecs
    {
        public float powerChangeRatio;
        public float intensityHaptic = 0.5f;
    }
}
