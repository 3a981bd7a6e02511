using System.Numerics;
using Corvane.Platform.Audio;
using Corvane.Platform.Core;
using Corvane.Platform.Physics;
using Corvane.Platform.Rendering;

namespace Vantorel.Games.Corvane;

/// <summary>
/// Builds figure templates from smooth rounded primitives: a big head on a short body, about 1.05 units tall at
/// height 1, feet at the origin, facing +z. Bones: <see cref="Rig"/> (pivot at the feet) holds <see cref="Torso"/>
/// (pivot at the hips) and the legs; the torso holds the head (at the neck) and the arms (at the shoulders); the
/// limbs hang along their local −y. Each bone is one merged mesh, six draws a figure. The root carries a
/// <see cref="FigureAnimator"/>, a <see cref="RagdollDeath"/>, an <see cref="AnimationEventsHandler"/> and a blob
/// shadow; the hands <see cref="HandLeft"/> and <see cref="HandRight"/> are empty children at the arms' ends, and the
/// left one carries a kinematic body and a rope collider that stays off until the figure goes ragdoll.
/// </summary>
public static class FigureFactory
{
    public const string Rig = "Rig";
    public const string Torso = "Torso";
    public const string Head = "Head";
    public const string ArmL = "ArmL";
    public const string ArmR = "ArmR";
    public const string LegL = "LegL";
    public const string LegR = "LegR";
    public const string HandLeft = "HandL";
    public const string HandRight = "HandR";

    private static readonly Color Eye = new(0.07f, 0.07f, 0.1f);
    private static readonly Color Mouth = new(0.45f, 0.12f, 0.14f);
    private static readonly Color Blush = new(1f, 0.45f, 0.5f);

    /// <summary>Every figure's parts: vertex colours with a dark outline and a brighter rim than the props.</summary>
    public static readonly Material Skin = new("Figure") { OutlineWidth = 2.4f, Rim = 0.5f };

    /// <summary>A template (in no scene): make figures from it with <see cref="GameObject.Instantiate(GameObject, Transform?, bool)"/>.</summary>
    public static GameObject CreateTemplate(string name, FigurePalette palette)
    {
        var size = new Sizes(palette);
        var root = GameObject.CreateTemplate(name);
        var rig = new GameObject(Rig, root.Transform).Transform;

        var builder = new MeshBuilder();
        var torso = Part(Torso, rig, new Vector3(0f, size.Hip, 0f), BodyMesh(builder, palette, size));
        var head = Part(Head, torso, new Vector3(0f, size.Neck, 0f), HeadMesh(builder, palette, size));
        var armMesh = ArmMesh(builder, palette, size);
        var armL = Part(ArmL, torso, new Vector3(-size.ShoulderX, size.Shoulder, 0f), armMesh);
        var armR = Part(ArmR, torso, new Vector3(size.ShoulderX, size.Shoulder, 0f), armMesh);
        var legMesh = LegMesh(builder, palette, size);
        var legL = Part(LegL, rig, new Vector3(-size.HipX, size.Hip, 0f), legMesh);
        var legR = Part(LegR, rig, new Vector3(size.HipX, size.Hip, 0f), legMesh);
        Hull(torso, BodyHull(builder, size));
        Hull(head, HeadHull(builder, palette, size));
        var armHull = ArmHull(builder, size);
        Hull(armL, armHull);
        Hull(armR, armHull);
        var legHull = LegHull(builder, size);
        Hull(legL, legHull);
        Hull(legR, legHull);
        var handL = new GameObject(HandLeft, armL).Transform;
        handL.LocalPosition = new Vector3(0f, -size.Arm, 0f);
        handL.GameObject.AddComponent<Rigidbody>().IsKinematic = true;
        var grip = handL.GameObject.AddComponent<SphereCollider>();
        grip.Radius = size.HandRadius;
        grip.Enabled = false;
        var handR = new GameObject(HandRight, armR).Transform;
        handR.LocalPosition = new Vector3(0f, -size.Arm, 0f);

        var animator = root.AddComponent<FigureAnimator>();
        animator.transRig = rig;
        animator.transTorso = torso;
        animator.transHead = head;
        animator.transArmL = armL;
        animator.transArmR = armR;
        animator.transLegL = legL;
        animator.transLegR = legR;
        var ragdoll = root.AddComponent<RagdollDeath>();
        ragdoll._animator = animator;
        ragdoll._playerLeftHand = handL;
        ImpactStars.AttachTo(root.Transform, torso, head);
        var events = root.AddComponent<AnimationEventsHandler>();
        events.animationEvents = new Action?[FigureClips.EventLanding + 1];
        var feet = Footsteps(root.Transform, palette);
        events.animationEvents[FigureClips.EventTug] = feet.Step;
        events.animationEvents[FigureClips.EventLanding] = feet.Land;
        var shadow = root.AddComponent<BlobShadow>();
        shadow.Radius = 0.3f * palette.Girth;
        shadow.CasterHeight = 1.05f * palette.Height;
        shadow.Opacity = 0.5f;
        return root;
    }

