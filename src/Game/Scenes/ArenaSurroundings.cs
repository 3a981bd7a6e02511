/*
 * Build is the entry point and fixes the order: fence or railing, flags, distant land, clouds. The
 * fence and land code appends to the caller's MeshBuilder through Put, which leaves a colour and
 * transform on the builder for the Add call that follows. Flags and Clouds each fill a builder of
 * their own and hang the finished mesh on a new object under the field, because those parts move.
 * One RandomSequence runs through the flags, land and clouds in turn, so a value taken or dropped
 * early changes the layout of what is built after it. Palm fronds and beach foam share the flags'
 * mesh and its per-vertex motion lists.
 */
using System.Numerics;
using Corvane.Platform.Core;
using Corvane.Platform.Rendering;

namespace Vantorel.Games.Corvane;

/// <summary>
/// What frames the field beyond the props: a fence or railing round the pulling ground, flags on the stands, the
/// distant land (hills, mesas, mountains, islands at sea or in the void) and a ring of drifting clouds. The fence and
/// the land go into the arena's merged mesh; the flags and the clouds are one moving mesh each.
/// </summary>
internal static class ArenaSurroundings
{
    private enum FenceStyle { Picket, PostAndRail, SnowyRail, Rope, Balustrade }

    /// <summary>The fence line in front of the stands, and the side lines, in metres from the centre.</summary>
    public const float FenceFrontZ = 2.85f, FenceSideX = 6.2f, FenceNearZ = -3.2f;

    /// <summary>
    /// Half the gap left in the middle of the front fence: the two halves start at x = -0.95 and
    /// 0.95, which leaves 1.9 m open.
    /// </summary>
    private const float AisleHalfWidth = 0.95f;

    // Seen from the field the distant land sits mostly ahead; nothing is built well behind the camera.
    private const float BehindCameraZ = -12f;

    /// <summary>
    /// The poles, fence and land are appended to b, so the caller turns b into a mesh after this
    /// returns. The flags and clouds become objects under field here.
    /// </summary>
    public static void Build(MeshBuilder b, ArenaContent.Entry a, RandomSequence rng, Transform field, IReadOnlyList<ArenaScenery.PalmCrown> palms)
    {
        var style = Style(a.Kind);
        if (a.Kind == ArenaContent.Scenery.FloatingIslands) IslandRailing(b, a);
        else
        {
            // Mirrors both lines about x = 0. For side = 1 the front runs from x 0.95 to 5.7 (4.75
            // m) and the side from z 2.25 to -3.2 (5.45 m); the corner between them stays open.
            for (int side = -1; side <= 1; side += 2)
            {
                FenceLine(b, style, new Vector3(side * AisleHalfWidth, 0, FenceFrontZ), new Vector3(side * 5.7f, 0, FenceFrontZ));
                FenceLine(b, style, new Vector3(side * FenceSideX, 0, FenceFrontZ - 0.6f), new Vector3(side * FenceSideX, 0, FenceNearZ));
            }
        }
        // Runs before the land and takes one random number per flag: six from the stands, and four
        // more on the meadow. Changing the number of flags therefore moves the hills behind them.
        Flags(b, a, rng, field, palms);
        // There is no default case, so a kind not listed here gets no distant land but still gets
        // flags and clouds.
        switch (a.Kind)
        {
            case ArenaContent.Scenery.Meadow: Hills(b, rng, Color.FromHex("#5C9E4A"), Color.FromHex("#78B060")); break;
            case ArenaContent.Scenery.Desert: Mesas(b, rng); break;
            case ArenaContent.Scenery.Snow: Mountains(b, rng); break;
            case ArenaContent.Scenery.Beach: SeaIslands(b, a, rng); break;
            case ArenaContent.Scenery.FloatingIslands: FarIslands(b, a, rng); break;
        }
        Clouds(a, rng, field);
    }

