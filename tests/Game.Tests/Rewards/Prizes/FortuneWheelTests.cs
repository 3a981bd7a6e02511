/*
 * Tests the wheel component alone, without the prize room: which sector wins, how a spin turns,
 * ticks and restarts, and how the items appear. Wheel builds a canvas with plain items, lets a
 * test set it up and wires listeners that record winners in chosen and count completions. The spin
 * tests step the host and compare the winner with FortuneWheel.WinnerIndex, whose own results are
 * pinned by a table of angles.
 */
using System.Globalization;
using System.Numerics;
using Corvane.Platform.Audio;
using Corvane.Platform.Core;
using Corvane.Platform.UI;
using MinigamesDemo;
using Vantorel.Games.Corvane;

namespace Corvane.Game.Tests.Rewards.Prizes;

/// <summary>A bare wheel of plain items on a canvas, stepped at 1/60 s.</summary>
public sealed class FortuneWheelTests : IDisposable
{
    private readonly GameHost host = new(seed: 7);
    private readonly List<string> chosen = new();
    private int completions;

    public void Dispose() => host.Dispose();

    private FortuneWheel Wheel(int count, Action<FortuneWheel>? setup = null)
    {
        FortuneWheel wheel = null!;
        host.Build(_ =>
        {
            var canvas = Ui.Canvas("Canvas", 0);
            var root = Ui.Element(canvas.Transform, "Rotation Root", Ui.Center, Vector2.Zero, new Vector2(400));
            var items = new List<FortuneWheel.WheelItem>();
            for (int i = 0; i < count; i++)
            {
                var image = Ui.Element(root.Transform, "Picture " + i, Ui.Center, Vector2.Zero, new Vector2(40)).AddComponent<Image>();
                var label = Ui.Text(root.Transform, "Caption " + i, i.ToString(CultureInfo.InvariantCulture), Ui.Center, Vector2.Zero, new Vector2(40), 20);
                var item = new FortuneWheel.WheelItem { id = "item " + i, image = image, text = label };
                item.OnChoosen.AddListener(() => chosen.Add(item.id));
                items.Add(item);
            }
            var source = new GameObject("Tick", canvas.Transform).AddComponent(new AudioSource { Clip = PrizeRoomArt.For(host.Engine).Tick });
            wheel = new FortuneWheel { rotationRoot = root.GetComponent<RectTransform>()!, items = items, rotationSource = source };
            // Runs before the component is added, so the speed and angles a test chooses are in
            // place when the wheel first becomes active.
            setup?.Invoke(wheel);
            canvas.AddComponent(wheel);
            wheel.onRotationComplete.AddListener(() => completions++);
        });
        host.Step();
        return wheel;
    }

    /// <summary>
    /// The sum of start and target is taken modulo 360, divided by the sector width and rounded
    /// down: 350 + 20 leaves 10, which lies in sector 0 of 45° sectors. A border belongs to the
    /// sector it opens, so 45 gives 1 and 44.9 gives 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 1000f, 8, 6)]   // remainder 280°, sectors of 45°
    [InlineData(90f, 630f, 4, 0)]   // remainder 0°
    [InlineData(0f, 44.9f, 8, 0)]
    [InlineData(0f, 45f, 8, 1)]
    [InlineData(350f, 20f, 8, 0)]   // past a full turn
    [InlineData(-90f, 360f, 4, 3)]  // a start angle below zero counts from 270°
    [InlineData(0f, 359.9999f, 8, 7)]
    [InlineData(0f, 720f, 1, 0)]
    public void The_winner_is_the_sector_under_the_final_angle(float start, float target, int count, int winner) =>
        Assert.Equal(winner, FortuneWheel.WinnerIndex(start, target, count));

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_spin_turns_by_its_random_target_and_raises_the_winner_once_after_its_growth(int seed)
    {
        host.Engine.Random.Reseed(seed);
        var wheel = Wheel(8, w => w.rotationSpeed = 600f);
        wheel.rotationRoot.Rotation = 30f;
        wheel.Spin();
        Assert.True(host.Host.RunUntil(() => chosen.Count > 0, 600));
        // Half a second more gives a second winner or completion time to show itself.
        host.Step(30);

        Assert.InRange(wheel.Target, wheel.minAngle, wheel.maxAngle);
        Assert.Equal(30f + wheel.Target, wheel.rotationRoot.Rotation, 3);
        // The winner depends on where the wheel stood, so the start of 30° goes in with the
        // target.
        int index = FortuneWheel.WinnerIndex(30f, wheel.Target, 8);
        Assert.Equal(["item " + index], chosen);
        Assert.Equal(1, completions);
        Assert.Equal(1.1f, wheel.items[index].image!.RectTransform.Scale.X, 3);
        Assert.False(wheel.IsSpinning);
    }

