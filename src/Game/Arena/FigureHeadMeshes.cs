/*
 * Builds the meshes and bounds of a figure's head from coloured primitives collected in a
 * MeshBuilder that the caller passes in. Faces, Hull and PlainBounds each clear that builder, add
 * their shapes through At (which sets the colour and transform for the next Add call) and then
 * read the result, so one builder must serve them one after another. Lengths are shares of the
 * head radius r, measured from the head's centre c. Eyes, brows and mouths are solid shapes on the
 * sphere, mostly placed by OnHead and turned by Facing. The exact flag keeps the full facet counts
 * for measuring, while drawn meshes use fewer.
 */
using System.Numerics;
using Corvane.Platform.Core;
using Corvane.Platform.Rendering;
using static Vantorel.Games.Corvane.FigureBodyMeshes;
using static Vantorel.Games.Corvane.FigureFactory;

namespace Vantorel.Games.Corvane;

/// <summary>
/// A figure's head: one mesh per <see cref="FigureExpression"/> (the same head, headwear and hair with another face),
/// its outline hull, and the plain shape its ragdoll body is measured from. The head's pivot is the neck; it faces +z.
/// </summary>
internal static class FigureHeadMeshes
{
    /// <summary>
    /// Used for brows as well as eyes.
    /// </summary>
    private static readonly Color Eye = new(0.07f, 0.07f, 0.1f);
    private static readonly Color Mouth = new(0.45f, 0.12f, 0.14f);
    private static readonly Color Tongue = Color.FromHex("#FF7A8A");
    /// <summary>
    /// Mixed into the skin colour by Face and not used neat, so cheeks follow the palette's skin.
    /// </summary>
    private static readonly Color Blush = new(1f, 0.45f, 0.5f);
    private static readonly Color Tear = Color.FromHex("#8FD8FF");
    private static readonly Color Ivory = Color.FromHex("#F2E6C8");
    private static readonly Color LeafLight = Color.FromHex("#6FD46A");
    private static readonly Color LeafDark = Color.FromHex("#3E9B45");
    /// <summary>
    /// The fallback for moustaches and beards when the palette has no hair colour.
    /// </summary>
    private static readonly Color DarkHair = Color.FromHex("#3B2A1E");

    /// <summary>
    /// Enum.GetValues builds a new array on each call, so the list is kept. The values run from 0
    /// without gaps, which lets Faces use them as array indices.
    /// </summary>
    private static readonly FigureExpression[] Expressions = Enum.GetValues<FigureExpression>();

    /// <summary>The head with every face, indexed by <see cref="FigureExpression"/>.</summary>
    public static Mesh[] Faces(MeshBuilder builder, FigurePalette palette, FigureSizes size)
    {
        // Seven expressions give indices 0 to 6. FigureFace looks its mesh up by the same number,
        // so a new expression must keep the values free of gaps.
        var faces = new Mesh[Expressions.Length];
        foreach (var expression in Expressions)
        {
            // Without this, each mesh would also hold the shapes of the faces built before it.
            builder.Clear();
            float r = size.HeadRadius;
            // The pivot is the neck, so the centre lies 0.92r above it and the bottom of the
            // sphere dips 0.08r below it, overlapping the body.
            var c = new Vector3(0f, r * 0.92f, 0f);
            Plain(builder, palette, c, r);
            HairUnderHat(builder, palette, c, r);
            Face(builder, palette, expression, c, r);
            FacialHair(builder, palette, c, r);
            if (palette.Trim.HasFlag(FigureTrim.Leaf)) Leaf(builder, palette, c, r);
            faces[(int)expression] = builder.ToMesh("Head " + expression);
        }
        return faces;
    }

    /// <summary>The bounds of the head, nose and headwear: what the ragdoll's head is measured from.</summary>
    public static Bounds PlainBounds(MeshBuilder builder, FigurePalette palette, FigureSizes size)
    {
        builder.Clear();
        float r = size.HeadRadius;
        // Only the shapes from Plain count here, at full facet counts. Facial hair, the hair under
        // a hat and the leaf can change without altering these bounds.
        Plain(builder, palette, new Vector3(0f, r * 0.92f, 0f), r, exact: true);
        return builder.Bounds;
    }

