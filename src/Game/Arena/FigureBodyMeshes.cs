/*
 * Builds the torso, arm and leg meshes of a figure out of capsules, spheres, boxes and rings,
 * placed through the factory's At helper. Each method empties the builder it is given, adds its
 * shapes and reads the result out as a mesh or as bounds, so whatever the builder held before is
 * lost. Nearly all offsets and radii are multiples of a FigureSizes value, which keeps the
 * proportions when sizes change. Detailed and hull methods come in pairs that repeat the same
 * placements, so moving a main shape in one means moving it in the other. RagdollBoxes stands
 * apart: it measures unsplit limbs and makes no mesh.
 */
using System.Numerics;
using Corvane.Platform.Core;
using Corvane.Platform.Rendering;
using static Vantorel.Games.Corvane.FigureFactory;

namespace Vantorel.Games.Corvane;

/// <summary>
/// The meshes of a figure's body and limbs, each in its bone's space (limbs hang along −y from their pivot), with the
/// coarse hulls their outlines are drawn from and the plain boxes of the ragdoll's bodies.
/// </summary>
internal static class FigureBodyMeshes
{
    private static readonly Color Sole = Color.FromHex("#F4F1EA");

    // Outline hulls: the bone's main shapes with few segments, widened so their flat facets stay outside the round
    // surfaces they stand for. A tenth of the detailed meshes' triangles, and the outline is most of a figure's cost.
    internal const int HullSegments = 8, HullRings = 3;
    /// <summary>
    /// The flat sides of an n-sided ring of radius r come as close as r·cos(π/n) to its axis.
    /// Dividing by that factor, about 0.924 for 8 segments, gives a growth of about 1.082 and puts
    /// the middle of each side back at r. It is derived from HullSegments, so the two change
    /// together.
    /// </summary>
    internal static readonly float HullGrow = 1f / MathF.Cos(MathF.PI / HullSegments);

    /// <summary>
    /// Each box is in its own bone's space. There is one arm and one leg because their shapes are
    /// centred on x = 0, so a left and a right limb would measure the same.
    /// </summary>
    public readonly record struct Boxes(Bounds Torso, Bounds Head, Bounds Arm, Bounds Leg);

    /// <summary>
    /// The boxes the ragdoll's bodies are made from: the plain capsule limbs the falls were tuned with, whole from the
    /// shoulder or hip, so that elbows, knees, hands, shoes and clothes change the look and never the physics.
    /// </summary>
    public static Boxes RagdollBoxes(MeshBuilder builder, FigurePalette palette, FigureSizes size)
    {
        builder.Clear();
        // Squashes the depth to 82% of the width, so the torso is oval from above. Body and
        // BodyHull repeat the same value.
        var flat = new Vector3(1f, 1f, 0.82f);
        // White throughout, since only the extents are read and no mesh is made here.
        At(builder, Color.White, new Vector3(0f, size.Body * 0.42f, 0f), flat).AddCapsule(size.BodyRadius, size.Body, 16, 6);
        At(builder, Color.White, new Vector3(0f, size.Body * 0.08f, 0f), flat * 1.02f).AddCapsule(size.BodyRadius, size.Body * 0.45f, 16, 6);
        At(builder, Color.White, new Vector3(0f, size.Body * 0.2f, 0f), flat * 1.04f).AddTorus(size.BodyRadius * 0.93f, size.BodyRadius * 0.12f, 20, 6);
        // Taken now because the head's measuring below is handed the same builder.
        var torso = builder.Bounds;

        var head = FigureHeadMeshes.PlainBounds(builder, palette, size);

        builder.Clear();
        At(builder, Color.White, new Vector3(0f, -size.Arm * 0.25f, 0f)).AddCapsule(size.ArmRadius * 1.1f, size.Arm * 0.55f, 12, 4);
        At(builder, Color.White, new Vector3(0f, -size.Arm * 0.62f, 0f)).AddCapsule(size.ArmRadius, size.Arm * 0.6f, 12, 4);
        At(builder, Color.White, new Vector3(0f, -size.Arm, 0f)).AddSphere(size.HandRadius, 12, 8);
        var arm = builder.Bounds;

        builder.Clear();
        At(builder, Color.White, new Vector3(0f, -size.Leg * 0.45f, 0f)).AddCapsule(size.LegRadius, size.Leg * 0.95f, 12, 4);
        // Placed from the hip height, not the leg length, so the shoe meets the ground: its centre
        // is 0.6 leg radii above it and half its height is 0.65, which leaves the underside 0.05
        // radii below.
        At(builder, Color.White, new Vector3(0f, -size.Hip + size.LegRadius * 0.6f, size.LegRadius * 0.5f))
            .AddRoundedBox(new Vector3(size.LegRadius * 2.1f, size.LegRadius * 1.3f, size.LegRadius * 3.2f), size.LegRadius * 0.6f, 3);
        var leg = builder.Bounds;
        return new Boxes(torso, head, arm, leg);
    }

