/*
 * Tests the prize machine through the real prize room: earning tickets, drawing a prize among 2D
 * bodies, the reward window and the payout. Bouts earn tickets, a play spends one and starts the
 * draw, the window opens when the prize has dropped, and Collect pays it. A play that has begun is
 * kept in the preferences, which the restart tests use by killing the game at different points.
 * Payments are recorded in paid through a static event, so the subscription has to end with the
 * test.
 */
using System.Globalization;
using System.Numerics;
using Corvane.Platform.Core;
using Corvane.Platform.Physics2D;
using Corvane.Platform.UI;
using MinigamesDemo;
using Vantorel.Games.Corvane;

namespace Corvane.Game.Tests.Rewards.Prizes;

/// <summary>The prize machine of the room: tickets, the draw on real 2D bodies, the reward window and the payout.</summary>
public sealed class PrizeMachineTests : IDisposable
{
    private PrizeRoomFixture f = new();
    private readonly List<(int Coins, string? Avatar)> paid = new();
    /// <summary>
    /// Kept in a field so that Dispose removes the same delegate; a lambda written out twice would
    /// not match, and the event would go on calling a finished test.
    /// </summary>
    private readonly Action<int, string?> onPaid;

    public PrizeMachineTests()
    {
        onPaid = (coins, avatar) => paid.Add((coins, avatar));
        PrizeRoom.OnPrizePaid += onPaid;
    }

    public void Dispose()
    {
        PrizeRoom.OnPrizePaid -= onPaid;
        f.Dispose();
    }

    /// <summary>
    /// These look the objects up through f at each use, so they follow a restart instead of
    /// pointing into the killed game.
    /// </summary>
    private SlotMachine Machine => f.Room.slotMachine;
    private RewardWindow Window => f.Room.rewardWindow;
    private int Tickets => f.Room.Tickets;
    private string Pending => f.Game.Engine.Preferences.GetString(PrizeRoom.PLayerPrefs_PrizePending, "")!;
    private ClawCraneButton Control => Machine.GameObject.Transform.Parent!.Find("Button Play")!.GameObject.GetComponent<ClawCraneButton>()!;

    private void EarnTickets(int tickets)
    {
        // Counts in whole tickets: with 3 bouts to a ticket, 2 tickets take 6 calls.
        for (int i = 0; i < tickets * f.Room.boutsPerTicket; i++) f.Room.OnBoutFinished();
    }

    private void OpenMachine()
    {
        f.Room.Open();
        f.Room.ShowTab(wheelSide: false);
        f.Step();
    }

    [Fact]
    public void Every_third_bout_earns_a_ticket_up_to_five_and_the_control_shows_them()
    {
        OpenMachine();
        Assert.Equal("NEXT PLAY IN 3 BOUTS", f.Room.textPlays.Text);
        f.Room.OnBoutFinished();
        f.Room.OnBoutFinished();
        f.Step();
        Assert.Equal("NEXT PLAY IN 1 BOUT", f.Room.textPlays.Text);
        f.Room.OnBoutFinished();
        f.Step();
        Assert.Equal(1, Tickets);
        Assert.Equal("1 PLAY", f.Room.textPlays.Text);
        // 1 + 10 would be 11, so this runs into the cap of 5.
        EarnTickets(10);
        Assert.Equal(5, Tickets);
    }

    [Fact]
    public void While_a_draw_runs_the_tabs_hold_and_the_wheel_side_plays_nothing()
    {
        EarnTickets(2);
        f.Room.Open();
        f.Room.ShowTab(wheelSide: true);
        // Called directly, with the wheel's side in front, a play must not spend a ticket.
        f.Room.Play();
        Assert.Equal(2, Tickets);

        f.Room.ShowTab(wheelSide: false);
        f.Step();
        f.Press(Control);
        var tabWheel = f.Room.tabButtons[0];
        f.Step();
        f.Press(tabWheel);
        Assert.True(f.Room.machineTab.ActiveSelf);
        Assert.True(Machine.IsDrawing);
        Assert.True(f.RunUntil(() => Window.IsOpen, 600));
        f.Room.Collect();
        // The tab is pressed again only once the room is no longer busy, which includes the payout
        // after Collect.
        Assert.True(f.RunUntil(() => !f.Room.IsBusy, 900));
        f.Step();
        f.Press(tabWheel);
        Assert.True(f.Room.wheelTab.ActiveSelf);
        Assert.Equal(1, Tickets);
    }

    [Fact]
    public void Without_a_ticket_the_control_does_nothing()
    {
        OpenMachine();
        f.Press(Control);
        f.Step(30);
        Assert.False(Machine.IsDrawing);
        Assert.Equal("", Pending);
    }

