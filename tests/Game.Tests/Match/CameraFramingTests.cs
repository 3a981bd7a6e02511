using System.Numerics;
using Corvane.Platform.Core;
using Corvane.Platform.Rendering;
using Corvane.Platform.UI;
using Vantorel.Games.Corvane;

namespace Corvane.Game.Tests.Match;

/// <summary>In every arena and window shape the camera keeps both rows and their rope whole in view and clear of the UI.</summary>
public sealed class CameraFramingTests
{
    public static TheoryData<string, int, int> ArenasAndWindows()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var arena in ArenaContent.All)
        {
            data.Add(arena.Key, 540, 960);
            data.Add(arena.Key, 1280, 720);
        }
        // The smallest window the layout is made for.
        data.Add("enviro_meadow", 480, 640);
        return data;
    }

    [Theory]
    [MemberData(nameof(ArenasAndWindows))]
    public void Menu_bout_and_close_up_show_both_rows_and_the_rope_clear_of_the_ui(string arena, int width, int height) =>
        FrameABout(arena, width, height, avatar: null);

    /// <summary>A boss bought on the reveal screen may be the player's own avatar: the biggest figures of the game.</summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void The_biggest_avatar_stays_whole_in_view_too(int width, int height) =>
        FrameABout("enviro_desert", width, height, avatar: "boss_titan");

    private static void FrameABout(string arena, int width, int height, string? avatar)
    {
        using var main = new GameManagerMainGame(screenSize: new Vector2(width, height));
        var game = main.Manager;
        if (avatar is not null) main.Data.SetAvatar(avatar);
        foreach (var (key, env) in game.environmentMap) env.isUnlocked = key == arena;
        // Each arena's close-up goes to a different side in one window shape than in the other.
        bool won = (Array.FindIndex(ArenaContent.All, a => a.Key == arena) + width) % 2 == 0;

        main.ToMenu();
        main.Seconds(1f);
        if (avatar is not null) Assert.Contains(avatar, game.mainPlayer.Animator[0].GameObject.Name, StringComparison.Ordinal);
        AssertFramed(main, "menu", rope: true);

        game.StartGameplay();
        main.SecondsUntil(() => game.active, 10f);
        for (int i = 0; i < 6; i++)
        {
            AssertFramed(main, "bout", rope: true);
            main.Seconds(0.5f);
        }

        (won ? game.botPlayer : game.mainPlayer).Pulled(1000f);
        var closeUp = won ? game.transCloseUpLocalPos : game.transCloseUpOpponentPos;
        main.SecondsUntil(() => Vector3.Distance(game.transCamera.Position, closeUp.Position) < 1e-3f, 15f);
        main.Seconds(1f);
        Assert.Empty(main.Results);
        AssertFramed(main, won ? "close-up of the player" : "close-up of the opponent", rope: false);
    }

    /// <summary>
    /// The close-up fills the view with its figures in both shapes: in a tall window the spare height goes to the stands
    /// above rather than to bare ground between the figures and the banner.
    /// </summary>
    /// <remarks>A wide window's close-up is as tall as its figures allow, and the ground before them shows in depth.</remarks>
    [Theory]
    [InlineData("enviro_meadow", 540, 960, true, 0.2f)]
    [InlineData("enviro_floatingislands", 540, 960, false, 0.2f)]
    [InlineData("enviro_beach", 540, 960, true, 0.2f)]
    [InlineData("enviro_desert", 1280, 720, false, 0.25f)]
    [InlineData("enviro_snow", 1280, 720, true, 0.25f)]
    public void The_close_up_leaves_little_bare_ground_below_its_figures(string arena, int width, int height, bool won, float most)
    {
        using var main = new GameManagerMainGame(screenSize: new Vector2(width, height));
        var game = main.Manager;
        foreach (var (key, env) in game.environmentMap) env.isUnlocked = key == arena;
        main.ToMenu();
        game.StartGameplay();
        main.SecondsUntil(() => game.active, 10f);
        main.Seconds(2f);
        (won ? game.botPlayer : game.mainPlayer).Pulled(1000f);
        var closeUp = won ? game.transCloseUpLocalPos : game.transCloseUpOpponentPos;
        main.SecondsUntil(() => Vector3.Distance(game.transCamera.Position, closeUp.Position) < 1e-3f, 15f);
        main.Seconds(1f);

        var camera = Camera.Main!;
        var screen = main.Game.Host.Backend.ScreenSize;
        float lowest = 0f, highest = screen.Y;
        foreach (var figure in game.mainPlayer.Animator.Concat(game.botPlayer.Animator))
        {
            var r = Project(camera, FigureBounds.Of(figure.GameObject), screen);
            lowest = MathF.Max(lowest, r.YMax);
            highest = MathF.Min(highest, r.Y);
        }
        float bannerTop = Engine.Current.Scenes.ActiveScene!.RootObjects.SelectMany(o => o.GetComponentsInChildren<RectTransform>())
            .First(rt => rt.GameObject.Name == "Banner Keep Out").GetScreenRect().Y;
        float bare = (bannerTop - lowest) / screen.Y;
        Assert.True(bare < most, $"{arena} at {width}x{height}: {bare:P0} of the height is bare ground between the figures ({highest:F0}-{lowest:F0}) and the banner ({bannerTop:F0})");
    }

    /// <summary>Two players: both rows, the rope and each side's meter in view, clear of the bars, the score and both instructions.</summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(480, 640)]
    public void A_two_player_bout_shows_both_rows_the_rope_and_both_meters_clear_of_the_ui(int width, int height)
    {
        using var main = new GameManagerMainGame(screenSize: new Vector2(width, height));
        main.ToMenu();
        var match = TwoPlayerMatchTests.MatchOf(main);
        match.Begin(5);
        main.SecondsUntil(() => main.Manager.active, 15f);
        var meters = new[] { match.meter.left.GameObject, match.meter.right.GameObject };
        for (int i = 0; i < 3; i++)
        {
            AssertFramed(main, "two-player bout", rope: true, meters);
            main.Seconds(0.4f);
        }
        main.Game.Host.Input.QueueKeyTap(TwoPlayerMatch.LeftKey);
        main.Game.Host.Input.QueueKeyTap(TwoPlayerMatch.RightKey);
        // Past the lock's flash, which swells over its meter for a moment.
        main.Seconds(0.5f);
        Assert.True(match.left.indicator.transHintKeepTapping.ActiveSelf && match.right.indicator.transHintKeepTapping.ActiveSelf);
        AssertFramed(main, "two-player bout after both locked", rope: true, meters);
    }

    [Fact]
    public void A_window_turned_to_landscape_in_the_menu_reframes_the_camera_resting_there()
    {
        using var main = new GameManagerMainGame();
        main.ToMenu();
        var portrait = main.Manager.transCamera.Position;

        main.Game.Host.Backend.ScreenSize = new Vector2(1280, 720);
        main.Step(2);

        Assert.True(Vector3.Distance(portrait, main.Manager.transCamera.Position) > 0.1f, "the camera stayed where the portrait window had it");
        AssertFramed(main, "menu after the turn", rope: true);
    }

    private static void AssertFramed(GameManagerMainGame main, string moment, bool rope, params GameObject[] also)
    {
        var game = main.Manager;
        // A daily reward that is ready opens its own panel over the menu: a screen of its own, not part of the view.
        if (game.levelFinishManager.dailyRewardsManager is { } daily) daily.holder.SetActive(false);
        var camera = Camera.Main!;
        var screen = main.Game.Host.Backend.ScreenSize;
        var subjects = new List<(string Name, RectF Rect)>();
        foreach (var figure in game.mainPlayer.Animator.Concat(game.botPlayer.Animator))
            subjects.Add((figure.GameObject.Name, Project(camera, FigureBounds.Of(figure.GameObject), screen)));
        foreach (var shown in also) subjects.Add((shown.Name, Project(camera, FigureBounds.Of(shown), screen)));
        if (rope)
        {
            var r = game.ropeController.rope;
            for (int i = 0; i < r.ParticleCount; i++)
            {
                var p = r.ParticlePosition(i);
                subjects.Add(("rope particle " + i, Project(camera, new Bounds(p, p), screen)));
            }
        }

        var ui = Blocking(screen);
        foreach (var (name, rect) in subjects)
        {
            Assert.True(rect.X >= 0 && rect.Y >= 0 && rect.XMax <= screen.X && rect.YMax <= screen.Y,
                $"{moment} at {screen.X}x{screen.Y}: {name} {rect} leaves the screen");
            foreach (var (uiName, uiRect) in ui)
                Assert.False(Overlap(rect, uiRect), $"{moment} at {screen.X}x{screen.Y}: {name} {rect} is under {uiName} {uiRect}");
        }
    }

    /// <summary>The screen box of a world box; a point behind the camera counts as off screen.</summary>
    private static RectF Project(Camera camera, Bounds box, Vector2 screen)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? box.Min.X : box.Max.X, (i & 2) == 0 ? box.Min.Y : box.Max.Y, (i & 4) == 0 ? box.Min.Z : box.Max.Z);
            var s = camera.WorldToScreenPoint(corner, screen);
            if (s.Z <= 0) return new RectF(-1, -1, 0, 0);
            min = Vector2.Min(min, new Vector2(s.X, s.Y));
            max = Vector2.Max(max, new Vector2(s.X, s.Y));
        }
        return RectF.FromMinMax(min, max);
    }

    /// <summary>
    /// What the UI draws over the view: every shown graphic of every canvas, except screen-wide layers (the tap area, the
    /// faded cover) and the flying tap coins, which pass over everything for a moment.
    /// </summary>
    private static List<(string, RectF)> Blocking(Vector2 screen)
    {
        var found = new List<(string, RectF)>();
        foreach (var canvas in Engine.Current.Scenes.ActiveScene!.RootObjects.Concat(Engine.Current.Scenes.PersistentScene.RootObjects))
            foreach (var graphic in canvas.GetComponentsInChildren<Graphic>())
            {
                if (!graphic.IsActiveAndEnabled || graphic.Color.A <= 0f || Faded(graphic.Transform)) continue;
                if (graphic is Label { Text.Length: 0 }) continue;
                if (Under(graphic.Transform, "Tap Coins")) continue;
                var rect = graphic.RectTransform.GetScreenRect();
                if (rect.Width >= screen.X * 0.9f && rect.Height >= screen.Y * 0.9f) continue;
                found.Add((PathOf(graphic.Transform), rect));
            }
        return found;
    }

    private static string PathOf(Transform t) => t.Parent is null ? t.GameObject.Name : PathOf(t.Parent) + "/" + t.GameObject.Name;

    private static bool Faded(Transform t)
    {
        for (var p = t; p is not null; p = p.Parent)
            if (p.GameObject.GetComponent<CanvasGroup>() is { Alpha: <= 0.01f }) return true;
        return false;
    }

    private static bool Under(Transform t, string name)
    {
        for (var p = t; p is not null; p = p.Parent) if (p.GameObject.Name == name) return true;
        return false;
    }

    private static bool Overlap(RectF a, RectF b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;
}