    /// <summary>
    /// Shared by the drawn faces and the measured bounds, so a change of shape here alters both the
    /// look and the ragdoll's head. Lowering only the drawn detail belongs in Seg and Ring.
    /// </summary>
    private static void Plain(MeshBuilder builder, FigurePalette palette, Vector3 c, float r, bool exact = false)
    {
        At(builder, palette.Skin, c).AddSphere(r, Seg(20, exact), Ring(14, exact));
        // The nose is squashed to a depth of 0.091r about z = 0.93r, so its tip reaches 1.021r,
        // just clear of the sphere.
        At(builder, palette.Skin, c + new Vector3(0f, -r * 0.05f, r * 0.93f), new Vector3(1f, 0.85f, 0.7f)).AddSphere(r * 0.13f, Seg(10, exact), Ring(6, exact));
        AddHeadwear(builder, palette, c, r, exact);
    }

    /// <summary>
    /// Uses the same centre as Faces so that the hull wraps the drawn head. Coarse spheres are
    /// enough for the head and hair, and HullGrow scales their radii. The hair shapes repeat the
    /// offsets and scales used in AddHeadwear, so moving a ponytail there means moving it here too.
    /// </summary>
    public static Mesh Hull(MeshBuilder builder, FigurePalette palette, FigureSizes size)
    {
        builder.Clear();
        float r = size.HeadRadius;
        var c = new Vector3(0f, r * 0.92f, 0f);
        // Hair widens the crown; anything worn on top keeps its own shape, so hats and crowns get their line too.
        bool hair = palette.Headwear is FigureHeadwear.Hair or FigureHeadwear.Ponytail or FigureHeadwear.Buns;
        // For hair the sphere rises by 0.1r and widens by 7% across and front to back, matching
        // the 1.07 width of the hair shell. Plain Hair needs no further shape, while a ponytail or
        // buns add their own below.
        At(builder, Color.White, c + new Vector3(0f, hair ? r * 0.1f : 0f, 0f), hair ? new Vector3(1.07f, 1f, 1.07f) : Vector3.One).AddSphere(r * HullGrow, 10, 6);
        if (palette.Headwear == FigureHeadwear.Ponytail)
            At(builder, Color.White, c + new Vector3(0f, r * 0.15f, -r * 1.2f), new Vector3(0.9f, 1.3f, 0.9f)).AddSphere(r * 0.38f * HullGrow, 6, 4);
        else if (palette.Headwear == FigureHeadwear.Buns)
            for (int side = -1; side <= 1; side += 2) At(builder, Color.White, c + BunAt(side, r)).AddSphere(r * 0.36f * HullGrow, 6, 4);
        else if (!hair) AddHeadwear(builder, palette, c, r);
        // The leaf is added to the hull at its drawn size, as hats are.
        if (palette.Trim.HasFlag(FigureTrim.Leaf)) Leaf(builder, palette, c, r);
        return builder.ToMesh("Head Hull");
    }

    // Drawn, the head's round parts use about half the facets they were first built with: at the sizes a figure
    // is seen, even in the close-up, the smooth shading hides the difference. The ragdoll's head is still measured
    // from the first shapes, so that its body, and every fall, stays exactly as tuned.
    private static int Seg(int segments, bool exact) => exact || segments <= 8 ? segments : Math.Max(8, segments * 3 / 8 * 2);

    /// <summary>
    /// Keeps three quarters of the rings but never goes below 5: 14 becomes 10, 10 becomes 7, and 6
    /// becomes 5 rather than 4. Counts of 5 or less pass unchanged. Seg likewise keeps about three
    /// quarters, rounded down to an even number and at least 8, so 20 becomes 14 and 12 becomes 8.
    /// </summary>
    private static int Ring(int rings, bool exact) => exact || rings <= 5 ? rings : Math.Max(5, rings * 3 / 4);

