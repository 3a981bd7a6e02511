/*
 * Plays a real bout to its end, then steps frame by frame to the next menu, pressing a control
 * whenever Pressable finds one. In each frame the loop notes which screen is on top, how far the
 * cover's bar has moved, whether the side controls show too early and, through CoveredLabel, which
 * texts lie under the flying coins. Afterwards the test compares the order of screens and the time
 * taken with the sum of the waits on that way, so an added pause and a skipped step both fail.
 */
using System.Numerics;
using Corvane.Game.Tests.Match;
using Corvane.Platform.Core;
using Corvane.Platform.Sdk;
using Corvane.Platform.UI;
using Vantorel.Games.Corvane;

namespace Corvane.Game.Tests.Rewards;

/// <summary>The way from the end-of-bout screen to the next menu, tapped through as quickly as a player can.</summary>
public sealed class LevelFinishFlowTests : IDisposable
{
    // The waits of the way itself: the new-arena bar's fill, the coin flight (ten coins launched over a second, the
    // last one landing 1.25 s after its launch) and the next bout's cover (fade in, one second, fade out).
    private const float UnlockFillSeconds = 1f;
    /// <summary>
    /// Ten coins at 0.1 s intervals put the last launch at 0.9 s, so it lands at 2.15 s.
    /// </summary>
    private const float FlightSeconds = 0.9f + 1.25f;
    private const float CoverSeconds = 0.5f + 1f + 0.5f;
    private const float Slack = 0.2f;

    private readonly GameManagerMainGame main;

    public LevelFinishFlowTests()
    {
        main = new GameManagerMainGame();
        WebRequests.Install(main.Game.Engine, FixedTimeService.Refusing());
        main.ToMenu();
    }

    public void Dispose() => main.Dispose();

    private LevelFinishManager Screen => main.Manager.levelFinishManager;

    public enum Way { WinWithArenaLocked, WinWithEveryArenaOpen, LoseNoThanks }

    /// <summary>
    /// The expected waits come to 1 + 2.15 + 2 = 5.15 s, 4.15 s without the new-arena bar, and 2 s
    /// for a refused reward, which has no coin flight.
    /// </summary>
    [Theory]
    [InlineData(Way.WinWithArenaLocked, UnlockFillSeconds + FlightSeconds + CoverSeconds)]
    [InlineData(Way.WinWithEveryArenaOpen, FlightSeconds + CoverSeconds)]
    [InlineData(Way.LoseNoThanks, CoverSeconds)]
    public void Tapping_through_reaches_the_menu_within_the_waits_and_no_menu_control_shows_before_the_cover_is_up(Way way, float waits)
    {
        if (way == Way.WinWithEveryArenaOpen)
            while (main.Manager.NumberOfLockedMaps > 0) main.Manager.UnlockNewMap();
        // Decides who is pulled below: the bot for a win, the player for a loss.
        bool winner = way != Way.LoseNoThanks;
        var sides = Screen.giftsSideUi;
        var cover = main.Manager.canvasGroupLoading;
        main.Manager.StartGameplay();
        main.SecondsUntil(() => main.Manager.active, 10f);
        (winner ? main.Manager.botPlayer : main.Manager.mainPlayer).Pulled(1000f);
        main.SecondsUntil(() => main.Results.Count > 0, 15f);
        // Measured from the recorded result, so the length of the bout itself does not count.
        double start = main.Time;
        var seen = new List<string>();
        var overlaps = new HashSet<string>();

        bool sidesOverTheBout = false, coverWasUp = false, progressWentBack = false;
        var progress = cover.Transform.Find("Progress/Fill")!.GameObject.GetComponent<Image>()!;
        float lastProgress = 0f, coveredFrom = -1f, coveredTo = 0f;
        // At most 900 passes, so a way that gets stuck fails on the menu check below instead of
        // hanging.
        for (int frame = 0; frame < 60 * 15 && !main.Manager.uiMenu.ActiveSelf; frame++)
        {
            // Whatever is on top is what the player sees: remember each screen once, in order.
            string now = cover.Alpha >= 1f ? "cover"
                : Screen.UnlockPanel.ActiveInHierarchy ? "new arena"
                : Screen.card!.ActiveInHierarchy ? "result"
                : Screen.uI.ActiveInHierarchy ? "coins" : "bout";
            if (seen.Count == 0 || seen[^1] != now) seen.Add(now);
            coverWasUp |= cover.Alpha >= 1f;
            if (cover.Alpha > 0f)
            {
                // The wait behind the cover shows its progress: a bar that only moves on.
                progressWentBack |= progress.FillAmount < lastProgress;
                lastProgress = progress.FillAmount;
                if (cover.Alpha >= 1f)
                {
                    if (coveredFrom < 0f) coveredFrom = progress.FillAmount;
                    coveredTo = progress.FillAmount;
                }
            }
            // The side controls may come back once the cover has been opaque, even while it fades
            // out again; before that they would show over the bout.
            if (!coverWasUp && sides.ActiveInHierarchy) sidesOverTheBout = true;

            CoveredLabel(overlaps);

            var control = Pressable(way);
            if (control is not null) main.Game.Host.Tap(control);
            else main.Step();
        }
        float seconds = (float)(main.Time - start);

        Assert.True(main.Manager.uiMenu.ActiveSelf);
        Assert.False(sidesOverTheBout);
        Assert.Empty(overlaps);
        Assert.False(progressWentBack);
        // Compares the bar at the first and last opaque frames: it has to advance visibly while
        // the cover hides everything else, not just during the fades.
        Assert.True(coveredTo - coveredFrom > 0.4f, $"the cover's bar moved from {coveredFrom} to {coveredTo}");
        Assert.Equal(1f, lastProgress);
        // The closing "bout" is the cover fading out: it is no longer opaque and the end-of-bout
        // screen behind it is already closed. "coins" means the screen is still open but its card
        // is hidden.
        string[] screens = way switch
        {
            Way.WinWithArenaLocked => ["result", "new arena", "coins", "cover", "bout"],
            Way.WinWithEveryArenaOpen => ["result", "coins", "cover", "bout"],
            _ => ["result", "cover", "bout"],
        };
        Assert.Equal(screens, seen);
        // The lower bound catches a wait that was cut short, the upper one any pause beyond the
        // waits themselves.
        Assert.InRange(seconds, waits - 0.05f, waits + Slack);
    }

