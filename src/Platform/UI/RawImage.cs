using Corvane.Platform.Core;
using Corvane.Platform.Imaging;
using Corvane.Platform.Rendering;

namespace Corvane.Platform.UI;

/// <summary>
/// Shows a texture or a render texture (the render texture wins when both are set); a plain white rectangle when
/// neither is. <see cref="UvRect"/> picks the shown part in [0, 1] texture coordinates from the top left.
/// </summary>
public sealed class RawImage : Graphic
{
    public Texture2D? Texture { get; set; }

    public RenderTexture? RenderTexture { get; set; }

    public RectF UvRect { get; set; } = new(0, 0, 1, 1);

    internal override void Draw(DrawList2D list, RectTransform rt, float scaleFactor, float groupAlpha)
    {
        var color = DrawColor(groupAlpha);
        if (color.A <= 0) return;
        var place = new UiPlacement(rt, scaleFactor);
        var rect = place.ToScreen(rt.LocalRect);
        var uv = UvRect;
        if (RenderTexture is { } target)
        {
            var source = new RectF(uv.X * target.Width, uv.Y * target.Height, uv.Width * target.Width, uv.Height * target.Height);
            list.Add(new DrawCommand2D { Kind = DrawKind.RenderTexture, Target = target, Rect = rect, Color = color, Source = source, Rotation = place.RotationDegrees });
        }
        else if (Texture is { } texture)
        {
            var source = new RectF(uv.X * texture.Width, uv.Y * texture.Height, uv.Width * texture.Width, uv.Height * texture.Height);
            list.Texture(texture, source, rect, color, place.RotationDegrees);
        }
        else list.Rect(rect, color, 0, place.RotationDegrees);
    }
}