    /// <summary>
    /// The bun's offset from the head's centre, for side -1 or 1. Hull and AddHeadwear both use it,
    /// which keeps the outline on the bun.
    /// </summary>
    private static Vector3 BunAt(int side, float r) => new(side * r * 0.58f, r * 0.92f, -r * 0.12f);

    private static void HairUnderHat(MeshBuilder builder, FigurePalette palette, Vector3 c, float r)
    {
        // No hair colour means no hair under the hat, unlike FacialHair, which falls back to
        // DarkHair.
        if (palette.HairColor is not { } hair) return;
        // Hair styles draw their own hair in the accent colour, and a bare head stays bare.
        if (palette.Headwear is FigureHeadwear.None or FigureHeadwear.Hair or FigureHeadwear.Ponytail or FigureHeadwear.Buns) return;
        // Shifted back by 0.2r and shortened to 0.92r in depth, this shell reaches z = -1.12r
        // behind but only 0.72r in front. It therefore shows at the back and sides and stays
        // inside the head where the face is.
        At(builder, hair, c + new Vector3(0f, r * 0.02f, -r * 0.2f), new Vector3(1.05f, 0.9f, 0.92f)).AddSphere(r, 10, 6);
        for (int side = -1; side <= 1; side += 2)
            At(builder, hair, c + new Vector3(side * r * 0.9f, r * 0.12f, r * 0.18f), new Vector3(0.35f, 0.9f, 0.5f)).AddSphere(r * 0.32f, 8, 5);
    }

    /// <summary>
    /// Adds nothing for None. The shapes are the same for each expression, so the hair stays put
    /// when FigureFace swaps meshes.
    /// </summary>
    private static void FacialHair(MeshBuilder builder, FigurePalette palette, Vector3 c, float r)
    {
        var hair = palette.HairColor ?? DarkHair;
        switch (palette.FacialHair)
        {
            case FigureFacialHair.Moustache:
                for (int side = -1; side <= 1; side += 2)
                {
                    // The lift of 0.03 raises the centre of each half off the skin, and the
                    // difference at - c then serves as the surface normal for Facing.
                    var at = OnHead(c, r, side * r * 0.16f, -r * 0.2f, 0.03f);
                    // Multiplying the roll by side mirrors the halves, so both outer ends droop.
                    At(builder, hair, at, new Vector3(1f, 0.42f, 0.45f), Facing(at - c, side * -0.35f)).AddSphere(r * 0.2f, 8, 5);
                }
                break;
            case FigureFacialHair.Beard:
                // One wide ellipsoid low on the face makes the beard, and the two halves added
                // next are a moustache above it, tilted slightly less than the plain one.
                At(builder, hair, c + new Vector3(0f, -r * 0.68f, r * 0.42f), new Vector3(1.3f, 0.78f, 0.95f)).AddSphere(r * 0.56f, 10, 6);
                for (int side = -1; side <= 1; side += 2)
                {
                    var at = OnHead(c, r, side * r * 0.17f, -r * 0.22f, 0.03f);
                    At(builder, hair, at, new Vector3(1f, 0.42f, 0.45f), Facing(at - c, side * -0.3f)).AddSphere(r * 0.2f, 8, 5);
                }
                break;
        }
    }

    private static void Leaf(MeshBuilder builder, FigurePalette palette, Vector3 c, float r)
    {
        // The leaf's base sits 0.02r below the crown so that the stem is rooted: the head's top is
        // at 1.0r, and the hair shell's at 0.2r + 0.88r = 1.08r. Other headwear uses the bare
        // head's height.
        float top = palette.Headwear is FigureHeadwear.Hair or FigureHeadwear.Ponytail or FigureHeadwear.Buns ? r * 1.06f : r * 0.98f;
        At(builder, LeafDark, c + new Vector3(0f, top + r * 0.12f, 0f)).AddCylinder(r * 0.05f, r * 0.26f, 6);
        for (int side = -1; side <= 1; side += 2)
            At(builder, side < 0 ? LeafLight : LeafDark, c + new Vector3(side * r * 0.2f, top + r * 0.3f, 0f), new Vector3(1f, 0.28f, 0.55f),
                Quaternion.CreateFromAxisAngle(Vector3.UnitZ, side * 0.45f)).AddSphere(r * 0.24f, 8, 5);
    }

