/*
 * Loads "Main" at each of three window sizes and works out the drawn height of its labels in
 * window pixels, in both the active and the persistent scene. The test gathers the labels that
 * fall short and fails once with the whole list, rather than at the first. Scale and Path both
 * climb a label's parents, one for its accumulated scale and the other for a name to report.
 */
using System.Numerics;
using Corvane.Platform.Core;
using Corvane.Platform.UI;
using Vantorel.Games.Corvane;

namespace Corvane.Game.Tests.Scenes;

public sealed class LabelSizeTests
{
    private const float SmallestReadablePixels = 14f;

    public static TheoryData<int, int> Windows() => new() { { 480, 640 }, { 540, 960 }, { 1280, 720 } };

    /// <summary>Every label of "Main", shown or waiting in a hidden panel, drawn at the window's scale.</summary>
    [Theory]
    [MemberData(nameof(Windows))]
    public void No_label_of_the_game_is_drawn_below_fourteen_pixels(int width, int height)
    {
        using var game = new GameHost();
        game.Host.Backend.ScreenSize = new Vector2(width, height);
        game.RegisterScenes();
        game.Engine.Scenes.LoadNow("Main");
        game.Step(150);

        var small = new List<string>();
        var roots = game.Engine.Scenes.ActiveScene!.RootObjects.Concat(game.Engine.Scenes.PersistentScene.RootObjects);
        foreach (var root in roots)
            foreach (var label in root.GetComponentsInChildren<Label>(includeInactive: true))
            {
                // A label with no text draws nothing, and one outside a canvas has no scale factor
                // to measure by.
                if (label.Text.Length == 0 || label.RectTransform.Canvas is not { } canvas) continue;
                float scale = Scale(label.Transform);
                // Scaled to nothing it is not drawn: it grows in when its screen opens.
                if (scale < 0.01f) continue;
                // A 28 unit font on a canvas factor of 0.5 gives 14 px and passes; under a parent
                // scaled to 0.9 it gives 12.6 px and is listed.
                float pixels = label.ResolvedFontSize * canvas.ScaleFactor * scale;
                // The 0.05 allows for float rounding: 13.96 px passes, 13.9 px does not.
                if (pixels < SmallestReadablePixels - 0.05f) small.Add($"{Path(label.Transform)} \"{label.Text}\" {pixels:0.0} px");
            }
        Assert.True(small.Count == 0, $"at {width}x{height}:\n" + string.Join("\n", small));
    }

    private static float Scale(Transform t)
    {
        // The smaller axis counts at each level, so a parent stretched to 1 by 0.5 halves the
        // result.
        float scale = 1f;
        for (var p = t; p is not null; p = p.Parent)
            if (p.GameObject.GetComponent<RectTransform>() is { } rt) scale *= MathF.Min(rt.Scale.X, rt.Scale.Y);
        return scale;
    }

    private static string Path(Transform t) => t.Parent is null ? t.GameObject.Name : Path(t.Parent) + "/" + t.GameObject.Name;
}
