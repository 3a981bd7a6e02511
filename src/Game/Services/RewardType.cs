namespace Vantorel.Games.Corvane;

/// <summary>What a rewarded ad pays, and so which screen receives it.</summary>
public enum RewardType
{
    /// <summary>The shop's fixed amount.</summary>
    addCoins = 0,

    /// <summary>The multiplied end-of-bout reward.</summary>
    doubleCoins = 1,

    /// <summary>The fortune wheel's doubled prize.</summary>
    fortuneWheelDouble = 2,
}
