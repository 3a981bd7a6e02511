using System.Numerics;
using Corvane.Platform.Core;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Corvane.Platform.Physics;

/// <summary>
/// Ties the <see cref="Rigidbody"/> on its object to <see cref="ConnectedBody"/> (or to the world when that is null):
/// a ball socket at <see cref="Anchor"/> unless <see cref="LockPosition"/> is off, optional swing and twist limits about
/// <see cref="Axis"/>, and spring drives toward a target position and rotation.
/// </summary>
/// <remarks>
/// The joint is made from the bodies' poses when it is enabled (or at the first physics step after that, once both
/// bodies are simulated): that pose is its rest pose, where the anchor meets the connected body and the angles are
/// zero. Changing a setting other than the targets remakes it from the poses of that moment.
/// </remarks>
public sealed class ConfigurableJoint : Component
{
    private Rigidbody? connectedBody;
    private Vector3 anchor;
    private Vector3 axis = Vector3.UnitX;
    private bool lockPosition = true;
    private bool limitRotation;
    private float swingLimitDegrees = 45f;
    private float lowTwistLimitDegrees = -30f;
    private float highTwistLimitDegrees = 30f;
    private JointDrive positionDrive;
    private JointDrive rotationDrive;
    private Vector3 targetPosition;
    private Quaternion targetRotation = Quaternion.Identity;
    private JointState? state;

    /// <summary>Null ties the body to a fixed point of the world.</summary>
    public Rigidbody? ConnectedBody
    {
        get => connectedBody;
        set { connectedBody = value; MarkDirty(); }
    }

    /// <summary>The joint's point in the object's local space.</summary>
    public Vector3 Anchor
    {
        get => anchor;
        set { anchor = value; MarkDirty(); }
    }

    /// <summary>Twist axis in the object's local space; swing is measured away from it. Normalized when used.</summary>
    public Vector3 Axis
    {
        get => axis;
        set { axis = value; MarkDirty(); }
    }

    /// <summary>Keeps the anchor on the connected body (true at first); off, only the position drive moves it.</summary>
    public bool LockPosition
    {
        get => lockPosition;
        set { lockPosition = value; MarkDirty(); }
    }

    /// <summary>Applies <see cref="SwingLimitDegrees"/> and the twist limits.</summary>
    public bool LimitRotation
    {
        get => limitRotation;
        set { limitRotation = value; MarkDirty(); }
    }

    /// <summary>Largest angle of <see cref="Axis"/> away from its rest direction, 0 to 180.</summary>
    public float SwingLimitDegrees
    {
        get => swingLimitDegrees;
        set { swingLimitDegrees = Math.Clamp(value, 0f, 180f); MarkDirty(); }
    }

    public float LowTwistLimitDegrees
    {
        get => lowTwistLimitDegrees;
        set { lowTwistLimitDegrees = Math.Clamp(value, -180f, 180f); MarkDirty(); }
    }

    public float HighTwistLimitDegrees
    {
        get => highTwistLimitDegrees;
        set { highTwistLimitDegrees = Math.Clamp(value, -180f, 180f); MarkDirty(); }
    }

    /// <summary>Pulls the anchor toward <see cref="TargetPosition"/>; used when <see cref="LockPosition"/> is off.</summary>
    public JointDrive PositionDrive
    {
        get => positionDrive;
        set { positionDrive = value; MarkDirty(); }
    }

    /// <summary>Turns the body toward <see cref="TargetRotation"/>.</summary>
    public JointDrive RotationDrive
    {
        get => rotationDrive;
        set { rotationDrive = value; MarkDirty(); }
    }

    /// <summary>Where the anchor should be: an offset from its rest point, in the connected body's local space (world space without one).</summary>
    public Vector3 TargetPosition
    {
        get => targetPosition;
        set
        {
            if (!float.IsFinite(value.X + value.Y + value.Z)) return;
            targetPosition = value;
            if (Sim.Servo is { IsValid: true } servo) servo.TargetPosition = Simulation.ToJitter(value);
        }
    }

    /// <summary>The body's turn away from its rest orientation, in its own local frame.</summary>
    public Quaternion TargetRotation
    {
        get => targetRotation;
        set
        {
            if (!(value.LengthSquared() > 0f) || !float.IsFinite(value.X + value.Y + value.Z + value.W)) return;
            targetRotation = Quaternion.Normalize(value);
            if (Sim.AngularServo is { IsValid: true } servo) servo.TargetRelativeOrientation = TargetRelative();
        }
    }

    /// <summary>The joint holds its bodies now (both are simulated and it is enabled).</summary>
    public bool IsConnected => Sim.Built;

    private JointState Sim => state is { } s && s.Owner == this ? s : state = new JointState(this);

    internal bool IsDirty => Sim.Dirty;

    internal void MarkDirty()
    {
        Sim.Dirty = true;
    }

