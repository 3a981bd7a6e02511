/*
 * Builds the power meter as world objects, plus the canvas pills that name its regions and number
 * the overhead bars. BuildMeter creates the root and lets BuildMeterBar assemble frame, region
 * pools, sign pool and indicator, keeping the results in fields. BuildMeterLabels reads
 * regionsRoot, so it must run after BuildMeter, and it ends by building the overhead numbers on
 * the same layer. Templates are made once per pool, and contact between indicator and regions
 * rests on the colliders set up here. Toward the viewer is negative z throughout.
 */
using System.Numerics;
using Corvane.Platform.Core;
using Corvane.Platform.Physics;
using Corvane.Platform.Rendering;

namespace Vantorel.Games.Corvane;

// The 3D power meter: a bar of pooled region bodies, the warning signs, the frame, the arrows and the indicator.
public sealed partial class MainScene
{
    private const float BarHeight = 0.2f;
    private const float BarDepth = 0.06f;

    private SemiDynamicPowerMeter3D meter = null!;
    private Transform regionsRoot = null!;
    private PowerMeter3DIndicator indicator = null!;
    private MeshRenderer cursorRenderer = null!;
    /// <summary>
    /// Filled by BuildMeterBar with the frame and the extras root; the regions and the indicator
    /// are not in it.
    /// </summary>
    private readonly List<GameObject> meterFrame = new();

    /// <summary>
    /// The keys decide which region pools are built. A region added here needs an entry in
    /// RegionTags too, or RegionPool throws on the lookup.
    /// </summary>
    private static readonly Dictionary<PowerMeterRegion, Color> RegionColors = new()
    {
        [PowerMeterRegion.Red] = Color.FromHex("#FF5A4E"),
        [PowerMeterRegion.Yellow] = Color.FromHex("#FFC93C"),
        [PowerMeterRegion.Green] = Ui.Green,
        [PowerMeterRegion.DeadlyRed] = Color.FromHex("#9E1B32"),
    };

    private static readonly Dictionary<PowerMeterRegion, string> RegionTags = new()
    {
        [PowerMeterRegion.Red] = Consts.Tags_RegionRed,
        [PowerMeterRegion.Yellow] = Consts.Tags_RegionYellow,
        [PowerMeterRegion.Green] = Consts.Tags_RegionGreen,
        [PowerMeterRegion.DeadlyRed] = Consts.Tags_RegionDeadlyRed,
    };

    private void BuildMeter()
    {
        var root = new GameObject("Power Meter", world);
        root.Transform.Position = MeterPosition;
        // Faces the play camera.
        root.Transform.LocalEulerAngles = new Vector3(18f, 0, 0);
        meter = BuildMeterBar(root, meterFrame, arrows: true, out regionsRoot, out indicator, out cursorRenderer);
        game.powerMeter3D = meter;
        game.gameplayObjects.Add(root);
    }

    /// <summary>A meter on <paramref name="root"/>: frame, pooled regions, warning signs and indicator, with the hand-made layouts.</summary>
    private SemiDynamicPowerMeter3D BuildMeterBar(GameObject root, List<GameObject> frameParts, bool arrows,
        out Transform regions, out PowerMeter3DIndicator cursor, out MeshRenderer cursorMesh)
    {
        // The frame is 0.12 larger than the bar in both directions, a border of 0.06 on each side.
        // Set back by 0.03, its front lies at z 0 while a region's front lies at -0.03, so the
        // regions stand out from it.
        var frame = new GameObject("Frame", root.Transform);
        frame.AddComponent<MeshRenderer>().Mesh = Primitives.RoundedBox(new Vector3(BarLength + 0.12f, BarHeight + 0.12f, BarDepth), 0.05f, Ui.Ink);
        frame.Transform.LocalPosition = new Vector3(0, 0, 0.03f);
        frameParts.Add(frame);

        regions = new GameObject("Regions", root.Transform).Transform;
        var extras = new GameObject("Extras", root.Transform).Transform;
        // Works out to 0.23 above the bar's centre, 0.07 over the frame's top edge at 0.16.
        extras.LocalPosition = new Vector3(0, BarHeight * 0.5f + 0.13f, 0);
        frameParts.Add(extras.GameObject);

        var specs = new Dictionary<PowerMeterRegion, SemiDynamicPowerMeter3D.RegionSpecs>();
        // The pools hang on the meter's root, beside the regions transform rather than under it.
        foreach (var region in RegionColors.Keys)
            specs[region] = new SemiDynamicPowerMeter3D.RegionSpecs { pooler = RegionPool(root.Transform, region) };

        // Must come before the meter component, whose initializer takes the finished indicator.
        cursor = BuildIndicator(root.Transform, arrows, out cursorMesh);
        return root.AddComponent(new SemiDynamicPowerMeter3D
        {
            regionShift = BarLength,
            transRegions = regions,
            transExtras = extras,
            poolerDeadlySign = Pool(root.Transform, "Deadly Signs", DeadlySign(), 2),
            regionToSpecsMap = specs,
            staticMeters = MeterContent.HandMade(),
            indicator = cursor,
        });
    }

