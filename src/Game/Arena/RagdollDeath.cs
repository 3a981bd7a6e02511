using System.Numerics;
using Corvane.Platform.Core;

namespace Vantorel.Games.Corvane;

/// <summary>
/// Switches a figure between animated and ragdoll. Going ragdoll throws the figure along world x with the losing
/// side's impulse: it flies, tumbles over in the direction of the throw, slides to a stop and lies limp. Going back
/// puts the figure where it stood and hands it back to its animator.
/// </summary>
public sealed class RagdollDeath : Component
{
    private const float Gravity = 9.81f;
    private const float PopUpSpeed = 2f;
    private const float GroundFriction = 10f;
    private const float TumbleDegreesPerSecond = 240f;

    public static readonly Vector3 EnemyImpulse = new(-25f, 0f, 0f);
    public static readonly Vector3 PlayerImpulse = new(15f, 0f, 0f);

    /// <summary>Disabled while the figure is a ragdoll.</summary>
    public FigureAnimator _animator = null!;

    /// <summary>The left hand; the rope runs through it.</summary>
    public Transform _playerLeftHand = null!;

    /// <summary>True for the opponent's figures; set when the figure is made.</summary>
    public bool isEnemy;

    /// <summary>Mass of the whole figure in kilograms: turns the throw's impulse into a speed.</summary>
    public float bodyMass = 10f;

    private Vector3 standingPosition;
    private Quaternion standingRotation;
    private Vector3 velocity;
    private Vector3 tumbleAxis;
    private float tumbled;
    private float groundHeight;

    public bool isRagdollOn { get; private set; }

    public void setState(bool isDead)
    {
        if (isRagdollOn == isDead) return;
        isRagdollOn = isDead;
        ToggleRagdoll(isDead);
    }

    private void ToggleRagdoll(bool state)
    {
        if (_animator is not null) _animator.Enabled = !state;
        if (state)
        {
            standingPosition = Transform.LocalPosition;
            standingRotation = Transform.LocalRotation;
            groundHeight = Transform.Position.Y;
            var impulse = isEnemy ? EnemyImpulse : PlayerImpulse;
            velocity = impulse / bodyMass + new Vector3(0f, PopUpSpeed, 0f);
            tumbled = 0f;
            // Topples toward the throw: the axis is expressed in the parent's frame, where the rotation applies.
            var direction = Vector3.Normalize(impulse);
            if (Transform.Parent is { } parent && Matrix4x4.Invert(parent.LocalToWorld, out var toParent))
                direction = Vector3.Normalize(Vector3.TransformNormal(direction, toParent));
            tumbleAxis = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, direction));
        }
        else
        {
            Transform.LocalPosition = standingPosition;
            Transform.LocalRotation = standingRotation;
            velocity = Vector3.Zero;
        }
    }

    protected override void Update()
    {
        if (!isRagdollOn) return;
        float dt = Time.DeltaTime;
        var position = Transform.Position;
        bool grounded = position.Y <= groundHeight && velocity.Y <= 0f;
        if (grounded)
        {
            position.Y = groundHeight;
            velocity.Y = 0f;
            float speed = MathF.Sqrt(velocity.X * velocity.X + velocity.Z * velocity.Z);
            float slower = MathF.Max(0f, speed - GroundFriction * dt);
            velocity = speed > 1e-5f ? velocity * (slower / speed) : Vector3.Zero;
        }
        else
        {
            velocity.Y -= Gravity * dt;
        }
        position += velocity * dt;
        if (position.Y < groundHeight) position.Y = groundHeight;
        Transform.Position = position;

        if (tumbled < 90f)
        {
            tumbled = MathF.Min(90f, tumbled + TumbleDegreesPerSecond * dt);
            Transform.LocalRotation = Quaternion.CreateFromAxisAngle(tumbleAxis, tumbled * MathUtil.Deg2Rad) * standingRotation;
        }
        _animator?.StepLimp(dt);
    }
}