    /// <summary>Dust at the feet and a quiet scuff, both on the figure's own objects so that copies get their own.</summary>
    private static FootstepEffects Footsteps(Transform root, FigurePalette palette)
    {
        var dust = new GameObject("Footstep Dust", root).AddComponent<ParticleSystem>();
        dust.Transform.LocalPosition = new Vector3(0f, 0.05f, 0f);
        dust.PlayOnAwake = false;
        dust.EmissionRate = 0f;
        dust.Shape = ParticleShape.Sphere;
        dust.ShapeRadius = 0.18f * palette.Girth;
        var color = Color.FromHex("#D9C7A0");
        dust.StartColor = ColorRange.Constant(color);
        dust.EndColor = color.WithAlpha(0f);
        dust.StartSize = new FloatRange(0.1f, 0.18f);
        dust.EndSize = 2f;
        dust.StartSpeed = new FloatRange(0.2f, 0.6f);
        dust.Lifetime = new FloatRange(0.4f, 0.7f);
        dust.Gravity = new Vector3(0f, 0.4f, 0f);
        dust.Capacity = 32;
        var sound = new GameObject("Footstep Sound", root);
        var source = sound.AddComponent(new AudioSource { Clip = FootstepEffects.Clip(Engine.Current), Volume = 0.35f });
        sound.AddComponent<SfxSubscriber>();
        return root.GameObject.AddComponent(new FootstepEffects { dust = dust, sound = source });
    }

    private static Transform Part(string name, Transform parent, Vector3 pivot, Mesh mesh)
    {
        var part = new GameObject(name, parent);
        part.Transform.LocalPosition = pivot;
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = Skin;
        return part.Transform;
    }

    private static void Hull(Transform part, Mesh hull) => part.GameObject.GetComponent<MeshRenderer>()!.OutlineMesh = hull;

    // Outline hulls: the bone's main shapes with few segments, widened so their flat facets stay outside the round
    // surfaces they stand for. A tenth of the detailed meshes' triangles, and the outline is most of a figure's cost.
    private const int HullSegments = 8, HullRings = 3;
    private static readonly float HullGrow = 1f / MathF.Cos(MathF.PI / HullSegments);

    private static Mesh BodyHull(MeshBuilder builder, Sizes size)
    {
        builder.Clear();
        var flat = new Vector3(1f, 1f, 0.82f);
        At(builder, Color.White, new Vector3(0f, size.Body * 0.42f, 0f), flat).AddCapsule(size.BodyRadius * HullGrow, size.Body, HullSegments, HullRings);
        At(builder, Color.White, new Vector3(0f, size.Body * 0.08f, 0f), flat * 1.04f).AddCapsule(size.BodyRadius * HullGrow, size.Body * 0.45f, HullSegments, 2);
        return builder.ToMesh("Torso Hull");
    }