    /// <summary>
    /// Kinds without an arm fall to Balustrade, which has no case in FenceLine and so draws nothing
    /// there. The floating islands take that arm too, but Build sends them to IslandRailing
    /// instead.
    /// </summary>
    private static FenceStyle Style(ArenaContent.Scenery kind) => kind switch
    {
        ArenaContent.Scenery.Meadow => FenceStyle.Picket,
        ArenaContent.Scenery.Desert => FenceStyle.PostAndRail,
        ArenaContent.Scenery.Snow => FenceStyle.SnowyRail,
        ArenaContent.Scenery.Beach => FenceStyle.Rope,
        _ => FenceStyle.Balustrade,
    };

    private static void Put(MeshBuilder b, Color color, Vector3 position, float yaw = 0) => Put(b, color, position, yaw, Vector3.One);

    /// <summary>
    /// Must be called before each shape that needs a new place or colour, since the builder keeps
    /// both until they are set again. With row vectors the product applies left to right: scale in
    /// the shape's own axes, then turn, then move. Another order would skew the scale or swing the
    /// shape round the origin.
    /// </summary>
    private static void Put(MeshBuilder b, Color color, Vector3 position, float yaw, Vector3 scale)
    {
        b.Color = color;
        b.Transform = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(position);
    }

    private static readonly Color White = Color.FromHex("#F7F5EE"), Wood = Color.FromHex("#A0693F"), DarkWood = Color.FromHex("#7A4B2A"),
        Snow = Color.FromHex("#FFFFFF"), Rope = Color.FromHex("#F2E6C8"), Stone = Color.FromHex("#FFF1D6");

    /// <summary>
    /// Places posts evenly from end to end, and the rails as single long pieces centred on the
    /// line. The line must be longer than the style's post spacing: a shorter one gives a count of
    /// 1, and dividing by count - 1 then yields NaN positions. Build's lines of 4.75 and 5.45 m are
    /// well above the widest spacing, 1.3.
    /// </summary>
    private static void FenceLine(MeshBuilder b, FenceStyle style, Vector3 from, Vector3 to)
    {
        var span = to - from;
        float length = span.Length();
        var dir = span / length;
        // Rotating local x onto the line.
        float yaw = MathF.Atan2(-dir.Z, dir.X);
        var mid = (from + to) * 0.5f;
        switch (style)
        {
            case FenceStyle.Picket:
            {
                // Truncating and adding one gives the posts, so the gaps come out slightly wider
                // than 0.24. For 4.75 m: 19.79 becomes 19, so 20 pickets with 19 gaps of 0.25, the
                // last exactly on the end point.
                int pickets = (int)(length / 0.24f) + 1;
                for (int i = 0; i < pickets; i++)
                {
                    Put(b, White, from + dir * (i * length / (pickets - 1)) + new Vector3(0, 0.24f, 0), yaw);
                    b.AddBox(new Vector3(0.07f, 0.48f, 0.03f));
                }
                for (int rail = 0; rail < 2; rail++)
                {
                    Put(b, Color.Lerp(White, Color.Black, 0.06f), mid + new Vector3(0, 0.13f + rail * 0.2f, 0), yaw);
                    b.AddBox(new Vector3(length, 0.05f, 0.025f));
                }
                break;
            }
            case FenceStyle.PostAndRail:
            case FenceStyle.SnowyRail:
            {
                // The 4.75 m front gets 5 posts 1.19 m apart, and the 5.45 m side also gets 5,
                // 1.36 m apart.
                int posts = (int)(length / 1.1f) + 1;
                for (int i = 0; i < posts; i++)
                {
                    var p = from + dir * (i * length / (posts - 1));
                    Put(b, DarkWood, p + new Vector3(0, 0.3f, 0), yaw);
                    b.AddBox(new Vector3(0.09f, 0.6f, 0.09f));
                    if (style == FenceStyle.SnowyRail)
                    {
                        Put(b, Snow, p + new Vector3(0, 0.62f, 0), yaw);
                        b.AddRoundedBox(new Vector3(0.13f, 0.06f, 0.13f), 0.025f);
                    }
                }
                for (int rail = 0; rail < 2; rail++)
                {
                    float y = 0.22f + rail * 0.24f;
                    Put(b, rail == 0 ? Wood : Color.Lerp(Wood, Color.White, 0.1f), mid + new Vector3(0, y, 0), yaw);
                    b.AddBox(new Vector3(length, 0.07f, 0.05f));
                    // Plain rails stop here; the snowy style goes on to lay a thinner but wider
                    // white strip along the top of each rail.
                    if (style != FenceStyle.SnowyRail) continue;
                    Put(b, Snow, mid + new Vector3(0, y + 0.05f, 0), yaw);
                    b.AddBox(new Vector3(length, 0.035f, 0.07f));
                }
                break;
            }
            case FenceStyle.Rope:
            {
                int posts = (int)(length / 1.3f) + 1;
                for (int i = 0; i < posts; i++)
                {
                    var p = from + dir * (i * length / (posts - 1));
                    Put(b, i % 2 == 0 ? Color.FromHex("#3A8FD6") : White, p + new Vector3(0, 0.28f, 0), yaw);
                    b.AddCylinder(0.05f, 0.56f, 8);
                }
                b.Color = Rope;
                // Set by hand because Put can't turn about z. The cylinder stands along y, so it
                // is first laid along x and then yawed onto the line; swapping the two turns would
                // leave it pointing the wrong way.
                b.Transform = Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(mid + new Vector3(0, 0.45f, 0));
                b.AddCylinder(0.022f, length, 6);
                break;
            }
        }
    }

