using System.Numerics;
using Corvane.Platform.Core;
using Corvane.Platform.Rendering;
using Corvane.Platform.UI;

namespace Vantorel.Games.Corvane;

// The camera's placements, fitted to the window's shape around the UI of each moment of the bout.
public sealed partial class MainScene
{
    // What each placement must keep whole in view: the rows with their rope (leaning back while they pull, the losers
    // spread out after the fall), and in play the power meter above them.
    private static readonly Bounds MenuSubject = new(new Vector3(-2.35f, 0f, -0.45f), new Vector3(2.35f, 1.45f, 0.45f));
    private static readonly Bounds PlaySubject = new(new Vector3(-2.75f, 0f, -0.55f), new Vector3(2.75f, 2.4f, 0.5f));
    // The close-up leans toward the winners: their row celebrating and the losers fallen at the centre in front of them.
    private static readonly Bounds CloseUpPlayerSubject = new(new Vector3(-2.5f, -0.1f, -0.75f), new Vector3(1.8f, 1.5f, 0.75f));
    private static readonly Bounds CloseUpOpponentSubject = new(new Vector3(-1.8f, -0.1f, -0.75f), new Vector3(2.5f, 1.5f, 0.75f));

    private void BuildFraming()
    {
        var bars = game.uiPlayersBar.GetComponent<RectTransform>()!;
        var coins = canvas.Find("Coins Counter")!.GameObject.GetComponent<RectTransform>()!;
        var level = canvas.Find("Level")!.GameObject.GetComponent<RectTransform>()!;
        var strip = Rect(game.bossFightProgressManager.Transform.Find("Strip") ?? game.bossFightProgressManager.Transform);
        var rate = game.uiRateBar.GetComponent<RectTransform>()!;
        var menu = game.uiMenu.GetComponent<RectTransform>()!;
        var upgrades = game.upgradesManager.uI.GetComponent<RectTransform>()!;
        var power = canvas.Find("Power Bar")!.GameObject.GetComponent<RectTransform>()!;
        var hints = new[] { "Hint Stop", "Hint Keep Tapping", "Tapping Hand" }.Select(n => canvas.Find(n)!.GameObject.GetComponent<RectTransform>()!);
        // The banner ad runs along the bottom edge in its own overlay.
        var banner = Ui.Element(canvas, "Banner Keep Out", Ui.Bottom, Vector2.Zero, new Vector2(960, 160)).GetComponent<RectTransform>()!;
        var left = sideLeft.GameObject.GetComponent<RectTransform>()!;
        var right = sideRight.GameObject.GetComponent<RectTransform>()!;

        RectTransform[] menuAbove = [coins, level, bars, strip, rate];
        RectTransform[] menuBelow = [menu, upgrades, banner];
        var framing = new CameraFraming { transCamera = game.transCamera };
        framing.shots.Add(Shot(game.transStartPosition, new Vector3(12f, 10f, 0f), MenuSubject, menuAbove, menuBelow, [left], [right]));
        framing.shots.Add(Shot(game.transStartPosition_FloatingIsland, new Vector3(30f, -4f, 0f), MenuSubject, menuAbove, menuBelow, [left], [right]));
        framing.shots.Add(Shot(game.transGameplayPos, new Vector3(10f, 0f, 0f), PlaySubject, [coins, level, bars], [power, banner, .. hints], [], []));
        // A tall window has height to spare around the close-up: the figures stand low in it, the stands above them.
        framing.shots.Add(Shot(game.transCloseUpLocalPos, new Vector3(14f, -24f, 0f), CloseUpPlayerSubject, [coins, level], [banner], [], [], CloseUpSlackBelow));
        framing.shots.Add(Shot(game.transCloseUpOpponentPos, new Vector3(14f, 24f, 0f), CloseUpOpponentSubject, [coins, level], [banner], [], [], CloseUpSlackBelow));
        game.transCamera.GameObject.AddComponent(framing);
    }

    private static RectTransform Rect(Transform t) => t.GameObject.GetComponent<RectTransform>()!;

    private const float CloseUpSlackBelow = 0.1f;

    private static CameraShot Shot(Transform anchor, Vector3 euler, Bounds subject, RectTransform[] above, RectTransform[] below, RectTransform[] left, RectTransform[] right, float slackBelow = 0.5f) =>
        new() { anchor = anchor, eulerAngles = euler, subject = subject, uiAbove = above, uiBelow = below, uiLeft = left, uiRight = right, slackBelow = slackBelow };
}
