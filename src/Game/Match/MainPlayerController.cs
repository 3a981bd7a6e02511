namespace Vantorel.Games.Corvane;

/// <summary>The player's side: pulls on every tap of the meter, with power and health from the upgrade levels.</summary>
public sealed class MainPlayerController : PlayerController
{
    protected override void OnEnable()
    {
        PowerMeter3DIndicator.OnTap += PowerMeter3DIndicator_OnTap;
        PlayerDataManager.OnHealthLevelUpdate += Setup;
        PlayerDataManager.OnPowerLevelUpdate += Setup;
    }

    protected override void OnDisable()
    {
        PowerMeter3DIndicator.OnTap -= PowerMeter3DIndicator_OnTap;
        PlayerDataManager.OnHealthLevelUpdate -= Setup;
        PlayerDataManager.OnPowerLevelUpdate -= Setup;
    }

    /// <param name="level">Only passed on to the figures' reset; health and power come from the player record.</param>
    public override void Setup(int level)
    {
        base.Setup(level);
        var data = PlayerDataManager.Instance!;
        healthBar.Setup(data.GetHealthLevel());
        maxPower = GameManager.Instance!.levelMultiplier * data.GetPowerLevel();
    }

    public void PowerMeter3DIndicator_OnTap(PowerMeterRegion region) => GameManager.Instance!.PlayerPulling(this, maxPower, region);
}
