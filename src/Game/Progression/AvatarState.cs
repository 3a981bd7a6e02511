namespace Vantorel.Games.Corvane;

/// <summary>What the shops show for an avatar key.</summary>
public enum AvatarState
{
    Locked,
    Unlocked,
    Owned,
    Selected,
}
