using System.Globalization;
using System.Text;
using Corvane.Platform.Core;
using Corvane.Platform.Persistence;
using Corvane.Platform.UI;

namespace Olvenmark.Utilities;

/// <summary>Stateless helpers: random enum values, delayed calls, UI highlights, time and number texts, device id.</summary>
public static class Utils
{
    private const string DeviceIdKey = "PLAYERPREFS_DEVICEID";

    /// <summary>A declared value of <typeparamref name="T"/>, each equally likely, from the engine's generator.</summary>
    public static T RandomEnumValue<T>() where T : struct, Enum
    {
        var values = EnumValues<T>.Ascending;
        return values[GameRandom.Range(0, values.Length)];
    }

    /// <summary>
    /// Calls <paramref name="action"/> once, <paramref name="delay"/> seconds of game time from now, never from inside
    /// this call. It cannot be cancelled and belongs to no component, so it also runs after the caller is gone.
    /// </summary>
    public static void DelayedCall(float delay, Action action)
    {
        // On the engine's timed calls, which keep the order of calls due together just as tweens do.
        Engine.Current.Timers.Schedule(action, delay);
    }

    /// <summary>Fades the image out over half of <paramref name="duration"/>, sets its colour, fades it back in.</summary>
    public static void Highlight(Image image, Color to, float duration)
    {
        float half = duration * 0.5f;
        // Render-alpha fades on a small engine system until the game's tweens take them over.
        RenderAlphaFades.Current.Start(image, 0f, half);
        DelayedCall(half, () =>
        {
            image.Color = to;
            RenderAlphaFades.Current.Start(image, 1f, half);
        });
    }

    /// <summary>
    /// Flashes the image <paramref name="flashes"/> times between the two colours, then settles on the normal colour
    /// (or the highlight colour when <paramref name="restoreNormal"/> is false).
    /// </summary>
    /// <returns>Seconds of game time until the last highlight has finished.</returns>
    public static float FlashHighlight(Image image, Color colorNormal, Color colorHighlight, int flashes, float flashDuration, bool restoreNormal)
    {
        float d = flashDuration;
        for (int i = 0; i < flashes; i++)
        {
            DelayedCall(d * i, () => Highlight(image, colorHighlight, d));
            DelayedCall(d * (i + 1), () => Highlight(image, colorNormal, d));
        }
        // Scheduled last, so it runs after the normal-colour call that falls due at the same moment.
        DelayedCall(d * flashes, () => Highlight(image, restoreNormal ? colorNormal : colorHighlight, d));
        return d * (flashes + 1);
    }

    /// <summary>Now in UTC as "yyyy-MM-dd-HH-mm-ss-fff".</summary>
    public static string GetTimeStampAsString()
    {
        var now = DateTime.UtcNow;
        return string.Format(CultureInfo.InvariantCulture, "{0,4:0000}-{1,2:00}-{2,2:00}-{3,2:00}-{4,2:00}-{5,2:00}-{6,3:000}",
            now.Year, now.Month, now.Day, now.Hour, now.Minute, now.Second, now.Millisecond);
    }

    /// <summary>Now in UTC as the 17-digit number yyyyMMddHHmmssfff.</summary>
    public static long GetTimeStampAsLong()
    {
        var now = DateTime.UtcNow;
        string digits = string.Format(CultureInfo.InvariantCulture, "{0,4:0000}{1,2:00}{2,2:00}{3,2:00}{4,2:00}{5,2:00}{6,3:000}",
            now.Year, now.Month, now.Day, now.Hour, now.Minute, now.Second, now.Millisecond);
        return long.Parse(digits, CultureInfo.InvariantCulture);
    }

    /// <summary>"mm:ss" of the seconds rounded to the millisecond; whole hours are dropped.</summary>
    public static string GetMMSSTimeFromSeconds(float seconds)
    {
        var span = ToSpan(seconds);
        return string.Format(CultureInfo.InvariantCulture, "{0,2:00}:{1,2:00}", span.Minutes, span.Seconds);
    }

    /// <summary>"HH:mm:ss" of the seconds rounded to the millisecond; whole days are dropped.</summary>
    public static string GetHHMMSSTimeFromSeconds(float seconds)
    {
        var span = ToSpan(seconds);
        return string.Format(CultureInfo.InvariantCulture, "{0,2:00}:{1,2:00}:{2,2:00}", span.Hours, span.Minutes, span.Seconds);
    }

    private static TimeSpan ToSpan(float seconds) =>
        TimeSpan.FromMilliseconds(Math.Round((double)seconds * 1000.0, MidpointRounding.AwayFromZero));

    /// <summary>A short number text with a K, M or B suffix, in the current culture's separators.</summary>
    public static string MinifyLong(long value)
    {
        if (value >= 100_000_000_000) return (value / 1_000_000_000).ToString("#,0", CultureInfo.CurrentCulture) + "B";
        if (value >= 10_000_000_000) return (value / 1e9).ToString("0.#", CultureInfo.CurrentCulture) + "B";
        if (value >= 100_000_000) return (value / 1_000_000).ToString("#,0", CultureInfo.CurrentCulture) + "M";
        if (value >= 10_000_000) return (value / 1e6).ToString("0.#", CultureInfo.CurrentCulture) + "M";
        if (value >= 100_000) return (value / 1_000).ToString("#,0", CultureInfo.CurrentCulture) + "K";
        if (value >= 10_000) return (value / 1e3).ToString("0.#", CultureInfo.CurrentCulture) + "K";
        return value.ToString("#,0", CultureInfo.CurrentCulture);
    }

    /// <summary>Each character moved into the regional-indicator letters: a two-letter country code becomes its flag.</summary>
    public static string GetFlagEmoji(string country)
    {
        var upper = country.ToUpperInvariant();
        var flag = new StringBuilder(upper.Length * 2);
        foreach (char c in upper) flag.Append(char.ConvertFromUtf32(c + 127397));
        return flag.ToString();
    }

    /// <summary>
    /// This installation's identifier: a random GUID made on first use and kept in the preferences, written to disk at
    /// once so that it never changes.
    /// </summary>
    public static string GetDeviceID()
    {
        string? id = PlayerPrefs.GetString(DeviceIdKey, null);
        if (!string.IsNullOrEmpty(id)) return id;
        id = Guid.NewGuid().ToString("N");
        PlayerPrefs.SetString(DeviceIdKey, id);
        PlayerPrefs.Save();
        return id;
    }

    public static void Quit() => Engine.Current.Application.Quit();

    private static class EnumValues<T> where T : struct, Enum
    {
        public static readonly T[] Ascending = Enum.GetValues<T>();
    }
}
