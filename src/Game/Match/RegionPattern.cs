using System.Numerics;
using Corvane.Platform.Core;
using Corvane.Platform.Rendering;

namespace Vantorel.Games.Corvane;

/// <summary>
/// The pattern over one meter region's face, shown while the colour-blind-safe option is on. The region's body is
/// stretched to its share of the bar, so the face's texture coordinates are set from that share: the pattern's tiles
/// stay square however wide the region is. Shown only while the region's own face is. Its own mesh, made at creation; rewritten only when the width changes.
/// </summary>
public sealed class RegionPattern : Component
{
    /// <summary>Width of the face at a scale of 1 (the whole bar) and its height, which is also a tile's side.</summary>
    public float width, height;

    private const float Overhang = 0.016f;

    private MeshRenderer view = null!;
    private MeshRenderer? face;
    private Mesh mesh = null!;
    private float scaleSeen = float.NaN;

    protected override void Awake()
    {
        view = GetComponent<MeshRenderer>()!;
        face = Transform.Parent?.GameObject.GetComponent<MeshRenderer>();
        // A little taller than the face, so that none of the region's own colour shows at its edges.
        mesh = new MeshBuilder().AddQuad(width, height + Overhang).ToMesh("Region Pattern");
        view.Mesh = mesh;
        Refresh();
    }

    protected override void Update() => Refresh();

    private void Refresh()
    {
        // Hidden with the region's own face too (the power bar takes the meter's place while the player pulls).
        bool on = ColorBlindSwitch.IsOn(Engine) && (face is null || face.Enabled);
        view.Visible = on;
        float scale = Transform.Parent?.LocalScale.X ?? 1f;
        if (!on || scale == scaleSeen) return;
        scaleSeen = scale;
        // The quad's corners in the order the builder made them: (0, 1), (1, 1), (1, 0), (0, 0).
        float tiles = MathF.Max(0.01f, width * scale / height);
        var uvs = mesh.UVs;
        uvs[0] = new Vector2(0, 1);
        uvs[1] = new Vector2(tiles, 1);
        uvs[2] = new Vector2(tiles, 0);
        uvs[3] = Vector2.Zero;
        mesh.MarkChanged();
    }
}