    internal bool Uses(Rigidbody rb) => rb == connectedBody || rb.GameObject == GameObject;

    /// <summary>Makes the constraints again from the poses of now; stays dirty while a body is missing.</summary>
    internal void Rebuild(Simulation simulation)
    {
        var s = Sim;
        var world = simulation.World;
        Release(world);
        s.Dirty = true;
        var own = GetComponent<Rigidbody>();
        if (own is not { IsActiveAndEnabled: true } || own.Entry.Body is not { } body2) return;
        RigidBody body1;
        if (connectedBody is null) body1 = world.NullBody;
        else if (connectedBody.IsActiveAndEnabled && connectedBody.Entry.Body is { } b) body1 = b;
        else return;
        if (body1 == body2) return;
        s.Dirty = false;
        s.Built = true;

        var pivot = Simulation.ToJitter(Transform.TransformPoint(anchor));
        var worldAxis = Vector3.Transform(axis.LengthSquared() > 0f ? Vector3.Normalize(axis) : Vector3.UnitX, Transform.Rotation);
        var jAxis = Simulation.ToJitter(worldAxis);
        s.RestRelative = JQuaternion.Conjugate(body1.Orientation) * body2.Orientation;

        if (lockPosition)
        {
            var socket = world.CreateConstraint<BallSocket>(body1, body2);
            socket.Initialize(pivot);
            s.Constraints.Add(socket);
        }
        else if (positionDrive.IsActive)
        {
            var servo = world.CreateConstraint<LinearServo>(body1, body2);
            servo.Initialize(pivot);
            Tune(positionDrive, out float softness, out float bias);
            servo.Softness = softness;
            servo.Bias = bias;
            servo.MaximumForce = positionDrive.MaximumForce;
            servo.TargetPosition = Simulation.ToJitter(targetPosition);
            s.Servo = servo;
            s.Constraints.Add(servo);
        }
        if (limitRotation)
        {
            var cone = world.CreateConstraint<ConeLimit>(body1, body2);
            cone.Initialize(jAxis, AngularLimit.FromDegree(0f, swingLimitDegrees));
            s.Constraints.Add(cone);
            var twist = world.CreateConstraint<TwistAngle>(body1, body2);
            twist.Initialize(jAxis, jAxis, AngularLimit.FromDegree(MathF.Min(lowTwistLimitDegrees, highTwistLimitDegrees), MathF.Max(lowTwistLimitDegrees, highTwistLimitDegrees)));
            s.Constraints.Add(twist);
        }
        if (rotationDrive.IsActive)
        {
            var servo = world.CreateConstraint<AngularServo>(body1, body2);
            servo.Initialize(TargetRelative());
            Tune(rotationDrive, out float softness, out float bias);
            servo.Softness = softness;
            servo.Bias = bias;
            servo.MaximumTorque = rotationDrive.MaximumForce;
            s.AngularServo = servo;
            s.Constraints.Add(servo);
        }
        body1.SetActivationState(true);
        body2.SetActivationState(true);
    }

    private JQuaternion TargetRelative()
    {
        var t = Simulation.ToJitter(targetRotation);
        return JQuaternion.Normalize(Sim.RestRelative * t);
    }

    /// <summary>
    /// A spring k and damper c solved implicitly: the soft constraint with compliance 1/(c + h k) and bias k h' /(c + h k),
    /// h the substep and h' the step, the bias being applied per step.
    /// </summary>
    private static void Tune(in JointDrive drive, out float softness, out float bias)
    {
        const float step = Engine.FixedStepSeconds;
        const float substep = step / 2f;
        float k = MathF.Max(0f, drive.PositionSpring), c = MathF.Max(0f, drive.PositionDamper);
        float d = c + substep * k;
        softness = 1f / d;
        bias = k * step / d;
    }

    internal void Release(World world)
    {
        var s = Sim;
        for (int i = 0; i < s.Constraints.Count; i++)
            if (s.Constraints[i].IsValid) world.Remove(s.Constraints[i]);
        s.Constraints.Clear();
        s.Servo = null;
        s.AngularServo = null;
        s.Built = false;
        s.Dirty = true;
    }

    protected override void OnEnable() => PhysicsWorld.For(Engine).AddJoint(this);

    protected override void OnDisable() => PhysicsWorld.For(Engine).RemoveJoint(this);

    /// <summary>The simulation's side of a joint, kept apart so that a copy of a live object starts without it.</summary>
    private sealed class JointState
    {
        public JointState(ConfigurableJoint owner) => Owner = owner;

        public ConfigurableJoint Owner { get; }
        public readonly List<Constraint> Constraints = new();
        public LinearServo? Servo;
        public AngularServo? AngularServo;
        public JQuaternion RestRelative = JQuaternion.Identity;
        public bool Dirty = true;
        public bool Built;
    }
}
