/*
 * Replays a recorded list of 2D commands as immediate Raylib calls. Execute walks the list in
 * order and hands each command to a small helper, fetching textures and render targets from the
 * texture cache and sending text to the fonts. The shape helpers are static and keep nothing
 * between commands. The clip stack is the state that commands share: PushClip and PopClip change
 * it, and Scissor passes its top to Raylib.
 */
using System.Numerics;
using Corvane.Platform.Core;
using Corvane.Platform.Rendering;
using Raylib_cs;
using Color = Corvane.Platform.Core.Color;

namespace Corvane.Platform.Backend;

/// <summary>Draws the commands of a <see cref="DrawList2D"/> with Raylib's 2D functions, in order.</summary>
internal sealed class RaylibDrawList
{
    private readonly RaylibFonts fonts;
    private readonly RaylibTextureCache textures;
    /// <summary>
    /// Each entry is already cut to the one beneath it, so the last alone is the active scissor;
    /// empty means scissoring is off.
    /// </summary>
    private readonly List<RectF> clips = new();

    public RaylibDrawList(RaylibFonts fonts, RaylibTextureCache textures)
    {
        this.fonts = fonts;
        this.textures = textures;
    }

    /// <remarks>What an opaque full-screen cover hides is not drawn: the software renderer would fill it for nothing.</remarks>
    public void Execute(DrawList2D list, long frame, Vector2 screen)
    {
        for (int i = list.FirstVisible(screen); i < list.Count; i++)
        {
            ref readonly var c = ref list[i];
            switch (c.Kind)
            {
                case DrawKind.Rect: FillRect(c.Rect, c.Color, c.CornerRadius, c.Rotation); break;
                case DrawKind.Outline: Outline(c.Rect, c.Color, c.Thickness, c.CornerRadius); break;
                case DrawKind.Texture:
                    if (c.Texture is { } tex) DrawTexture(textures.Get(tex, frame), c.Source, c.Rect, c.Color, c.Rotation);
                    break;
                case DrawKind.RenderTexture:
                    if (c.Target is { } target)
                    {
                        var rt = textures.GetTarget(target, frame);
                        // Render textures are stored bottom row first.
                        DrawTexture(rt.Texture, new RectF(0, 0, rt.Texture.Width, -rt.Texture.Height), c.Rect, c.Color, 0);
                    }
                    break;
                case DrawKind.Text:
                    if (!string.IsNullOrEmpty(c.Text)) fonts.Draw(c.Text, c.Rect.Position, c.FontSize, c.Bold, c.Color.ToRaylib());
                    break;
                case DrawKind.Pie: Pie(c.Rect, c.StartAngle, c.EndAngle, c.Color); break;
                case DrawKind.Circle:
                    // The radius comes from the width alone; a segment count of 0 lets Raylib
                    // choose one to suit the radius.
                    Raylib.DrawCircleSector(c.Rect.Center, c.Rect.Width * 0.5f, 0, 360, 0, c.Color.ToRaylib());
                    break;
                case DrawKind.PushClip: PushClip(c.Rect); break;
                case DrawKind.PopClip: PopClip(); break;
            }
        }
        // A list that forgot to pop must not clip the next frame.
        if (clips.Count > 0)
        {
            clips.Clear();
            Raylib.EndScissorMode();
        }
    }

    private static void FillRect(RectF r, Color color, float radius, float rotation)
    {
        if (r.Width <= 0 || r.Height <= 0 || color.A <= 0) return;
        var c = color.ToRaylib();
        if (radius <= 0.5f)
        {
            // DrawRectanglePro places the origin point at the given position, so the centre paired
            // with half the size turns the rectangle about its middle.
            if (rotation == 0) Raylib.DrawRectangleRec(new Rectangle(r.X, r.Y, r.Width, r.Height), c);
            else Raylib.DrawRectanglePro(new Rectangle(r.Center.X, r.Center.Y, r.Width, r.Height), r.Size * 0.5f, rotation, c);
            return;
        }
        float roundness = Roundness(r, radius);
        if (rotation == 0)
        {
            Raylib.DrawRectangleRounded(new Rectangle(r.X, r.Y, r.Width, r.Height), roundness, 0, c);
            return;
        }
        // DrawRectangleRounded takes no angle, so the matrix moves to the centre and turns, and
        // the rectangle is drawn around (0, 0). The pop keeps later commands unrotated.
        Rlgl.PushMatrix();
        Rlgl.Translatef(r.Center.X, r.Center.Y, 0);
        Rlgl.Rotatef(rotation, 0, 0, 1);
        Raylib.DrawRectangleRounded(new Rectangle(-r.Width * 0.5f, -r.Height * 0.5f, r.Width, r.Height), roundness, 0, c);
        Rlgl.PopMatrix();
    }

