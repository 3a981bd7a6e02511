/*
 * Copies the tracker's current statistics into the panel's labels and draws recent bouts as
 * coloured bars of differing height. Opening through Show runs Refresh first, and nothing here
 * listens for changes, so an open panel keeps its figures until Refresh runs again. The tracker
 * must have created its stats before that.
 */
using System.Globalization;
using Corvane.Platform.Core;
using Corvane.Platform.UI;

namespace Vantorel.Games.Corvane;

/// <summary>Fills the stats panel from <see cref="PlayerStats"/> each time it opens: the figures and the last bouts' bars.</summary>
public sealed class StatsView : Component
{
    public StatsTracker tracker = null!;
    public GameObject uI = null!;
    public Label textPlayed = null!, textWon = null!, textStreak = null!, textTaps = null!;
    public Label textEarned = null!, textSpent = null!, textTime = null!, textArena = null!;

    /// <summary>One bar per recent bout, oldest first; the newest result fills the last bar.</summary>
    public Image[] bars = [];

    public Color win, loss, empty;
    public float winHeight, lossHeight, emptyHeight;

    /// <summary>Arena keys and the names shown for them.</summary>
    public List<(string Key, string Name)> arenas = new();

    /// <summary>
    /// Refilled on each refresh, so the list is reused rather than allocated again.
    /// </summary>
    private readonly List<string> arenaKeys = new();

    public void Show(bool show)
    {
        if (show) Refresh();
        uI.SetActive(show);
    }

    public void Refresh()
    {
        var stats = tracker.Stats;
        textPlayed.Text = Number(stats.Played);
        int won = stats.Won;
        // Integer division drops the fraction, so 2 wins in 3 bouts show 66 %; the check avoids
        // dividing by zero before the first bout.
        textWon.Text = stats.Played > 0 ? $"{Number(won)} ({won * 100 / stats.Played} %)" : "0";
        textStreak.Text = Number(stats.BestStreak);
        textTaps.Text = Number(stats.BestTapsPerSecond);
        textEarned.Text = Number(stats.CoinsEarned);
        textSpent.Text = Number(stats.CoinsSpent);
        textTime.Text = Duration(stats.SecondsPlayed);
        arenaKeys.Clear();
        for (int i = 0; i < arenas.Count; i++) arenaKeys.Add(arenas[i].Key);
        string? favourite = stats.FavouriteArena(arenaKeys);
        // The dash stays when no arena's key matches the favourite.
        textArena.Text = "-";
        for (int i = 0; i < arenas.Count; i++)
            if (arenas[i].Key == favourite) textArena.Text = arenas[i].Name;

        string recent = stats.Recent;
        // Aligns the results to the right: with 10 bars and 4 results the offset is 6, leaving
        // bars 0 to 5 empty. With 12 results it is -2, so bar 0 starts at recent[2].
        int offset = bars.Length - recent.Length;
        for (int i = 0; i < bars.Length; i++)
        {
            char result = i >= offset ? recent[i - offset] : ' ';
            var bar = bars[i];
            bar.Color = result == 'W' ? win : result == 'L' ? loss : empty;
            var rt = bar.RectTransform;
            // Only the height changes; the width is kept.
            rt.SizeDelta = new System.Numerics.Vector2(rt.SizeDelta.X, result == 'W' ? winHeight : result == 'L' ? lossHeight : emptyHeight);
        }
    }

    private static string Number(int value) => value.ToString("N0", CultureInfo.InvariantCulture);

    /// <summary>"42 s", "12 min", "3 h 05 min".</summary>
    public static string Duration(int seconds)
    {
        if (seconds < 60) return seconds.ToString(CultureInfo.InvariantCulture) + " s";
        int minutes = seconds / 60;
        if (minutes < 60) return minutes.ToString(CultureInfo.InvariantCulture) + " min";
        // 11100 seconds make 185 minutes, shown as "3 h 05 min".
        return string.Create(CultureInfo.InvariantCulture, $"{minutes / 60} h {minutes % 60:00} min");
    }
}