    private static Mesh HeadHull(MeshBuilder builder, FigurePalette palette, Sizes size)
    {
        builder.Clear();
        float r = size.HeadRadius;
        var c = new Vector3(0f, r * 0.92f, 0f);
        // Hair widens the crown; anything worn on top keeps its own shape, so hats and crowns get their line too.
        bool hair = palette.Headwear is FigureHeadwear.Hair or FigureHeadwear.Ponytail;
        At(builder, Color.White, c + new Vector3(0f, hair ? r * 0.1f : 0f, 0f), hair ? new Vector3(1.07f, 1f, 1.07f) : Vector3.One).AddSphere(r * HullGrow, 10, 6);
        if (palette.Headwear == FigureHeadwear.Ponytail)
            At(builder, Color.White, c + new Vector3(0f, r * 0.15f, -r * 1.2f), new Vector3(0.9f, 1.3f, 0.9f)).AddSphere(r * 0.38f * HullGrow, 6, 4);
        else if (!hair) AddHeadwear(builder, palette, c, r);
        return builder.ToMesh("Head Hull");
    }

    private static Mesh ArmHull(MeshBuilder builder, Sizes size)
    {
        builder.Clear();
        At(builder, Color.White, new Vector3(0f, -size.Arm * 0.45f, 0f)).AddCapsule(size.ArmRadius * 1.1f * HullGrow, size.Arm * 0.95f, 6, 2);
        At(builder, Color.White, new Vector3(0f, -size.Arm, 0f)).AddSphere(size.HandRadius * HullGrow, 6, 4);
        return builder.ToMesh("Arm Hull");
    }

    private static Mesh LegHull(MeshBuilder builder, Sizes size)
    {
        builder.Clear();
        At(builder, Color.White, new Vector3(0f, -size.Leg * 0.45f, 0f)).AddCapsule(size.LegRadius * HullGrow, size.Leg * 0.95f, 6, 2);
        At(builder, Color.White, new Vector3(0f, -size.Hip + size.LegRadius * 0.6f, size.LegRadius * 0.5f))
            .AddRoundedBox(new Vector3(size.LegRadius * 2.1f, size.LegRadius * 1.3f, size.LegRadius * 3.2f), size.LegRadius * 0.6f, 1);
        return builder.ToMesh("Leg Hull");
    }

    private static MeshBuilder At(MeshBuilder builder, Color color, Vector3 position, Vector3? scale = null, Quaternion? rotation = null)
    {
        builder.Color = color;
        builder.Transform = Matrix4x4.CreateScale(scale ?? Vector3.One) * Matrix4x4.CreateFromQuaternion(rotation ?? Quaternion.Identity)
            * Matrix4x4.CreateTranslation(position);
        return builder;
    }

    private static Mesh BodyMesh(MeshBuilder builder, FigurePalette palette, Sizes size)
    {
        builder.Clear();
        var flat = new Vector3(1f, 1f, 0.82f);
        At(builder, palette.Shirt, new Vector3(0f, size.Body * 0.42f, 0f), flat).AddCapsule(size.BodyRadius, size.Body, 16, 6);
        // Trousers up to the belt, so the legs grow out of a rounded seat.
        At(builder, palette.Trousers, new Vector3(0f, size.Body * 0.08f, 0f), flat * 1.02f).AddCapsule(size.BodyRadius, size.Body * 0.45f, 16, 6);
        At(builder, palette.Accent, new Vector3(0f, size.Body * 0.2f, 0f), flat * 1.04f).AddTorus(size.BodyRadius * 0.93f, size.BodyRadius * 0.12f, 20, 6);
        return builder.ToMesh("Torso");
    }

