using Corvane.Platform.Core;

namespace Corvane.Platform.Rendering;

/// <summary>
/// How a mesh is shaded by the lit shader: colour (times vertex colours when <see cref="VertexColors"/>), lighting or
/// not, alpha blending, and a light of its own. Shared by many renderers; changes show on the next drawn frame.
/// </summary>
public sealed class Material
{
    /// <summary>Lit, opaque, white, using vertex colours: what renderers without a material use.</summary>
    public static readonly Material Default = new("Default");

    public Material(string name = "Material") => Name = name;

    public string Name { get; set; }

    /// <summary>Multiplies the vertex colours; its alpha is the opacity of <see cref="Transparent"/> materials.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Ignores light and fog's shading: the colour shows as it is (fog still applies).</summary>
    public bool Unlit { get; set; }

    /// <summary>Drawn after the opaque meshes, back to front, blended by alpha, without writing depth.</summary>
    public bool Transparent { get; set; }

    /// <summary>Added after lighting (glows, highlights); black for none.</summary>
    public Color Emission { get; set; } = Color.Black;

    public bool VertexColors { get; set; } = true;

    /// <summary>Draws back faces too (thin signs, flags, cards).</summary>
    public bool DoubleSided { get; set; }

    /// <summary>
    /// Width of a dark outline drawn around the mesh's silhouette, in pixels of a 960-pixel-tall picture (so it keeps
    /// its look at any window size); 0 for none. Each outlined mesh costs a second draw.
    /// </summary>
    public float OutlineWidth { get; set; }

    public Color OutlineColor { get; set; } = new(0.12f, 0.09f, 0.14f);

    /// <summary>A bright edge on the sides turned away from the eye, 0 to 1; lit materials only.</summary>
    public float Rim { get; set; } = 0.35f;

    /// <summary>
    /// A picture that multiplies the colour, read at the mesh's texture coordinates and repeated past 0..1; meshes
    /// without coordinates ignore it. Null for none.
    /// </summary>
    public Imaging.Texture2D? Texture { get; set; }

    /// <summary>
    /// The mesh's vertices move on the GPU by their texture coordinates, as <see cref="MotionCoordinates"/> marks them
    /// (wind sway, water ripples); the mesh itself never changes. Untextured materials only: the coordinates carry the marks.
    /// </summary>
    public bool VertexMotion { get; set; }

    /// <summary>An opaque lit material of one colour.</summary>
    public static Material Lit(string name, Color color) => new(name) { Color = color };

    public override string ToString() => $"Material '{Name}'";
}