    private static void Outline(RectF r, Color color, float thickness, float radius)
    {
        if (r.Width <= 0 || r.Height <= 0 || thickness <= 0 || color.A <= 0) return;
        var c = color.ToRaylib();
        if (radius <= 0.5f)
        {
            Raylib.DrawRectangleLinesEx(new Rectangle(r.X, r.Y, r.Width, r.Height), thickness, c);
            return;
        }
        // Raylib strokes rounded outlines outside the rectangle; shrink it so the stroke stays inside.
        var inner = new RectF(r.X + thickness, r.Y + thickness, r.Width - 2 * thickness, r.Height - 2 * thickness);
        // When the stroke meets itself the shape is solid: a height of 10 with thickness 5 leaves
        // 0 inside, so the full rectangle is filled.
        if (inner.Width <= 0 || inner.Height <= 0) { FillRect(r, color, radius, 0); return; }
        // The stroke grows outwards from here, so radius 8 with thickness 2 becomes 6 and the
        // outer edge curves at 8 again.
        float innerRadius = MathF.Max(radius - thickness, 0.5f);
        Raylib.DrawRectangleRoundedLinesEx(new Rectangle(inner.X, inner.Y, inner.Width, inner.Height), Roundness(inner, innerRadius), 0, thickness, c);
    }

    /// <summary>
    /// Raylib wants a fraction of half the shorter side: radius 10 on 100 by 40 gives 10 / 20 =
    /// 0.5, and anything above 20 clamps to 1. Callers rule out empty rectangles first, which keeps
    /// the divisor above zero.
    /// </summary>
    private static float Roundness(RectF r, float radius) => MathUtil.Clamp01(radius / (MathF.Min(r.Width, r.Height) * 0.5f));

    private static void DrawTexture(Raylib_cs.Texture2D texture, RectF source, RectF dest, Color tint, float rotation)
    {
        var src = new Rectangle(source.X, source.Y, source.Width, source.Height);
        var dst = new Rectangle(dest.Center.X, dest.Center.Y, dest.Width, dest.Height);
        Raylib.DrawTexturePro(texture, src, dst, dest.Size * 0.5f, rotation, tint.ToRaylib());
    }

    private static void Pie(RectF r, float start, float end, Color color)
    {
        // A sweep across 12 o'clock needs an end beyond 360: 350 to 380 is drawn, 350 to 20 is
        // not.
        if (end <= start || color.A <= 0) return;
        float radius = MathF.Min(r.Width, r.Height) * 0.5f;
        // Ours run clockwise from 12 o'clock; Raylib's from 3 o'clock, also clockwise on a y-down screen.
        Raylib.DrawCircleSector(r.Center, radius, start - 90f, end - 90f, 0, color.ToRaylib());
    }

    private void PushClip(RectF rect)
    {
        // A nested clip can only narrow its parent: 80 to 150 inside 0 to 100 leaves 80 to 100.
        // Without overlap the size is 0, yet it is still pushed so that its pop matches.
        if (clips.Count > 0)
        {
            var top = clips[^1];
            float x0 = MathF.Max(rect.X, top.X), y0 = MathF.Max(rect.Y, top.Y);
            float x1 = MathF.Min(rect.XMax, top.XMax), y1 = MathF.Min(rect.YMax, top.YMax);
            rect = new RectF(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
        }
        clips.Add(rect);
        Scissor(rect);
    }

    private void PopClip()
    {
        if (clips.Count == 0) return;
        clips.RemoveAt(clips.Count - 1);
        // Raylib holds one scissor rectangle, not a stack, so the outer clip has to be set again.
        if (clips.Count > 0) Scissor(clips[^1]);
        else Raylib.EndScissorMode();
    }

    private static void Scissor(RectF r)
    {
        // Rounds outwards to whole pixels so partly covered edges stay visible: 10.4 to 15.6
        // becomes x 10, width 6.
        int x = (int)MathF.Floor(r.X), y = (int)MathF.Floor(r.Y);
        Raylib.BeginScissorMode(x, y, Math.Max(0, (int)MathF.Ceiling(r.XMax) - x), Math.Max(0, (int)MathF.Ceiling(r.YMax) - y));
    }
}
