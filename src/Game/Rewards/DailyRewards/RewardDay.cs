namespace DailyRewards.Vantorel;

/// <summary>One day of the ladder: the coins it pays and the tile that shows it.</summary>
public sealed class RewardDay
{
    public int value;
    public DailyRewardDay day = null!;
}
