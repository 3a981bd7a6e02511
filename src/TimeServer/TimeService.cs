using System.Globalization;

/// <summary>The service's address, path and reply form, shared with its tests.</summary>
public static class TimeService
{
    public const string DefaultAddress = "http://127.0.0.1:5080";
    public const string Path = "/MobileGames/time.php";

    /// <summary>The collector's file unless --collector-db names another: in the user's local data folder.</summary>
    public static string DefaultCollectorFile =>
        System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create),
            "corvane-time", "collector.db");

    /// <summary>A form that an invariant or culture-aware date-time parser reads back to the same second.</summary>
    public static string Format(DateTime utc) => utc.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);
}
