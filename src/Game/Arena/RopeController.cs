using System.Numerics;
using Corvane.Platform.Core;
using Corvane.Platform.Rendering;

namespace Vantorel.Games.Corvane;

/// <summary>
/// The bout's rope: a smooth tube through the left hands of both sides and a middle point, rebuilt every frame after
/// the figures have moved, with a loose end trailing to the ground behind each side. <see cref="Drop"/> lets go of the
/// hands and the rope falls where it is.
/// </summary>
public sealed class RopeController : Component
{
    private const int SamplesPerSpan = 6;
    private const int Sides = 6;
    private const float TailLength = 0.7f;
    private const float Gravity = 9.81f;

    /// <summary>Where the rope's middle runs; without it, halfway between the two innermost hands.</summary>
    public Transform? middlePoint;

    /// <summary>Null gives a plain hemp colour.</summary>
    public Material? material;

    /// <summary>Radius of the rope in world units.</summary>
    public float ropeThickness = 0.028f;

    /// <summary>World height of the ground the loose ends and the dropped rope lie on.</summary>
    public float groundHeight;

    /// <summary>The player side's hands, outermost figure first.</summary>
    public Transform[] players = [];

    /// <summary>The opponent side's hands, innermost figure first.</summary>
    public Transform[] opponents = [];

    private readonly float[] ringCos = new float[Sides], ringSin = new float[Sides];
    private MeshRenderer ropeRenderer = null!;
    private Mesh mesh = null!;
    private Vector3[] controls = [];
    private Vector3[] samples = [];
    private float[] fallSpeeds = [];

    public bool IsDropped { get; private set; }

    /// <summary>Rope centre line in world space, from the player's loose end to the opponent's; empty before setup.</summary>
    public ReadOnlySpan<Vector3> Samples => samples;

    protected override void Awake()
    {
        for (int j = 0; j < Sides; j++)
        {
            float angle = MathF.Tau * j / Sides;
            ringCos[j] = MathF.Cos(angle);
            ringSin[j] = MathF.Sin(angle);
        }
        mesh = new Mesh("Rope");
        ropeRenderer = GameObject.AddComponent<MeshRenderer>();
        ropeRenderer.Mesh = mesh;
        ropeRenderer.Material = material ?? Material.Lit("Rope", new Color(0.78f, 0.64f, 0.42f));
        ropeRenderer.Visible = false;
    }

    /// <summary>Binds the rope to the left hands of the figures of <paramref name="anims"/> and <paramref name="opponentAnims"/>.</summary>
    /// <param name="anims">The player's figures, innermost first, as the match makes them.</param>
    /// <param name="opponentAnims">The opponent's figures, innermost first.</param>
    public void Setup(FigureAnimator[] anims, FigureAnimator[] opponentAnims)
    {
        players = new Transform[anims.Length];
        for (int i = 0; i < anims.Length; i++) players[i] = HandOf(anims[anims.Length - 1 - i]);
        opponents = new Transform[opponentAnims.Length];
        for (int i = 0; i < opponentAnims.Length; i++) opponents[i] = HandOf(opponentAnims[i]);
        IsDropped = false;
        if (material is not null) ropeRenderer.Material = material;

        int hands = players.Length + opponents.Length;
        if (hands == 0)
        {
            samples = [];
            ropeRenderer.Visible = false;
            return;
        }
        // Loose end, hands, middle, hands, loose end.
        controls = new Vector3[hands + 3];
        int count = (controls.Length - 1) * SamplesPerSpan + 1;
        samples = new Vector3[count];
        fallSpeeds = new float[count];
        BuildTriangles(count);
        Follow();
        ropeRenderer.Visible = true;
    }

    /// <summary>Lets go of the hands: the rope falls to the ground where it is.</summary>
    public void Drop()
    {
        if (samples.Length == 0) return;
        IsDropped = true;
        Array.Clear(fallSpeeds);
    }

    protected override void LateUpdate()
    {
        if (samples.Length == 0) return;
        if (IsDropped) Fall(Time.DeltaTime);
        else Follow();
    }

    private static Transform HandOf(FigureAnimator figure) => figure.GetComponent<RagdollDeath>()!._playerLeftHand;