    private static Mesh HeadMesh(MeshBuilder builder, FigurePalette palette, Sizes size)
    {
        builder.Clear();
        float r = size.HeadRadius;
        var c = new Vector3(0f, r * 0.92f, 0f);
        At(builder, palette.Skin, c).AddSphere(r, 20, 14);
        At(builder, palette.Skin, c + new Vector3(0f, -r * 0.05f, r * 0.93f), new Vector3(1f, 0.85f, 0.7f)).AddSphere(r * 0.13f, 10, 6);
        for (int side = -1; side <= 1; side += 2)
        {
            var eye = c + new Vector3(side * r * 0.36f, r * 0.1f, r * 0.88f);
            At(builder, Eye, eye, new Vector3(1f, 1.25f, 0.7f)).AddSphere(r * 0.13f, 10, 6);
            At(builder, Color.White, eye + new Vector3(r * 0.04f, r * 0.06f, r * 0.08f)).AddSphere(r * 0.045f, 6, 4);
            At(builder, Color.Lerp(palette.Skin, Blush, 0.55f), c + new Vector3(side * r * 0.58f, -r * 0.22f, r * 0.76f), new Vector3(1f, 0.6f, 0.35f)).AddSphere(r * 0.16f, 10, 6);
        }
        At(builder, Mouth, c + new Vector3(0f, -r * 0.36f, r * 0.9f), new Vector3(1.8f, 0.7f, 0.5f)).AddSphere(r * 0.1f, 10, 6);
        AddHeadwear(builder, palette, c, r);
        return builder.ToMesh("Head");
    }

