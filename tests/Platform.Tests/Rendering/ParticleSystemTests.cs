/*
 * Drives a ParticleSystem inside a HeadlessHost and checks how many particles live, how they move
 * and look, and which random numbers they use up. The constructor builds a scene and one system
 * with continuous emission turned off, so the tests decide when particles are born through Burst,
 * Play or a new EmissionRate. Time advances either through the host, which applies the engine
 * clock, or through Simulate, which steps the system directly by a given number of seconds. Tests
 * that compare random draws start further hosts, so that each run begins from the same seed.
 */
using System.Numerics;
using Corvane.Platform.Core;
using Corvane.Platform.Hosting;
using Corvane.Platform.Rendering;

namespace Corvane.Platform.Tests.Rendering;

public sealed class ParticleSystemTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly ParticleSystem particles;

    /// <summary>
    /// Runs before each test, as xUnit makes a new instance for every case. The scene has to exist
    /// before the object is made, and the object stands at y = 2, which the motion test counts on.
    /// </summary>
    public ParticleSystemTests()
    {
        host.Engine.Scenes.CreateScene("Test");
        var obj = new GameObject("Effect");
        obj.Transform.Position = new Vector3(0, 2, 0);
        particles = obj.AddComponent<ParticleSystem>();
        particles.EmissionRate = 0;
        particles.Capacity = 100;
        particles.Lifetime = new FloatRange(1f, 2f);
    }

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(1, 1)]
    [InlineData(40, 40)]
    [InlineData(250, 100)]
    public void A_burst_emits_its_count_up_to_the_capacity(int burst, int alive)
    {
        // A burst of 250 is cut to the capacity of 100. The step that follows must lose none,
        // since the shortest life is 1 second.
        particles.Burst(burst);
        Assert.Equal(alive, particles.AliveCount);
        host.Step();
        Assert.Equal(alive, particles.AliveCount);
    }

    [Fact]
    public void Every_play_of_a_one_shot_effect_bursts_again()
    {
        particles.BurstOnPlay = 12;
        particles.Play();
        // The second Play adds its 12 to the 12 still alive instead of restarting the effect. The
        // steps afterwards show that the burst belongs to Play and is not repeated each frame.
        particles.Play();
        Assert.Equal(24, particles.AliveCount);
        host.Step(10);
        Assert.Equal(24, particles.AliveCount);
    }

    [Fact]
    public void Particles_live_within_their_lifetime_range()
    {
        particles.Burst(50);
        // 0.95 s is just short of the shortest life of 1 s, and the further 1.1 s brings the total
        // to 2.05 s, just past the longest of 2 s.
        host.RunSeconds(0.95f);
        Assert.Equal(50, particles.AliveCount);
        host.RunSeconds(1.1f);
        Assert.Equal(0, particles.AliveCount);
        Assert.False(particles.IsAlive);
    }

    [Fact]
    public void Continuous_emission_follows_the_rate_and_ends_on_stop()
    {
        // Ten seconds outlast the whole test, so the count changes through emission alone.
        particles.Lifetime = FloatRange.Constant(10f);
        particles.EmissionRate = 30;
        particles.Play();
        host.Step(60);
        // Sixty steps make about one second, so a rate of 30 gives 30 particles, with one either
        // way for rounding of the part-particle carried between steps.
        Assert.InRange(particles.AliveCount, 29, 31);
        particles.Stop();
        int stopped = particles.AliveCount;
        host.Step(60);
        Assert.Equal(stopped, particles.AliveCount);
        // Stop ends emission but leaves the living particles, so the system still counts as alive
        // until they are cleared.
        Assert.True(particles.IsAlive);
        particles.Clear();
        Assert.False(particles.IsAlive);
    }

    [Fact]
    public void Motion_colour_and_size_follow_gravity_drag_and_life()
    {
        particles.Shape = ParticleShape.Point;
        particles.StartSpeed = FloatRange.Constant(0);
        particles.Gravity = new Vector3(0, -10, 0);
        particles.Lifetime = FloatRange.Constant(2f);
        particles.StartColor = ColorRange.Constant(new Color(1, 0.5f, 0));
        particles.BeginColor = Color.White;
        particles.EndColor = Color.White.WithAlpha(0);
        particles.StartSize = FloatRange.Constant(0.2f);
        particles.BeginSize = 1;
        particles.EndSize = 3;
        particles.Burst(1);
        // One step of 1 s through a life of 2 s puts the particle exactly halfway between its
        // begin and end values.
        particles.Simulate(1f);
        var p = particles.Particles[0];
        Assert.Equal(-10f, p.Velocity.Y, 3);
        // Velocity is updated before position, so the whole step moves at the new speed of -10:
        // from y = 2 down to -8. Moving first would leave the particle at 2.
        Assert.Equal(2f - 10f, p.Position.Y, 3);
        Assert.Equal(0.5f, p.Color.A, 3);
        Assert.Equal(0.5f, p.Color.G, 3);
        // Halfway from size factor 1 to 3 is 2, times the start size of 0.2.
        Assert.Equal(0.4f, p.Size, 3);

        particles.Clear();
        particles.Gravity = Vector3.Zero;
        particles.StartSpeed = FloatRange.Constant(4);
        particles.Drag = 0.5f;
        particles.Burst(1);
        particles.Simulate(0.5f);
        // Drag is linear within a step: 4 × (1 - 0.5 × 0.5) = 3. An exponential falloff would give
        // about 3.11 and fail.
        Assert.Equal(3f, particles.Particles[0].Velocity.Length(), 3);
    }

    [Fact]
    public void Cone_emission_stays_inside_its_angle_around_the_up_axis()
    {
        // Tipping the object by 90 degrees lays its up axis flat, so a cone that wrongly followed
        // the world's up would fail.
        particles.Transform.Rotation = MathUtil.FromEulerDegrees(new Vector3(90, 0, 0));
        particles.Shape = ParticleShape.Cone;
        particles.ConeAngle = 20;
        particles.Burst(100);
        var axis = particles.Transform.Up;
        foreach (var p in particles.Particles)
        {
            float cos = Vector3.Dot(Vector3.Normalize(p.Velocity), axis);
            // A larger cosine means a smaller angle, and the extra 0.01 degrees absorbs float
            // rounding at the rim.
            Assert.True(cos >= MathF.Cos(20.01f * MathUtil.Deg2Rad), $"velocity {p.Velocity} leaves the cone");
        }
    }

    [Fact]
    public void Unscaled_systems_run_while_the_game_is_paused()
    {
        particles.Burst(10);
        var other = new GameObject("Overlay effect").AddComponent<ParticleSystem>();
        other.EmissionRate = 0;
        other.UseUnscaledTime = true;
        other.Lifetime = FloatRange.Constant(0.5f);
        other.Burst(10);
        // With the time scale at 0 the scaled system stands still and keeps its 10 particles,
        // while the unscaled one passes its life of 0.5 s within the 0.6 s run.
        host.Engine.Clock.TimeScale = 0;
        host.RunSeconds(0.6f);
        Assert.Equal(0, other.AliveCount);
        Assert.Equal(10, particles.AliveCount);
    }

    [Fact]
    public void Same_seed_gives_the_same_particles()
    {
        particles.Burst(5);
        // Both hosts use the default seed. The twin's system repeats the constructor's settings,
        // because a different setup could draw its random numbers in another order.
        using var twin = new HeadlessHost();
        twin.Engine.Scenes.CreateScene("Test");
        var obj = new GameObject("Effect");
        obj.Transform.Position = new Vector3(0, 2, 0);
        var copy = obj.AddComponent<ParticleSystem>();
        copy.EmissionRate = 0;
        copy.Capacity = 100;
        copy.Lifetime = new FloatRange(1f, 2f);
        copy.Burst(5);
        for (int i = 0; i < 5; i++) Assert.Equal(particles.Particles[i].Velocity, copy.Particles[i].Velocity);
    }

    [Fact]
    public void Simulating_allocates_nothing_once_warm()
    {
        particles.EmissionRate = 200;
        particles.Lifetime = new FloatRange(0.2f, 0.4f);
        particles.Gravity = new Vector3(0, -9.8f, 0);
        particles.Play();
        // One second of warm-up is longer than the longest life of 0.4 s, so births and deaths are
        // both under way before the measuring starts.
        for (int i = 0; i < 60; i++) particles.Simulate(1f / 60f);
        // Counts this thread's allocations alone, so work on other threads cannot disturb the
        // result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 240; i++)
        {
            particles.Simulate(1f / 60f);
            if (i % 30 == 0) particles.Burst(20);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(particles.AliveCount > 0);
    }

    /// <summary>The look (sprite, palette) never changes what the engine's random source gives the game next.</summary>
    [Theory]
    [InlineData(ParticleSprite.Soft, false)]
    [InlineData(ParticleSprite.Ribbon, false)]
    [InlineData(ParticleSprite.Ribbon, true)]
    [InlineData(ParticleSprite.Star, true)]
    public void The_look_leaves_the_engine_draws_alone(ParticleSprite sprite, bool palette)
    {
        // Starts a fresh engine with a fixed seed, lets the effect run and returns the engine's
        // next random value. One draw more or less by the effect would shift that value.
        float Next(ParticleSprite s, Color[]? colors)
        {
            using var run = new HeadlessHost(seed: 5);
            run.Engine.Scenes.CreateScene("Test");
            var fx = new GameObject("Effect").AddComponent<ParticleSystem>();
            fx.Sprite = s;
            fx.Palette = colors;
            fx.Burst(30);
            fx.Simulate(0.1f);
            return run.Engine.Random.Value();
        }

        // The first case compares the plain look with itself, which shows that two runs with one
        // seed agree at all.
        Assert.Equal(Next(ParticleSprite.Soft, null), Next(sprite, palette ? [Color.White, Color.Black] : null));
    }

    [Fact]
    public void A_system_with_its_own_random_leaves_the_engine_draws_as_if_it_were_not_there()
    {
        float Next(bool burst)
        {
            using var run = new HeadlessHost(seed: 5);
            run.Engine.Scenes.CreateScene("Test");
            var fx = new GameObject("Effect").AddComponent<ParticleSystem>();
            // Set before the burst, since the burst is where the particles take their random
            // values.
            fx.OwnRandom = true;
            fx.Shape = ParticleShape.Sphere;
            if (burst) fx.Burst(30);
            fx.Simulate(0.1f);
            return run.Engine.Random.Value();
        }

        Assert.Equal(Next(false), Next(true));
    }

    [Fact]
    public void Palette_particles_are_born_in_its_colours()
    {
        Color[] palette = [new(1f, 0f, 0f), new(0f, 0f, 1f), new(0f, 1f, 0f)];
        particles.Palette = palette;
        particles.Burst(60);

        var seen = new HashSet<Color>();
        foreach (var p in particles.Particles)
        {
            Assert.Contains(p.StartColor, palette);
            seen.Add(p.StartColor);
        }
        // Sixty births give each of the three colours many chances to appear; a system stuck on
        // one entry would end with a count of 1.
        Assert.Equal(palette.Length, seen.Count);
    }

    /// <summary>
    /// A ribbon turns about its length: edge-on (facing near 0) it is dim, face-on it glints toward white; a flat
    /// sprite keeps its colour and faces the eye.
    /// </summary>
    [Theory]
    [InlineData(ParticleSprite.Ribbon, true)]
    [InlineData(ParticleSprite.Square, false)]
    [InlineData(ParticleSprite.Soft, false)]
    public void Ribbons_tumble_and_catch_the_light(ParticleSprite sprite, bool tumbles)
    {
        var red = new Color(0.8f, 0.1f, 0.1f);
        particles.Sprite = sprite;
        particles.StartColor = ColorRange.Constant(red);
        particles.EndColor = Color.White;
        particles.Lifetime = FloatRange.Constant(10f);
        particles.Burst(1);
        // Each extreme starts at the opposite end of its range, so the samples can only pull it
        // toward what was really seen.
        float lowFacing = 1f, highFacing = 0f, dimmest = 1f, brightestGreen = 0f;
        for (int i = 0; i < 120; i++)
        {
            particles.Simulate(1f / 60f);
            var p = particles.Particles[0];
            float face = MathF.Abs(p.Facing);
            lowFacing = MathF.Min(lowFacing, face);
            highFacing = MathF.Max(highFacing, face);
            dimmest = MathF.Min(dimmest, p.Color.R);
            brightestGreen = MathF.Max(brightestGreen, p.Color.G);
            // Facing is the cosine of the tumble angle: 1 or -1 when face-on, 0 when edge-on,
            // which is why the extremes use its absolute value.
            if (tumbles) Assert.Equal(MathF.Cos(p.Tumble), p.Facing, 5);
        }

        if (tumbles)
        {
            Assert.InRange(lowFacing, 0f, 0.2f);
            Assert.InRange(highFacing, 0.98f, 1f);
            Assert.InRange(dimmest, 0f, 0.8f * 0.65f);
            // Green starts at 0.1. Merely brightening the red to its full 1 would lift it to
            // 0.125, so reaching 0.4 proves a blend toward white.
            Assert.InRange(brightestGreen, 0.4f, 1f);
        }
        else
        {
            // Both extremes being exactly 1 means that the facing never left 1 or -1 in any step.
            Assert.Equal((1f, 1f), (lowFacing, highFacing));
            Assert.Equal((0.8f, 0.1f), (dimmest, brightestGreen), new ToleranceComparer());
        }
    }

    /// <summary>
    /// Compares colour pairs within 1e-4. Nearly equal pairs must share a hash code, and a constant
    /// is the simple way to guarantee that.
    /// </summary>
    private sealed class ToleranceComparer : IEqualityComparer<(float, float)>
    {
        public bool Equals((float, float) a, (float, float) b) => MathF.Abs(a.Item1 - b.Item1) < 1e-4f && MathF.Abs(a.Item2 - b.Item2) < 1e-4f;
        public int GetHashCode((float, float) obj) => 0;
    }
}
