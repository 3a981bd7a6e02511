namespace Vantorel.Games.Corvane;

/// <summary>Strings that several parts of the game share: preference keys, tags, scene names and outside links.</summary>
public static class Consts
{
    public const string PLayerPrefs_PlayerData = "PLAYERPREFS_PLAYERDATA";
    public const string PLayerPrefs_CoinsRewardAmount = "PLAYERPREFS_COINSREWARDAMOUNT";

    /// <summary>Integer entry: coins won but not yet added to the balance; paid at the next start if a kill left any.</summary>
    public const string PLayerPrefs_UnpaidCoins = "PLAYERPREFS_UNPAIDCOINS";

    public const string Tags_RegionRed = "Region Red";
    public const string Tags_RegionYellow = "Region Yellow";
    public const string Tags_RegionGreen = "Region Green";
    public const string Tags_RegionDeadlyRed = "Region Deadly Red";
    public const string Tags_Avatar = "Avatar";

    public const string Scene_Boot = "Boot";
    public const string Scene_Main = "Main";
    public const string Scene_CoinsReward = "Coins Reward";
    public const string Scene_Lose = "Lose";

    public const string URL_Vantorel = "https://www.vantorel.com/";
    public const string URL_More_Games = "https://vantorel.com/more";
    public const string URL_Vantorel_Contact = "https://www.vantorel.com/contact";
    public const string URL_Game_Android = "https://play.google.com/store/apps/details?id=com.vantorel.corvane";
    public const string URL_Game_iOS = "https://apps.apple.com/app/corvane/id6738201945";
}
