using System.Numerics;
using Corvane.Platform.Core;
using Corvane.Platform.Rendering;

namespace Vantorel.Games.Corvane;

/// <summary>
/// A low-poly figure for the stands: the contestants' proportions and rig, so <see cref="FigureAnimator"/> poses it the
/// same way, at about a third of their vertices. Seen from afar and copied into the stands' meshes every frame, where
/// each vertex counts. A <see cref="SpectatorLook"/> dresses each copy in one of several heads and right hands.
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

        var heads = Heads(b, palette);
        var head = Part("Head", rig, new Vector3(0f, NeckHeight, 0f), b, "Spectator Head");
        head.GameObject.GetComponent<MeshRenderer>()!.Mesh = heads[0];

        var armL = Part("ArmL", rig, new Vector3(-0.19f, ShoulderHeight, 0f), Arm(b, palette), "Spectator Arm");
        var armR = Part("ArmR", rig, new Vector3(0.19f, ShoulderHeight, 0f), Arm(b, palette), "Spectator Arm");
        Mesh[] arms = [armR.GameObject.GetComponent<MeshRenderer>()!.Mesh!, Holding(b, palette, flag: false), Holding(b, palette, flag: true)];
        var legL = Part("LegL", rig, new Vector3(-0.08f, HipHeight, 0f), Leg(b, palette), "Spectator Leg");
        var legR = Part("LegR", rig, new Vector3(0.08f, HipHeight, 0f), Leg(b, palette), "Spectator Leg");

        root.AddComponent(new FigureAnimator
        {
            transRig = rig, transHead = head, transArmL = armL, transArmR = armR, transLegL = legL, transLegR = legR,
            // Only the stands' batch reads their bones.
            PosesOnlyWhenDrawn = true,
        });
        root.AddComponent(new SpectatorLook
        {
            head = head.GameObject.GetComponent<MeshRenderer>()!, armRight = armR.GameObject.GetComponent<MeshRenderer>()!, heads = heads, arms = arms,
        });
        return root;
    }

    /// <summary>Heads of about the same weight: short hair in three shades, a cap, a beanie and long hair.</summary>
    private static Mesh[] Heads(MeshBuilder b, FigurePalette palette)
    {
        var centre = new Vector3(0f, HeadRadius, 0f);
        (Color Hair, int Kind)[] looks =
        [
            (palette.Accent, 0), (Color.FromHex("#E8C872"), 0), (Color.FromHex("#222228"), 0), (Color.FromHex("#E04848"), 1),
            (Color.FromHex("#2E86DE"), 2), (Color.FromHex("#A0522D"), 3), (Color.FromHex("#FFD23F"), 1), (Color.FromHex("#F2F2F2"), 2),
        ];
        var heads = new Mesh[looks.Length];
        for (int i = 0; i < looks.Length; i++)
        {
            var (hair, kind) = looks[i];
            At(b, palette.Skin, centre).AddSphere(HeadRadius, 8, 6);
            At(b, Eye, centre + new Vector3(-0.045f, 0.02f, 0.118f)).AddBox(new Vector3(0.03f, 0.035f, 0.02f));
            At(b, Eye, centre + new Vector3(0.045f, 0.02f, 0.118f)).AddBox(new Vector3(0.03f, 0.035f, 0.02f));
            switch (kind)
            {
                case 0:
                    At(b, hair, centre + new Vector3(0f, 0.035f, -0.015f), new Vector3(1.06f, 0.8f, 1.06f)).AddSphere(HeadRadius, 8, 4);
                    break;
                case 1:
                    At(b, hair, centre + new Vector3(0f, 0.05f, 0f), new Vector3(1.08f, 0.7f, 1.08f)).AddSphere(HeadRadius, 8, 3);
                    At(b, hair, centre + new Vector3(0f, 0.06f, 0.13f)).AddBox(new Vector3(0.16f, 0.02f, 0.1f));
                    break;
                case 2:
                    At(b, hair, centre + new Vector3(0f, 0.05f, 0f), new Vector3(1.1f, 0.85f, 1.1f)).AddSphere(HeadRadius, 8, 3);
                    At(b, Color.White, centre + new Vector3(0f, 0.17f, 0f)).AddBox(new Vector3(0.06f, 0.06f, 0.06f));
                    break;
                default:
                    At(b, hair, centre + new Vector3(0f, 0.02f, -0.03f), new Vector3(1.1f, 0.95f, 1.08f)).AddSphere(HeadRadius, 8, 4);
                    At(b, hair, centre + new Vector3(0f, -0.1f, -0.07f)).AddBox(new Vector3(0.22f, 0.18f, 0.12f));
                    break;
            }
            heads[i] = b.ToMesh("Spectator Head");
            b.Clear();
        }
        return heads;
    }

    /// <summary>The right arm holding a sign or a flag on a pole; the flag's cloth is in the shirt's colour, so it takes its group's.</summary>
    private static Mesh Holding(MeshBuilder b, FigurePalette palette, bool flag)
    {
        Arm(b, palette);
        var pole = Color.FromHex("#8B5A2B");
        At(b, pole, new Vector3(0f, -ArmLength - 0.14f, 0.04f)).AddBox(new Vector3(0.025f, 0.4f, 0.025f));
        if (flag) At(b, palette.Shirt, new Vector3(0.12f, -ArmLength - 0.28f, 0.04f)).AddBox(new Vector3(0.22f, 0.14f, 0.012f));
        else
        {
            At(b, Color.White, new Vector3(0f, -ArmLength - 0.34f, 0.05f)).AddBox(new Vector3(0.3f, 0.18f, 0.02f));
            At(b, palette.Shirt, new Vector3(0f, -ArmLength - 0.34f, 0.062f)).AddBox(new Vector3(0.22f, 0.05f, 0.006f));
        }
        var mesh = b.ToMesh(flag ? "Spectator Arm Flag" : "Spectator Arm Sign");
        b.Clear();
        return mesh;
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
