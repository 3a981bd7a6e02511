using Corvane.Platform.Core;
using Corvane.Platform.UI;

namespace Vantorel.Games.Corvane;

/// <summary>
/// The main action of each screen, which the keyboard and gamepad focus lands on first when the screen opens: a pad
/// player presses A and plays, collects or resumes. The quit question's is "stay", so a stray press never quits.
/// </summary>
public static class FocusFirstButtons
{
    private static readonly HashSet<string> Names =
    [
        "Button Play", "Button Claim", "Button Collect", "Button Continue", "Button Resume", "Button Stay",
        "Button Select", "Button Spin", "Button Open Wheel", "Button Done",
    ];

    /// <summary>Marks every button under <paramref name="root"/> named as a screen's main action.</summary>
    public static void Mark(Transform root)
    {
        if (Names.Contains(root.GameObject.Name) && root.GameObject.GetComponent<Button>() is { } button) button.FocusFirst = true;
        for (int i = 0; i < root.ChildCount; i++) Mark(root.GetChild(i));
    }
}
