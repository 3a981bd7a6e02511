using System.Numerics;
using Corvane.Platform.Core;
using Corvane.Platform.Physics;
using Corvane.Platform.Rendering;
// The physics has a Bounds of its own.
using MeshBounds = Corvane.Platform.Rendering.Bounds;

namespace Vantorel.Games.Corvane;

/// <summary>
/// Switches a figure between animated and ragdoll. Going ragdoll hands the limbs to the physics (dynamic bodies held
/// together by joints) and throws them along world x with the losing side's impulse; going back puts every part where
/// it was and hands the figure back to its animator.
/// </summary>
/// <remarks>
/// The bodies are the <see cref="Rigidbody"/> components on the figure and below it. A figure without any gets them
/// at creation, one per part named <see cref="PartTorso"/>, <see cref="PartHead"/>, <see cref="PartArmLeft"/>,
/// <see cref="PartArmRight"/>, <see cref="PartLegLeft"/> and <see cref="PartLegRight"/>: each part's pivot is its
/// joint with the torso, its limb hangs along local −y (the head rises along +y), and its <see cref="LimbBox"/> or else its
/// mesh gives its box. The
/// parts share <see cref="bodyMass"/>. The limbs of one side's figures never collide with each other (nor within one
/// figure); they land on the physics ground.
/// </remarks>
public sealed class RagdollDeath : Component
{
    public const string PartTorso = "Torso";
    public const string PartHead = "Head";
    public const string PartArmLeft = "ArmL";
    public const string PartArmRight = "ArmR";
    public const string PartLegLeft = "LegL";
    public const string PartLegRight = "LegR";

    public static readonly Vector3 EnemyImpulse = new(-25f, 0f, 0f);
    public static readonly Vector3 PlayerImpulse = new(15f, 0f, 0f);

    /// <summary>Upward speed added to the throw, so that the figure leaves the ground before it tumbles.</summary>
    private const float PopUpSpeed = 2f;

    private static readonly Limb[] Limbs =
    {
        new(PartTorso, 0.45f, 0f, 0f, 0f),
        new(PartHead, 0.12f, 40f, 30f, 1f),
        new(PartArmLeft, 0.08f, 110f, 40f, -1f),
        new(PartArmRight, 0.08f, 110f, 40f, -1f),
        new(PartLegLeft, 0.135f, 75f, 20f, -1f),
        new(PartLegRight, 0.135f, 75f, 20f, -1f),
    };

    /// <summary>Collision groups of the two sides: figures of one side fall through each other, touching only the ground and the other side.</summary>
    private const int PlayerGroup = 0x5241_0001, EnemyGroup = 0x5241_0002;

    /// <summary>The collision group of one side's ragdolls: a body in it never touches that side's limbs, only the other side's.</summary>
    public static int SideGroup(bool isEnemy) => isEnemy ? EnemyGroup : PlayerGroup;

    /// <summary>Disabled while the figure is a ragdoll.</summary>
    public FigureAnimator _animator = null!;

    /// <summary>The left hand; the rope runs through it.</summary>
    public Transform _playerLeftHand = null!;

    /// <summary>True for the opponent's figures; set when the figure is made.</summary>
    public bool isEnemy;

    /// <summary>Kilograms shared by the bodies built from the parts; the throw's impulse is spread over the bodies by mass.</summary>
    public float bodyMass = 10f;

    /// <summary>Every body on the figure and below it, found or built at creation.</summary>
    public Rigidbody[] _ragdollBodies = Array.Empty<Rigidbody>();

    /// <summary>Every collider on the figure and below it, found or built at creation; enabled only while ragdoll.</summary>
    public Collider[] _ragdollColliders = Array.Empty<Collider>();

    private Vector3[] restPositions = Array.Empty<Vector3>();
    private Quaternion[] restRotations = Array.Empty<Quaternion>();
    private Vector3 rootPosition;
    private Quaternion rootRotation;
    private Transform? torso;
    private Vector3 partsParentPosition;
    private Quaternion partsParentRotation;

    public bool isRagdollOn { get; private set; }

    protected override void Awake()
    {
        // Only the limbs take part; the hand's grip body belongs to the rope.
        if (LimbBodies().Count == 0) Build();
        var bodies = LimbBodies();
        _ragdollBodies = bodies.ToArray();
        var colliders = new List<Collider>();
        foreach (var body in bodies) body.GameObject.GetComponents(colliders);
        _ragdollColliders = colliders.ToArray();
        if (_ragdollBodies.Length == 0)
            Engine.Log.Error($"RagdollDeath on '{Name}': no bodies and no '{PartTorso}' part to build them from; it will only stop animating.");
        for (int i = 0; i < _ragdollBodies.Length && torso is null; i++)
            if (_ragdollBodies[i].Name == PartTorso) torso = _ragdollBodies[i].Transform;
        if (torso is null && _ragdollBodies.Length > 0) torso = _ragdollBodies[0].Transform;
        restPositions = new Vector3[_ragdollBodies.Length];
        restRotations = new Quaternion[_ragdollBodies.Length];
        for (int i = 0; i < _ragdollBodies.Length; i++) _ragdollBodies[i].IsKinematic = true;
        for (int i = 0; i < _ragdollColliders.Length; i++) _ragdollColliders[i].Enabled = false;
    }

