using System.Numerics;
using Corvane.Platform.Core;
using Corvane.Platform.Rendering;

namespace Vantorel.Games.Corvane;

/// <summary>
/// Builds figure templates from primitives: about 1.1 units tall, feet at the origin, facing +z. Each limb is one
/// mesh (six draws a figure). The root carries a <see cref="FigureAnimator"/>, a <see cref="RagdollDeath"/> and a blob
/// shadow; the hands are the empty children <see cref="HandLeft"/> and <see cref="HandRight"/> at the arms' ends.
/// </summary>
public static class FigureFactory
{
    public const string HandLeft = "HandL";
    public const string HandRight = "HandR";

    private const float HipHeight = 0.42f;
    private const float LegLength = 0.42f;
    private const float ShoulderHeight = 0.78f;
    private const float ArmLength = 0.34f;
    private const float NeckHeight = 0.86f;
    private const float HeadRadius = 0.13f;

    private static readonly Color Eye = new(0.08f, 0.08f, 0.1f);

    /// <summary>A template (in no scene): make figures from it with <see cref="GameObject.Instantiate(GameObject, Transform?, bool)"/>.</summary>
    public static GameObject CreateTemplate(string name, FigurePalette palette)
    {
        var root = GameObject.CreateTemplate(name);
        var rig = new GameObject("Rig", root.Transform).Transform;

        var builder = new MeshBuilder();
        Part("Torso", rig, new Vector3(0f, 0.62f, 0f), Torso(builder, palette));
        var head = Part("Head", rig, new Vector3(0f, NeckHeight, 0f), Head(builder, palette));
        var armL = Part("ArmL", rig, new Vector3(-0.19f, ShoulderHeight, 0f), Arm(builder, palette));
        var armR = Part("ArmR", rig, new Vector3(0.19f, ShoulderHeight, 0f), Arm(builder, palette));
        var legL = Part("LegL", rig, new Vector3(-0.08f, HipHeight, 0f), Leg(builder, palette));
        var legR = Part("LegR", rig, new Vector3(0.08f, HipHeight, 0f), Leg(builder, palette));
        var handL = new GameObject(HandLeft, armL).Transform;
        handL.LocalPosition = new Vector3(0f, -ArmLength, 0f);
        var handR = new GameObject(HandRight, armR).Transform;
        handR.LocalPosition = new Vector3(0f, -ArmLength, 0f);

        var animator = root.AddComponent<FigureAnimator>();
        animator.transRig = rig;
        animator.transHead = head;
        animator.transArmL = armL;
        animator.transArmR = armR;
        animator.transLegL = legL;
        animator.transLegR = legR;
        var ragdoll = root.AddComponent<RagdollDeath>();
        ragdoll._animator = animator;
        ragdoll._playerLeftHand = handL;
        var shadow = root.AddComponent<BlobShadow>();
        shadow.Radius = 0.28f;
        return root;
    }

    private static Transform Part(string name, Transform parent, Vector3 pivot, Mesh mesh)
    {
        var part = new GameObject(name, parent);
        part.Transform.LocalPosition = pivot;
        part.AddComponent<MeshRenderer>().Mesh = mesh;
        return part.Transform;
    }

    private static MeshBuilder At(MeshBuilder builder, Color color, Vector3 position, Vector3? scale = null)
    {
        builder.Color = color;
        builder.Transform = Matrix4x4.CreateScale(scale ?? Vector3.One) * Matrix4x4.CreateTranslation(position);
        return builder;
    }

    private static Mesh Torso(MeshBuilder builder, FigurePalette palette)
    {
        builder.Clear();
        At(builder, palette.Shirt, Vector3.Zero, new Vector3(1f, 1f, 0.75f)).AddCapsule(0.14f, 0.46f, 12, 3);
        At(builder, palette.Accent, new Vector3(0f, -0.17f, 0f), new Vector3(1f, 1f, 0.75f)).AddCylinder(0.145f, 0.04f, 12);
        return builder.ToMesh("Torso");
    }

    private static Mesh Head(MeshBuilder builder, FigurePalette palette)
    {
        builder.Clear();
        var centre = new Vector3(0f, HeadRadius, 0f);
        At(builder, palette.Skin, centre).AddSphere(HeadRadius, 12, 8);
        At(builder, Eye, centre + new Vector3(-0.045f, 0.02f, 0.115f)).AddSphere(0.02f, 6, 4);
        At(builder, Eye, centre + new Vector3(0.045f, 0.02f, 0.115f)).AddSphere(0.02f, 6, 4);
        switch (palette.Headwear)
        {
            case FigureHeadwear.Hair:
                At(builder, palette.Accent, centre + new Vector3(0f, 0.035f, -0.015f), new Vector3(1.06f, 0.8f, 1.06f)).AddSphere(HeadRadius, 12, 6);
                break;
            case FigureHeadwear.Cap:
                At(builder, palette.Accent, centre + new Vector3(0f, 0.07f, 0f), new Vector3(1.04f, 0.6f, 1.04f)).AddSphere(HeadRadius, 12, 6);
                At(builder, palette.Accent, centre + new Vector3(0f, 0.06f, 0.12f)).AddBox(new Vector3(0.2f, 0.02f, 0.12f));
                break;
            case FigureHeadwear.TopHat:
                At(builder, palette.Accent, centre + new Vector3(0f, 0.12f, 0f)).AddCylinder(0.17f, 0.02f, 12);
                At(builder, palette.Accent, centre + new Vector3(0f, 0.22f, 0f)).AddCylinder(0.1f, 0.2f, 12);
                break;
            case FigureHeadwear.Helmet:
                At(builder, palette.Accent, centre + new Vector3(0f, 0.02f, -0.01f), new Vector3(1.12f, 1.02f, 1.12f)).AddSphere(HeadRadius, 12, 6);
                break;
        }
        return builder.ToMesh("Head");
    }

    private static Mesh Arm(MeshBuilder builder, FigurePalette palette)
    {
        builder.Clear();
        At(builder, palette.Shirt, new Vector3(0f, -ArmLength * 0.45f, 0f)).AddCapsule(0.045f, ArmLength * 0.95f, 8, 2);
        At(builder, palette.Skin, new Vector3(0f, -ArmLength, 0f)).AddSphere(0.05f, 8, 5);
        return builder.ToMesh("Arm");
    }

    private static Mesh Leg(MeshBuilder builder, FigurePalette palette)
    {
        builder.Clear();
        At(builder, palette.Trousers, new Vector3(0f, -LegLength * 0.5f, 0f)).AddCapsule(0.06f, LegLength, 8, 2);
        At(builder, palette.Accent, new Vector3(0f, -LegLength + 0.02f, 0.04f)).AddBox(new Vector3(0.1f, 0.05f, 0.18f));
        return builder.ToMesh("Leg");
    }
}
