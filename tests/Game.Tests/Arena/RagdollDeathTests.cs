using System.Numerics;
using Corvane.Platform.Core;
using Corvane.Platform.Physics;
using Corvane.Platform.Rendering;
using Vantorel.Games.Corvane;

namespace Corvane.Game.Tests.Arena;

public sealed class RagdollDeathTests : IDisposable
{
    private static readonly FigurePalette Palette = new(Color.Red, Color.Blue, new Color(1f, 0.8f, 0.6f), Color.Black, FigureHeadwear.Cap);

    private readonly GameHost host = new();

    public void Dispose() => host.Dispose();

    private RagdollDeath Spawn(Vector3 position, bool isEnemy)
    {
        var template = FigureFactory.CreateTemplate("Figure", Palette);
        GameObject copy = null!;
        host.Build(_ =>
        {
            copy = GameObject.Instantiate(template);
            copy.Transform.LocalPosition = position;
            copy.GetComponent<RagdollDeath>()!.isEnemy = isEnemy;
        });
        host.Step();
        return copy.GetComponent<RagdollDeath>()!;
    }

    private static Vector3 Centre(RagdollDeath ragdoll)
    {
        var sum = Vector3.Zero;
        foreach (var body in ragdoll._ragdollBodies) sum += body.Transform.Position;
        return sum / ragdoll._ragdollBodies.Length;
    }

    [Fact]
    public void A_figure_gets_a_kinematic_body_per_limb_weighing_ten_kilograms_with_its_colliders_off()
    {
        var ragdoll = Spawn(Vector3.Zero, false);

        Assert.Equal(6, ragdoll._ragdollBodies.Length);
        Assert.Equal(6, ragdoll._ragdollColliders.Length);
        float mass = 0f;
        foreach (var body in ragdoll._ragdollBodies)
        {
            Assert.True(body.IsKinematic);
            mass += body.Mass;
        }
        Assert.Equal(10f, mass, 3);
        Assert.All(ragdoll._ragdollColliders, c => Assert.False(c.Enabled));
        Assert.Equal(5, ragdoll.GameObject.GetComponentsInChildren<ConfigurableJoint>().Count);
        Assert.Contains(ragdoll._ragdollBodies, b => b.Name == RagdollDeath.PartTorso);
    }

    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, -1f)]
    public void Going_ragdoll_throws_the_limbs_once_along_the_sides_direction_onto_the_ground_and_going_back_restores_the_pose(bool isEnemy, float direction)
    {
        var ragdoll = Spawn(new Vector3(0f, 0f, 3f), isEnemy);
        var animator = ragdoll._animator;
        host.Step(30);
        var before = new List<(Vector3, Quaternion)>();
        foreach (var body in ragdoll._ragdollBodies) before.Add((body.Transform.LocalPosition, body.Transform.LocalRotation));
        var start = Centre(ragdoll);
        float torsoHeight = ragdoll._ragdollBodies[0].Transform.Position.Y;

        ragdoll.setState(true);
        ragdoll.setState(true);
        Assert.False(animator.Enabled);
        Assert.All(ragdoll._ragdollBodies, b => Assert.False(b.IsKinematic));
        Assert.All(ragdoll._ragdollColliders, c => Assert.True(c.Enabled));
        Assert.All(ragdoll._ragdollBodies, b => Assert.Equal(Consts.Tags_Avatar, b.GameObject.Tag));
        // Every part leaves with the whole figure's speed: the side's impulse over ten kilograms, once.
        var impulse = isEnemy ? RagdollDeath.EnemyImpulse : RagdollDeath.PlayerImpulse;
        Assert.All(ragdoll._ragdollBodies, b => Assert.Equal(impulse.X / 10f, b.Velocity.X, 3));

        host.Step(240);
        var centre = Centre(ragdoll);
        Assert.True((centre.X - start.X) * direction > 0.5f, $"from {start} to {centre}");
        foreach (var body in ragdoll._ragdollBodies)
        {
            var p = body.Transform.Position;
            Assert.True(float.IsFinite(p.X + p.Y + p.Z), body.Name);
            Assert.InRange(p.Y, -0.05f, 0.6f);
        }
        // Lying: the head is down near the ground and the joints held the limbs near the torso.
        var torso = ragdoll._ragdollBodies[0].Transform.Position;
        Assert.All(ragdoll._ragdollBodies, b => Assert.True(Vector3.Distance(b.Transform.Position, torso) < 0.6f, b.Name));
        // The root, with its shadow, lies under the torso on the ground it stood on.
        Assert.True(Vector2.Distance(new Vector2(torso.X, torso.Z), new Vector2(ragdoll.Transform.Position.X, ragdoll.Transform.Position.Z)) < 0.45f,
            $"root {ragdoll.Transform.Position} torso {torso}");
        Assert.Equal(0f, ragdoll.Transform.Position.Y, 4);

        ragdoll.setState(false);
        Assert.True(animator.Enabled);
        Assert.All(ragdoll._ragdollBodies, b => Assert.True(b.IsKinematic));
        Assert.All(ragdoll._ragdollColliders, c => Assert.False(c.Enabled));
        for (int i = 0; i < before.Count; i++)
        {
            Assert.Equal(before[i].Item1, ragdoll._ragdollBodies[i].Transform.LocalPosition);
            Assert.Equal(before[i].Item2, ragdoll._ragdollBodies[i].Transform.LocalRotation);
        }
        Assert.Equal(new Vector3(0f, 0f, 3f), ragdoll.Transform.LocalPosition);
        Assert.Equal(torsoHeight, ragdoll._ragdollBodies[0].Transform.Position.Y, 2);
        Assert.NotNull(ragdoll._playerLeftHand);
        Assert.True(ragdoll._playerLeftHand.IsChildOf(ragdoll.Transform));

        // The bodies stay with the animation after that.
        host.Step(60);
        Assert.Equal(torsoHeight, ragdoll._ragdollBodies[0].Transform.Position.Y, 1);
    }

    [Fact]
    public void A_figure_without_parts_logs_an_error_and_only_stops_animating()
    {
        RagdollDeath ragdoll = null!;
        host.Build(_ =>
        {
            var root = new GameObject("Bare");
            var animator = root.AddComponent<FigureAnimator>();
            ragdoll = root.AddComponent<RagdollDeath>();
            ragdoll._animator = animator;
        });
        host.Step();

        Assert.True(host.Engine.Log.Contains(LogLevel.Error, "RagdollDeath on 'Bare'"));
        ragdoll.setState(true);
        host.Step(10);
        Assert.True(ragdoll.isRagdollOn);
        Assert.False(ragdoll._animator.Enabled);
        ragdoll.setState(false);
        Assert.True(ragdoll._animator.Enabled);
    }

    [Fact]
    public void Destroying_a_thrown_figure_mid_flight_leaves_the_others_flying()
    {
        var first = Spawn(new Vector3(0f, 0f, 0f), false);
        var second = Spawn(new Vector3(0f, 0f, 2f), true);
        first.setState(true);
        second.setState(true);
        host.Step(10);

        GameObject.Destroy(first.GameObject);
        host.Step(120);

        Assert.True(first.GameObject.IsDestroyed);
        var centre = Centre(second);
        Assert.True(centre.X < -0.5f, $"at {centre}");
        Assert.InRange(centre.Y, 0f, 0.5f);
    }
}
