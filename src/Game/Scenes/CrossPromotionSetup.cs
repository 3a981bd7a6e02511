using System.Numerics;
using Corvane.Platform.Core;
using Corvane.Platform.Imaging;
using Vantorel.Games.Corvane;

namespace CrossPromotion.Vantorel;

/// <summary>Builds the cross-promotion manager with the maker's other games and their pictures drawn in code.</summary>
public static class CrossPromotionSetup
{
    private const int Size = 256;

    /// <param name="serviceUrl">The game service that serves the pictures; empty keeps the drawn ones.</param>
    public static CrossPromotionManager Build(string serviceUrl = "")
    {
        var manager = new CrossPromotionManager();
        manager.localGamesMap.Add("turbo_rally", new CrossPromotionManager.LocalGame("Turbo Rally",
            "https://vantorel.com/games/turbo-rally", "https://vantorel.com/store/android/turbo-rally",
            "https://vantorel.com/store/ios/turbo-rally", [Picture(RacingFlag)]));
        manager.localGamesMap.Add("block_drop", new CrossPromotionManager.LocalGame("Block Drop",
            "https://vantorel.com/games/block-drop", "https://vantorel.com/store/android/block-drop",
            "https://vantorel.com/store/ios/block-drop", [Picture(PuzzleBlocks)]));
        manager.localGamesMap.Add("lucky_lake", new CrossPromotionManager.LocalGame("Lucky Lake",
            "https://vantorel.com/games/lucky-lake", "https://vantorel.com/store/android/lucky-lake",
            "https://vantorel.com/store/ios/lucky-lake", [Picture(FishingBobber)]));
        var gameObject = new GameObject("CrossPromotionManager");
        gameObject.AddComponent(new PromoPictureFetcher { serviceUrl = serviceUrl });
        return gameObject.AddComponent(manager);
    }

    /// <summary>Scheme, host and port of the game's service at <paramref name="timeUrl"/>; empty when that is not a web address.</summary>
    public static string ServiceAddress(string? timeUrl) =>
        Uri.TryCreate(timeUrl, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            ? uri.GetLeftPart(UriPartial.Authority) : "";

    private static Sprite Picture(Action<Painter> draw)
    {
        var texture = new Texture2D(Size, Size);
        draw(new Painter(texture));
        texture.Apply();
        return Sprite.FromTexture(texture);
    }

    private static void Background(Painter p, string top, string bottom) =>
        p.FillRoundedRect(new RectF(0, 0, Size, Size), 40, Paint.Linear(Vector2.Zero, new Vector2(0, Size), Color.FromHex(top), Color.FromHex(bottom)));

    private static void RacingFlag(Painter p)
    {
        Background(p, "#FF5A4E", "#FFB020");
        p.FillRect(new RectF(52, 40, 14, 180), Color.FromHex("#3A3A3A"));
        const int cell = 28;
        for (int row = 0; row < 4; row++)
            for (int col = 0; col < 5; col++)
                p.FillRect(new RectF(66 + col * cell, 44 + row * cell, cell, cell), (row + col) % 2 == 0 ? Color.White : Color.FromHex("#1E1E1E"));
    }

    private static void PuzzleBlocks(Painter p)
    {
        Background(p, "#6C5CE7", "#00C2FF");
        string[] colors = ["#FFE66D", "#3DDC71", "#FF8FB1", "#FFB020"];
        for (int i = 0; i < 4; i++)
        {
            var origin = new Vector2(48 + i % 2 * 84, 48 + i / 2 * 84);
            p.FillRoundedRect(new RectF(origin.X, origin.Y, 76, 76), 14, Color.FromHex(colors[i]));
            p.FillRoundedRect(new RectF(origin.X + 10, origin.Y + 8, 56, 18), 8, Color.White.WithAlpha(0.45f));
        }
    }

    private static void FishingBobber(Painter p)
    {
        Background(p, "#7FDBFF", "#0074D9");
        var centre = new Vector2(128, 150);
        p.Ring(centre, 110, 100, Color.White.WithAlpha(0.5f));
        p.Line(new Vector2(128, 20), new Vector2(128, 80), 4, Ui.Ink);
        p.FillCircle(centre, 60, Color.White);
        // The upper half of the float is red: a half disc drawn as a polygon.
        var top = new Vector2[25];
        for (int i = 0; i < top.Length; i++)
        {
            float angle = MathF.PI * i / (top.Length - 1);
            top[i] = centre + new Vector2(-MathF.Cos(angle), -MathF.Sin(angle)) * 60;
        }
        p.FillPolygon(top, Color.FromHex("#FF4136"));
        p.FillRect(new RectF(centre.X - 60, centre.Y - 4, 120, 8), Ui.Ink);
        p.FillCircle(new Vector2(128, 88), 12, Color.FromHex("#FF4136"));
    }
}