    private static void AddHeadwear(MeshBuilder builder, FigurePalette palette, Vector3 c, float r)
    {
        var tone = palette.Accent;
        switch (palette.Headwear)
        {
            case FigureHeadwear.Hair:
            case FigureHeadwear.Ponytail:
                At(builder, tone, c + new Vector3(0f, r * 0.2f, -r * 0.1f), new Vector3(1.07f, 0.88f, 1.05f)).AddSphere(r, 18, 10);
                At(builder, tone, c + new Vector3(-r * 0.3f, r * 0.7f, r * 0.55f), new Vector3(1.4f, 0.6f, 0.8f)).AddSphere(r * 0.35f, 10, 6);
                if (palette.Headwear == FigureHeadwear.Ponytail)
                {
                    At(builder, tone, c + new Vector3(0f, r * 0.15f, -r * 1.2f), new Vector3(0.9f, 1.3f, 0.9f)).AddSphere(r * 0.38f, 12, 8);
                    At(builder, palette.Shirt, c + new Vector3(0f, r * 0.45f, -r * 1.0f)).AddSphere(r * 0.14f, 8, 5);
                }
                break;
            case FigureHeadwear.Cap:
                At(builder, tone, c + new Vector3(0f, r * 0.35f, 0f), new Vector3(1.05f, 0.68f, 1.05f)).AddSphere(r, 18, 10);
                At(builder, tone, c + new Vector3(0f, r * 0.4f, r * 0.95f), null, Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.15f))
                    .AddRoundedBox(new Vector3(r * 1.2f, r * 0.1f, r * 0.8f), r * 0.05f, 2);
                At(builder, palette.Shirt, c + new Vector3(0f, r * 1.02f, 0f)).AddSphere(r * 0.1f, 8, 5);
                break;
            case FigureHeadwear.Beanie:
                At(builder, tone, c + new Vector3(0f, r * 0.3f, -r * 0.02f), new Vector3(1.08f, 0.85f, 1.08f)).AddSphere(r, 18, 10);
                At(builder, palette.Shirt, c + new Vector3(0f, r * 0.32f, 0f), new Vector3(1f, 1f, 1f)).AddTorus(r * 1.0f, r * 0.14f, 20, 6);
                At(builder, palette.Shirt, c + new Vector3(0f, r * 1.2f, 0f)).AddSphere(r * 0.25f, 10, 6);
                break;
            case FigureHeadwear.TopHat:
                At(builder, tone, c + new Vector3(0f, r * 0.78f, 0f)).AddCylinder(r * 1.25f, r * 0.1f, 20);
                At(builder, tone, c + new Vector3(0f, r * 1.35f, 0f)).AddCylinder(r * 0.75f, r * 1.1f, 20);
                At(builder, palette.Shirt, c + new Vector3(0f, r * 0.95f, 0f)).AddCylinder(r * 0.77f, r * 0.2f, 20);
                break;
            case FigureHeadwear.Helmet:
                // A shell over the crown of the head, its rim above the eyes, so that the face stays in view.
                At(builder, tone, c + new Vector3(0f, r * 0.42f, -r * 0.06f), new Vector3(1.12f, 0.82f, 1.12f)).AddSphere(r, 18, 10);
                At(builder, palette.Shirt, c + new Vector3(0f, r * 1.12f, 0f), new Vector3(0.35f, 0.3f, 1.1f)).AddSphere(r, 12, 8);
                At(builder, palette.Shirt, c + new Vector3(0f, r * 0.3f, r * 0.04f), new Vector3(1.1f, 0.25f, 1.1f)).AddTorus(r * 0.98f, r * 0.07f, 20, 6);
                break;
            case FigureHeadwear.Crown:
                At(builder, tone, c + new Vector3(0f, r * 0.92f, 0f)).AddCylinder(r * 0.72f, r * 0.32f, 20);
                for (int i = 0; i < 5; i++)
                {
                    float a = MathF.Tau * i / 5f;
                    var spot = new Vector3(MathF.Sin(a) * r * 0.62f, r * 1.25f, MathF.Cos(a) * r * 0.62f);
                    At(builder, tone, c + spot).AddCone(r * 0.16f, r * 0.42f, 10);
                    At(builder, palette.Shirt, c + spot + new Vector3(0f, r * 0.24f, 0f)).AddSphere(r * 0.07f, 8, 5);
                    At(builder, palette.Shirt, c + new Vector3(MathF.Sin(a) * r * 0.73f, r * 0.92f, MathF.Cos(a) * r * 0.73f)).AddSphere(r * 0.06f, 8, 5);
                }
                break;
        }
    }

    private static Mesh ArmMesh(MeshBuilder builder, FigurePalette palette, Sizes size)
    {
        builder.Clear();
        At(builder, palette.Shirt, new Vector3(0f, -size.Arm * 0.25f, 0f)).AddCapsule(size.ArmRadius * 1.1f, size.Arm * 0.55f, 12, 4);
        At(builder, palette.Skin, new Vector3(0f, -size.Arm * 0.62f, 0f)).AddCapsule(size.ArmRadius, size.Arm * 0.6f, 12, 4);
        At(builder, palette.Skin, new Vector3(0f, -size.Arm, 0f)).AddSphere(size.HandRadius, 12, 8);
        return builder.ToMesh("Arm");
    }

    private static Mesh LegMesh(MeshBuilder builder, FigurePalette palette, Sizes size)
    {
        builder.Clear();
        At(builder, palette.Trousers, new Vector3(0f, -size.Leg * 0.45f, 0f)).AddCapsule(size.LegRadius, size.Leg * 0.95f, 12, 4);
        At(builder, palette.Accent, new Vector3(0f, -size.Hip + size.LegRadius * 0.6f, size.LegRadius * 0.5f))
            .AddRoundedBox(new Vector3(size.LegRadius * 2.1f, size.LegRadius * 1.3f, size.LegRadius * 3.2f), size.LegRadius * 0.6f, 3);
        return builder.ToMesh("Leg");
    }

    /// <summary>Lengths of one look, in units.</summary>
    private readonly struct Sizes(FigurePalette look)
    {
        public float Leg { get; } = 0.3f * look.Height;
        public float Hip { get; } = 0.34f * look.Height;
        public float HipX { get; } = 0.075f * look.Girth;
        public float LegRadius { get; } = 0.058f * look.Girth;
        public float Body { get; } = 0.42f * look.Height;
        public float BodyRadius { get; } = 0.155f * look.Girth;
        public float Shoulder { get; } = 0.29f * look.Height;
        public float ShoulderX { get; } = 0.155f * look.Girth + 0.04f;
        public float Arm { get; } = 0.28f * look.Height;
        public float ArmRadius { get; } = 0.045f * look.Girth;
        public float HandRadius { get; } = 0.058f * look.Girth;
        public float Neck { get; } = 0.37f * look.Height;
        public float HeadRadius { get; } = 0.17f * look.HeadSize;
    }
}