    // A low railing round the island's sides, open where the stands stand and along the front edge, so the edge and
    // the void below it stay in view.
    private static void IslandRailing(MeshBuilder b, ArenaContent.Entry a)
    {
        float radius = ArenaScenery.IslandRadius - 0.45f;
        var centre = new Vector3(0, 0, ArenaScenery.IslandCentreZ);
        const int posts = 64;
        // && binds tighter than ||, so a point is open either in the stands' strip (z above 2.45
        // and x within 5.6 of the middle) or anywhere in front of z = -0.6.
        static bool Open(Vector3 p) => p.Z > FenceFrontZ - 0.4f && MathF.Abs(p.X) < 5.6f || p.Z < FrontEdgeOpenZ;
        for (int i = 0; i < posts; i++)
        {
            float angle = i / (float)posts * MathF.Tau;
            var p = centre + new Vector3(MathF.Cos(angle) * radius, 0, MathF.Sin(angle) * radius);
            if (Open(p)) continue;
            Put(b, Stone, p + new Vector3(0, 0.2f, 0));
            b.AddCylinder(0.06f, 0.4f, 6);
            // Each post carries the rail to its next neighbour. For i = 63 this gives a full turn,
            // which lands on post 0 and closes the ring. The post is already placed when q proves
            // open, so a run of railing ends in a post and not in a loose rail.
            float next = (i + 1) / (float)posts * MathF.Tau;
            var q = centre + new Vector3(MathF.Cos(next) * radius, 0, MathF.Sin(next) * radius);
            if (Open(q)) continue;
            var mid = (p + q) * 0.5f;
            var d = Vector3.Normalize(q - p);
            Put(b, Color.Lerp(a.StandsTrim, a.Stands, 0.25f), mid + new Vector3(0, 0.42f, 0), MathF.Atan2(-d.Z, d.X));
            // The extra 0.04 makes neighbouring rails overlap where they meet at an angle, hiding
            // the gap at the joint.
            b.AddBox(new Vector3(Vector3.Distance(p, q) + 0.04f, 0.06f, 0.09f));
        }
    }

    /// <summary>The railing stops short of the island's front edge, in front of this z.</summary>
    private const float FrontEdgeOpenZ = -0.6f;

    /// <summary>The height of the stands' back wall, where the flag poles stand, and its z.</summary>
    private const float StandBackTop = 2.25f, StandBackZ = 5.05f, PoleHeight = 0.95f;

    /// <summary>
    /// Each value is used on both sides of the middle, giving six poles on the stands.
    /// </summary>
    private static readonly float[] PoleX = [0.95f, 2.95f, 4.95f];

