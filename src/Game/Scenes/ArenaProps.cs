/*
 * Adds an arena's moving props to its field and wires them to two events: the arena being shown
 * and a contestant entering the centre trigger. Build makes the shown event and the centre first,
 * because the props chosen for the arena's kind subscribe to them. The props' meshes come from a
 * MeshBuilder whose colour and transform stay set until changed and which must be cleared between
 * meshes. Positions are relative to the field and have to agree with the stands, channel and
 * ground that ArenaScenery builds.
 */
using System.Numerics;
using Corvane.Platform.Core;
using Corvane.Platform.Physics;
using Corvane.Platform.Rendering;

namespace Vantorel.Games.Corvane;

/// <summary>
/// The living props of each arena, under its field so they wake with it every bout: the field centre everywhere, the
/// crocodile in the beach's channel (it lunges when a contestant reaches the centre), ice on the snow field (it cracks
/// then) and trees re-rolled each time the arena is shown.
/// </summary>
public static class ArenaProps
{
    /// <summary>
    /// Clear of the stands, which cover x from 0.65 to 5.25 on each side and z from 3.2 to 5.0: a
    /// tree at x 6.4 stands beside them, one at z 7.4 behind them.
    /// </summary>
    private static readonly Vector3[] TreeSpots =
    [
        new(-6.4f, 0, 4.3f), new(6.4f, 0, 4.3f), new(-7.6f, 0, 1.6f), new(7.6f, 0, 1.6f), new(-2.6f, 0, 7.4f), new(2.6f, 0, 7.4f),
    ];

    /// <summary>
    /// The island needs spots of its own, as its top is a disc of radius 9.5 centred at z 7.7. The
    /// spot (7.6, 1.6) above lies about 9.7 from that centre and would hang over the void, while
    /// (6.0, 2.2) lies about 8.1 from it.
    /// </summary>
    private static readonly Vector3[] IslandTreeSpots = [new(-6.0f, 0, 2.2f), new(6.0f, 0, 2.2f), new(0f, 0, 6.6f)];

    public static void Build(ArenaContent.Entry arena, GameObject field)
    {
        var shown = field.AddComponent<ArenaShownEvent>();
        var centre = FieldCentre(arena, field.Transform);
        // The beach gets no trees here, since its palms are part of the scenery. Meadow and desert
        // share the default case and differ only in the models that TreeModels returns.
        switch (arena.Kind)
        {
            case ArenaContent.Scenery.Beach:
                var crocodile = Crocodile(field.Transform);
                centre.playerInEvents.AddListener(crocodile.Swing);
                break;
            case ArenaContent.Scenery.Snow:
                var ice = Ice(field.Transform, out var sheet, out var cracked);
                // Laid on every showing, so a bout starts with the whole sheet even if the last
                // one ended with cracked ice.
                shown.onShown.AddListener(() => ice.AttachIce(sheet));
                centre.playerInEvents.AddListener(() => ice.AttachIce(cracked));
                Trees(arena, field.Transform, shown, TreeSpots);
                break;
            case ArenaContent.Scenery.FloatingIslands:
                Trees(arena, field.Transform, shown, IslandTreeSpots);
                break;
            default:
                Trees(arena, field.Transform, shown, TreeSpots);
                break;
        }
    }

