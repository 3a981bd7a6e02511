using System.Numerics;
using Corvane.Platform.Core;
using Corvane.Platform.Imaging;
using Corvane.Platform.Rendering;
using Corvane.Platform.UI;

namespace Vantorel.Games.Corvane;

/// <summary>
/// Builds the small 3D stages of the shops and the boss reveal: a podium with a backdrop, far from the arena, seen by
/// a camera of its own that draws into a render texture shown by a raw image on screen.
/// </summary>
public static class StageSet
{
    /// <summary>Distance between neighbouring stages; every stage stands well outside the arena camera's view.</summary>
    public const float Spacing = 40f;

    private static readonly Vector3 Origin = new(0f, 0f, -400f);

    /// <summary>
    /// Makes stage number <paramref name="slot"/> (each screen uses its own slots) and its picture under
    /// <paramref name="imageParent"/>. The render set starts hidden; the avatar goes under <see cref="ShopManager.Stage.trans"/>,
    /// facing the camera, and the camera's local position is set from an avatar's stage point.
    /// </summary>
    /// <param name="pixelSize">Size of the render texture in pixels; also the picture's aspect.</param>
    public static ShopManager.Stage Build(int slot, Color backdrop, Color podium, Transform imageParent, Vector2 anchor,
        Vector2 position, Vector2 imageSize, (int Width, int Height) pixelSize)
    {
        var render = new GameObject("Stage Render " + slot);
        render.Transform.Position = Origin + new Vector3(slot * Spacing, 0f, 0f);
        // Turned so that the figure faces the arena's sun, which shines toward +z.
        render.Transform.LocalEulerAngles = new Vector3(0f, 180f, 0f);

        var back = new GameObject("Backdrop", render.Transform);
        var backRenderer = back.AddComponent<MeshRenderer>();
        backRenderer.Mesh = Primitives.Box(new Vector3(9f, 7f, 0.2f), backdrop);
        backRenderer.Material = new Material("Stage Backdrop") { Unlit = true };
        back.Transform.LocalPosition = new Vector3(0f, 2.5f, -2.2f);
        var floor = new GameObject("Floor", render.Transform);
        floor.AddComponent<MeshRenderer>().Mesh = Primitives.Box(new Vector3(9f, 0.2f, 7f), Ui.Shade(backdrop, 0.85f));
        floor.Transform.LocalPosition = new Vector3(0f, -0.22f, 0.8f);
        var disc = new GameObject("Podium", render.Transform);
        disc.AddComponent<MeshRenderer>().Mesh = Primitives.Cylinder(0.62f, 0.2f, podium, 24);
        disc.Transform.LocalPosition = new Vector3(0f, -0.1f, 0f);
        var rim = new GameObject("Podium Rim", render.Transform);
        rim.AddComponent<MeshRenderer>().Mesh = Primitives.Cylinder(0.7f, 0.12f, Ui.Shade(podium, 0.75f), 24);
        rim.Transform.LocalPosition = new Vector3(0f, -0.16f, 0f);

        var trans = new GameObject("Avatar", render.Transform).Transform;
        trans.LocalPosition = new Vector3(0f, 0.0f, 0f);

        var target = new RenderTexture(pixelSize.Width, pixelSize.Height);
        var cameraObject = new GameObject("Stage Camera", render.Transform);
        cameraObject.Transform.LocalPosition = new Vector3(0f, 0.9f, 3.9f);
        // Faces the podium (-z), pitched a little down toward the figure's middle.
        cameraObject.Transform.LocalEulerAngles = new Vector3(8f, 180f, 0f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.TargetTexture = target;
        camera.FieldOfView = 34f;
        camera.Far = 14f;
        camera.ClearFlags = CameraClearFlags.Color;
        camera.ClearColor = backdrop;
        camera.Depth = -10 + slot;

        var image = Ui.Element(imageParent, "Stage Image " + slot, anchor, position, imageSize).AddComponent<RawImage>();
        image.RenderTexture = target;
        image.RaycastTarget = false;

        render.SetActive(false);
        return new ShopManager.Stage { image = image, render = render, trans = trans, camera = cameraObject.Transform };
    }
}