    private static void Flags(MeshBuilder b, ArenaContent.Entry a, RandomSequence rng, Transform field, IReadOnlyList<ArenaScenery.PalmCrown> palms)
    {
        // Cloth vertex i owns entry i in reach, phase, swing, along and rate. Whatever adds a
        // vertex to the cloth must add one entry to each list in the same step, or the motion data
        // slips onto the wrong vertices.
        var cloth = new MeshBuilder();
        var reach = new List<float>();
        var phase = new List<float>();
        var swing = new List<Vector3>();
        var along = new List<Vector3>();
        Color[] colours = [a.Stands, Color.FromHex("#FFD23F"), Color.FromHex("#FF5A5F"), a.StandsTrim];
        int n = 0;
        // The pole and its ball go into the fixed arena mesh b, and the cloth into the moving one.
        // On the stands the pole runs from y 2.25 to 3.2, and the cloth hangs from 3.18 down to
        // 2.82.
        void Flag(Vector3 foot, float poleHeight, float width, float height)
        {
            Put(b, Color.FromHex("#D8D8DE"), foot + new Vector3(0, poleHeight * 0.5f, 0));
            b.AddCylinder(0.03f, poleHeight, 6);
            Put(b, Color.FromHex("#FFC93C"), foot + new Vector3(0, poleHeight + 0.03f, 0));
            b.AddSphere(0.05f, 6, 4);
            // The wind blows toward +x: every flag streams the same way.
            var top = foot + new Vector3(0.03f, poleHeight - 0.02f, 0);
            cloth.Color = colours[n % colours.Length];
            cloth.Transform = Matrix4x4.Identity;
            // One start per flag, shared by its 21 vertices, keeps the cloth in one piece while
            // the flags wave out of step with each other.
            float start = (float)rng.NextDouble() * MathF.Tau;
            const int cols = 6, rows = 2;
            int first = cloth.VertexCount;
            for (int r = 0; r <= rows; r++)
                for (int c = 0; c <= cols; c++)
                {
                    // Runs from 0 at the pole to 1 at the free end and doubles as the reach, so
                    // the edge on the pole has none and the cloth stays attached.
                    float u = c / (float)cols;
                    cloth.AddVertex(top + new Vector3(u * width, -r / (float)rows * height, 0), -Vector3.UnitZ, new Vector2(u, r / (float)rows));
                    reach.Add(u);
                    phase.Add(start);
                    swing.Add(Vector3.UnitZ);
                    along.Add(Vector3.UnitX);
                }
            for (int r = 0; r < rows; r++)
                for (int c = 0; c < cols; c++)
                {
                    // Each row holds cols + 1 = 7 vertices, so the vertex below is 7 further on.
                    // The offset by first lets many flags share one builder.
                    int i0 = first + r * (cols + 1) + c, i1 = i0 + 1, i2 = i0 + cols + 1, i3 = i2 + 1;
                    cloth.AddTriangle(i0, i1, i3);
                    cloth.AddTriangle(i0, i3, i2);
                }
            n++;
        }
        foreach (float x in PoleX)
            for (int side = -1; side <= 1; side += 2)
                Flag(new Vector3(side * x, StandBackTop, StandBackZ), PoleHeight, 0.6f, 0.36f);
        if (a.Kind == ArenaContent.Scenery.Meadow)
        {
            // Corner flags of the pitch.
            for (int sx = -1; sx <= 1; sx += 2)
                for (int sz = -1; sz <= 1; sz += 2)
                    Flag(new Vector3(sx * 5f, 0, sz * 2.6f), 0.9f, 0.3f, 0.22f);
        }

        var rate = new List<float>();
        // Flag does not fill rate, so the flag vertices get theirs here in one go. It has to run
        // before Fronds and Foam, which append their own slower rates; afterwards the entries
        // would no longer line up.
        for (int i = rate.Count; i < reach.Count; i++) rate.Add(1f);
        foreach (var palm in palms) Fronds(cloth, a.Accent, palm, reach, phase, swing, along, rate);
        if (a.Kind == ArenaContent.Scenery.Beach) Foam(cloth, reach, phase, swing, along, rate);

        var obj = new GameObject("Flags", field);
        var mesh = cloth.ToMesh(a.Key + " flags");
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        // Flags and fronds are single sheets seen from either side, so without DoubleSided they
        // would vanish from behind.
        renderer.Material = new Material(a.Key + " flags") { DoubleSided = true, Rim = 0.2f };
        obj.AddComponent<WavingFlags>().Set(mesh, reach.ToArray(), phase.ToArray(), swing.ToArray(), along.ToArray(), rate.ToArray());
    }

