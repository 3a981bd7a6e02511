using System.Numerics;
using Corvane.Game.Tests.Match;
using Corvane.Platform.Core;
using Corvane.Platform.UI;
using CrossPromotion.Vantorel;

namespace Corvane.Game.Tests.Services;

/// <summary>The promotion tile of the real end-of-bout screen.</summary>
public sealed class CrossPromotionTileTests : IDisposable
{
    private readonly GameManagerMainGame main = new();

    public CrossPromotionTileTests() => main.ToMenu();

    public void Dispose() => main.Dispose();

    private Vantorel.Games.Corvane.LevelFinishManager Screen => main.Manager.levelFinishManager;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_screen_shows_a_promoted_game_and_tapping_its_tile_opens_its_web_page(bool winner)
    {
        var promotion = CrossPromotionManager.Instance!;
        Screen.Show(winner, 10, false, "");
        main.Step();

        var game = promotion.localGamesMap[Screen.promotionKey!];
        Assert.Equal(game.title, Screen.textPromo.Text);
        Assert.Contains(Screen.imagePromo.Sprite, game.sprites);
        var tile = Screen.imagePromo.Transform.Parent!.Parent!.GameObject;
        Assert.True(tile.ActiveInHierarchy);

        main.Game.Host.Tap(tile);
        Assert.Equal([game.urlWeb], main.Game.Engine.Application.OpenedUrls);
    }

    [Fact]
    public void Each_opening_of_the_screen_promotes_another_game()
    {
        Screen.Show(true, 10, false, "");
        string first = Screen.promotionKey!;
        Screen.Show(false, 10, false, "");
        Assert.NotEqual(first, Screen.promotionKey);
    }
}