    /// <summary>Adds the names of the labels of "Main" that the flying coins' pile or count lies over.</summary>
    private void CoveredLabel(HashSet<string> overlaps)
    {
        var flight = main.Game.Engine.Scenes.GetScene(Consts.Scene_CoinsReward);
        if (flight is null) return;
        var layer = flight.RootObjects[0].Transform.FindDeep("Flight")!;
        var count = layer.Find("Coins")!.GameObject;
        RectF[] covers = [layer.Find("Pile")!.GameObject.GetComponent<RectTransform>()!.GetScreenRect(), count.GetComponent<RectTransform>()!.GetScreenRect()];
        // Climbs to the topmost parent, so that labels outside the end-of-bout screen are checked
        // against the coins too.
        var canvas = main.Manager.levelFinishManager.uI.Transform.Parent!;
        while (canvas.Parent is not null) canvas = canvas.Parent;
        foreach (var label in canvas.GameObject.GetComponentsInChildren<Label>())
        {
            if (!label.GameObject.ActiveInHierarchy || label.Text.Length == 0 || Faded(label.Transform)) continue;
            // The comparison is strict, so rectangles that merely touch do not overlap: a label
            // ending at x = 100 is clear of a pile starting at 100.
            var r = label.GetComponent<RectTransform>()!.GetScreenRect();
            foreach (var c in covers)
                if (r.X < c.XMax && c.X < r.XMax && r.Y < c.YMax && c.Y < r.YMax) overlaps.Add(label.GameObject.Name + " \"" + label.Text + "\"");
        }
    }

    private static bool Faded(Transform t)
    {
        // A transparent group hides everything beneath it, so one such ancestor, or the object
        // itself, is enough.
        for (var at = t; at is not null; at = at.Parent)
            if (at.GameObject.GetComponent<CanvasGroup>() is { Alpha: <= 0f }) return true;
        return false;
    }

    /// <summary>The control a quick player presses now, if one can be pressed.</summary>
    private GameObject? Pressable(Way way)
    {
        // Nothing can be pressed from the first frame of the cover's fade, even while the screen
        // is still visible through it.
        if (!Screen.uI.ActiveInHierarchy || main.Manager.canvasGroupLoading.Alpha > 0f) return null;
        // Comes before the result's buttons because this panel lies over them. Its own button
        // appears after the bar has filled, and until then the player has to wait.
        if (Screen.UnlockPanel.ActiveInHierarchy) return Screen.unlockContinue.ActiveInHierarchy ? Screen.unlockContinue : null;
        if (way == Way.LoseNoThanks) return Screen.LosePanel.Transform.Find("Button No Thanks")!.GameObject;
        // Whether the button still shows is not checked, so the loop goes on tapping it during the
        // coin flight; those taps must neither lengthen the way nor change it.
        return Screen.WinPanel.Transform.Find("Button Continue")!.GameObject;
    }

}