    private static FieldCenterController FieldCentre(ArenaContent.Entry arena, Transform field)
    {
        var obj = new GameObject("Field Center", field);
        obj.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        // Centred 0.5 above the ground and 1 high, the box reaches from the ground to height 1. It
        // is thin across the pitch, 0.15 to each side of the halfway line, so a contestant has to
        // come right up to the line to touch it.
        obj.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(0.3f, 1f, 1.6f) });
        obj.AddComponent(new Rigidbody { IsKinematic = true });
        // On the beach the ground's edge colour is also the colour of the water in the channel, so
        // the burst looks like spray; elsewhere it is the ground colour blended halfway to white.
        var splash = arena.Kind == ArenaContent.Scenery.Beach ? arena.GroundEdge : Color.Lerp(arena.Ground, Color.White, 0.5f);
        return obj.AddComponent(new FieldCenterController
        {
            playerInVFX = [Effect(obj.Transform, "Centre Burst", splash, burst: 24, rate: 0f)],
            playerOutVFX = [Effect(obj.Transform, "Centre Trail", Color.FromHex("#FFE66D"), burst: 0, rate: 18f)],
        });
    }

    /// <summary>
    /// The burst and the rate choose the kind of effect: 24 and 0 give a single puff on each play,
    /// 0 and 18 a steady trail. Particles fade to a transparent form of the same colour rather than
    /// to black.
    /// </summary>
    private static GameObject Effect(Transform parent, string name, Color color, int burst, float rate)
    {
        var obj = new GameObject(name, parent);
        var fx = obj.AddComponent<ParticleSystem>();
        fx.BurstOnPlay = burst;
        fx.EmissionRate = rate;
        fx.Shape = ParticleShape.Sphere;
        fx.StartColor = new ColorRange(color, Color.White);
        fx.EndColor = color.WithAlpha(0f);
        fx.StartSize = new FloatRange(0.08f, 0.16f);
        fx.StartSpeed = new FloatRange(0.8f, 2f);
        fx.Lifetime = new FloatRange(0.4f, 0.8f);
        fx.Gravity = new Vector3(0, -4f, 0);
        return obj;
    }

    /// <summary>
    /// Builds a chain of objects: the path carries the controller, which is given the model to
    /// move, and the model carries the animator, which is given the jaw and the tail. Those two are
    /// separate objects with their own meshes so that they can turn without the body.
    /// </summary>
    private static CrocodileController Crocodile(Transform field)
    {
        // The path runs along the channel: its local x is the world's z.
        var path = new GameObject("Crocodile Path", field);
        // Height 0.02 and z 0.9 are the centre of the channel's water in ArenaScenery.Beach; if
        // the channel moves, this has to move with it.
        path.Transform.LocalPosition = new Vector3(0, 0.02f, 0.9f);
        path.Transform.LocalEulerAngles = new Vector3(0, 90f, 0);
        var model = new GameObject("Crocodile", path.Transform);
        var body = new GameObject("Body", model.Transform);
        // The jaw and the tail hang under the body, so this scale enlarges them too; the sizes
        // below are before it, and the trunk of 0.5 ends up 0.85 long.
        body.Transform.LocalScale = new Vector3(1.7f);
        var green = Color.FromHex("#4E8F3A");
        var belly = Color.FromHex("#A8C96B");
        var b = new MeshBuilder();
        // Head toward +x; the body sits a little below the pivot, so a dive sinks it under the water.
        At(b, green, new Vector3(0, -0.06f, 0)).AddRoundedBox(new Vector3(0.5f, 0.14f, 0.26f), 0.06f);
        At(b, belly, new Vector3(0, -0.11f, 0)).AddRoundedBox(new Vector3(0.46f, 0.05f, 0.24f), 0.02f);
        At(b, green, new Vector3(0.33f, -0.04f, 0)).AddRoundedBox(new Vector3(0.22f, 0.07f, 0.16f), 0.03f);
        At(b, Color.White, new Vector3(0.36f, -0.005f, 0.06f)).AddSphere(0.025f, 6, 4);
        At(b, Color.White, new Vector3(0.36f, -0.005f, -0.06f)).AddSphere(0.025f, 6, 4);
        // Four plates along the back at x -0.18, -0.06, 0.06 and 0.18. The back's top is at 0.01
        // and each plate starts at 0, so they are sunk in slightly and leave no gap.
        for (int i = 0; i < 4; i++)
        {
            At(b, Color.Lerp(green, Color.Black, 0.2f), new Vector3(-0.18f + i * 0.12f, 0.02f, 0)).AddBox(new Vector3(0.05f, 0.04f, 0.05f));
        }
        body.AddComponent<MeshRenderer>().Mesh = b.ToMesh("Crocodile Body");

        var jaw = new GameObject("Jaw", body.Transform);
        // This is the hinge. The jaw's box is 0.24 long and centred 0.12 ahead of it, so it starts
        // at the hinge and a turn of this transform opens the mouth from the back.
        jaw.Transform.LocalPosition = new Vector3(0.22f, -0.09f, 0);
        b.Clear();
        At(b, belly, new Vector3(0.12f, 0, 0)).AddRoundedBox(new Vector3(0.24f, 0.04f, 0.15f), 0.015f);
        jaw.AddComponent<MeshRenderer>().Mesh = b.ToMesh("Crocodile Jaw");

        var tail = new GameObject("Tail", body.Transform);
        tail.Transform.LocalPosition = new Vector3(-0.24f, -0.07f, 0);
        b.Clear();
        b.Color = green;
        b.Transform = Matrix4x4.CreateScale(1f, 0.35f, 0.6f) * Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateTranslation(-0.2f, 0, 0);
        b.AddCone(0.14f, 0.4f, 8);
        tail.AddComponent<MeshRenderer>().Mesh = b.ToMesh("Crocodile Tail");

        var animator = model.AddComponent(new CrocodileAnimator { transJaw = jaw.Transform, transTail = tail.Transform });
        return path.AddComponent(new CrocodileController
        {
            movementEdgeX = 1.5f,
            movementEdgeY = 0.14f,
            transCrocodile = model.Transform,
            animatorCrocodile = animator,
        });
    }

    private static IceAttacher Ice(Transform field, out GameObject sheet, out GameObject cracked)
    {
        var point = new GameObject("Ice Point", field);
        // High enough to cover the centre marking, whose circle lies at 0.021 with a radius of
        // 0.58: the sheet's top comes to 0.035 and its radius is 0.75. The cracked ice's dark disc
        // tops out at 0.025, still above the marking.
        point.Transform.LocalPosition = new Vector3(0, 0.025f, 0);
        var b = new MeshBuilder();
        var ice = Color.FromHex("#BFE6FF");
        At(b, ice, Vector3.Zero).AddCylinder(0.75f, 0.02f, 20);
        At(b, Color.Lerp(ice, Color.White, 0.6f), new Vector3(-0.2f, 0.012f, 0.15f)).AddCylinder(0.22f, 0.005f, 10);
        sheet = Template("Ice Sheet", b.ToMesh("Ice Sheet"));
        b.Clear();
        // Floes drifted apart, with dark water between them.
        At(b, Color.FromHex("#2F6F96"), new Vector3(0, -0.005f, 0)).AddCylinder(0.7f, 0.01f, 20);
        for (int i = 0; i < 5; i++)
        {
            float angle = i / 5f * MathF.Tau + 0.3f;
            b.Color = i % 2 == 0 ? ice : Color.Lerp(ice, Color.White, 0.4f);
            // Each floe is turned about its own centre first and then moved out to radius 0.38;
            // the other order would swing it round the middle. Its corners reach about 0.61,
            // inside the dark disc's 0.7.
            b.Transform = Matrix4x4.CreateRotationY(angle) * Matrix4x4.CreateTranslation(MathF.Cos(angle) * 0.38f, 0.005f, MathF.Sin(angle) * 0.38f);
            b.AddBox(new Vector3(0.34f, 0.025f, 0.3f));
        }
        cracked = Template("Cracked Ice", b.ToMesh("Cracked Ice"));
        return point.AddComponent(new IceAttacher { transAttach = point.Transform });
    }

    private static GameObject Template(string name, Mesh mesh)
    {
        var template = GameObject.CreateTemplate(name);
        template.AddComponent<MeshRenderer>().Mesh = mesh;
        return template;
    }

    /// <summary>
    /// Puts every model of the arena under each tree, so a new roll needs no mesh to be built. Six
    /// spots with three models make 18 objects, but they share three meshes.
    /// </summary>
    private static void Trees(ArenaContent.Entry arena, Transform field, ArenaShownEvent shown, Vector3[] spots)
    {
        var root = new GameObject("Trees", field);
        var models = TreeModels(arena);
        var trees = new Tree[spots.Length];
        for (int i = 0; i < spots.Length; i++)
        {
            var tree = new GameObject("Tree", root.Transform);
            tree.Transform.LocalPosition = spots[i];
            var alternatives = new GameObject[models.Length];
            for (int m = 0; m < models.Length; m++)
            {
                alternatives[m] = new GameObject(models[m].Name, tree.Transform);
                alternatives[m].AddComponent<MeshRenderer>().Mesh = models[m];
            }
            trees[i] = tree.AddComponent(new Tree { minScale = 0.8f, maxScale = 1.3f, models = alternatives });
            // Cacti and rocks stand firm in the wind.
            if (arena.Kind != ArenaContent.Scenery.Desert) tree.AddComponent<SwayingTree>();
        }
        var manager = root.AddComponent(new TreesManager { trees = trees });
        shown.onShown.AddListener(manager.Setup);
    }

    /// <summary>
    /// Models stand at the origin, so a tree's foot is at its spot. The fixed seed gives the same
    /// shapes in every run; the desert's plants and rock draw from it in turn, so adding or
    /// reordering them changes the ones after.
    /// </summary>
    private static Mesh[] TreeModels(ArenaContent.Entry arena)
    {
        var b = new MeshBuilder();
        var rng = new RandomSequence(7);
        // Takes everything added since the last call as one mesh and empties the builder, so each
        // call has to follow directly after its own plants. The two cacti added before "Cacti"
        // become a single model this way.
        Mesh Model(string name)
        {
            var mesh = b.ToMesh(name);
            b.Clear();
            return mesh;
        }
        switch (arena.Kind)
        {
            case ArenaContent.Scenery.Desert:
                ArenaScenery.Cactus(b, arena, Vector3.Zero, 1f, rng);
                var tall = Model("Cactus");
                ArenaScenery.Cactus(b, arena, Vector3.Zero, 0.7f, rng);
                ArenaScenery.Cactus(b, arena, new Vector3(0.6f, 0, 0.3f), 0.5f, rng);
                var pair = Model("Cacti");
                ArenaScenery.Rock(b, Color.FromHex("#C98F4E"), Vector3.Zero, 1.2f, rng);
                return [tall, pair, Model("Rock")];
            case ArenaContent.Scenery.Snow:
                ArenaScenery.PineTree(b, arena, Vector3.Zero, 1f, snowy: true);
                var snowy = Model("Snowy Pine");
                ArenaScenery.PineTree(b, arena, Vector3.Zero, 1.1f, snowy: false);
                return [snowy, Model("Pine")];
            case ArenaContent.Scenery.FloatingIslands:
                ArenaScenery.RoundTree(b, Color.FromHex("#4FB85A"), Vector3.Zero, 1f);
                var green = Model("Round Tree");
                ArenaScenery.BlossomTree(b, Vector3.Zero, 1f);
                var blossom = Model("Blossom Tree");
                ArenaScenery.PineTree(b, Color.FromHex("#3E9E55"), Vector3.Zero, 0.9f, snowy: false);
                return [green, blossom, Model("Pine")];
            default:
                ArenaScenery.RoundTree(b, arena.Accent, Vector3.Zero, 1f);
                var round = Model("Round Tree");
                ArenaScenery.RoundTree(b, Color.Lerp(arena.Accent, Color.FromHex("#E8C547"), 0.45f), Vector3.Zero, 0.8f);
                var autumn = Model("Autumn Tree");
                ArenaScenery.PineTree(b, arena, Vector3.Zero, 1f, snowy: false);
                return [round, autumn, Model("Pine")];
        }
    }

    /// <summary>
    /// Sets the colour and place for the shapes that follow and returns the builder for chaining.
    /// It replaces the whole transform, so an earlier rotation or scale does not carry over; shapes
    /// that need one set the transform themselves.
    /// </summary>
    private static MeshBuilder At(MeshBuilder b, Color color, Vector3 position)
    {
        b.Color = color;
        b.Transform = Matrix4x4.CreateTranslation(position);
        return b;
    }
}