    /// <summary>
    /// Cheeks, eyes and brows are made once per side, with x offsets and most rolls multiplied by
    /// side to mirror them. The mouth follows once, in the second switch. An expression needs a
    /// case in both switches, since one without would get cheeks only.
    /// </summary>
    private static void Face(MeshBuilder builder, FigurePalette palette, FigureExpression expression, Vector3 c, float r)
    {
        // Straining flushes the cheeks: 85% of the way from skin to blush instead of 55%.
        var cheek = Color.Lerp(palette.Skin, Blush, expression == FigureExpression.Strain ? 0.85f : 0.55f);
        for (int side = -1; side <= 1; side += 2)
        {
            At(builder, cheek, c + new Vector3(side * r * 0.58f, -r * 0.22f, r * 0.76f), new Vector3(1f, 0.6f, 0.35f)).AddSphere(r * 0.16f, 8, 5);
            float x = side * r * 0.36f, y = r * 0.1f;
            switch (expression)
            {
                case FigureExpression.Calm:
                    OpenEye(builder, c, r, x, y, 1f);
                    // A roll of side times a negative angle lowers a brow's outer end, and a
                    // positive one lowers the end by the nose. Calm's 0.12 is a slight slope,
                    // Sad's 0.38 a steep one, and Strain's positive 0.4 a scowl.
                    Stroke(builder, Eye, c, r, x, r * 0.4f, r * 0.24f, r * 0.055f, side * -0.12f);
                    break;
                case FigureExpression.Blink:
                    // The negative bow makes the closed lid sag in the middle, whereas Joy's
                    // positive bow arches it. The brow matches Calm's, so only the eyes move in a
                    // blink.
                    Arc(builder, Eye, c, r, x, y - r * 0.02f, r * 0.24f, -r * 0.04f, r * 0.05f);
                    Stroke(builder, Eye, c, r, x, r * 0.4f, r * 0.24f, r * 0.055f, side * -0.12f);
                    break;
                case FigureExpression.Strain:
                    // Squeezed shut: a chevron pointing at the nose under a brow pulled down toward it.
                    Stroke(builder, Eye, c, r, x - side * r * 0.01f, y + r * 0.05f, r * 0.2f, r * 0.05f, side * 0.42f);
                    Stroke(builder, Eye, c, r, x - side * r * 0.01f, y - r * 0.05f, r * 0.2f, r * 0.05f, side * -0.42f);
                    Stroke(builder, Eye, c, r, x, r * 0.34f, r * 0.27f, r * 0.07f, side * 0.4f);
                    break;
                case FigureExpression.Joy:
                    Arc(builder, Eye, c, r, x, y, r * 0.24f, r * 0.07f, r * 0.055f);
                    Stroke(builder, Eye, c, r, x, r * 0.46f, r * 0.22f, r * 0.05f, side * -0.2f);
                    break;
                case FigureExpression.Sad:
                    OpenEye(builder, c, r, x, y - r * 0.02f, 0.85f);
                    Stroke(builder, Eye, c, r, x, r * 0.38f, r * 0.24f, r * 0.055f, side * -0.38f);
                    break;
                case FigureExpression.Dizzy:
                    // Two bars at plus and minus 0.785 radians, about 45 degrees, cross at right
                    // angles to form an X.
                    Stroke(builder, Eye, c, r, x, y, r * 0.24f, r * 0.055f, 0.785f);
                    Stroke(builder, Eye, c, r, x, y, r * 0.24f, r * 0.055f, -0.785f);
                    Stroke(builder, Eye, c, r, x, r * 0.42f, r * 0.2f, r * 0.05f, side * 0.25f);
                    break;
                case FigureExpression.Surprise:
                    OpenEye(builder, c, r, x, y + r * 0.03f, 1.25f);
                    Arc(builder, Eye, c, r, x, r * 0.5f, r * 0.22f, r * 0.05f, r * 0.05f);
                    break;
            }
        }
        switch (expression)
        {
            case FigureExpression.Calm:
            case FigureExpression.Blink:
                // A negative bow puts the middle below the ends, which reads as a smile. Sad uses
                // the same curve with a positive bow for its frown.
                Arc(builder, Mouth, c, r, 0f, -r * 0.36f, r * 0.3f, -r * 0.06f, r * 0.055f);
                break;
            case FigureExpression.Strain:
            {
                // Gritted teeth in a dark rim.
                var at = OnHead(c, r, 0f, -r * 0.38f, 0f);
                At(builder, Mouth, at, null, Facing(at - c, 0f)).AddRoundedBox(new Vector3(r * 0.5f, r * 0.22f, r * 0.1f), r * 0.07f, 1);
                // The teeth are a smaller box than the dark one, 0.42r by 0.15r against 0.5r by
                // 0.22r, so a rim stays visible around them. They are also shallower, so without
                // the extra lift they would sit hidden inside it.
                var teeth = OnHead(c, r, 0f, -r * 0.38f, 0.03f);
                At(builder, Color.White, teeth, null, Facing(teeth - c, 0f)).AddRoundedBox(new Vector3(r * 0.42f, r * 0.15f, r * 0.08f), r * 0.05f, 1);
                Stroke(builder, Mouth, c, r, 0f, -r * 0.38f, r * 0.4f, r * 0.025f, 0f, 0.06f);
                break;
            }
            case FigureExpression.Joy:
            {
                var at = OnHead(c, r, 0f, -r * 0.38f, -0.02f);
                At(builder, Mouth, at, new Vector3(1.6f, 1f, 0.5f), Facing(at - c, 0f)).AddSphere(r * 0.2f, 8, 5);
                var tongue = OnHead(c, r, 0f, -r * 0.46f, 0.01f);
                At(builder, Tongue, tongue, new Vector3(1.4f, 0.6f, 0.4f), Facing(tongue - c, 0f)).AddSphere(r * 0.14f, 8, 5);
                Stroke(builder, Color.White, c, r, 0f, -r * 0.27f, r * 0.36f, r * 0.05f, 0f, 0.04f);
                break;
            }
            case FigureExpression.Sad:
            {
                Arc(builder, Mouth, c, r, 0f, -r * 0.42f, r * 0.26f, r * 0.06f, r * 0.055f);
                // Placed outside the loop over sides, so there is a single tear, under the eye at
                // positive x.
                var tear = OnHead(c, r, r * 0.38f, -r * 0.08f, 0.03f);
                At(builder, Tear, tear, new Vector3(0.75f, 1.1f, 0.5f), Facing(tear - c, 0f)).AddSphere(r * 0.08f, 8, 5);
                break;
            }
            case FigureExpression.Dizzy:
            {
                var at = OnHead(c, r, r * 0.06f, -r * 0.38f, 0f);
                At(builder, Mouth, at, new Vector3(1.3f, 0.8f, 0.5f), Facing(at - c, 0.35f)).AddSphere(r * 0.12f, 8, 5);
                break;
            }
            case FigureExpression.Surprise:
            {
                var at = OnHead(c, r, 0f, -r * 0.38f, 0f);
                At(builder, Mouth, at, new Vector3(0.85f, 1.1f, 0.5f), Facing(at - c, 0f)).AddSphere(r * 0.12f, 8, 5);
                break;
            }
        }
    }

