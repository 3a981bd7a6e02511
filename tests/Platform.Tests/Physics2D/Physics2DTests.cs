using System.Numerics;
using Corvane.Platform.Core;
using Corvane.Platform.Hosting;
using Corvane.Platform.Physics2D;
using Corvane.Platform.UI;

namespace Corvane.Platform.Tests.Physics2D;

using Physics2D = Corvane.Platform.Physics2D.Physics2D;

/// <summary>The 2D world stepped by hand at the engine's fixed step, so that every figure is exact.</summary>
public sealed class Physics2DTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private const float Dt = Engine.FixedStepSeconds;

    public void Dispose() => host.Dispose();

    private IFrameSystem World => (IFrameSystem)host.Engine.FindService<PhysicsWorld2D>()!;

    private void Steps(int count)
    {
        for (int i = 0; i < count; i++) World.Tick(Dt);
    }

    private static Rigidbody2D Ball(string name, Vector2 position, float radius = 0.5f, RigidbodyType2D type = RigidbodyType2D.Dynamic, float bounce = 0f)
    {
        var obj = new GameObject(name);
        obj.Transform.LocalPosition = new Vector3(position, 0);
        obj.AddComponent(new CircleCollider2D { Radius = radius, Bounciness = bounce });
        return obj.AddComponent(new Rigidbody2D { BodyType = type });
    }

    private static BoxCollider2D Wall(string name, Vector2 centre, Vector2 size, Transform? parent = null)
    {
        var obj = new GameObject(name, parent);
        obj.Transform.LocalPosition = new Vector3(centre, 0);
        return obj.AddComponent(new BoxCollider2D { Size = size });
    }

    [Theory]
    [InlineData(RigidbodyType2D.Dynamic, 1f, -9.81f)]
    [InlineData(RigidbodyType2D.Dynamic, 0.5f, -4.905f)]
    [InlineData(RigidbodyType2D.Dynamic, 2f, -19.62f)]
    [InlineData(RigidbodyType2D.Dynamic, 0f, 0f)]
    [InlineData(RigidbodyType2D.Dynamic, -1f, 9.81f)]
    [InlineData(RigidbodyType2D.Kinematic, 1f, 0f)]
    [InlineData(RigidbodyType2D.Static, 1f, 0f)]
    public void Each_body_falls_with_its_own_gravity_scale(RigidbodyType2D type, float scale, float speedAfterOneSecond)
    {
        var body = Ball("ball", new Vector2(0, 100), type: type);
        body.GravityScale = scale;
        Steps(50);
        Assert.Equal(speedAfterOneSecond, body.Velocity.Y, 3);
        Assert.Equal(0f, body.Velocity.X, 5);
        // The transform follows the body: the fall of one second of constant acceleration, stepped.
        float fallen = body.Transform.LocalPosition.Y - 100;
        Assert.Equal(speedAfterOneSecond * 0.51f, fallen, 2);
    }

    [Fact]
    public void A_scale_set_back_on_a_floating_resting_ball_makes_it_fall_again()
    {
        var body = Ball("ball", new Vector2(0, 0));
        body.GravityScale = 0;
        Steps(200); // long enough to fall asleep
        Assert.True(body.IsSleeping);
        body.GravityScale = 1;
        Steps(10);
        Assert.True(body.Transform.LocalPosition.Y < -0.1f);
    }

    [Fact]
    public void A_ball_dropped_on_a_box_floor_comes_to_rest_on_it()
    {
        Wall("floor", new Vector2(0, -1), new Vector2(10, 2));
        var body = Ball("ball", new Vector2(0.3f, 3), radius: 0.5f);
        Steps(300);
        Assert.Equal(0.5f, body.Transform.LocalPosition.Y, 1);
        Assert.Equal(0f, body.Velocity.Length(), 2);
    }

    [Fact]
    public void Preparing_runs_aside_from_the_world_which_stays_empty_and_falls_as_before()
    {
        Physics2D.Prepare();
        Assert.Equal(0, host.Engine.FindService<PhysicsWorld2D>()!.BodyCount);

        var body = Ball("ball", new Vector2(0, 3));
        Steps(50);

        Assert.Equal(-9.81f, body.Velocity.Y, 1);
    }

    [Fact]
    public void A_kinematic_body_moves_by_its_velocity_and_pushes_a_dynamic_one_aside()
    {
        var pusher = Ball("pusher", new Vector2(-3, 0), radius: 0.5f, type: RigidbodyType2D.Kinematic);
        var ball = Ball("ball", new Vector2(0, 0), radius: 0.5f);
        ball.GravityScale = 0;
        pusher.Velocity = new Vector2(2, 0);
        Steps(100); // two seconds: the pusher ends at x = 1, through where the ball was
        Assert.Equal(1f, pusher.Transform.LocalPosition.X, 3);
        Assert.True(ball.Transform.LocalPosition.X > 1.9f, $"the ball was pushed ahead to {ball.Transform.LocalPosition.X}");
        Assert.Equal(2f, pusher.Velocity.X, 3);
    }

    [Fact]
    public void A_placement_moved_by_other_code_moves_the_body_there()
    {
        var ball = Ball("ball", new Vector2(0, 0));
        ball.GravityScale = 0;
        Steps(1);
        ball.Transform.LocalPosition = new Vector3(5, 6, 0);
        Steps(1);
        Assert.Equal(new Vector3(5, 6, 0), ball.Transform.LocalPosition);
    }

    [Fact]
    public void Canvas_balls_shaken_in_a_glass_of_walls_stay_inside_it()
    {
        // Canvas units, y down: a 600 × 800 glass with balls of radius 40, a hundred units to the metre.
        Physics2D.UnitsPerMeter = 100;
        Physics2D.Gravity = new Vector2(0, 2000);
        var canvas = new GameObject("canvas");
        canvas.AddComponent<Canvas>();
        var glass = new GameObject("glass", canvas.Transform);
        var rect = glass.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(600, 800);
        Wall("floor", new Vector2(0, 420), new Vector2(700, 40), glass.Transform).GameObject.AddComponent<RectTransform>().AnchoredPosition = new Vector2(0, 420);
        var balls = new List<Rigidbody2D>();
        PlaceWalls(glass.Transform);
        for (int i = 0; i < 12; i++)
        {
            var obj = new GameObject("ball " + i, glass.Transform);
            obj.AddComponent<RectTransform>().AnchoredPosition = new Vector2(-200 + (i % 6) * 80, -100 + (i / 6) * 90);
            obj.AddComponent(new CircleCollider2D { Radius = 40, Bounciness = 0.6f });
            balls.Add(obj.AddComponent<Rigidbody2D>());
        }
        var random = new RandomSequence(3);
        for (int shake = 0; shake < 5; shake++)
        {
            foreach (var b in balls) b.Velocity += new Vector2(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f) * 3000f;
            Steps(10);
        }
        Steps(200);
        foreach (var b in balls)
        {
            var p = b.GetComponent<RectTransform>()!.AnchoredPosition;
            Assert.InRange(p.X, -260f, 260f);
            Assert.InRange(p.Y, -360f, 360f);
        }
        // Settled on the floor under gravity pointing down the screen.
        Assert.True(balls.Max(b => b.GetComponent<RectTransform>()!.AnchoredPosition.Y) > 300f);
    }

    private static void PlaceWalls(Transform glass)
    {
        foreach (var (name, centre, size) in new[]
        {
            ("ceiling", new Vector2(0, -420), new Vector2(700, 40)),
            ("left", new Vector2(-320, 0), new Vector2(40, 900)),
            ("right", new Vector2(320, 0), new Vector2(40, 900)),
        })
        {
            var obj = new GameObject(name, glass);
            obj.AddComponent<RectTransform>().AnchoredPosition = centre;
            obj.AddComponent(new BoxCollider2D { Size = size });
        }
    }

    [Fact]
    public void A_disabled_body_leaves_the_world_and_comes_back_with_its_velocity()
    {
        var ball = Ball("ball", Vector2.Zero);
        ball.GravityScale = 0;
        ball.Velocity = new Vector2(3, 0);
        Steps(1);
        ball.Enabled = false;
        Steps(10);
        Assert.Equal(3f * Dt, ball.Transform.LocalPosition.X, 4);
        ball.Enabled = true;
        Steps(1);
        Assert.Equal(3f * 2 * Dt, ball.Transform.LocalPosition.X, 4);
    }

    [Fact]
    public void Thirty_balls_bouncing_in_a_glass_allocate_nothing_per_step_once_warm()
    {
        Physics2D.UnitsPerMeter = 100;
        Physics2D.Gravity = new Vector2(0, 2000);
        var glass = new GameObject("glass").Transform;
        Wall("floor", new Vector2(0, 500), new Vector2(900, 200), glass);
        Wall("ceiling", new Vector2(0, -500), new Vector2(900, 200), glass);
        Wall("left", new Vector2(-400, 0), new Vector2(200, 1100), glass);
        Wall("right", new Vector2(400, 0), new Vector2(200, 1100), glass);
        var balls = new List<Rigidbody2D>();
        for (int i = 0; i < 30; i++)
        {
            var obj = new GameObject("ball " + i, glass);
            obj.Transform.LocalPosition = new Vector3(-240 + (i % 6) * 90, -300 + (i / 6) * 90, 0);
            obj.AddComponent(new CircleCollider2D { Radius = 38, Bounciness = 0.7f });
            balls.Add(obj.AddComponent<Rigidbody2D>());
        }
        void Run(int steps, int seed)
        {
            for (int s = 0; s < steps; s++)
            {
                if (s % 10 == 0)
                    for (int i = 0; i < balls.Count; i++)
                        balls[i].Velocity += new Vector2(((s + seed + i * 37) % 17 - 8) * 150f, -1500f);
                World.Tick(Dt);
            }
        }
        Run(400, 0);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Run(400, 5);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Bad_shapes_and_settings_are_refused_with_a_clear_error()
    {
        var obj = new GameObject("bad");
        obj.SetActive(false);
        obj.AddComponent(new CircleCollider2D { Radius = 0 });
        var error = Assert.Throws<InvalidOperationException>(() => obj.SetActive(true));
        Assert.Contains("positive radius", error.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => Physics2D.UnitsPerMeter = 0);
        Assert.Throws<ArgumentOutOfRangeException>(() => new Rigidbody2D().GravityScale = float.NaN);
    }
}
