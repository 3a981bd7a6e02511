using Corvane.Platform.Core;
using Corvane.Platform.UI;

namespace Vantorel.Games.Corvane;

/// <summary>
/// Greys a buy button while the coins fall short of its price. The button stays pressable, so that a press can say
/// how many coins are missing.
/// </summary>
public sealed class AffordableTint : Component
{
    public Image face = null!;
    public Image lip = null!;
    public Color colorAffordable = Ui.Green;
    public Color colorShort = Color.FromHex("#8C86A6");

    /// <summary>True while the button shows that the coins fall short.</summary>
    public bool IsShort { get; private set; }

    public void Show(bool affordable)
    {
        IsShort = !affordable;
        var color = affordable ? colorAffordable : colorShort;
        face.Color = color;
        lip.Color = Ui.Shade(color, 0.7f);
    }

    /// <summary>Adds the tint to a button made by <see cref="Ui.Button"/>, whose face and lip it recolours.</summary>
    public static AffordableTint On(Button button, Color affordable)
    {
        var visual = button.Transform.Find("Visual")!;
        return button.GameObject.AddComponent(new AffordableTint
        {
            face = visual.Find("Face")!.GameObject.GetComponent<Image>()!,
            lip = visual.Find("Lip")!.GameObject.GetComponent<Image>()!,
            colorAffordable = affordable,
        });
    }
}