    // The region names of the colour-blind-safe meter: cream pills under the bar, never in the way of a tap.
    private void BuildMeterLabels()
    {
        var layer = Ui.Stretched(canvas, "Meter Labels");
        var labels = layer.AddComponent(new MeterRegionLabels
        {
            regions = regionsRoot,
            canvas = canvas.GameObject.GetComponent<global::Corvane.Platform.UI.Canvas>()!,
            barLength = BarLength,
            drop = BarHeight * 0.5f + 0.1f,
        });
        // The pills are made up front and start inactive; each goes into names together with its
        // text, so the labels component can place and fill them.
        for (int i = 0; i < 8; i++)
        {
            var pill = Ui.Panel(layer.Transform, "Name " + i, Ui.TopLeft, Vector2.Zero, new Vector2(120, 40), Ui.Cream, 12);
            pill.RaycastTarget = false;
            var rt = pill.RectTransform;
            rt.Pivot = new Vector2(0.5f, 0f);
            var text = Ui.Text(pill.Transform, "Text", "", Ui.Center, Vector2.Zero, Vector2.Zero, 30, Ui.Ink);
            var textRect = text.RectTransform;
            // Anchors spanning the pill let the zero-sized text follow the pill's size.
            textRect.AnchorMin = Vector2.Zero;
            textRect.AnchorMax = Vector2.One;
            labels.names.Add((rt, text));
            pill.GameObject.SetActive(false);
        }
        BuildOverheadNumbers(layer.Transform);
    }

    // The overhead bars' numbers of the colour-blind-safe option, beside each bar's outer end.
    private void BuildOverheadNumbers(Transform layer)
    {
        var ui = canvas.GameObject.GetComponent<global::Corvane.Platform.UI.Canvas>()!;
        // The sign of side mirrors the pair. For the player, -1 puts the anchor at x -0.66 and the
        // pivot on the pill's right edge, so the pill extends left, away from the bar; the
        // opponent's extends right.
        foreach (var (bar, side) in new[] { (overheadPlayer, -1f), (overheadOpponent, 1f) })
        {
            var pill = Ui.Panel(layer, bar.GameObject.Name + " Number", Ui.TopLeft, Vector2.Zero, new Vector2(80, 40), Ui.Cream, 12);
            pill.RaycastTarget = false;
            pill.RectTransform.Pivot = new Vector2(side < 0 ? 1f : 0f, 0.5f);
            var text = Ui.Text(pill.Transform, "Text", "", Ui.Center, Vector2.Zero, Vector2.Zero, 30, Ui.Ink);
            text.RectTransform.AnchorMin = Vector2.Zero;
            text.RectTransform.AnchorMax = Vector2.One;
            pill.GameObject.SetActive(false);
            // Added to the layer, once per bar, because the pill itself starts inactive.
            layer.GameObject.AddComponent(new OverheadHealthNumber
            {
                bar = bar, canvas = ui, pill = pill.RectTransform, label = text, localAnchor = new Vector3(side * 0.66f, 0, 0),
            });
        }
    }

    /// <summary>
    /// The count is a starting size, not a limit, as willGrow is set for every pool made here.
    /// </summary>
    private static ObjectPooler Pool(Transform parent, string name, GameObject template, int count) =>
        new GameObject(name, parent).AddComponent(new ObjectPooler { objectTemplate = template, initialPoolAmpount = count, willGrow = true });

    private ObjectPooler RegionPool(Transform parent, PowerMeterRegion region)
    {
        var template = GameObject.CreateTemplate("Region " + region);
        template.Tag = RegionTags[region];
        var mesh = template.AddComponent<MeshRenderer>();
        mesh.Mesh = Primitives.Box(new Vector3(BarLength, BarHeight, BarDepth), RegionColors[region]);
        var collider = template.AddComponent<BoxCollider>();
        // Four times the visible depth, so it reaches from z -0.12 to 0.12. The indicator's
        // trigger, centred at -0.05 with the same depth, spans -0.17 to 0.07, and the two overlap
        // although the indicator is drawn in front.
        collider.Size = new Vector3(BarLength, BarHeight, BarDepth * 4);
        // Just in front of the region's face, under the indicator.
        var pattern = new GameObject("Pattern", template.Transform);
        // Gives z -0.032: the extra 0.002 keeps the pattern from flickering against the region's
        // face at -0.03.
        pattern.Transform.LocalPosition = new Vector3(0, 0, -BarDepth * 0.5f - 0.002f);
        var view = pattern.AddComponent<MeshRenderer>();
        view.Material = new Material("Region Pattern " + region) { Texture = MeterPatterns.For(region) };
        pattern.AddComponent(new RegionPattern { width = BarLength, height = BarHeight });
        return Pool(parent, "Pool " + region, template, region == PowerMeterRegion.DeadlyRed ? 2 : 4);
    }