    /// <summary>How far a frond's tip swings, against a flag's free end, and how fast.</summary>
    private const float FrondReach = 2f, FrondRate = 0.4f;

    // A palm's crown: six drooping leaves, each a strip folded along its midrib, that sway in the wind like the flags.
    private static void Fronds(MeshBuilder cloth, Color leaf, ArenaScenery.PalmCrown palm, List<float> reach, List<float> phase,
        List<Vector3> swing, List<Vector3> along, List<float> rate)
    {
        const int rows = 5;
        const float waves = 4.5f;
        // Out of step with the other palms, from where it stands.
        float start = palm.Top.X * 0.9f + palm.Top.Z * 0.6f;
        cloth.Transform = Matrix4x4.Identity;
        for (int k = 0; k < 6; k++)
        {
            float yaw = palm.Yaw + k * MathF.Tau / 6;
            var dir = new Vector3(MathF.Cos(yaw), 0, -MathF.Sin(yaw));
            // At right angles to dir in the ground plane; the leaf's width is laid out along it.
            var side = new Vector3(-dir.Z, 0, dir.X);
            float length = 2.1f * palm.Scale;
            cloth.Color = k % 2 == 0 ? leaf : Color.Lerp(leaf, Color.FromHex("#B8D84A"), 0.25f);
            int first = cloth.VertexCount;
            for (int r = 0; r <= rows; r++)
            {
                float t = r / (float)rows;
                // Rising a little from the crown, then drooping toward the tip.
                var mid = palm.Top + dir * (t * length) + new Vector3(0, length * (0.15f * t - 0.5f * t * t), 0);
                // Half the leaf's width. The sine starts at 0.45 of full at the crown, swells and
                // closes to a point. Min holds its argument at π for the tip, where 0.15 + 0.95 =
                // 1.1 would make the width negative and cross the leaf's edges over.
                float width = 0.42f * palm.Scale * MathF.Sin(MathF.PI * MathF.Min(1f, 0.15f + t * 0.95f));
                float u = t * FrondReach;
                for (int c = -1; c <= 1; c++)
                {
                    // The two halves fall away from the raised midrib.
                    var at = mid + side * (c * width) + new Vector3(0, c == 0 ? 0.05f * palm.Scale : 0, 0);
                    var normal = Vector3.Normalize(Vector3.UnitY - side * (c * 0.35f));
                    cloth.AddVertex(at, normal, new Vector2(u, t));
                    reach.Add(u);
                    // Most of the wave's travel along the leaf is taken back out: a frond bends as a whole.
                    phase.Add(start + k * 0.4f + u * waves * 0.85f);
                    swing.Add(Vector3.UnitZ);
                    along.Add(Vector3.Zero);
                    rate.Add(FrondRate);
                }
            }
            for (int r = 0; r < rows; r++)
                for (int c = 0; c < 2; c++)
                {
                    // Three vertices to a row: edge, midrib, edge. Two quads per row step meet at
                    // the midrib, which gives the fold.
                    int i0 = first + r * 3 + c, i1 = i0 + 1, i2 = i0 + 3, i3 = i2 + 1;
                    cloth.AddTriangle(i0, i3, i1);
                    cloth.AddTriangle(i0, i2, i3);
                }
        }
    }

    /// <summary>Lapping foam along the beach's shore: its edge runs up the sand and back, stretching thin as it goes.</summary>
    private const float FoamReachUp = 5f, FoamReachBack = 2f, FoamRate = 0.3f;