    [Fact]
    public void A_play_shakes_the_floating_balls_drops_one_prize_and_pays_it_through_the_coin_flight_once()
    {
        EarnTickets(1);
        OpenMachine();
        int before = f.Coins;
        var balls = Machine.balls;
        Assert.Equal(PrizeRoomPanel.BallCount, balls.Count);
        // The balls have settled on the glass's floor by now.
        f.Step(240);
        var rest = balls.Select(b => b.GetComponent<RectTransform>()!.AnchoredPosition).ToArray();

        // The ticket is spent at the first press, so the second finds a draw running and no ticket
        // left.
        f.Press(Control, times: 2);
        Assert.True(Machine.IsDrawing);
        Assert.Equal(0, Tickets);
        // Gravity is off during the shake, so the balls fly freely; it is back by the time the
        // window opens.
        Assert.All(balls, b => Assert.Equal(0f, b.GravityScale));
        f.Step(20);
        float moved = balls.Select((b, i) => Vector2.Distance(b.GetComponent<RectTransform>()!.AnchoredPosition, rest[i])).Max();
        Assert.True(moved > 50f, $"the balls bounce about, the farthest by {moved}");

        Assert.True(f.RunUntil(() => Window.IsOpen, 600));
        Assert.All(balls, b => Assert.Equal(1f, b.GravityScale));
        Assert.All(balls, b =>
        {
            var p = b.GetComponent<RectTransform>()!.AnchoredPosition;
            Assert.InRange(p.X, -350f, 350f);
            Assert.InRange(p.Y, -320f, 320f);
        });
        // Options and prizes share their order, so the index of the drawn option finds its prize.
        // An avatar is marked by -1, which sends the checks below to the branch without coins.
        var prize = f.Room.prizes[Machine.options.IndexOf(Machine.Drawn!)];
        int coins = prize.avatar ? -1 : prize.coins;
        Assert.StartsWith(prize.avatar ? "avatar:" : "coins:", Pending);

        var collect = Window.Transform.Find("Button Collect")!.GameObject.GetComponent<Button>()!;
        Assert.True(f.RunUntil(() => !Window.IsShowing, 120));
        f.Press(collect, times: 2);
        f.Room.Collect();
        // The stored play is cleared on collecting, before the payout has finished, so a restart
        // during the coin flight finds no prize to pay a second time.
        Assert.Equal("", Pending);
        Assert.True(f.RunUntil(() => !f.Room.IsBusy, 900));
        f.Step(5);

        if (coins > 0)
        {
            Assert.Equal(before + coins, f.Coins);
            Assert.Equal([(coins, (string?)null)], paid);
            Assert.Contains(Consts.Scene_CoinsReward, f.Unloaded);
        }
        else Assert.Single(paid);
        Assert.False(Machine.Drawn!.Visuals.GameObject.ActiveSelf);
    }

    [Fact]
    public void An_avatar_prize_gives_the_next_unowned_avatar_and_coins_once_every_one_is_owned()
    {
        // With each prize made an avatar, the outcome does not depend on the draw.
        foreach (var prize in f.Room.prizes) prize.avatar = true;
        var first = AvatarContent.Regular.First(a => !f.Data.IsAvatarOwned(a.Key)).Key;
        EarnTickets(2);
        OpenMachine();
        PlayAndCollect();
        Assert.True(f.Data.IsAvatarOwned(first));
        Assert.True(f.Data.IsAvatarUnlocked(first));
        Assert.Equal((0, first), paid[^1]);

        // With no avatar left to give, the same kind of prize must turn into the fallback coins.
        foreach (var avatar in AvatarContent.Regular) f.Data.OwnAvatar(avatar.Key);
        int before = f.Coins;
        PlayAndCollect();
        Assert.True(f.RunUntil(() => !f.Room.IsBusy, 900));
        Assert.Equal(before + f.Room.avatarFallbackCoins, f.Coins);
    }

    private void PlayAndCollect()
    {
        f.Room.Play();
        Assert.True(f.RunUntil(() => Window.IsOpen, 600));
        f.Room.Collect();
        // The machine puts its prize away over the next two frames.
        f.Step(3);
    }

    [Fact]
    public void A_game_killed_mid_shake_gives_the_ticket_back_and_one_killed_before_the_collect_pays_the_prize()
    {
        EarnTickets(1);
        OpenMachine();
        f.Room.Play();
        // Ten frames in, the shake is still running and no prize is owed yet, so the ticket is
        // what the player gets back.
        f.Step(10);
        f = f.Kill();
        Assert.Equal(1, Tickets);
        Assert.True(f.Logged("its ticket is given back"));

        int before = f.Coins;
        // Set after the restart, since Kill brings a new room with its own prizes.
        foreach (var prize in f.Room.prizes) prize.coins = 120;
        OpenMachine();
        f.Room.Play();
        Assert.True(f.RunUntil(() => Window.IsOpen, 600));
        f.Step();
        f = f.Kill();
        Assert.Equal(before + 120, f.Coins);
        Assert.Equal(0, Tickets);
        Assert.True(f.Logged("paid the unpaid prize of 120 coins"));
        f = f.Kill();
        Assert.Equal(before + 120, f.Coins);
    }

