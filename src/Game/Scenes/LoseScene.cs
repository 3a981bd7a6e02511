using System.Numerics;
using Corvane.Platform.Core;
using Corvane.Platform.UI;

namespace Vantorel.Games.Corvane;

/// <summary>"Lose": the coin flight component alone, which pays nothing here and unloads the scene at once.</summary>
public static class LoseScene
{
    public static void Build(Scene scene)
    {
        var layer = Ui.Stretched(Ui.Canvas("Lose Canvas", 50).Transform, "Flight");
        var point = Ui.Element(layer.Transform, "Point", Ui.TopLeft, Vector2.Zero, Vector2.Zero).GetComponent<RectTransform>()!;
        layer.AddComponent(new PickUpPath
        {
            textCoins = Ui.Text(layer.Transform, "Coins", "", Ui.Center, Vector2.Zero, Vector2.Zero, 10),
            pointStart = point,
            pointEnd = point,
            coin = layer,
            parent = layer.Transform,
        });
    }
}