    /// <summary>
    /// Scale resizes the eye and its highlight about the same centre: 1 for Calm, 0.85 for Sad and
    /// 1.25 for Surprise. The centre has a fixed depth of 0.88r instead of coming from OnHead, so
    /// the eye is partly sunk into the head.
    /// </summary>
    private static void OpenEye(MeshBuilder builder, Vector3 c, float r, float x, float y, float scale)
    {
        var eye = c + new Vector3(x, y, r * 0.88f);
        At(builder, Eye, eye, new Vector3(1f, 1.25f, 0.7f) * scale).AddSphere(r * 0.13f, 8, 5);
        // The highlight is offset toward positive x on both eyes, not mirrored, as if one light
        // caught them. Scaling the offset with the size keeps it at the same spot on a larger or
        // smaller eye.
        At(builder, Color.White, eye + new Vector3(r * 0.04f, r * 0.06f, r * 0.08f) * scale).AddSphere(r * 0.045f * scale, 6, 4);
    }

    /// <summary>A point on the head's surface seen from the front, lifted off it by a share of the radius.</summary>
    private static Vector3 OnHead(Vector3 c, float r, float x, float y, float lift)
    {
        // Solves the sphere for its front half. With x = 0 and y = -0.38r, z is about 0.925r. The
        // clamp stops the root from giving NaN when x and y lie outside the head's circle, and z
        // is then 0. The lift scales the whole offset, so it also moves x and y slightly outward.
        float z = MathF.Sqrt(MathF.Max(0f, r * r - x * x - y * y));
        return c + new Vector3(x, y, z) * (1f + lift);
    }

