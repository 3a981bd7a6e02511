using System.Numerics;
using Corvane.Platform.Core;

namespace Corvane.Platform.Imaging;

/// <summary>A rectangle of a texture, in pixels from the top left, with a pivot in [0, 1].</summary>
public sealed class Sprite
{
    public const float DefaultPixelsPerUnit = 100f;

    public Sprite(Texture2D texture, RectF rect, Vector2 pivot, float pixelsPerUnit = DefaultPixelsPerUnit)
    {
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
    }

    /// <summary>A sprite over the whole texture, pivot at the centre.</summary>
    public static Sprite FromTexture(Texture2D texture) => new(texture, new RectF(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f));

    public Texture2D Texture { get; }
    public RectF Rect { get; }
    public Vector2 Pivot { get; }
    public float PixelsPerUnit { get; }

    /// <summary>Nine-slice borders in pixels (left, top, right, bottom); zero for a plain picture.</summary>
    public Vector4 Border { get; init; }
}
