using System.Numerics;
using Corvane.Platform.Core;
using Corvane.Platform.Rendering;

namespace Vantorel.Games.Corvane;

/// <summary>
/// A low-poly figure for the stands: the contestants' proportions and rig, so <see cref="FigureAnimator"/> poses it the
/// same way, at about a third of their vertices. Seen from afar and copied into the stands' meshes every frame, where
/// each vertex counts.
/// </summary>
public static class CrowdMemberTemplate
{
    private const float HipHeight = 0.42f;
    private const float LegLength = 0.42f;
    private const float ShoulderHeight = 0.78f;
    private const float ArmLength = 0.34f;
    private const float NeckHeight = 0.86f;
    private const float HeadRadius = 0.13f;

    private static readonly Color Eye = new(0.08f, 0.08f, 0.1f);

    /// <summary>A template (in no scene) carrying a <see cref="FigureAnimator"/>; no shadow, no ragdoll.</summary>
    public static GameObject Create(string name, FigurePalette palette)
    {
        var root = GameObject.CreateTemplate(name);
        var rig = new GameObject("Rig", root.Transform).Transform;
        var b = new MeshBuilder();

        At(b, palette.Shirt, Vector3.Zero, new Vector3(1f, 1f, 0.75f)).AddCapsule(0.14f, 0.46f, 8, 2);
        Part("Torso", rig, new Vector3(0f, 0.62f, 0f), b, "Spectator Torso");

        var centre = new Vector3(0f, HeadRadius, 0f);
        At(b, palette.Skin, centre).AddSphere(HeadRadius, 8, 6);
        At(b, Eye, centre + new Vector3(-0.045f, 0.02f, 0.118f)).AddBox(new Vector3(0.03f, 0.035f, 0.02f));
        At(b, Eye, centre + new Vector3(0.045f, 0.02f, 0.118f)).AddBox(new Vector3(0.03f, 0.035f, 0.02f));
        At(b, palette.Accent, centre + new Vector3(0f, 0.035f, -0.015f), new Vector3(1.06f, 0.8f, 1.06f)).AddSphere(HeadRadius, 8, 4);
        var head = Part("Head", rig, new Vector3(0f, NeckHeight, 0f), b, "Spectator Head");

        var armL = Part("ArmL", rig, new Vector3(-0.19f, ShoulderHeight, 0f), Arm(b, palette), "Spectator Arm");
        var armR = Part("ArmR", rig, new Vector3(0.19f, ShoulderHeight, 0f), Arm(b, palette), "Spectator Arm");
        var legL = Part("LegL", rig, new Vector3(-0.08f, HipHeight, 0f), Leg(b, palette), "Spectator Leg");
        var legR = Part("LegR", rig, new Vector3(0.08f, HipHeight, 0f), Leg(b, palette), "Spectator Leg");

        root.AddComponent(new FigureAnimator
        {
            transRig = rig, transHead = head, transArmL = armL, transArmR = armR, transLegL = legL, transLegR = legR,
        });
        return root;
    }

    private static MeshBuilder Arm(MeshBuilder b, FigurePalette palette)
    {
        At(b, palette.Shirt, new Vector3(0f, -ArmLength * 0.45f, 0f)).AddCapsule(0.045f, ArmLength * 0.95f, 6, 1);
        At(b, palette.Skin, new Vector3(0f, -ArmLength, 0f)).AddBox(new Vector3(0.08f, 0.08f, 0.08f));
        return b;
    }

    private static MeshBuilder Leg(MeshBuilder b, FigurePalette palette)
    {
        At(b, palette.Trousers, new Vector3(0f, -LegLength * 0.5f, 0f)).AddBox(new Vector3(0.11f, LegLength, 0.11f));
        At(b, palette.Accent, new Vector3(0f, -LegLength + 0.02f, 0.04f)).AddBox(new Vector3(0.1f, 0.05f, 0.18f));
        return b;
    }

    private static Transform Part(string name, Transform parent, Vector3 pivot, MeshBuilder b, string meshName)
    {
        var part = new GameObject(name, parent);
        part.Transform.LocalPosition = pivot;
        part.AddComponent<MeshRenderer>().Mesh = b.ToMesh(meshName);
        b.Clear();
        return part.Transform;
    }

    private static MeshBuilder At(MeshBuilder b, Color color, Vector3 position, Vector3? scale = null)
    {
        b.Color = color;
        b.Transform = Matrix4x4.CreateScale(scale ?? Vector3.One) * Matrix4x4.CreateTranslation(position);
        return b;
    }
}