    /// <summary>Turns +z along <paramref name="normal"/>, after turning by <paramref name="roll"/> radians in the face's plane.</summary>
    private static Quaternion Facing(Vector3 normal, float roll) =>
        Quaternion.CreateFromYawPitchRoll(MathF.Atan2(normal.X, normal.Z), -MathF.Atan2(normal.Y, new Vector2(normal.X, normal.Z).Length()), roll);

    /// <summary>A short bar lying on the face, tilted by <paramref name="roll"/> radians.</summary>
    private static void Stroke(MeshBuilder builder, Color color, Vector3 c, float r, float x, float y, float length, float thickness, float roll, float lift = 0.01f)
    {
        // The small default lift holds the bar's centre just above the skin, so that it does not
        // sink halfway in.
        var at = OnHead(c, r, x, y, lift);
        builder.Color = color;
        // A capsule turned from y to across, flattened against the head: small on screen, so six sides do.
        builder.Transform = Matrix4x4.CreateRotationZ(MathF.PI * 0.5f) * Matrix4x4.CreateScale(1f, 1f, 0.7f)
            * Matrix4x4.CreateFromQuaternion(Facing(at - c, roll)) * Matrix4x4.CreateTranslation(at);
        // Thickness is a diameter, hence the half for the capsule's radius. The flattening comes
        // before Facing in the transform, so it acts along the face's normal whichever way the bar
        // is turned.
        builder.AddCapsule(thickness * 0.5f, length, 6, 1);
    }

    /// <summary>A curve of three bars: its middle <paramref name="bow"/> above its ends (below for a negative bow).</summary>
    private static void Arc(MeshBuilder builder, Color color, Vector3 c, float r, float x, float y, float width, float bow, float thickness)
    {
        // Each outer bar climbs by the bow across its third, so its inner end lies about half a
        // bow from y, where the middle bar sits at 0.55. For width 0.3r and bow -0.06r, third is
        // 0.1r and the slope about -0.54 radians. Lengths of 1.25 and 1.2 thirds make the bars
        // overlap and close the joints.
        float third = width / 3f;
        float slope = MathF.Atan2(bow, third);
        Stroke(builder, color, c, r, x - third, y, third * 1.25f, thickness, slope);
        Stroke(builder, color, c, r, x, y + bow * 0.55f, third * 1.2f, thickness, 0f);
        Stroke(builder, color, c, r, x + third, y, third * 1.25f, thickness, -slope);
    }

