using System.Numerics;
using Corvane.Platform.Audio;
using Corvane.Platform.Core;
using Corvane.Platform.Physics;
using Corvane.Platform.Rendering;
using Bounds = Corvane.Platform.Rendering.Bounds;

namespace Vantorel.Games.Corvane;

/// <summary>
/// Builds figure templates from smooth rounded primitives: a big head on a short body, about 1.05 units tall at
/// height 1, feet at the origin, facing +z. Bones: <see cref="Rig"/> (pivot at the feet) holds <see cref="Torso"/>
/// (pivot at the hips) and the legs; the torso holds the head (at the neck) and the arms (at the shoulders); each arm
/// holds its forearm (at the elbow) and each leg its shin (at the knee); the limbs hang along their local −y. Each
/// bone is one merged mesh, and a <see cref="MeshBatch"/> on the root draws the whole figure and its outline in two
/// draws. The root carries a <see cref="FigureAnimator"/>, a <see cref="RagdollDeath"/>, a <see cref="FigureFace"/>, a
/// <see cref="FigureLimp"/>, an <see cref="AnimationEventsHandler"/> and a blob shadow; the hands
/// <see cref="HandLeft"/> and <see cref="HandRight"/> are empty children at the forearms' ends, and the left one carries
/// a kinematic body and a rope collider that stays off until the figure goes ragdoll.
/// </summary>
public static class FigureFactory
{
    public const string Rig = "Rig";
    public const string Torso = "Torso";
    public const string Head = "Head";
    public const string ArmL = "ArmL";
    public const string ArmR = "ArmR";
    public const string ForearmL = "ForearmL";
    public const string ForearmR = "ForearmR";
    public const string LegL = "LegL";
    public const string LegR = "LegR";
    public const string ShinL = "ShinL";
    public const string ShinR = "ShinR";
    public const string HandLeft = "HandL";
    public const string HandRight = "HandR";

    /// <summary>Every figure's parts: vertex colours with a dark outline and a brighter rim than the props.</summary>
    public static readonly Material Skin = new("Figure") { OutlineWidth = 2.4f, Rim = 0.5f };

    /// <summary>A template (in no scene): make figures from it with <see cref="GameObject.Instantiate(GameObject, Transform?, bool)"/>.</summary>
    public static GameObject CreateTemplate(string name, FigurePalette palette)
    {
        var size = new FigureSizes(palette);
        var root = GameObject.CreateTemplate(name);
        var rig = new GameObject(Rig, root.Transform).Transform;

        var builder = new MeshBuilder();
        var boxes = FigureBodyMeshes.RagdollBoxes(builder, palette, size);
        var faces = FigureHeadMeshes.Faces(builder, palette, size);
        var torso = Part(Torso, rig, new Vector3(0f, size.Hip, 0f), FigureBodyMeshes.Body(builder, palette, size), FigureBodyMeshes.BodyHull(builder, palette, size), boxes.Torso);
        var head = Part(Head, torso, new Vector3(0f, size.Neck, 0f), faces[(int)FigureExpression.Calm], FigureHeadMeshes.Hull(builder, palette, size), boxes.Head);
        var (upperArm, upperArmHull) = (FigureBodyMeshes.UpperArm(builder, palette, size), FigureBodyMeshes.UpperArmHull(builder, size));
        var (forearm, forearmHull) = (FigureBodyMeshes.Forearm(builder, palette, size), FigureBodyMeshes.ForearmHull(builder, size));
        var armL = Part(ArmL, torso, new Vector3(-size.ShoulderX, size.Shoulder, 0f), upperArm, upperArmHull, boxes.Arm);
        var armR = Part(ArmR, torso, new Vector3(size.ShoulderX, size.Shoulder, 0f), upperArm, upperArmHull, boxes.Arm);
        var forearmL = Part(ForearmL, armL, new Vector3(0f, -size.UpperArm, 0f), forearm, forearmHull);
        var forearmR = Part(ForearmR, armR, new Vector3(0f, -size.UpperArm, 0f), forearm, forearmHull);
        var (thigh, thighHull) = (FigureBodyMeshes.Thigh(builder, palette, size), FigureBodyMeshes.ThighHull(builder, size));
        var (shin, shinHull) = (FigureBodyMeshes.Shin(builder, palette, size), FigureBodyMeshes.ShinHull(builder, size));
        var legL = Part(LegL, rig, new Vector3(-size.HipX, size.Hip, 0f), thigh, thighHull, boxes.Leg);
        var legR = Part(LegR, rig, new Vector3(size.HipX, size.Hip, 0f), thigh, thighHull, boxes.Leg);
        var shinL = Part(ShinL, legL, new Vector3(0f, -size.Thigh, 0f), shin, shinHull);
        var shinR = Part(ShinR, legR, new Vector3(0f, -size.Thigh, 0f), shin, shinHull);
        var handL = new GameObject(HandLeft, forearmL).Transform;
        handL.LocalPosition = new Vector3(0f, -size.Forearm, 0f);
        handL.GameObject.AddComponent<Rigidbody>().IsKinematic = true;
        var grip = handL.GameObject.AddComponent<SphereCollider>();
        grip.Radius = size.HandRadius;
        grip.Enabled = false;
        var handR = new GameObject(HandRight, forearmR).Transform;
        handR.LocalPosition = new Vector3(0f, -size.Forearm, 0f);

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
        root.AddComponent(new FigureFace
        {
            animator = animator, ragdoll = ragdoll, head = head.GameObject.GetComponent<MeshRenderer>()!, faces = faces,
        });
        root.AddComponent(new FigureLimp { ragdoll = ragdoll, joints = [forearmL, forearmR, shinL, shinR] });
        var events = root.AddComponent<AnimationEventsHandler>();
        events.animationEvents = new Action?[FigureClips.EventLanding + 1];
        var feet = Footsteps(root.Transform, palette);
        events.animationEvents[FigureClips.EventTug] = feet.Step;
        events.animationEvents[FigureClips.EventLanding] = feet.Land;
        var shadow = root.AddComponent<BlobShadow>();
        shadow.Radius = 0.3f * palette.Girth;
        shadow.CasterHeight = 1.05f * palette.Height;
        shadow.Opacity = 0.5f;
        // Ten bones and their outlines would be twenty draws a figure; merged they are two.
        root.AddComponent(new MeshBatch { Material = Skin, BatchOutlines = true });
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

    private static Transform Part(string name, Transform parent, Vector3 pivot, Mesh mesh, Mesh hull, Bounds? ragdollBox = null)
    {
        var part = new GameObject(name, parent);
        part.Transform.LocalPosition = pivot;
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.OutlineMesh = hull;
        renderer.Material = Skin;
        if (ragdollBox is { } box) part.AddComponent(new LimbBox { Bounds = box });
        return part.Transform;
    }

    internal static MeshBuilder At(MeshBuilder builder, Color color, Vector3 position, Vector3? scale = null, Quaternion? rotation = null)
    {
        builder.Color = color;
        builder.Transform = Matrix4x4.CreateScale(scale ?? Vector3.One) * Matrix4x4.CreateFromQuaternion(rotation ?? Quaternion.Identity)
            * Matrix4x4.CreateTranslation(position);
        return builder;
    }
}