    private static GameObject DeadlySign()
    {
        var sign = GameObject.CreateTemplate("Deadly Sign");
        var b = new MeshBuilder { Color = Color.FromHex("#FFD23F") };
        // Color and Transform apply to the shapes added after them, so the order of these steps
        // matters. The quarter turn points the cone's axis at the viewer, and three sides with a
        // height of 0.02 make it a nearly flat triangle.
        b.Transform = Matrix4x4.CreateRotationX(-MathF.PI / 2) * Matrix4x4.CreateRotationZ(0f);
        b.AddCone(0.11f, 0.02f, 3);
        b.Color = Ui.Ink;
        // The exclamation mark's stem covers y -0.03 to 0.05 and its dot ends at -0.0375, leaving
        // a small gap between them.
        b.Transform = Matrix4x4.CreateTranslation(0, 0.01f, -0.015f);
        b.AddBox(new Vector3(0.025f, 0.08f, 0.01f));
        b.Transform = Matrix4x4.CreateTranslation(0, -0.05f, -0.015f);
        b.AddBox(new Vector3(0.025f, 0.025f, 0.01f));
        sign.AddComponent<MeshRenderer>().Mesh = b.ToMesh("Deadly Sign");
        return sign;
    }

    private PowerMeter3DIndicator BuildIndicator(Transform parent, bool arrows, out MeshRenderer cursorRenderer)
    {
        var obj = new GameObject("Indicator", parent);
        obj.Transform.LocalPosition = new Vector3(0, 0, -0.05f);
        cursorRenderer = obj.AddComponent<MeshRenderer>();
        var b = new MeshBuilder { Color = Color.White };
        b.AddRoundedBox(new Vector3(0.06f, BarHeight + 0.22f, 0.05f), 0.025f);
        b.Color = Ui.Ink;
        // Flip first, then lift: the tip points down from 0.3 above the centre. In the opposite
        // order the half turn would also carry the offset round, to below the bar.
        b.Transform = Matrix4x4.CreateRotationZ(MathF.PI) * Matrix4x4.CreateTranslation(0, BarHeight * 0.5f + 0.2f, 0);
        b.AddCone(0.07f, 0.12f, 3);
        cursorRenderer.Mesh = b.ToMesh("Indicator");
        // The region templates have colliders but no body, so this is the only body in a contact;
        // being kinematic, it is not moved by forces.
        obj.AddComponent(new Rigidbody { IsKinematic = true });
        var trigger = obj.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        // Narrower than the drawn 0.06, so contact follows the indicator's centre line; near a
        // border it can still touch two regions within 0.02.
        trigger.Size = new Vector3(0.02f, BarHeight, BarDepth * 4);

        // The stop's flash: a glow that swells around the indicator and fades.
        var flash = new GameObject("Lock Flash", obj.Transform);
        // Relative to the indicator, so the glow moves with it and sits at z -0.08 from the bar,
        // its back level with the indicator's front at -0.075.
        flash.Transform.LocalPosition = new Vector3(0, 0, -0.03f);
        var glow = flash.AddComponent<MeshRenderer>();
        glow.Mesh = Primitives.RoundedBox(new Vector3(0.24f, BarHeight + 0.36f, 0.01f), 0.06f, Color.White);
        glow.Material = new Material("Lock Flash") { Color = Color.White, Transparent = true, Unlit = true };

        // The arrows are children of the meter's root, so they stay put 0.25 beyond the bar's ends
        // while the indicator moves. Without arrows both references are null and useArrows is
        // false.
        var arrowLeft = arrows ? Arrow(parent, "Arrow Left", new Vector3(-BarLength * 0.5f - 0.25f, 0, 0), MathF.PI / 2) : null;
        var arrowRight = arrows ? Arrow(parent, "Arrow Right", new Vector3(BarLength * 0.5f + 0.25f, 0, 0), -MathF.PI / 2) : null;
        return obj.AddComponent(new PowerMeter3DIndicator
        {
            speed = 1.6f,
            edgeX = BarLength * 0.5f,
            useArrows = arrows,
            spriteRendererPullLeft = arrowLeft,
            spriteRendererPullRight = arrowRight,
            lockFlash = flash,
        });
    }

    private static MeshRenderer Arrow(Transform parent, string name, Vector3 position, float roll)
    {
        var obj = new GameObject(name, parent);
        obj.Transform.LocalPosition = position;
        var renderer = obj.AddComponent<MeshRenderer>();
        // The cone points up before the roll; a roll of +90 degrees turns it left and -90 degrees
        // turns it right.
        var b = new MeshBuilder { Color = Color.White, Transform = Matrix4x4.CreateRotationZ(roll) };
        b.AddCone(0.13f, 0.22f, 3);
        renderer.Mesh = b.ToMesh(name);
        renderer.Material = new Material(name) { Color = Color.FromHex("#FFE66D"), Transparent = true, Unlit = true };
        return renderer;
    }
}