    private List<Rigidbody> LimbBodies()
    {
        var limbs = new List<Rigidbody>();
        foreach (var body in GameObject.GetComponentsInChildren<Rigidbody>(includeInactive: true))
            if (IsLimb(body.Name)) limbs.Add(body);
        return limbs;
    }

    private static bool IsLimb(string name)
    {
        foreach (var limb in Limbs) if (limb.Name == name) return true;
        return false;
    }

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
            rootPosition = Transform.LocalPosition;
            rootRotation = Transform.LocalRotation;
            if (torso?.Parent is { } parts)
            {
                partsParentPosition = parts.LocalPosition;
                partsParentRotation = parts.LocalRotation;
            }
            for (int i = 0; i < _ragdollBodies.Length; i++)
            {
                restPositions[i] = _ragdollBodies[i].Transform.LocalPosition;
                restRotations[i] = _ragdollBodies[i].Transform.LocalRotation;
            }
        }
        else
        {
            Transform.LocalPosition = rootPosition;
            Transform.LocalRotation = rootRotation;
            if (torso?.Parent is { } parts && parts != Transform)
            {
                parts.LocalPosition = partsParentPosition;
                parts.LocalRotation = partsParentRotation;
            }
            for (int i = 0; i < _ragdollBodies.Length; i++)
                _ragdollBodies[i].Transform.LocalPosition = restPositions[i];
            for (int i = 0; i < _ragdollBodies.Length; i++)
                _ragdollBodies[i].Transform.LocalRotation = restRotations[i];
        }

        float total = 0f;
        for (int i = 0; i < _ragdollBodies.Length; i++) total += _ragdollBodies[i].Mass;
        var impulse = isEnemy ? EnemyImpulse : PlayerImpulse;
        for (int i = 0; i < _ragdollBodies.Length; i++)
        {
            var body = _ragdollBodies[i];
            body.IsKinematic = !state;
            if (!state) continue;
            body.CollisionGroup = SideGroup(isEnemy);
            body.AddForce(impulse * (body.Mass / total), ForceMode.Impulse);
            body.AddForce(new Vector3(0f, PopUpSpeed, 0f), ForceMode.VelocityChange);
        }
        for (int i = 0; i < _ragdollColliders.Length; i++) _ragdollColliders[i].Enabled = state;
    }

    /// <summary>
    /// Keeps the figure's root (and its shadow) under the flying torso, at the height it stood at; the parts' parent is
    /// put back where it was, so that no part moves.
    /// </summary>
    protected override void Update()
    {
        if (!isRagdollOn || torso?.Parent is not { } parts || parts == Transform) return;
        var position = Transform.Position;
        var under = torso.Position;
        var wanted = new Vector3(under.X, position.Y, under.Z);
        if (Vector3.DistanceSquared(wanted, position) < 1e-4f) return;
        var partsPosition = parts.Position;
        var partsRotation = parts.Rotation;
        Transform.Position = wanted;
        parts.SetPositionAndRotation(partsPosition, partsRotation);
    }

    /// <summary>One body per named part, each tied to the torso; parts that are missing are left out.</summary>
    private void Build()
    {
        var torso = Transform.FindDeep(PartTorso);
        if (torso is null) return;
        Rigidbody? torsoBody = null;
        for (int i = 0; i < Limbs.Length; i++)
        {
            var limb = Limbs[i];
            var part = i == 0 ? torso : Transform.FindDeep(limb.Name);
            if (part is null) continue;
            var body = part.GameObject.AddComponent<Rigidbody>();
            // Arena props tell contestants' bodies by this tag.
            if (part.GameObject.Tag == "Untagged") part.GameObject.Tag = Consts.Tags_Avatar;
            body.IsKinematic = true;
            body.Mass = MathF.Max(0.01f, bodyMass * limb.MassShare);
            AddCollider(part, limb.Name == PartHead);
            if (i == 0)
            {
                torsoBody = body;
                continue;
            }
            part.GameObject.AddComponent(new ConfigurableJoint
            {
                ConnectedBody = torsoBody,
                Axis = new Vector3(0f, limb.AxisY, 0f),
                LimitRotation = true,
                SwingLimitDegrees = limb.SwingDegrees,
                LowTwistLimitDegrees = -limb.TwistDegrees,
                HighTwistLimitDegrees = limb.TwistDegrees,
            });
        }
    }

    private static void AddCollider(Transform part, bool round)
    {
        var mesh = part.GameObject.GetComponent<MeshRenderer>()?.Mesh;
        var bounds = part.GameObject.GetComponent<LimbBox>() is { } limbBox ? limbBox.Bounds
            : mesh is { VertexCount: > 0 } ? mesh.Bounds : new MeshBounds(new Vector3(-0.05f, -0.3f, -0.05f), new Vector3(0.05f, 0f, 0.05f));
        var size = bounds.Max - bounds.Min;
        var centre = (bounds.Max + bounds.Min) * 0.5f;
        if (round)
        {
            var sphere = part.GameObject.AddComponent<SphereCollider>();
            sphere.Center = centre;
            sphere.Radius = MathF.Min(size.X, MathF.Min(size.Y, size.Z)) * 0.5f;
            return;
        }
        var box = part.GameObject.AddComponent<BoxCollider>();
        box.Center = centre;
        box.Size = size;
    }

    private readonly record struct Limb(string Name, float MassShare, float SwingDegrees, float TwistDegrees, float AxisY);
}
