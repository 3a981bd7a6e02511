/*
 * Tests the fortune wheel's screen as a player meets it: filling, opening, spinning, taking or
 * doubling the amount, and being killed at awkward moments. Tests drive a PrizeRoomFixture by
 * pressing buttons and stepping frames, then compare the coin balance and the stored preferences.
 * Kill hands back the fixture of the restarted game, so a test must put it in f before it reads
 * anything more.
 */
using Corvane.Platform.Core;
using Corvane.Platform.Persistence;
using Vantorel.Games.Corvane;

namespace Corvane.Game.Tests.Rewards.Prizes;

/// <summary>The wheel's screen in the prize room: opening, the ten-step payout, the double through an ad, restarts.</summary>
public sealed class FortuneWheelScreenTests : IDisposable
{
    /// <summary>
    /// Not readonly, because restarts and the ad test replace it; Dispose then releases whichever
    /// fixture is current.
    /// </summary>
    private PrizeRoomFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Read from the stored preferences, where a missing key counts as 0, so a cleared debt and one
    /// never written look the same.
    /// </summary>
    private int Owed => f.Game.Engine.Preferences.GetInt(FortuneWheelManager.PLayerPrefs_FortuneWheelUnpaid, 0);

    /// <summary>The label after every frame until the screen has closed.</summary>
    private string PayAndWatch()
    {
        var labels = new List<string>();
        // Repeats are folded, so a label that stays at 7 gives one entry. Reading comes before
        // stepping, which leaves the frame that closes the screen unread, and the limit of 600
        // frames keeps a screen that stays open from hanging the test.
        for (int frame = 0; frame < 600 && f.Wheel.uI.ActiveSelf; frame++)
        {
            string text = f.Wheel.textReward.Text;
            if (labels.Count == 0 || labels[^1] != text) labels.Add(text);
            f.Step();
        }
        return string.Join("|", labels);
    }

    /// <summary>
    /// The step is a tenth of the amount rounded down: 25 falls by 2, from 25 to 7 in ten figures,
    /// and 7 falls by 0. Ten steps of 2 make only 20 of the 25, so the balance check also covers
    /// the remainder.
    /// </summary>
    [Theory]
    // The last step takes the label to its last figure and empties it in the same frame.
    [InlineData(25, "+25|25|23|21|19|17|15|13|11|9|7|")]
    [InlineData(7, "+7|7|")]
    [InlineData(150, "+150|150|135|120|105|90|75|60|45|30|15|")]
    public void Taking_the_amount_counts_it_down_in_ten_steps_and_pays_exactly_it_once(int amount, string labels)
    {
        int before = f.Coins;
        f.WinOnTheWheel(amount);
        Assert.True(f.RunUntil(() => f.Wheel.buttonLose.Interactable, 300));
        f.Press(f.Wheel.buttonLose, times: 2);
        f.Press(f.Wheel.buttonDouble);
        f.Press(f.Wheel.buttonLose);
        // Bound calls that come late, as a second binding or a stray ad report would make them.
        f.Wheel.LoseIt();
        f.Wheel.OnMaxRewardedAdRewarded();

        // The + figure is prefixed by hand, since watching starts only after the presses; the
        // first label watched must already be the plain amount.
        Assert.Equal(labels, "+" + amount + "|" + PayAndWatch());
        Assert.Equal(before + amount, f.Coins);
        Assert.Equal(0, Owed);
        Assert.False(f.Wheel.IsOpen);
    }

    [Fact]
    public void The_wheel_opens_only_when_full_and_each_opening_empties_it()
    {
        f.Wheel.Progress = 0.99f;
        f.Wheel.Show();
        f.Step();
        Assert.False(f.Wheel.uI.ActiveSelf);
        // A refused opening must leave the stored progress alone.
        Assert.Equal(0.99f, f.Game.Engine.Preferences.GetFloat(f.Wheel.PlayerPrefsKey));

        f.Wheel.Progress = 1f;
        f.Wheel.Show();
        Assert.True(f.Wheel.uI.ActiveSelf);
        Assert.Equal(0f, f.Game.Engine.Preferences.GetFloat(f.Wheel.PlayerPrefsKey));
        Assert.False(f.Wheel.buttonSpin.Interactable);
        Assert.True(f.RunUntil(() => f.Wheel.buttonSpin.Interactable, 60));
    }

    [Fact]
    public void Five_finished_bouts_fill_the_wheel_and_the_menu_button_says_so()
    {
        for (int i = 0; i < 4; i++) f.Wheel.OnBoutFinished();
        Assert.False(f.Wheel.IsReady);
        f.Wheel.OnBoutFinished();
        Assert.True(f.Wheel.IsReady);
        Assert.Equal(1f, f.Wheel.Progress);
        f.Wheel.OnBoutFinished();
        Assert.Equal(1f, f.Wheel.Progress);
    }

