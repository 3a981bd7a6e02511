using System.Numerics;
using Corvane.Game.Tests.Match;
using Corvane.Game.Tests.Rewards;
using Corvane.Platform.Core;
using Corvane.Platform.Sdk;
using Corvane.Platform.UI;
using Vantorel.Games.Corvane;

namespace Corvane.Game.Tests.Scenes;

/// <summary>The HUD over the 3D view reads on every arena's sky: each text keeps a large-text contrast against what lies under it.</summary>
public sealed class HudContrastTests
{
    // The contrast the web's accessibility guide asks of large or bold text.
    private const double LeastContrast = 3.0;

    private static readonly string[] Hud = ["Coins Counter", "Level", "Players Bar", "Two Player Score"];

    public static TheoryData<string, int, int, bool> ArenasWindowsAndModes()
    {
        var data = new TheoryData<string, int, int, bool>();
        foreach (var arena in ArenaContent.All)
            foreach (bool twoPlayers in new[] { false, true })
            {
                data.Add(arena.Key, 540, 960, twoPlayers);
                data.Add(arena.Key, 1280, 720, twoPlayers);
            }
        return data;
    }

    [Theory]
    [MemberData(nameof(ArenasWindowsAndModes))]
    public void Hud_texts_over_the_sky_keep_their_contrast_on_every_colour_of_it(string arena, int width, int height, bool twoPlayers)
    {
        using var main = new GameManagerMainGame(screenSize: new Vector2(width, height));
        WebRequests.Install(main.Game.Engine, FixedTimeService.Refusing());
        if (twoPlayers)
        {
            main.ToMenu();
            TwoPlayerMatchTests.MatchOf(main).Begin(5);
            main.SecondsUntil(() => main.Manager.active, 15f);
        }
        else main.ToPlay();
        main.Seconds(1f);
        var sky = ArenaContent.All.Single(a => a.Key == arena).Sky;

        var canvas = main.Manager.uiPlayersBar.Transform;
        while (canvas.Parent is not null) canvas = canvas.Parent;
        var order = new List<Graphic>();
        Walk(canvas, order);

        var seen = new HashSet<string>();
        foreach (var name in Hud)
        {
            var holder = canvas.Find(name)!;
            if (!holder.GameObject.ActiveInHierarchy) continue;
            foreach (var label in holder.GameObject.GetComponentsInChildren<Label>())
            {
                if (!label.IsActiveAndEnabled || label.Text.Length == 0) continue;
                var centre = label.RectTransform.GetScreenRect().Center;
                // What is drawn under the text's middle, from the back.
                var under = order.Take(order.IndexOf(label))
                    .Where(g => g is Image && g.IsActiveAndEnabled && g.Color.A > 0 && Contains(g.RectTransform.GetScreenRect(), centre)).ToList();
                seen.Add(label.GameObject.Name);
                // The bars under a number grow and shrink, so each of them may be the lowest thing showing there, under
                // whatever is drawn above it.
                for (int lowest = 0; lowest < Math.Max(1, under.Count); lowest++)
                    foreach (var (part, colour) in new[] { ("top", sky.Top), ("horizon", sky.Horizon), ("haze", sky.Haze ?? sky.Horizon) })
                    {
                        var back = colour;
                        for (int i = lowest; i < under.Count; i++) back = Over(under[i].Color, back);
                        double contrast = Contrast(label.Color, back);
                        string on = under.Count == 0 ? "" : $" with {under[lowest].GameObject.Name} showing";
                        Assert.True(contrast >= LeastContrast,
                            $"{name}/{label.GameObject.Name} \"{label.Text}\" at {width}x{height} on the {part} of {arena}'s sky{on}: contrast {contrast:0.00}");
                    }
            }
        }
        // The names and "VS", and the level and the coins or the match's score, were among them.
        Assert.Superset(twoPlayers ? ["Name", "Versus", "Score"] : new HashSet<string> { "Name", "Versus", "Health", "Text", "Coins" }, seen);
    }

    private static void Walk(Transform t, List<Graphic> order)
    {
        t.GameObject.GetComponents(order);
        for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i), order);
    }

    private static bool Contains(RectF r, Vector2 p) => p.X >= r.X && p.X <= r.XMax && p.Y >= r.Y && p.Y <= r.YMax;

    private static Color Over(Color front, Color back) =>
        new(front.R * front.A + back.R * (1 - front.A), front.G * front.A + back.G * (1 - front.A), front.B * front.A + back.B * (1 - front.A), 1f);

    /// <summary>The contrast ratio of two colours, from their relative luminance in sRGB.</summary>
    private static double Contrast(Color a, Color b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    private static double Luminance(Color c)
    {
        static double Linear(float v) => v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        return 0.2126 * Linear(c.R) + 0.7152 * Linear(c.G) + 0.0722 * Linear(c.B);
    }
}