    /// <summary>
    /// Counts are clamped to 0 to 5, so -3 gives 0 and 99 gives 5. A play that cannot be read is
    /// dropped: nothing is paid, no ticket is returned and the stored text is emptied.
    /// </summary>
    [Theory]
    [InlineData("ticket", "-3", 0)]
    [InlineData("ticket", "99", 5)]
    [InlineData("pending", "coins:abc", 0)]
    [InlineData("pending", "avatar:no-such-avatar", 0)]
    public void Stored_tickets_and_plays_that_make_no_sense_end_in_a_log_line_and_a_safe_state(string what, string stored, int tickets)
    {
        int before = f.Coins;
        var prefs = f.Game.Engine.Preferences;
        if (what == "ticket") prefs.SetInt(PrizeRoom.PLayerPrefs_PrizeTickets, int.Parse(stored, CultureInfo.InvariantCulture));
        else prefs.SetString(PrizeRoom.PLayerPrefs_PrizePending, stored);
        f.Step();
        f = f.Kill();
        Assert.Equal(tickets, Tickets);
        Assert.Equal(before, f.Coins);
        Assert.Equal("", Pending);
        Assert.True(f.Logged("prize machine: "));
    }

    [Fact]
    public void Static_balls_are_not_shaken_and_every_gravity_scale_comes_back()
    {
        var still = Machine.balls[0];
        still.BodyType = RigidbodyType2D.Static;
        still.GravityScale = 0.5f;
        var heavy = Machine.balls[1];
        // A scale other than 1 shows that the machine returns the remembered value and not a fixed
        // one.
        heavy.GravityScale = 2f;
        EarnTickets(1);
        OpenMachine();
        var at = still.GetComponent<RectTransform>()!.AnchoredPosition;
        Machine.Engage();
        // A second call during the draw must change nothing: recording the scales again would
        // remember the shake's 0 instead of 2.
        Machine.Engage();
        f.Step(5);
        Assert.Equal(0.5f, Machine.gravityByBody[still]);
        Assert.Equal(Vector2.Zero, still.Velocity);
        Assert.True(f.RunUntil(() => Window.IsOpen, 600));
        Assert.Equal(0.5f, still.GravityScale);
        Assert.Equal(2f, heavy.GravityScale);
        Assert.Equal(at, still.GetComponent<RectTransform>()!.AnchoredPosition);
    }

    [Fact]
    public void A_drop_curve_ending_short_of_one_leaves_the_prize_short_of_the_end()
    {
        // The curve ends at 0.5, so the prize must stop half way: on a path from 0 to 100 it would
        // land at 50. The position is read inside the listener, at the moment the drop is
        // reported.
        Machine.dropAnimationCurve = Curve.Linear(0, 0, 1, 0.5f);
        OpenMachine();
        Machine.Engage();
        var start = Machine.startDropPosition.CanvasPosition;
        var end = Machine.endDropPosition.CanvasPosition;
        int drops = 0;
        Vector2 landed = default;
        Machine.onRewardDroppedOff.AddListener(() => { drops++; landed = Machine.Drawn!.Visuals.CanvasPosition; });
        Assert.True(f.RunUntil(() => drops > 0, 600));
        Assert.Equal(1, drops);
        Assert.Equal(start.X + (end.X - start.X) * 0.5f, landed.X, 2);
        Assert.Equal(start.Y + (end.Y - start.Y) * 0.5f, landed.Y, 2);
    }

    [Fact]
    public void The_shake_rattles_hit_sounds_at_random_pitches_in_range_and_stops_with_the_shake()
    {
        OpenMachine();
        var source = Machine.shuffleSource!;
        var pitches = new List<float>();
        int plays = source.PlayCount;
        Machine.Engage();
        while (Machine.IsDrawing && !Window.IsOpen)
        {
            if (source.PlayCount != plays) pitches.Add(source.Pitch);
            plays = source.PlayCount;
            f.Step();
        }
        // 5 shakes of 0.25 s with a hit every 0.15 to 0.25 s.
        Assert.InRange(pitches.Count, 4, 10);
        Assert.All(pitches, p => Assert.InRange(p, Machine.minShufflePitch, Machine.maxShufflePitch));
        Assert.True(pitches.Distinct().Count() > 1);
        // The draw has passed its shake by now, and a further 60 frames must bring no more hits.
        int atDrop = source.PlayCount;
        f.Step(60);
        Assert.Equal(atDrop, source.PlayCount);
    }

    [Fact]
    public void A_machine_without_options_refuses_to_draw()
    {
        OpenMachine();
        Machine.options.Clear();
        // Engage is called directly, so the refusal comes from the machine itself and not from the
        // room's ticket check.
        Assert.Contains("at least one option", Assert.Throws<InvalidOperationException>(Machine.Engage).Message);
    }
}
