namespace Vantorel.Games.Corvane;

/// <summary>
/// The player's stored progress. The field order is the key order of the stored text; a new record holds the values
/// of a new player.
/// </summary>
public sealed class PlayerData
{
    public int coins = 0;
    public int powerLevel = 1;
    public int healthLevel = 1;
    public int gameLevel = 1;
    public string avatar = "male_figure_1";
    public string bossAvatar = "";
    public bool bossRematch = false;

    /// <summary>Avatar keys in the order they were unlocked; no duplicates.</summary>
    public List<string> unlockedAvatars = new();

    /// <summary>Avatar keys in the order they were bought; no duplicates.</summary>
    public List<string> ownedAvatars = new();
}