    [Fact]
    public void A_tick_plays_on_every_third_frame_of_two_degrees_as_the_overshoot_is_not_carried()
    {
        // 120°/s at 60 frames a second: 2° a frame over a turn of exactly 60°.
        var wheel = Wheel(4, w => { w.rotationSpeed = 120f; w.minAngle = w.maxAngle = 60f; });
        var source = wheel.rotationSource!;
        var tickAngles = new List<float>();
        int plays = 0;
        void Look()
        {
            // A frame counts as ticking when the play count has moved. Rounding hides the float
            // error of adding up 2° steps.
            if (source.PlayCount != plays) tickAngles.Add(MathF.Round(wheel.rotationRoot.Rotation, 3));
            plays = source.PlayCount;
        }
        wheel.Spin();
        Look();
        for (int frame = 0; frame < 200 && wheel.IsSpinning; frame++)
        {
            host.Step();
            Look();
        }
        // There is no tick at 4° but one at 6°, and the distance then starts again from 0. With a
        // tick distance of 5° and the overshoot carried over, the ticks would come at 6°, 10° and
        // 16° instead.
        Assert.Equal([6f, 12f, 18f, 24f, 30f, 36f, 42f, 48f, 54f, 60f], tickAngles);
    }

    [Fact]
    public void Spinning_again_mid_spin_restarts_from_the_current_rotation_and_pays_one_winner()
    {
        var wheel = Wheel(8, w => w.rotationSpeed = 600f);
        wheel.Spin();
        host.Step(20);
        float midway = wheel.rotationRoot.Rotation;
        Assert.True(midway > 0f);
        wheel.Spin();
        Assert.True(host.Host.RunUntil(() => chosen.Count > 0, 600));
        // The abandoned spin gets 60 more frames in which it must neither finish nor name a
        // winner.
        host.Step(60);
        Assert.Equal(midway + wheel.Target, wheel.rotationRoot.Rotation, 3);
        Assert.Equal(["item " + FortuneWheel.WinnerIndex(midway, wheel.Target, 8)], chosen);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void The_items_appear_one_by_one_each_time_the_wheel_is_enabled()
    {
        var wheel = Wheel(3);
        float Scale(int i) => wheel.items[i].image!.RectTransform.Scale.X;
        // Enabled during the build: item k shows k × 0.25 s + 0.1 s later.
        host.Host.RunSeconds(0.2f);
        // The delays are 0.1, 0.35 and 0.6 s, so at about 0.2 s only the first item shows, and at
        // about 0.7 s all three do.
        Assert.Equal([1f, 0f, 0f], new[] { Scale(0), Scale(1), Scale(2) });
        host.Host.RunSeconds(0.5f);
        Assert.Equal([1f, 1f, 1f], new[] { Scale(0), Scale(1), Scale(2) });
        wheel.Enabled = false;
        wheel.Enabled = true;
        // Enabling hides pictures and captions at once, before another frame has run.
        Assert.Equal([0f, 0f, 0f], new[] { Scale(0), Scale(1), Scale(2) });
        Assert.Equal(0f, wheel.items[2].text!.RectTransform.Scale.X);
    }

    [Fact]
    public void A_wheel_without_items_or_with_negative_angles_refuses_to_spin_and_lookups_say_what_is_missing()
    {
        var empty = Wheel(0);
        Assert.Contains("at least one item", Assert.Throws<InvalidOperationException>(empty.Spin).Message);
        var negative = Wheel(4, w => w.minAngle = -10f);
        Assert.Contains("non-negative", Assert.Throws<InvalidOperationException>(negative.Spin).Message);
        // An index out of range throws, here 4 with items 0 to 3, while an unknown id gives null.
        Assert.Throws<ArgumentOutOfRangeException>(() => negative.GetWheelItem(4));
        Assert.Null(negative.GetWheelItem("nothing"));
        Assert.Same(negative.items[2], negative.GetWheelItem("item 2"));
    }
}
