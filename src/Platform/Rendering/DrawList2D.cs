using System.Numerics;
using Corvane.Platform.Core;
using Corvane.Platform.Imaging;

namespace Corvane.Platform.Rendering;

/// <summary>
/// The 2D drawing of one frame (the UI, overlays), in window pixels with y down, drawn in order after the 3D scene.
/// The UI fills it; the backend draws it. Reused every frame, so building it allocates nothing once warm.
/// </summary>
public sealed class DrawList2D
{
    private DrawCommand2D[] items = new DrawCommand2D[256];

    public int Count { get; private set; }

    public ref readonly DrawCommand2D this[int index] => ref items[index];

    public void Clear() => Count = 0;

    /// <summary>
    /// Where drawing can start: the last opaque, square-cornered, unturned rectangle drawn outside any clip that covers
    /// the whole <paramref name="screen"/> (a loading cover) hides everything before it. 0 when nothing does.
    /// </summary>
    public int FirstVisible(Vector2 screen)
    {
        int first = 0, clipDepth = 0;
        for (int i = 0; i < Count; i++)
        {
            ref readonly var c = ref items[i];
            if (c.Kind == DrawKind.PushClip) clipDepth++;
            else if (c.Kind == DrawKind.PopClip) clipDepth = Math.Max(0, clipDepth - 1);
            else if (clipDepth == 0 && c.Kind == DrawKind.Rect && c.Color.A >= 1f && c.CornerRadius <= 0f && c.Rotation == 0f
                     && c.Rect.X <= 0f && c.Rect.Y <= 0f && c.Rect.XMax >= screen.X && c.Rect.YMax >= screen.Y)
                first = i;
        }
        return first;
    }

    public void Add(in DrawCommand2D command)
    {
        if (Count == items.Length) Array.Resize(ref items, items.Length * 2);
        items[Count++] = command;
    }

    /// <summary>A filled rectangle, rounded when <paramref name="cornerRadius"/> &gt; 0, rotated about its centre.</summary>
    public void Rect(RectF rect, Color color, float cornerRadius = 0, float rotationDegrees = 0) =>
        Add(new DrawCommand2D { Kind = DrawKind.Rect, Rect = rect, Color = color, CornerRadius = cornerRadius, Rotation = rotationDegrees });

    /// <summary>A rectangle outline of <paramref name="thickness"/> pixels.</summary>
    public void Outline(RectF rect, Color color, float thickness, float cornerRadius = 0) =>
        Add(new DrawCommand2D { Kind = DrawKind.Outline, Rect = rect, Color = color, CornerRadius = cornerRadius, Thickness = thickness });

    /// <summary>Part <paramref name="source"/> (texture pixels) of a texture, stretched over <paramref name="rect"/>.</summary>
    public void Texture(Texture2D texture, RectF source, RectF rect, Color tint, float rotationDegrees = 0) =>
        Add(new DrawCommand2D { Kind = DrawKind.Texture, Texture = texture, Source = source, Rect = rect, Color = tint, Rotation = rotationDegrees });

    /// <summary>A render texture's picture over <paramref name="rect"/>.</summary>
    public void RenderTexture(RenderTexture target, RectF rect, Color tint) =>
        Add(new DrawCommand2D { Kind = DrawKind.RenderTexture, Target = target, Rect = rect, Color = tint });

    /// <summary>One line of text whose top-left corner is at <paramref name="position"/>, in the bold face when <paramref name="bold"/>.</summary>
    public void Text(string text, Vector2 position, float fontSize, Color color, bool bold = false) =>
        Add(new DrawCommand2D { Kind = DrawKind.Text, Text = text, Rect = new RectF(position.X, position.Y, 0, fontSize), FontSize = fontSize, Color = color, Bold = bold });

    /// <summary>A pie slice of the circle inscribed in <paramref name="rect"/>, angles in degrees clockwise from 12 o'clock.</summary>
    public void Pie(RectF rect, float startDegrees, float endDegrees, Color color) =>
        Add(new DrawCommand2D { Kind = DrawKind.Pie, Rect = rect, StartAngle = startDegrees, EndAngle = endDegrees, Color = color });

    public void Circle(Vector2 center, float radius, Color color) =>
        Add(new DrawCommand2D { Kind = DrawKind.Circle, Rect = new RectF(center.X - radius, center.Y - radius, radius * 2, radius * 2), Color = color });

    /// <summary>Clips later commands to <paramref name="rect"/> until <see cref="PopClip"/>.</summary>
    public void PushClip(RectF rect) => Add(new DrawCommand2D { Kind = DrawKind.PushClip, Rect = rect });

    public void PopClip() => Add(new DrawCommand2D { Kind = DrawKind.PopClip });
}

public enum DrawKind : byte { Rect, Outline, Texture, RenderTexture, Text, Pie, Circle, PushClip, PopClip }

/// <summary>One 2D drawing step; which fields count depends on <see cref="Kind"/>.</summary>
public struct DrawCommand2D
{
    public DrawKind Kind;
    public RectF Rect;
    public Color Color;
    public float CornerRadius;
    public float Thickness;
    public float Rotation;
    public Texture2D? Texture;
    public RectF Source;
    public RenderTexture? Target;
    public string? Text;
    public float FontSize;
    public bool Bold;
    public float StartAngle;
    public float EndAngle;
}