    // A band of foam on the water round the island, riding on the flags' mesh so the beach still draws in four calls.
    private static void Foam(MeshBuilder cloth, List<float> reach, List<float> phase, List<Vector3> swing, List<Vector3> along, List<float> rate)
    {
        const int segments = 72;
        const float waves = 4.5f;
        cloth.Color = Color.FromHex("#EEF6F4");
        cloth.Transform = Matrix4x4.Identity;
        int first = cloth.VertexCount;
        for (int j = 0; j < segments; j++)
        {
            float angle = j / (float)segments * MathF.Tau;
            var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            // The shore's distance from the centre varies with direction, so it is asked for at
            // each of the 72 angles and the band follows the outline of the sand.
            float shore = GroundTexture.Shore(dir * GroundTexture.BeachShore);
            for (int edge = 0; edge < 2; edge++)
            {
                // The sand side runs further up the beach than the sea side.
                float r = shore + (edge == 0 ? -0.02f : 0.3f);
                float u = edge == 0 ? FoamReachUp : FoamReachBack;
                cloth.AddVertex(new Vector3(dir.X * r, 0.012f, dir.Y * r), Vector3.UnitY, new Vector2(u, 0));
                reach.Add(u);
                // The waves come in round the shore one after another; the reach's own phase term is taken back out.
                phase.Add(angle * 4f + u * waves);
                swing.Add(new Vector3(-dir.X, 0, -dir.Y));
                along.Add(Vector3.Zero);
                rate.Add(FoamRate);
            }
        }
        for (int j = 0; j < segments; j++)
        {
            // Vertices alternate inner, outer, so segment j starts at first + 2j. The modulo joins
            // segment 71 back to segment 0.
            int inner = first + 2 * j, outer = inner + 1;
            int nextInner = first + 2 * ((j + 1) % segments), nextOuter = nextInner + 1;
            cloth.AddTriangle(inner, nextOuter, outer);
            cloth.AddTriangle(inner, nextInner, nextOuter);
        }
    }

    private static float Next(RandomSequence rng, float min, float max) => min + (float)rng.NextDouble() * (max - min);

    /// <summary>
    /// Splits the circle into count equal slots and shifts each item by up to 0.3 of a slot, so
    /// neighbours keep at least 0.4 of a slot between them. With 18 hills a slot is 20 degrees and
    /// the smallest gap 8. Angle 0 is +x and a quarter turn is +z. It takes two random numbers,
    /// angle first.
    /// </summary>
    private static Vector3 OnRing(RandomSequence rng, int i, int count, float minRadius, float maxRadius)
    {
        float angle = (i + Next(rng, -0.3f, 0.3f)) / count * MathF.Tau;
        float radius = Next(rng, minRadius, maxRadius);
        return new Vector3(MathF.Cos(angle) * radius, 0, MathF.Sin(angle) * radius);
    }

    private static void Hills(MeshBuilder b, RandomSequence rng, Color near, Color far)
    {
        for (int i = 0; i < 18; i++)
        {
            var p = OnRing(rng, i, 18, 42f, 70f);
            // A skipped hill has used its two ring values but not those for size and turn, so
            // changing the cut-off also reshapes the hills that come after it.
            if (p.Z < BehindCameraZ) continue;
            float w = Next(rng, 12f, 22f), h = Next(rng, 4f, 9f);
            Put(b, i % 2 == 0 ? near : far, p + new Vector3(0, -h * 0.35f, 0), Next(rng, 0, 3f), new Vector3(w, h, w * 0.8f));
            b.AddSphere(1f, 14, 6);
        }
    }

