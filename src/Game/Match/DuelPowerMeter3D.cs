namespace Vantorel.Games.Corvane;

/// <summary>
/// The two meters of the two-player game, one over each side, laid out alike so that neither side starts better off.
/// Each bout takes the next of the hand-made layouts, so a match shows them all in turn.
/// </summary>
public sealed class DuelPowerMeter3D : PowerMeter3D
{
    public SemiDynamicPowerMeter3D left = null!, right = null!;

    /// <summary>The hand-made layout of the latest bout, from 1; 0 before the first.</summary>
    public int layout;

    /// <param name="level">Not used: the layouts take turns whatever the player's level.</param>
    public override void Setup(int level)
    {
        int count = Math.Max(1, Math.Min(left.staticMeters.Count, right.staticMeters.Count));
        layout = layout % count + 1;
        left.Setup(layout);
        right.Setup(layout);
    }

    public override void Activate(bool active)
    {
        left.Activate(active);
        right.Activate(active);
    }
}
