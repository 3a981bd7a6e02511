using Corvane.Platform.Core;
using Corvane.Platform.Imaging;
using CrossPromotion.Vantorel;

namespace Corvane.Game.Tests.Services;

public sealed class CrossPromotionManagerTests : IDisposable
{
    private readonly GameHost game = new();

    public void Dispose() => game.Dispose();

    private static Sprite Picture() => Sprite.FromTexture(new Texture2D(4, 4));

    private static CrossPromotionManager.LocalGame Game(string title, string android = "", params Sprite[] sprites) =>
        new(title, $"https://vantorel.com/games/{title}", android, $"https://vantorel.com/ios/{title}", sprites.Length > 0 ? sprites : [Picture()]);

    private CrossPromotionManager Build(params (string Key, CrossPromotionManager.LocalGame Game)[] games)
    {
        CrossPromotionManager manager = null!;
        game.Build(_ =>
        {
            manager = new GameObject("CrossPromotionManager").AddComponent<CrossPromotionManager>();
            foreach (var (key, localGame) in games) manager.localGamesMap.Add(key, localGame);
        });
        return manager;
    }

    [Fact]
    public void With_three_games_the_game_of_the_last_call_is_never_returned_and_every_other_one_comes_up()
    {
        var manager = Build(("A", Game("a")), ("B", Game("b")), ("C", Game("c")));
        Assert.Null(manager.lastPromotedGame);
        var seen = new HashSet<string>();
        string? previous = null;
        for (int i = 0; i < 60; i++)
        {
            string key = manager.GetGame(out var promo, out var title);
            Assert.NotEqual(previous, key);
            Assert.Equal(key, manager.lastPromotedGame);
            Assert.Equal(key.ToLowerInvariant(), title);
            Assert.Same(manager.localGamesMap[key].sprites[0], promo);
            seen.Add(key);
            previous = key;
        }
        Assert.Equal(["A", "B", "C"], seen.Order());
    }

    [Fact]
    public void After_B_the_next_call_returns_A_or_C()
    {
        var manager = Build(("A", Game("a")), ("B", Game("b")), ("C", Game("c")));
        for (int i = 0; i < 20; i++)
        {
            manager.lastPromotedGame = "B";
            Assert.Contains(manager.GetGame(out _, out _), new[] { "A", "C" });
        }
    }

    [Fact]
    public void With_one_game_every_call_returns_it_with_a_random_one_of_its_pictures()
    {
        Sprite[] pictures = [Picture(), Picture(), Picture()];
        var manager = Build(("solo", Game("Solo", "", pictures)));
        var shown = new HashSet<Sprite>();
        for (int i = 0; i < 60; i++)
        {
            Assert.Equal("solo", manager.GetGame(out var promo, out var title));
            Assert.Equal("Solo", title);
            Assert.Contains(promo, pictures);
            shown.Add(promo);
        }
        Assert.Equal(3, shown.Count);
    }

    [Theory]
    [InlineData(true, "https://vantorel.com/android/x", "https://vantorel.com/android/x")]
    [InlineData(true, "", "https://vantorel.com/games/x")]
    [InlineData(false, "https://vantorel.com/android/x", "https://vantorel.com/games/x")]
    [InlineData(false, "", "https://vantorel.com/games/x")]
    public void Promote_opens_the_store_link_of_a_store_build_else_the_web_link(bool storeLinks, string android, string expected)
    {
        var manager = Build(("x", Game("x", android)), ("y", Game("y", "https://vantorel.com/android/y")));
        manager.useStoreLinks = storeLinks;
        manager.Promote("x");
        Assert.Equal([expected], game.Engine.Application.OpenedUrls);
    }

    [Theory]
    [InlineData("missing")]
    [InlineData(null)]
    public void Promote_with_a_key_not_in_the_table_opens_nothing(string? key)
    {
        var manager = Build(("x", Game("x", "https://vantorel.com/android/x")));
        manager.useStoreLinks = true;
        manager.Promote(key);
        Assert.Empty(game.Engine.Application.OpenedUrls);
    }

    [Fact]
    public void The_first_manager_is_kept_across_scene_loads_and_a_later_one_destroys_its_object()
    {
        var first = Build(("x", Game("x")));
        var second = Build(("y", Game("y")));
        game.Step();
        Assert.Same(first, CrossPromotionManager.Instance);
        Assert.True(second.GameObject.IsDestroyed);
        Assert.Same(game.Engine.Scenes.PersistentScene, first.GameObject.Scene);

        GameObject.DestroyImmediate(first.GameObject);
        Assert.Null(CrossPromotionManager.Instance);
    }

    [Fact]
    public void The_game_s_table_holds_several_games_each_with_a_title_https_links_and_a_256_pixel_picture()
    {
        CrossPromotionManager manager = null!;
        game.Build(_ => manager = CrossPromotionSetup.Build());
        Assert.True(manager.localGamesMap.Count >= 3);
        foreach (var localGame in manager.localGamesMap.Values)
        {
            Assert.False(string.IsNullOrEmpty(localGame.title));
            foreach (var url in new[] { localGame.urlWeb, localGame.urlAndroid, localGame.urlIOS })
                Assert.StartsWith("https://vantorel.com/", url);
            var sprite = Assert.Single(localGame.sprites);
            Assert.Equal((256, 256), (sprite.Texture.Width, sprite.Texture.Height));
        }
        Assert.Equal(manager.localGamesMap.Count, manager.localGamesMap.Values.Select(g => g.sprites[0].Texture.GetPixel(128, 128)).Distinct().Count());
    }
}
