using System.Numerics;
using Corvane.Platform.Audio;
using Corvane.Platform.Core;
using Corvane.Platform.UI;

namespace Vantorel.Games.Corvane;

/// <summary>Builds a settings row with a caption, a volume slider for one channel and its percentage.</summary>
public static class VolumeRow
{
    private static readonly Color Track = Color.FromHex("#E4DEEF");
    private static readonly Color Fill = Color.FromHex("#4CC76A");

    public static VolumeSlider Build(Transform card, string caption, AudioChannel channel, float y, Color ink)
    {
        Ui.Text(card, caption + " Label", caption, Ui.TopLeft, new Vector2(90, y), new Vector2(300, 120), 56, ink, TextAnchor.MiddleLeft);
        // Short enough that the handle, at either end, stays clear of the caption and the percentage.
        var track = Ui.Panel(card, caption + " Slider", Ui.TopRight, new Vector2(-244, y + 40), new Vector2(220, 40), Track, 20);
        var fillArea = Ui.Stretched(track.Transform, "Fill Area").Transform;
        var fill = Ui.Panel(fillArea, "Fill", Ui.TopLeft, Vector2.Zero, Vector2.Zero, Fill, 20);
        var handleArea = Ui.Stretched(track.Transform, "Handle Area").Transform;
        var handle = Ui.Panel(handleArea, "Handle", Ui.Center, Vector2.Zero, new Vector2(76, 76), Color.White, 38);
        Ui.Panel(handle.Transform, "Dot", Ui.Center, Vector2.Zero, new Vector2(40, 40), Fill, 20).RaycastTarget = false;
        var slider = track.GameObject.AddComponent<Slider>();
        slider.FillRect = fill.RectTransform;
        slider.HandleRect = handle.RectTransform;
        var percent = Ui.Text(card, caption + " Percent", "100 %", Ui.TopRight, new Vector2(-70, y), new Vector2(140, 120), 46, ink, TextAnchor.MiddleRight);
        return track.GameObject.AddComponent(new VolumeSlider { channel = channel, slider = slider, percent = percent });
    }
}