    private void Follow()
    {
        int n = 1;
        for (int i = 0; i < players.Length; i++) controls[n++] = players[i].Position;
        controls[n++] = middlePoint?.Position ?? Midpoint();
        for (int i = 0; i < opponents.Length; i++) controls[n++] = opponents[i].Position;
        controls[0] = LooseEnd(controls[1], controls[2]);
        controls[n] = LooseEnd(controls[n - 1], controls[n - 2]);
        for (int span = 0; span < controls.Length - 1; span++)
        {
            var p0 = controls[Math.Max(span - 1, 0)];
            var p1 = controls[span];
            var p2 = controls[span + 1];
            var p3 = controls[Math.Min(span + 2, controls.Length - 1)];
            for (int s = 0; s < SamplesPerSpan; s++) samples[span * SamplesPerSpan + s] = CatmullRom(p0, p1, p2, p3, (float)s / SamplesPerSpan);
        }
        samples[^1] = controls[^1];
        WriteTube();
    }

    private Vector3 Midpoint()
    {
        var inner = players.Length > 0 ? players[^1].Position : opponents[0].Position;
        var other = opponents.Length > 0 ? opponents[0].Position : inner;
        return (inner + other) * 0.5f;
    }

    /// <summary>Past <paramref name="end"/>, away from <paramref name="inward"/>, lying on the ground.</summary>
    private Vector3 LooseEnd(Vector3 end, Vector3 inward)
    {
        var away = end - inward;
        away.Y = 0f;
        away = away.LengthSquared() > 1e-8f ? Vector3.Normalize(away) : Vector3.UnitX;
        var loose = end + away * TailLength;
        loose.Y = groundHeight + ropeThickness;
        return loose;
    }

    private void Fall(float dt)
    {
        float rest = groundHeight + ropeThickness;
        bool moved = false;
        for (int i = 0; i < samples.Length; i++)
        {
            if (samples[i].Y <= rest) continue;
            fallSpeeds[i] += Gravity * dt;
            samples[i].Y = MathF.Max(rest, samples[i].Y - fallSpeeds[i] * dt);
            moved = true;
        }
        if (moved) WriteTube();
    }

    private static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }

    private void BuildTriangles(int count)
    {
        mesh.Resize(count * Sides, (count - 1) * Sides * 6);
        var indices = mesh.Indices;
        int k = 0;
        for (int i = 0; i < count - 1; i++)
        {
            for (int j = 0; j < Sides; j++)
            {
                int a = i * Sides + j, b = (i + 1) * Sides + j;
                int c = i * Sides + (j + 1) % Sides, d = (i + 1) * Sides + (j + 1) % Sides;
                indices[k++] = a; indices[k++] = b; indices[k++] = c;
                indices[k++] = b; indices[k++] = d; indices[k++] = c;
            }
        }
        mesh.Colors.Fill(Color.White);
    }

    /// <summary>Rings around the centre line, in the rope object's own frame.</summary>
    private void WriteTube()
    {
        Matrix4x4.Invert(Transform.LocalToWorld, out var toLocal);
        var vertices = mesh.Vertices;
        var normals = mesh.Normals;
        for (int i = 0; i < samples.Length; i++)
        {
            var centre = Vector3.Transform(samples[i], toLocal);
            var ahead = Vector3.Transform(samples[Math.Min(i + 1, samples.Length - 1)], toLocal);
            var behind = Vector3.Transform(samples[Math.Max(i - 1, 0)], toLocal);
            var tangent = ahead - behind;
            tangent = tangent.LengthSquared() > 1e-12f ? Vector3.Normalize(tangent) : Vector3.UnitX;
            var side = Vector3.Cross(tangent, Vector3.UnitY);
            side = side.LengthSquared() > 1e-8f ? Vector3.Normalize(side) : Vector3.UnitZ;
            var up = Vector3.Cross(side, tangent);
            for (int j = 0; j < Sides; j++)
            {
                var outward = side * ringCos[j] + up * ringSin[j];
                vertices[i * Sides + j] = centre + outward * ropeThickness;
                normals[i * Sides + j] = outward;
            }
        }
        mesh.MarkChanged();
    }
}
