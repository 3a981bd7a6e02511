/*
 * Builds the stats card, its chart of recent bouts and the StatsTracker that the view reads from.
 * Build fills a StatsView step by step: Figure supplies the value labels, the chart section the
 * bars, and ArenaName the display names. Only then is the view added to the panel's root, the open
 * and close buttons are tied to its Show, and the root is hidden. The layout runs downwards from
 * RowTop, with the chart placed after however many figure rows were made.
 */
using System.Numerics;
using Corvane.Platform.Core;
using Corvane.Platform.UI;

namespace Vantorel.Games.Corvane;

/// <summary>
/// Builds the stats panel opened from the menu's side column: the player's lifetime figures and a bar per recent bout
/// (tall green for a win, short red for a loss), and the tracker that keeps the figures.
/// </summary>
public static class StatsPanel
{
    private static readonly Color Ink = Color.FromHex("#3B3355");
    private static readonly Color Muted = Color.FromHex("#8C86A6");
    private static readonly Color Win = Color.FromHex("#3DDC71");
    private static readonly Color Loss = Color.FromHex("#FF6B6B");
    private static readonly Color Empty = Color.FromHex("#E4DEEF");

    private const float RowTop = 200, RowStep = 84, BarWidth = 24, BarStep = 32, ChartHeight = 200;

    public static StatsView Build(Transform canvas, GameManager game, Button open)
    {
        // Sits on the canvas rather than under the panel's root, so hiding the panel does not
        // deactivate it.
        var tracker = new GameObject("Stats Tracker", canvas).AddComponent(new StatsTracker { game = game });

        var root = Ui.Stretched(canvas, "Stats Panel");
        root.AddComponent<Image>().Color = new Color(0.1f, 0.08f, 0.2f, 0.6f);
        var card = Ui.Panel(root.Transform, "Card", Ui.Center, Vector2.Zero, new Vector2(820, 1300), Ui.Cream, 56).Transform;
        card.GameObject.AddComponent<PopIn>();
        Ui.Text(card, "Title", "STATS", Ui.Top, new Vector2(0, 60), new Vector2(700, 110), 84, Ink);
        var close = Ui.Button(card, "Button Close", Ui.TopRight, new Vector2(40, -40), new Vector2(130, 130), Color.FromHex("#FF6B6B"), icon: "close");

        int row = 0;
        // Each call takes the next row. The initialiser below runs in written order, so the order
        // of its lines is the order on screen, and swapping two lines swaps their rows.
        Label Row(string caption) => Figure(card, caption, row++);
        // A loss bar is 200 * 0.35 = 70 high against 200 for a win, so the two differ by height as
        // well as colour.
        var view = new StatsView
        {
            tracker = tracker,
            uI = root,
            textPlayed = Row("Bouts played"),
            textWon = Row("Bouts won"),
            textStreak = Row("Longest win streak"),
            textTaps = Row("Best taps per second"),
            textEarned = Row("Coins earned"),
            textSpent = Row("Coins spent"),
            textTime = Row("Time played"),
            textArena = Row("Favourite arena"),
            win = Win,
            loss = Loss,
            empty = Empty,
            winHeight = ChartHeight,
            lossHeight = ChartHeight * 0.35f,
            emptyHeight = 12,
        };

        // With eight rows this is 200 + 8 * 84 + 40 = 912; the chart starts 80 lower, at 992, and
        // ends at 1192 inside the 1300-high card.
        float chartTop = RowTop + row * RowStep + 40;
        // The 20 is literal text, while the number of bars follows PlayerStats.RecentCount; keep
        // the two in step.
        Ui.Text(card, "Chart Caption", "LAST 20 BOUTS", Ui.TopLeft, new Vector2(90, chartTop), new Vector2(400, 60), 44, Muted, TextAnchor.MiddleLeft);
        Ui.Text(card, "Legend Won", "WON", Ui.TopRight, new Vector2(-220, chartTop), new Vector2(120, 60), 44, Win, TextAnchor.MiddleRight);
        Ui.Text(card, "Legend Lost", "LOST", Ui.TopRight, new Vector2(-90, chartTop), new Vector2(120, 60), 44, Loss, TextAnchor.MiddleRight);
        var chart = Ui.Element(card, "Chart", Ui.Top, new Vector2(0, chartTop + 80), new Vector2(PlayerStats.RecentCount * BarStep, ChartHeight)).Transform;
        chart.GameObject.GetComponent<RectTransform>()!.Pivot = Ui.Top;
        var bars = new Image[PlayerStats.RecentCount];
        for (int i = 0; i < bars.Length; i++)
        {
            // Centres each bar in its 32-wide slot: (32 - 24) / 2 = 4, so bars start at 4, 36, 68
            // and so on. They begin in the empty colour at 12 high, the same as emptyHeight.
            bars[i] = Ui.Panel(chart, "Bar " + (i + 1), Ui.BottomLeft, new Vector2(i * BarStep + (BarStep - BarWidth) / 2, 0), new Vector2(BarWidth, 12), Empty, 8);
            bars[i].RaycastTarget = false;
        }
        Ui.Panel(chart, "Base", Ui.Bottom, new Vector2(0, 8), new Vector2(PlayerStats.RecentCount * BarStep, 4), Ink.WithAlpha(0.2f), 2).RaycastTarget = false;
        view.bars = bars;
        // Pairs each arena's key with the name to display for it.
        foreach (var arena in ArenaContent.All) view.arenas.Add((arena.Key, ArenaName(arena.Kind)));

        var made = root.AddComponent(view);
        open.OnClick.AddListener(() => made.Show(true));
        close.OnClick.AddListener(() => made.Show(false));
        // Hidden last, once the view is attached and the buttons are wired.
        root.SetActive(false);
        return made;
    }

    private static Label Figure(Transform card, string caption, int row)
    {
        float y = RowTop + row * RowStep;
        Ui.Text(card, caption + " Label", caption, Ui.TopLeft, new Vector2(90, y), new Vector2(420, RowStep), 44, Ink, TextAnchor.MiddleLeft, bold: false);
        return Ui.Text(card, caption + " Value", "0", Ui.TopRight, new Vector2(-90, y), new Vector2(300, RowStep), 48, Ink, TextAnchor.MiddleRight);
    }

    /// <summary>
    /// The enum's own name serves as the label unless it needs spaces, so a new kind of several
    /// words needs an arm here.
    /// </summary>
    private static string ArenaName(ArenaContent.Scenery kind) => kind switch
    {
        ArenaContent.Scenery.FloatingIslands => "Floating Islands",
        _ => kind.ToString(),
    };
}