    private static void Mesas(MeshBuilder b, RandomSequence rng)
    {
        Color rock = Color.FromHex("#D9824B"), band = Color.FromHex("#E8A565"), top = Color.FromHex("#C96F3E");
        for (int i = 0; i < 12; i++)
        {
            var p = OnRing(rng, i, 12, 45f, 72f);
            if (p.Z < BehindCameraZ) continue;
            // Items 2, 5, 8 and 11 become dunes and the others mesas.
            if (i % 3 == 2)
            {
                // A long low dune.
                float w = Next(rng, 14f, 24f);
                Put(b, Color.FromHex("#EFC27A"), p + new Vector3(0, -1.5f, 0), Next(rng, 0, 3f), new Vector3(w, Next(rng, 3f, 5f), w * 0.45f));
                b.AddSphere(1f, 12, 6);
                continue;
            }
            float r = Next(rng, 4f, 8f), h = Next(rng, 5f, 10f);
            // Three stacked layers, each placed by its middle: rock from 0 to 0.6 h, band to 0.8
            // h, top to 0.9 h. Radii match where layers meet (1.05 r, then r), so change them in
            // pairs or a step appears.
            Put(b, rock, p + new Vector3(0, h * 0.3f, 0));
            b.AddFrustum(r * 1.05f, r * 1.35f, h * 0.6f, 9);
            Put(b, band, p + new Vector3(0, h * 0.7f, 0));
            b.AddFrustum(r, r * 1.05f, h * 0.2f, 9);
            Put(b, top, p + new Vector3(0, h * 0.85f, 0));
            b.AddCylinder(r, h * 0.1f, 9);
        }
    }

    private static void Mountains(MeshBuilder b, RandomSequence rng)
    {
        Color rock = Color.FromHex("#9FB3C8"), shade = Color.FromHex("#8AA0B8");
        for (int i = 0; i < 14; i++)
        {
            var p = OnRing(rng, i, 14, 50f, 75f);
            if (p.Z < BehindCameraZ) continue;
            float r = Next(rng, 10f, 18f), h = Next(rng, 14f, 26f);
            // Sinks the base 1 m below the ground so that no gap shows under it; the peak is then
            // at h - 1.
            Put(b, i % 2 == 0 ? rock : shade, p + new Vector3(0, h * 0.5f - 1f, 0), Next(rng, 0, 3f));
            b.AddCone(r, h, 9);
            // The cap follows the cone's slope: the top 35 % of it.
            Put(b, Snow, p + new Vector3(0, h - 1f - h * 0.35f * 0.5f + 0.05f, 0), Next(rng, 0, 3f));
            b.AddCone(r * 0.37f, h * 0.36f, 9);
        }
    }

    private static void SeaIslands(MeshBuilder b, ArenaContent.Entry a, RandomSequence rng)
    {
        for (int i = 0; i < 6; i++)
        {
            var p = OnRing(rng, i, 6, 40f, 65f);
            if (p.Z < BehindCameraZ) continue;
            float w = Next(rng, 5f, 10f);
            Put(b, a.Ground, p + new Vector3(0, -0.6f, 0), 0, new Vector3(w * 1.25f, 1.2f, w * 1.25f));
            b.AddSphere(1f, 12, 4);
            Put(b, Color.FromHex("#3E9B4F"), p + new Vector3(0, -0.4f, 0), Next(rng, 0, 3f), new Vector3(w, Next(rng, 3f, 6f), w * 0.8f));
            b.AddSphere(1f, 12, 6);
        }
        // A sail on the open sea.
        var boat = new Vector3(-22f, 0, 38f);
        Put(b, Color.FromHex("#F7F7F2"), boat + new Vector3(0, 0.3f, 0), 0.3f, new Vector3(2.4f, 0.5f, 0.9f));
        b.AddSphere(1f, 10, 4);
        Put(b, Color.White, boat + new Vector3(0, 2.2f, 0), 0.3f);
        b.AddCone(0.9f, 3.2f, 6);
    }

