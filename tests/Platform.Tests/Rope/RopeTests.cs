using System.Numerics;
using Corvane.Platform.Core;
using Corvane.Platform.Hosting;
using Corvane.Platform.Rope;
using RopeActor = Corvane.Platform.Rope.Rope;

namespace Corvane.Platform.Tests.Rope;

public sealed class RopeTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public RopeTests() => host.Engine.Scenes.CreateScene("Test");

    public void Dispose() => host.Dispose();

    private static RopeBlueprint Blueprint(float thickness, params Vector3[] points)
    {
        var blueprint = new RopeBlueprint(0.5f) { Thickness = thickness };
        foreach (var p in points) blueprint.AddControlPoint(new RopeControlPoint("P", p, default, default, 0.1f, 1f, Color.White));
        var generation = blueprint.Generate();
        while (generation.MoveNext()) { }
        return blueprint;
    }

    private RopeActor Make(RopeBlueprint blueprint, Action<RopeActor>? configure = null)
    {
        var rope = new GameObject("Rope").AddComponent<RopeActor>();
        rope.GroundHeight = -100f;
        configure?.Invoke(rope);
        rope.Blueprint = blueprint;
        return rope;
    }

    private static Transform Anchor(Vector3 position)
    {
        var t = new GameObject("Anchor").Transform;
        t.Position = position;
        return t;
    }

    private static void Pin(RopeActor rope, params (int Particle, Transform Target)[] pins)
    {
        var batch = new RopePinBatch();
        foreach (var (particle, target) in pins) batch.Add(particle, target, Vector3.Zero);
        rope.PinBatches.Add(batch);
    }

    private static float Length(RopeActor rope)
    {
        float length = 0f;
        for (int e = 0; e < rope.ElementCount; e++)
            length += Vector3.Distance(rope.ParticlePosition(rope.ElementParticleA(e)), rope.ParticlePosition(rope.ElementParticleB(e)));
        return length;
    }

    private static float LowestY(RopeActor rope, int from, int to)
    {
        float y = float.MaxValue;
        for (int i = from; i <= to; i++) y = MathF.Min(y, rope.ParticlePosition(i).Y);
        return y;
    }

    [Fact]
    public void The_rope_is_placed_by_its_object_and_pinned_particles_follow_moving_turning_targets()
    {
        var blueprint = Blueprint(0.05f, Vector3.Zero, new Vector3(1f, 0f, 0f));
        var rope = new GameObject("Rope").AddComponent<RopeActor>();
        rope.Transform.Position = new Vector3(0f, 2f, 0f);
        rope.Blueprint = blueprint;
        Assert.Equal(new Vector3(0f, 2f, 0f), rope.ParticlePosition(0));

        var hand = Anchor(new Vector3(0f, 2f, 0f));
        var batch = new RopePinBatch();
        batch.Add(0, hand, new Vector3(0.1f, 0f, 0f));
        rope.PinBatches.Add(batch);
        for (int i = 0; i < 30; i++)
        {
            hand.Position += new Vector3(0.02f, 0.01f, -0.03f);
            hand.Rotation = MathUtil.FromEulerDegrees(new Vector3(0f, 6f * i, 0f));
            host.Step();
            Assert.True(Vector3.Distance(hand.TransformPoint(new Vector3(0.1f, 0f, 0f)), rope.ParticlePosition(0)) < 1e-5f);
        }
        Assert.True(rope.IsPinned(0));
        Assert.False(rope.IsPinned(1));
    }

    [Fact]
    public void An_attachment_holds_its_particles_where_they_were_relative_to_its_target_until_disabled()
    {
        var rope = Make(Blueprint(0.05f, new Vector3(0f, 3f, 0f), new Vector3(2f, 3f, 0f)));
        var body = Anchor(new Vector3(0.5f, 3.5f, 0f));
        int last = rope.ParticleCount - 1;
        var offset = body.InverseTransformPoint(rope.ParticlePosition(last));
        var attachment = rope.GameObject.AddComponent(new RopeAttachment { Target = body, Particles = [0, last] });
        rope.GameObject.AddComponent(new RopeAttachment { Target = body });
        Assert.Single(rope.PinBatches);

        body.Position += new Vector3(0f, 1f, 0f);
        host.Step(30);
        Assert.True(Vector3.Distance(body.TransformPoint(offset), rope.ParticlePosition(last)) < 1e-5f);
        Assert.Equal(4.0f, rope.ParticlePosition(0).Y, 4);

        attachment.Enabled = false;
        host.Step(60);
        Assert.Empty(rope.PinBatches);
        Assert.True(rope.ParticlePosition(0).Y < 3.5f);
    }

    [Fact]
    public void A_rope_hanging_from_one_end_sags_and_keeps_its_length()
    {
        var rope = Make(Blueprint(0.05f, new Vector3(0f, 3f, 0f), new Vector3(2f, 3f, 0f)));
        Pin(rope, (0, Anchor(new Vector3(0f, 3f, 0f))));
        float rest = Length(rope);
        host.Step(240);

        int last = rope.ParticleCount - 1;
        var end = rope.ParticlePosition(last);
        Assert.True(end.Y < 3f - 0.9f * rest, $"end at {end}");
        Assert.InRange(Length(rope), 0.97f * rest, 1.05f * rest);
    }

    [Theory]
    [InlineData(1f, 0.3f, 1f)]
    [InlineData(0.5f, 0f, 0.05f)]
    public void Between_two_pins_the_stretching_scale_sets_the_sag(float stretchingScale, float minSag, float maxSag)
    {
        var rope = Make(Blueprint(0.05f, new Vector3(-1f, 3f, 0f), new Vector3(1f, 3f, 0f)), r => r.StretchingScale = stretchingScale);
        int last = rope.ParticleCount - 1;
        // Pins closer than the rope is long: the rope is slack at scale 1.
        Pin(rope, (0, Anchor(new Vector3(-0.8f, 3f, 0f))), (last, Anchor(new Vector3(0.8f, 3f, 0f))));
        host.Step(240);

        float sag = 3f - LowestY(rope, 0, last);
        Assert.InRange(sag, minSag, maxSag);
        for (int i = 0; i < rope.ParticleCount; i++) Assert.True(float.IsFinite(rope.ParticlePosition(i).Length()));
    }

    [Fact]
    public void New_rest_lengths_take_hold_at_the_rebuild_and_bad_ones_are_ignored()
    {
        var rope = Make(Blueprint(0.05f, new Vector3(-1f, 3f, 0f), new Vector3(1f, 3f, 0f)));
        int last = rope.ParticleCount - 1;
        Pin(rope, (0, Anchor(new Vector3(-1f, 3f, 0f))));
        float rest = rope.ElementRestLength(0);

        rope.SetElementRestLength(-1, 1f);
        rope.SetElementRestLength(rope.ElementCount, 1f);
        for (int e = 0; e < rope.ElementCount; e++)
        {
            rope.SetElementRestLength(e, rest * 0.5f);
            rope.SetElementRestLength(e, float.NaN);
            rope.SetElementRestLength(e, 0f);
        }
        host.Step(240);
        // Not rebuilt yet: the free end still hangs the whole length below the pin.
        Assert.InRange(3f - rope.ParticlePosition(last).Y, 1.8f, 2.1f);

        rope.RebuildConstraintsFromElements();
        host.Step(240);
        Assert.InRange(3f - rope.ParticlePosition(last).Y, 0.9f, 1.05f);
    }

    [Theory]
    [InlineData(0.3f)]
    [InlineData(0.8f)]
    public void Max_bending_straightens_a_sharp_corner_to_the_allowed_turn(float maxBending)
    {
        var blueprint = Blueprint(0.05f, Vector3.Zero, new Vector3(1f, 0f, 0f), new Vector3(1f, 1f, 0f));
        var free = Make(blueprint, r => r.Gravity = Vector3.Zero);
        var limited = Make(blueprint, r => { r.Gravity = Vector3.Zero; r.MaxBending = maxBending; });
        host.Step(120);

        Assert.True(LargestTurn(free) > 1.3f);
        Assert.True(LargestTurn(limited) < maxBending + 0.05f, $"turn {LargestTurn(limited)}");
        Assert.InRange(Length(limited), 0.95f * blueprint.Length, 1.05f * blueprint.Length);
    }

    private static float LargestTurn(RopeActor rope)
    {
        float largest = 0f;
        for (int e = 1; e < rope.ElementCount; e++)
        {
            var u = rope.ParticlePosition(rope.ElementParticleB(e - 1)) - rope.ParticlePosition(rope.ElementParticleA(e - 1));
            var v = rope.ParticlePosition(rope.ElementParticleB(e)) - rope.ParticlePosition(rope.ElementParticleA(e));
            float cos = Vector3.Dot(Vector3.Normalize(u), Vector3.Normalize(v));
            largest = MathF.Max(largest, MathF.Acos(Math.Clamp(cos, -1f, 1f)));
        }
        return largest;
    }

    [Fact]
    public void A_torn_rope_parts_only_once_its_constraints_are_rebuilt_and_both_halves_fall()
    {
        var rope = Make(Blueprint(0.05f, new Vector3(-1f, 3f, 0f), new Vector3(1f, 3f, 0f)));
        int last = rope.ParticleCount - 1;
        Pin(rope, (0, Anchor(new Vector3(-1f, 3f, 0f))), (last, Anchor(new Vector3(1f, 3f, 0f))));
        host.Step(60);
        int middle = rope.ElementCount / 2;

        Assert.True(rope.Tear(middle));
        host.Step(60);
        Assert.True(LowestY(rope, 0, last) > 2.5f, "still one rope before the rebuild");

        rope.RebuildConstraintsFromElements();
        host.Step(360);
        Assert.Equal(last + 2, rope.ParticleCount);
        Assert.True(rope.ParticlePosition(middle).Y < 3f - 0.8f, "the left half hangs from its pin");
        Assert.True(rope.ParticlePosition(last + 1).Y < 3f - 0.8f, "the right half hangs from its pin");
        Assert.True(MathF.Abs(rope.ParticlePosition(middle).X + 1f) < 0.2f && MathF.Abs(rope.ParticlePosition(last + 1).X - 1f) < 0.2f);
    }

    [Fact]
    public void Tearing_is_refused_at_the_first_element_twice_at_one_place_out_of_range_and_past_the_spare_particles()
    {
        var rope = Make(Blueprint(0.05f, Vector3.Zero, new Vector3(4f, 0f, 0f)));
        Assert.False(rope.Tear(0));
        Assert.False(rope.Tear(rope.ElementCount));
        Assert.False(rope.Tear(-1));
        Assert.True(rope.Tear(3));
        Assert.False(rope.Tear(3));
        for (int e = 5; e < 5 + RopeActor.SpareParticles - 1; e++) Assert.True(rope.Tear(e));
        Assert.False(rope.Tear(20));
    }

    [Fact]
    public void Particles_rest_on_the_ground_and_a_target_at_infinity_never_turns_them_into_nan()
    {
        var rope = Make(Blueprint(0.05f, new Vector3(0f, 1f, 0f), new Vector3(2f, 1f, 0f)), r => r.GroundHeight = 0.2f);
        var target = Anchor(new Vector3(0f, 1f, 0f));
        Pin(rope, (0, target), (rope.ParticleCount + 5, target));
        host.Step(60);
        target.Position = new Vector3(float.PositiveInfinity, 1f, 0f);
        host.Step(10);
        target.Position = new Vector3(float.NaN, 0f, 0f);
        host.Step(120);

        for (int i = 0; i < rope.ParticleCount; i++)
        {
            var p = rope.ParticlePosition(i);
            Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z));
            Assert.True(p.Y >= 0.2f + 0.05f - 1e-4f);
        }
    }
}