    /// <summary>
    /// The torso in layers, each slightly larger than the one beneath so that coinciding surfaces
    /// don't flicker: shirt at 1, trousers at 1.02, belt at 1.04. Build and trims then add shapes
    /// on top, and several trims can be worn at once.
    /// </summary>
    public static Mesh Body(MeshBuilder builder, FigurePalette palette, FigureSizes size)
    {
        builder.Clear();
        var flat = new Vector3(1f, 1f, 0.82f);
        float r = size.BodyRadius;
        At(builder, palette.Shirt, new Vector3(0f, size.Body * 0.42f, 0f), flat).AddCapsule(r, size.Body, 12, 4);
        // Trousers up to the belt, so the legs grow out of a rounded seat.
        At(builder, palette.Trousers, new Vector3(0f, size.Body * 0.08f, 0f), flat * 1.02f).AddCapsule(r, size.Body * 0.45f, 12, 4);
        // The ring's outer edge is (0.93 + 0.12) · 1.04, about 1.09 body radii, so the belt stands
        // out from the trousers' 1.02.
        At(builder, palette.Accent, new Vector3(0f, size.Body * 0.2f, 0f), flat * 1.04f).AddTorus(r * 0.93f, r * 0.12f, 14, 5);
        // A regular build has no case: it keeps the plain capsule.
        switch (palette.Build)
        {
            case FigureBuild.Broad:
                // Half as wide as 1.3 body radii to each side but flattened in height, so it
                // widens the chest without reaching the waist.
                At(builder, palette.Shirt, new Vector3(0f, size.Body * 0.66f, r * 0.04f), new Vector3(1.3f, 0.62f, 0.92f)).AddSphere(r, 12, 6);
                break;
            case FigureBuild.Round:
                // Pushed forward by 0.22 r, the belly reaches about 1.26 r in front, against 0.82
                // r for the bare torso.
                At(builder, palette.Shirt, new Vector3(0f, size.Body * 0.32f, r * 0.22f), new Vector3(1.1f, 0.95f, 1f)).AddSphere(r * 1.04f, 12, 6);
                break;
        }
        float neck = size.Neck;
        if (palette.Trim.HasFlag(FigureTrim.Scarf))
        {
            At(builder, palette.Accent, new Vector3(0f, neck - 0.015f, r * 0.05f), new Vector3(1f, 1.3f, 0.9f)).AddTorus(r * 0.52f, r * 0.22f, 12, 5);
            // The scarf's loose end, hung in front of the chest to one side and turned about 10
            // degrees so that it doesn't hang dead straight.
            At(builder, palette.Accent, new Vector3(-r * 0.32f, neck - r * 0.75f, r * 0.68f), null, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.18f))
                .AddRoundedBox(new Vector3(r * 0.38f, r * 0.95f, r * 0.14f), r * 0.06f, 1);
        }
        if (palette.Trim.HasFlag(FigureTrim.BowTie))
        {
            var knot = new Vector3(0f, neck - r * 0.12f, r * 0.62f);
            // Two cones, one on each side of the knot. The quarter turn takes a cone's own +y to
            // −x on the +x side and to +x on the other, so both axes point inward at the knot.
            for (int side = -1; side <= 1; side += 2)
                At(builder, palette.Accent, knot + new Vector3(side * r * 0.2f, 0f, 0f), new Vector3(1f, 1f, 0.5f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, side * MathF.PI * 0.5f))
                    .AddCone(r * 0.16f, r * 0.34f, 8);
            At(builder, palette.Accent, knot + new Vector3(0f, 0f, r * 0.02f)).AddSphere(r * 0.08f, 8, 5);
        }
        if (palette.Trim.HasFlag(FigureTrim.Cape))
        {
            // The small turn about x moves the top edge forward and the hem back, so the cape
            // hangs away from the legs.
            At(builder, palette.Trousers, new Vector3(0f, size.Body * 0.38f, -r * 0.9f), null, Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.06f))
                .AddRoundedBox(new Vector3(r * 2.1f, size.Body * 0.92f, r * 0.1f), r * 0.04f, 1);
            At(builder, palette.Accent, new Vector3(0f, neck - r * 0.1f, -r * 0.2f), new Vector3(1f, 0.7f, 1f)).AddTorus(r * 0.75f, r * 0.14f, 12, 5);
        }
        return builder.ToMesh("Torso");
    }

    /// <summary>
    /// Follows the capsules, the build's extra shape and the cape of Body. Belt, scarf and bow tie
    /// are left out and get no outline of their own.
    /// </summary>
    public static Mesh BodyHull(MeshBuilder builder, FigurePalette palette, FigureSizes size)
    {
        builder.Clear();
        var flat = new Vector3(1f, 1f, 0.82f);
        float r = size.BodyRadius;
        At(builder, Color.White, new Vector3(0f, size.Body * 0.42f, 0f), flat).AddCapsule(r * HullGrow, size.Body, HullSegments, HullRings);
        At(builder, Color.White, new Vector3(0f, size.Body * 0.08f, 0f), flat * 1.04f).AddCapsule(r * HullGrow, size.Body * 0.45f, HullSegments, 2);
        if (palette.Build == FigureBuild.Broad)
            At(builder, Color.White, new Vector3(0f, size.Body * 0.66f, r * 0.04f), new Vector3(1.3f, 0.62f, 0.92f)).AddSphere(r * HullGrow, HullSegments, 4);
        if (palette.Build == FigureBuild.Round)
            At(builder, Color.White, new Vector3(0f, size.Body * 0.32f, r * 0.22f), new Vector3(1.1f, 0.95f, 1f)).AddSphere(r * 1.04f * HullGrow, HullSegments, 4);
        // The cape stands clear of the torso, so it needs its own hull: the same place and turn as
        // in Body, with a plain box a little larger each way (0.14 r thick against 0.1 r).
        if (palette.Trim.HasFlag(FigureTrim.Cape))
            At(builder, Color.White, new Vector3(0f, size.Body * 0.38f, -r * 0.9f), null, Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.06f))
                .AddBox(new Vector3(r * 2.15f, size.Body * 0.95f, r * 0.14f));
        return builder.ToMesh("Torso Hull");
    }

    /// <summary>Shoulder to elbow, in the shirt: a short sleeve, or the top of a long one.</summary>
    public static Mesh UpperArm(MeshBuilder builder, FigurePalette palette, FigureSizes size)
    {
        builder.Clear();
        float u = size.UpperArm;
        // Longer than the bone, so it runs at least 0.7 arm radii past the elbow and overlaps the
        // forearm; a bent elbow then shows no gap.
        At(builder, palette.Shirt, new Vector3(0f, -u * 0.45f, 0f)).AddCapsule(size.ArmRadius * 1.15f, u + size.ArmRadius * 1.4f, 10, 3);
        if (!palette.Trim.HasFlag(FigureTrim.LongSleeves))
            At(builder, palette.Shirt, new Vector3(0f, -u * 0.72f, 0f)).AddTorus(size.ArmRadius * 1.1f, size.ArmRadius * 0.22f, 10, 4);
        return builder.ToMesh("Upper Arm");
    }

    /// <summary>
    /// Takes no palette: one hull serves short and long sleeves alike.
    /// </summary>
    public static Mesh UpperArmHull(MeshBuilder builder, FigureSizes size)
    {
        builder.Clear();
        At(builder, Color.White, new Vector3(0f, -size.UpperArm * 0.45f, 0f)).AddCapsule(size.ArmRadius * 1.2f * HullGrow, size.UpperArm + size.ArmRadius * 1.4f, 6, 2);
        return builder.ToMesh("Upper Arm Hull");
    }

    /// <summary>Elbow to hand: the forearm (bare, or in a long sleeve with a cuff) and a round fist, its thumb along +z.</summary>
    public static Mesh Forearm(MeshBuilder builder, FigurePalette palette, FigureSizes size)
    {
        builder.Clear();
        float f = size.Forearm, h = size.HandRadius;
        bool sleeve = palette.Trim.HasFlag(FigureTrim.LongSleeves);
        // A sleeve is 10% thicker than the bare arm. The capsule starts at least half an arm
        // radius above the elbow, inside the upper arm.
        At(builder, sleeve ? palette.Shirt : palette.Skin, new Vector3(0f, -f * 0.42f, 0f)).AddCapsule(size.ArmRadius * (sleeve ? 1.1f : 1f), f * 0.84f + size.ArmRadius, 8, 3);
        if (sleeve) At(builder, palette.Shirt, new Vector3(0f, -f * 0.8f, 0f)).AddTorus(size.ArmRadius * 1.05f, size.ArmRadius * 0.3f, 10, 4);
        At(builder, palette.Skin, new Vector3(0f, -f - h * 0.1f, 0f), new Vector3(0.95f, 1.1f, 0.85f)).AddSphere(h * 1.12f, 8, 5);
        At(builder, palette.Skin, new Vector3(0f, -f + h * 0.2f, h * 0.78f), new Vector3(0.8f, 1.2f, 0.8f)).AddSphere(h * 0.42f, 6, 4);
        return builder.ToMesh("Forearm");
    }

    public static Mesh ForearmHull(MeshBuilder builder, FigureSizes size)
    {
        builder.Clear();
        float f = size.Forearm, h = size.HandRadius;
        At(builder, Color.White, new Vector3(0f, -f * 0.42f, 0f)).AddCapsule(size.ArmRadius * 1.1f * HullGrow, f * 0.84f + size.ArmRadius, 6, 2);
        // Shifted forward and made deeper than the fist so that it takes in the thumb: it reaches
        // about 1.25 h along +z, where the thumb ends near 1.12 h.
        At(builder, Color.White, new Vector3(0f, -f - h * 0.1f, h * 0.1f), new Vector3(0.95f, 1.1f, 0.95f)).AddSphere(h * 1.12f * HullGrow, 6, 4);
        return builder.ToMesh("Forearm Hull");
    }

    /// <summary>Hip to knee.</summary>
    public static Mesh Thigh(MeshBuilder builder, FigurePalette palette, FigureSizes size)
    {
        builder.Clear();
        // Centred on the bone and longer by 1.6 leg radii, so each end runs at least 0.8 radii
        // past its joint and covers the bend.
        At(builder, palette.Trousers, new Vector3(0f, -size.Thigh * 0.5f, 0f)).AddCapsule(size.LegRadius, size.Thigh + size.LegRadius * 1.6f, 10, 3);
        return builder.ToMesh("Thigh");
    }

    public static Mesh ThighHull(MeshBuilder builder, FigureSizes size)
    {
        builder.Clear();
        At(builder, Color.White, new Vector3(0f, -size.Thigh * 0.5f, 0f)).AddCapsule(size.LegRadius * HullGrow, size.Thigh + size.LegRadius * 1.6f, 6, 2);
        return builder.ToMesh("Thigh Hull");
    }

    /// <summary>Knee to the ground: the shin and a sneaker with a pale sole and a lace panel, toe along +z.</summary>
    public static Mesh Shin(MeshBuilder builder, FigurePalette palette, FigureSizes size)
    {
        builder.Clear();
        float s = size.Shin, l = size.LegRadius;
        // A little thinner than the thigh, so its upper end stays hidden inside it at the knee.
        At(builder, palette.Trousers, new Vector3(0f, -s * 0.42f, 0f)).AddCapsule(l * 0.96f, s * 0.84f + l * 1.2f, 8, 3);
        // Its centre is at a quarter radius and its height is half a radius, so the underside lies
        // exactly at −s, the ground when the leg is straight.
        At(builder, Sole, new Vector3(0f, -s + l * 0.25f, l * 0.5f)).AddRoundedBox(new Vector3(l * 2.25f, l * 0.5f, l * 3.3f), l * 0.22f, 1);
        // Starts at 0.22 l above the ground, below the sole's top at 0.5 l, so the two overlap
        // without a seam. It is narrower and shorter than the sole, which leaves a pale rim
        // showing.
        At(builder, palette.Accent, new Vector3(0f, -s + l * 0.82f, l * 0.42f)).AddRoundedBox(new Vector3(l * 2.1f, l * 1.2f, l * 3.0f), l * 0.55f, 2);
        // Turned about 20 degrees so that the end toward the toe is lower, following the slope of
        // the instep.
        At(builder, Sole, new Vector3(0f, -s + l * 1.36f, l * 1.1f), null, Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.35f))
            .AddRoundedBox(new Vector3(l * 1.1f, l * 0.2f, l * 1.3f), l * 0.08f, 1);
        return builder.ToMesh("Shin");
    }

    public static Mesh ShinHull(MeshBuilder builder, FigureSizes size)
    {
        builder.Clear();
        float s = size.Shin, l = size.LegRadius;
        At(builder, Color.White, new Vector3(0f, -s * 0.42f, 0f)).AddCapsule(l * HullGrow, s * 0.84f + l * 1.2f, 6, 2);
        // One box for sole and shoe together, from just under the ground to about 1.42 l, and
        // wider and longer than the sole.
        At(builder, Color.White, new Vector3(0f, -s + l * 0.7f, l * 0.55f)).AddRoundedBox(new Vector3(l * 2.35f, l * 1.45f, l * 3.65f), l * 0.6f, 1);
        return builder.ToMesh("Shin Hull");
    }
}
