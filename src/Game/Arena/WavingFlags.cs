using System.Numerics;
using Corvane.Platform.Core;
using Corvane.Platform.Rendering;

namespace Vantorel.Games.Corvane;

/// <summary>
/// Every flag of an arena in one mesh, rippled in place for each drawn frame (a headless run never ripples them): a wave
/// runs from the pole to the free end, growing with the distance from the pole. Only positions and normals change, so
/// the window re-uploads just those, and a whole arena's flags stay one draw.
/// </summary>
public sealed class WavingFlags : Component, IDrawPreparer
{
    /// <summary>Sideways swing of a flag's free end, in metres.</summary>
    public float amplitude = 0.07f;

    /// <summary>Radians per second of the wave's phase.</summary>
    public float speed = 7f;

    /// <summary>Radians of phase from the pole to the free end.</summary>
    public float waves = 4.5f;

    private Mesh mesh = null!;
    private Vector3[] rest = [], restNormals = [], sideways = [], along = [];
    private float[] reach = [], phase = [];
    private float time;
    private bool moved;
    private Bounds bounds;

    /// <summary>
    /// Takes <paramref name="flags"/> as built, at rest. Per vertex: how far it is from its pole (0 at the pole, 1 at the
    /// free end), the flag's start phase, the way it swings (its normal) and the way it runs from the pole (unit).
    /// </summary>
    public void Set(Mesh flags, float[] reachFromPole, float[] startPhase, Vector3[] swingDirection, Vector3[] poleToEnd)
    {
        mesh = flags;
        rest = flags.Vertices.ToArray();
        restNormals = flags.Normals.ToArray();
        reach = reachFromPole;
        phase = startPhase;
        sideways = swingDirection;
        along = poleToEnd;
        var grow = new Vector3(amplitude);
        bounds = new Bounds(flags.Bounds.Min - grow, flags.Bounds.Max + grow);
        Ripple();
    }

    protected override void OnEnable() => SceneRenderer.For(Engine).Add(this);

    protected override void OnDisable() => SceneRenderer.For(Engine).Remove(this);

    protected override void Update()
    {
        time += Engine.Clock.DeltaTime;
        moved = true;
    }

    void IDrawPreparer.PrepareDraw()
    {
        if (!moved) return;
        moved = false;
        Ripple();
    }

    private void Ripple()
    {
        if (rest.Length == 0) return;
        var vertices = mesh.Vertices;
        var normals = mesh.Normals;
        for (int i = 0; i < rest.Length; i++)
        {
            float u = reach[i];
            float angle = time * speed - u * waves + phase[i];
            float offset = amplitude * u * MathF.Sin(angle);
            vertices[i] = rest[i] + sideways[i] * offset;
            // The cloth's slope along its length tilts the normal, so the folds catch the light.
            float slope = amplitude * (MathF.Sin(angle) - u * waves * MathF.Cos(angle)) * 1.6f;
            normals[i] = Vector3.Normalize(restNormals[i] - along[i] * slope);
        }
        mesh.MarkVerticesChanged(bounds);
    }
}