    [Fact]
    public void One_spin_a_wheel_however_often_spin_is_pressed()
    {
        f.OpenReadyWheel();
        f.Press(f.Wheel.buttonSpin, times: 3);
        // The target is drawn at random for a spin, so an unchanged value shows that no second
        // spin began, even when Spin is called past the button.
        float target = f.Wheel.fortuneWheel.Target;
        f.Step(5);
        f.Wheel.Spin();
        f.Step();
        Assert.Equal(target, f.Wheel.fortuneWheel.Target);
        // The real spin then shows the amount of the sector the pointer at the top points at.
        Assert.True(f.RunUntil(() => f.Wheel.reward > 0, 1200));
        var wheel = f.Wheel.fortuneWheel;
        var underPointer = wheel.items.Single(item =>
        {
            float screenDegrees = wheel.rotationRoot.Rotation + item.image!.RectTransform.Transform.Parent!.GameObject.GetComponent<Corvane.Platform.UI.RectTransform>()!.Rotation;
            // Brings the angle into -180 to 180 with the top at 0: 350 gives 890 % 360 - 180 =
            // -10. An item is under the pointer when it lies within half a sector, and Single
            // fails unless exactly one does.
            float fromTop = ((screenDegrees % 360f) + 540f) % 360f - 180f;
            return MathF.Abs(fromTop) < 180f / wheel.items.Count;
        });
        Assert.Equal(PrizeRoomPanel.WheelAmounts[wheel.items.IndexOf(underPointer)], f.Wheel.reward);
    }

    [Theory]
    [InlineData("stays", 0.8f, 0.8f, false)]
    [InlineData("above", 3.5f, 1f, true)]
    [InlineData("below", -2f, 0f, true)]
    [InlineData("text", 0f, 0f, true)]
    public void A_stored_progress_out_of_range_or_not_a_number_is_clamped_and_said(string kind, float stored, float read, bool warned)
    {
        var prefs = f.Game.Engine.Preferences;
        if (kind == "text") prefs.SetString(f.Wheel.PlayerPrefsKey, "full");
        else prefs.SetFloat(f.Wheel.PlayerPrefsKey, stored);
        f.Step();
        f = f.Kill();

        Assert.Equal(read, f.Wheel.Progress);
        // The default of -1 tells a missing key from a stored 0, so the corrected value must have
        // been written back.
        Assert.Equal(read, f.Game.Engine.Preferences.GetFloat(f.Wheel.PlayerPrefsKey, -1f));
        Assert.Equal(warned, f.Logged("fortune wheel: the stored progress"));
    }

    [Theory]
    [InlineData(100, 3, 100)]
    [InlineData(100, 9, 100)]
    [InlineData(7, 5, 7)]
    public void A_game_killed_during_the_payout_pays_the_rest_at_its_next_start_and_nothing_twice(int amount, int stepsSeen, int total)
    {
        int before = f.Coins;
        f.WinOnTheWheel(amount);
        Assert.True(f.RunUntil(() => f.Wheel.buttonLose.Interactable, 300));
        f.Press(f.Wheel.buttonLose);
        // One frame plus 15 for each step: 3 steps make 46 frames and 9 make 136, both short of
        // the end, since a rest must still be owed at the restart.
        f.Step(1 + (int)(stepsSeen * 15));
        Assert.InRange(f.Coins, before, before + total);
        f = f.Kill();

        Assert.Equal(before + total, f.Coins);
        Assert.Equal(0, Owed);
        Assert.True(f.Logged("fortune wheel: paid the unpaid rest of"));
        f = f.Kill();
        Assert.Equal(before + total, f.Coins);
    }

    [Fact]
    public void A_game_killed_with_the_amount_shown_pays_it_and_one_killed_before_the_spin_offers_the_wheel_again()
    {
        int before = f.Coins;
        f.WinOnTheWheel(60);
        f.Step();
        f = f.Kill();
        Assert.Equal(before + 60, f.Coins);
        Assert.False(f.Wheel.IsReady);

        // Opening empties the wheel, so a kill here would cost the player the spin unless the next
        // start gives it back.
        f.OpenReadyWheel();
        Assert.False(f.Wheel.IsReady);
        f = f.Kill();
        Assert.True(f.Wheel.IsReady);
        Assert.True(f.Logged("offered again"));
        Assert.Equal(before + 60, f.Coins);
    }

    [Theory]
    [InlineData("rewarded", 2)]
    [InlineData("closed early", 1)]
    [InlineData("failed to show", 1)]
    [InlineData("not ready", 1)]
    public void Double_plays_an_ad_and_pays_twice_only_when_the_ad_pays(string outcome, int factor)
    {
        f.Dispose();
        f = new PrizeRoomFixture(ads: true);
        var network = f.Network!;
        network.RewardedReady = outcome != "not ready";
        int before = f.Coins;
        f.WinOnTheWheel(50);
        Assert.True(f.RunUntil(() => f.Wheel.buttonDouble.Interactable, 300));
        f.Press(f.Wheel.buttonDouble, times: 2);
        string unit = f.Max!.Android_rewarded;
        switch (outcome)
        {
            case "rewarded":
                network.FireReward(unit);
                network.FireReward(unit);
                network.FireHidden(unit);
                break;
            case "closed early":
                network.FireHidden(unit);
                break;
            case "failed to show":
                network.FireDisplayFailed(unit);
                break;
        }
        f.Press(f.Wheel.buttonLose);
        PayAndWatch();

        // Double was pressed twice, so a count of 1 also shows that the second press started no
        // other ad.
        Assert.Equal(outcome == "not ready" ? 0 : 1, network.Shown.Count);
        Assert.Equal(before + 50 * factor, f.Coins);
        // A late report of the same ad pays nothing more.
        network.FireReward(unit);
        f.Step();
        Assert.Equal(before + 50 * factor, f.Coins);
    }
}