    private static void FarIslands(MeshBuilder b, ArenaContent.Entry a, RandomSequence rng)
    {
        for (int i = 0; i < 5; i++)
        {
            // The height is drawn before the cut-off test, so a skipped island still uses three
            // random numbers.
            var p = OnRing(rng, i, 5, 38f, 55f) + new Vector3(0, Next(rng, -4f, 6f), 0);
            if (p.Z < BehindCameraZ) continue;
            float s = Next(rng, 2.5f, 4.5f);
            Put(b, a.Ground, p, 0);
            b.AddCylinder(s, 0.4f * s * 0.4f, 12);
            ArenaScenery.IslandUnderside(b, a, rng, p - new Vector3(0, 0.1f * s, 0), s, 10);
            // Read after the island's body and before the tree, so that the vertices from first
            // onward are the tree's alone when Sways is called.
            int first = b.VertexCount;
            ArenaScenery.RoundTree(b, Color.FromHex("#4FB85A"), p + new Vector3(0, 0.1f * s, 0), s * 0.35f);
            ArenaScenery.Sways(b, first, p + new Vector3(0, 0.1f * s, 0), s * 0.35f);
        }
    }

    /// <summary>
    /// Build calls this last, so extra random numbers taken here disturb nothing else that Build
    /// makes. Unlike the land, the ring has no cut-off behind the camera: the clouds drift, and a
    /// gap could come round into view.
    /// </summary>
    private static void Clouds(ArenaContent.Entry a, RandomSequence rng, Transform field)
    {
        var b = new MeshBuilder();
        bool islands = a.Kind == ArenaContent.Scenery.FloatingIslands;
        var top = Color.Lerp(Color.White, a.Sky.Horizon, 0.15f);
        var under = Color.Lerp(Color.White, a.Sky.Top, 0.25f);
        int count = islands ? 16 : 11;
        for (int i = 0; i < count; i++)
        {
            var p = OnRing(rng, i, count, 45f, 65f);
            // The islands have their sea of cloud below as well as clouds above.
            p.Y = islands && i % 2 == 0 ? Next(rng, -14f, -7f) : Next(rng, 7f, 13f);
            float s = Next(rng, 0.9f, 1.7f);
            int puffs = 3 + rng.Next(3);
            for (int k = 0; k < puffs; k++)
            {
                // Centres the row of puffs on p: three sit at -1.5 s, 0 and 1.5 s, four at -2.25 s
                // to 2.25 s. The puff at index puffs / 2 is made a quarter larger, so the cloud is
                // fullest near its middle.
                var offset = new Vector3((k - (puffs - 1) * 0.5f) * 1.5f * s, Next(rng, -0.2f, 0.5f) * s, Next(rng, -0.6f, 0.6f) * s);
                float r = Next(rng, 1.1f, 1.7f) * s * (k == puffs / 2 ? 1.25f : 1f);
                Put(b, k % 2 == 0 ? top : Color.Lerp(top, under, 0.3f), p + offset, 0, new Vector3(r, r * 0.62f, r));
                // Coarse puffs: soft shapes far off need few triangles.
                b.AddSphere(1f, 8, 5);
            }
        }
        // A sea of cloud under the floating island, seen in the void past its front edge.
        for (int i = 0; islands && i < 12; i++)
        {
            var p = OnRing(rng, i, 12, 11f, 17f);
            p.Y = Next(rng, -7f, -4.5f);
            float s = Next(rng, 1.2f, 2f);
            for (int k = 0; k < 3; k++)
            {
                var offset = new Vector3((k - 1) * 1.7f * s, Next(rng, -0.2f, 0.3f) * s, Next(rng, -0.8f, 0.8f) * s);
                float r = Next(rng, 1.2f, 1.8f) * s;
                Put(b, k == 1 ? top : Color.Lerp(top, under, 0.35f), p + offset, 0, new Vector3(r, r * 0.5f, r));
                b.AddSphere(1f, 7, 4);
            }
        }
        var obj = new GameObject("Clouds", field);
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = b.ToMesh(a.Key + " clouds");
        renderer.Material = new Material(a.Key + " clouds") { Rim = 0, Emission = new Color(0.18f, 0.18f, 0.2f) };
        // At 0.8 degrees a second a full turn takes 450 seconds, and 300 at the islands' 1.2.
        obj.AddComponent(new DriftingClouds { degreesPerSecond = islands ? 1.2f : 0.8f });
    }
}
