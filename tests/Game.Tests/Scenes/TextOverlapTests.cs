using System.Numerics;
using Corvane.Game.Tests.Match;
using Corvane.Game.Tests.Rewards;
using Corvane.Platform.Core;
using Corvane.Platform.Sdk;
using Corvane.Platform.UI;
using Vantorel.Games.Corvane;

namespace Corvane.Game.Tests.Scenes;

/// <summary>No two texts of the main screen are written over each other: in the menu, in play, on the end card and in the settings.</summary>
public sealed class TextOverlapTests
{
    public static TheoryData<int, int, string> WindowsAndMoments()
    {
        var data = new TheoryData<int, int, string>();
        foreach (var (w, h) in new[] { (540, 960), (1280, 720) })
            foreach (var moment in new[] { "menu", "stop", "tap fast", "won", "lost", "settings" })
                data.Add(w, h, moment);
        return data;
    }

    [Theory]
    [MemberData(nameof(WindowsAndMoments))]
    public void Visible_texts_keep_clear_of_each_other(int width, int height, string moment)
    {
        using var main = new GameManagerMainGame(screenSize: new Vector2(width, height));
        WebRequests.Install(main.Game.Engine, FixedTimeService.Refusing());
        main.ToMenu();
        main.Seconds(1f);
        switch (moment)
        {
            case "stop":
                main.ToPlay();
                main.Seconds(0.3f);
                break;
            case "tap fast":
                main.ToPlay();
                main.TapScreen();
                main.Seconds(1f);
                break;
            case "settings":
                main.Manager.settingsManager.Show(true);
                main.Seconds(0.5f);
                break;
            case "won" or "lost":
                main.ToPlay();
                main.TapScreen();
                (moment == "won" ? main.Manager.botPlayer : main.Manager.mainPlayer).Pulled(1000f);
                main.SecondsUntil(() => main.Manager.levelFinishManager.uI.ActiveInHierarchy, 20f);
                main.Seconds(2f);
                break;
        }

        var canvas = main.Manager.levelFinishManager.Transform;
        while (canvas.Parent is not null) canvas = canvas.Parent;
        // A panel covers the screen under it: only its own texts are seen.
        if (moment == "settings") canvas = main.Manager.settingsManager.uI.Transform;
        var texts = new List<(string Name, RectF Box)>();
        foreach (var label in canvas.GameObject.GetComponentsInChildren<Label>())
            if (Visible(label)) texts.Add((Path(label.Transform), TextBox(label)));

        if (moment == "tap fast")
        {
            // The power mark's star slides the whole width of the bar, so the texts above it must stay above its top.
            var star = canvas.Find("Power Bar")!.Find("Back/Mark Area/Mark/Star")!.GameObject.GetComponent<RectTransform>()!.GetScreenRect();
            foreach (var (name, box) in texts)
                if (name.Contains("Hint Keep Tapping", StringComparison.Ordinal))
                    Assert.True(box.YMax <= star.Y, $"{name} {box} reaches down to the power mark's star {star}");
        }

        // A slider's track and its handle, at either end, keep clear of the row's caption and percentage.
        foreach (var slider in canvas.GameObject.GetComponentsInChildren<Slider>())
        {
            // The power bar's mark is no control: it runs through its caption on purpose.
            if (!slider.IsActiveAndEnabled || !slider.Interactable || slider.HandleRect is null) continue;
            var track = slider.GetComponent<RectTransform>()!.GetScreenRect();
            var handle = slider.HandleRect.GetScreenRect();
            var reach = RectF.FromMinMax(new Vector2(track.X - handle.Width / 2, MathF.Min(track.Y, handle.Y)),
                new Vector2(track.XMax + handle.Width / 2, MathF.Max(track.YMax, handle.YMax)));
            foreach (var (name, box) in texts)
                Assert.False(Overlap(reach, box), $"{name} {box} is under the slider {slider.GameObject.Name} {reach}");
        }

        for (int i = 0; i < texts.Count; i++)
            for (int j = i + 1; j < texts.Count; j++)
                Assert.False(Overlap(texts[i].Box, texts[j].Box), $"{texts[i].Name} {texts[i].Box} and {texts[j].Name} {texts[j].Box}");
    }

    private static bool Visible(Label label)
    {
        if (!label.IsActiveAndEnabled || label.Text.Length == 0 || label.Color.A <= 0) return false;
        for (var t = label.Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<CanvasGroup>() is { Alpha: <= 0 }) return false;
        return true;
    }

    /// <summary>Where the text's lines lie inside the label's rectangle, in window pixels.</summary>
    private static RectF TextBox(Label label)
    {
        var rt = label.GetComponent<RectTransform>()!;
        var r = rt.GetScreenRect();
        float scale = rt.Rect.Width > 0 ? r.Width / rt.Rect.Width : 1f;
        float w = MathF.Min(label.PreferredWidth * scale, r.Width), h = MathF.Min(label.PreferredHeight * scale, r.Height);
        string a = label.Alignment.ToString();
        float x = a.EndsWith("Left", StringComparison.Ordinal) ? r.X : a.EndsWith("Right", StringComparison.Ordinal) ? r.XMax - w : r.Center.X - w / 2;
        float y = a.StartsWith("Upper", StringComparison.Ordinal) ? r.Y : a.StartsWith("Lower", StringComparison.Ordinal) ? r.YMax - h : r.Center.Y - h / 2;
        return new RectF(x, y, w, h);
    }

    private static string Path(Transform t) => t.Parent is null ? t.GameObject.Name : Path(t.Parent) + "/" + t.GameObject.Name;

    private static bool Overlap(RectF a, RectF b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;
}