    /// <summary>
    /// Accent colours the main shape, or the hair itself, and Shirt colours the trimmings. Headwear
    /// without a case, such as None, adds nothing. Hull calls this for hats, so a change here also
    /// changes their outline.
    /// </summary>
    private static void AddHeadwear(MeshBuilder builder, FigurePalette palette, Vector3 c, float r, bool exact = false)
    {
        var tone = palette.Accent;
        switch (palette.Headwear)
        {
            case FigureHeadwear.Hair:
            case FigureHeadwear.Ponytail:
            case FigureHeadwear.Buns:
                // Raised and set back so the face stays clear: at y = 0.2r the shell's front is at
                // 0.95r, inside the head's 0.98r, and it emerges only higher up.
                At(builder, tone, c + new Vector3(0f, r * 0.2f, -r * 0.1f), new Vector3(1.07f, 0.88f, 1.05f)).AddSphere(r, Seg(18, exact), Ring(10, exact));
                At(builder, tone, c + new Vector3(-r * 0.3f, r * 0.7f, r * 0.55f), new Vector3(1.4f, 0.6f, 0.8f)).AddSphere(r * 0.35f, Seg(10, exact), Ring(6, exact));
                if (palette.Headwear == FigureHeadwear.Ponytail)
                {
                    At(builder, tone, c + new Vector3(0f, r * 0.15f, -r * 1.2f), new Vector3(0.9f, 1.3f, 0.9f)).AddSphere(r * 0.38f, Seg(12, exact), Ring(8, exact));
                    At(builder, palette.Shirt, c + new Vector3(0f, r * 0.45f, -r * 1.0f)).AddSphere(r * 0.14f, Seg(8, exact), Ring(5, exact));
                }
                if (palette.Headwear == FigureHeadwear.Buns)
                    for (int side = -1; side <= 1; side += 2)
                    {
                        At(builder, tone, c + BunAt(side, r)).AddSphere(r * 0.36f, Seg(12, exact), Ring(8, exact));
                        // A tie at 86% of the way to the bun, tilted by 0.55 radians, close to the
                        // bun's own angle from vertical of about 0.56.
                        At(builder, palette.Shirt, c + BunAt(side, r) * 0.86f, null, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -side * 0.55f))
                            .AddTorus(r * 0.22f, r * 0.06f, Seg(12, exact), Ring(4, exact));
                    }
                break;
            case FigureHeadwear.Cap:
                At(builder, tone, c + new Vector3(0f, r * 0.35f, 0f), new Vector3(1.05f, 0.68f, 1.05f)).AddSphere(r, Seg(18, exact), Ring(10, exact));
                // The tilt of -0.15 about x raises the peak's front edge away from the eyes.
                At(builder, tone, c + new Vector3(0f, r * 0.4f, r * 0.95f), null, Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.15f))
                    .AddRoundedBox(new Vector3(r * 1.2f, r * 0.1f, r * 0.8f), r * 0.05f, 2);
                At(builder, palette.Shirt, c + new Vector3(0f, r * 1.02f, 0f)).AddSphere(r * 0.1f, Seg(8, exact), Ring(5, exact));
                break;
            case FigureHeadwear.Beanie:
                At(builder, tone, c + new Vector3(0f, r * 0.3f, -r * 0.02f), new Vector3(1.08f, 0.85f, 1.08f)).AddSphere(r, Seg(18, exact), Ring(10, exact));
                At(builder, palette.Shirt, c + new Vector3(0f, r * 0.32f, 0f), new Vector3(1f, 1f, 1f)).AddTorus(r * 1.0f, r * 0.14f, Seg(20, exact), Ring(6, exact));
                At(builder, palette.Shirt, c + new Vector3(0f, r * 1.2f, 0f)).AddSphere(r * 0.25f, Seg(10, exact), Ring(6, exact));
                break;
            case FigureHeadwear.TopHat:
                At(builder, tone, c + new Vector3(0f, r * 0.78f, 0f)).AddCylinder(r * 1.25f, r * 0.1f, Seg(20, exact));
                At(builder, tone, c + new Vector3(0f, r * 1.35f, 0f)).AddCylinder(r * 0.75f, r * 1.1f, Seg(20, exact));
                // The band's radius is 0.02r more than the crown's, so it shows outside it instead
                // of sharing its surface. The cowboy hat's band does the same.
                At(builder, palette.Shirt, c + new Vector3(0f, r * 0.95f, 0f)).AddCylinder(r * 0.77f, r * 0.2f, Seg(20, exact));
                break;
            case FigureHeadwear.Helmet:
            case FigureHeadwear.Horns:
                // A shell over the crown of the head, its rim above the eyes, so that the face stays in view.
                At(builder, tone, c + new Vector3(0f, r * 0.42f, -r * 0.06f), new Vector3(1.12f, 0.82f, 1.12f)).AddSphere(r, Seg(18, exact), Ring(10, exact));
                // The crest is narrow and long, and its top at 1.42r stands 0.18r above the
                // shell's.
                if (palette.Headwear == FigureHeadwear.Helmet)
                    At(builder, palette.Shirt, c + new Vector3(0f, r * 1.12f, 0f), new Vector3(0.35f, 0.3f, 1.1f)).AddSphere(r, Seg(12, exact), Ring(8, exact));
                At(builder, palette.Shirt, c + new Vector3(0f, r * 0.3f, r * 0.04f), new Vector3(1.1f, 0.25f, 1.1f)).AddTorus(r * 0.98f, r * 0.07f, Seg(20, exact), Ring(6, exact));
                if (palette.Headwear == FigureHeadwear.Horns)
                    for (int side = -1; side <= 1; side += 2)
                    {
                        // Each horn is two cones: a thick one leaning well outward, then a thinner
                        // one starting near its end and standing more upright, so that together
                        // they curve up.
                        At(builder, Ivory, c + new Vector3(side * r * 1.08f, r * 0.72f, 0f), null, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -side * 0.95f))
                            .AddCone(r * 0.2f, r * 0.55f, Seg(10, exact));
                        At(builder, Ivory, c + new Vector3(side * r * 1.32f, r * 1.05f, 0f), null, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -side * 0.3f))
                            .AddCone(r * 0.12f, r * 0.4f, Seg(8, exact));
                    }
                break;
            case FigureHeadwear.Crown:
                At(builder, tone, c + new Vector3(0f, r * 0.92f, 0f)).AddCylinder(r * 0.72f, r * 0.32f, Seg(20, exact));
                for (int i = 0; i < 5; i++)
                {
                    // Five points 72 degrees apart, the first at the front because sine is 0 and
                    // cosine 1 there. Each has a ball near its tip, and a jewel at 0.73r, just
                    // outside the band's 0.72r.
                    float a = MathF.Tau * i / 5f;
                    var spot = new Vector3(MathF.Sin(a) * r * 0.62f, r * 1.25f, MathF.Cos(a) * r * 0.62f);
                    At(builder, tone, c + spot).AddCone(r * 0.16f, r * 0.42f, Seg(10, exact));
                    At(builder, palette.Shirt, c + spot + new Vector3(0f, r * 0.24f, 0f)).AddSphere(r * 0.07f, Seg(8, exact), Ring(5, exact));
                    At(builder, palette.Shirt, c + new Vector3(MathF.Sin(a) * r * 0.73f, r * 0.92f, MathF.Cos(a) * r * 0.73f)).AddSphere(r * 0.06f, Seg(8, exact), Ring(5, exact));
                }
                break;
            case FigureHeadwear.Cowboy:
                // A sphere flattened to 0.09 of its height serves as the brim, and the tilted
                // pieces at both sides turn its edges up.
                At(builder, tone, c + new Vector3(0f, r * 0.68f, 0f), new Vector3(1.75f, 0.09f, 1.6f)).AddSphere(r, Seg(18, exact), Ring(6, exact));
                for (int side = -1; side <= 1; side += 2)
                    At(builder, tone, c + new Vector3(side * r * 1.42f, r * 0.76f, 0f), new Vector3(0.28f, 0.14f, 1f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, side * 0.5f))
                        .AddSphere(r * 0.75f, Seg(10, exact), Ring(6, exact));
                At(builder, tone, c + new Vector3(0f, r * 1.08f, -r * 0.02f), new Vector3(1f, 1f, 0.9f)).AddCylinder(r * 0.7f, r * 0.72f, Seg(16, exact));
                At(builder, tone, c + new Vector3(0f, r * 1.42f, -r * 0.02f), new Vector3(1f, 0.35f, 0.9f)).AddSphere(r * 0.7f, Seg(16, exact), Ring(6, exact));
                At(builder, palette.Shirt, c + new Vector3(0f, r * 0.82f, -r * 0.02f), new Vector3(1f, 1f, 0.9f)).AddCylinder(r * 0.72f, r * 0.14f, Seg(16, exact));
                break;
        }
    }
}
