using System.Numerics;
using Corvane.Platform.Core;
using Corvane.Platform.Rendering;
using Corvane.Platform.UI;

namespace Vantorel.Games.Corvane;

/// <summary>"Main": every manager, the arena and the UI.</summary>
public static class MainScene
{
    public static void Build(Scene scene)
    {
        new GameObject("Player Data").AddComponent<PlayerDataManager>();
        new GameObject("Vibration").AddComponent<VibrationManager>();

        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.AddComponent<Camera>().FieldOfView = 60f;
        cameraObject.Transform.Position = new Vector3(0, 3.2f, -7.5f);
        cameraObject.Transform.LookAt(new Vector3(0, 0.8f, 0));

        var sun = new GameObject("Sun");
        sun.AddComponent<DirectionalLight>().Intensity = 0.75f;
        sun.Transform.LookAt(new Vector3(-0.4f, -1f, 0.6f));
        RenderSettings.Of(scene.Engine).Sky = new GradientSky(Color.FromHex("#5AA9F0"), Color.FromHex("#D7F0FF"), Color.FromHex("#A8D88A"));

        var ground = new GameObject("Ground");
        ground.AddComponent<MeshRenderer>().Mesh = Primitives.Disc(14f, Color.FromHex("#7CCB5B"), 48);

        var canvas = Ui.Canvas("Canvas", 0).Transform;
        Ui.Text(canvas, "Title", "CORVANE", Ui.Top, new Vector2(0, 260), new Vector2(1000, 200), 150, Color.White);
        var sideBar = Ui.Element(canvas, "Side Bars", Ui.TopRight, new Vector2(-40, 200), new Vector2(150, 500)).Transform;
        SettingsPanel.Build(canvas, sideBar, Ui.Top, Vector2.Zero);
    }
}
