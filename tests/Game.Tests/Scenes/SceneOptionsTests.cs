/*
 * Follows one optional time service address from scene registration to two components of the built
 * "Main". The daily rewards keep the full address, while the promoted pictures get only its
 * scheme, host and port. An ftp address or null gives the rewards their default and the pictures
 * an empty string.
 */
using Corvane.Platform.Sdk;
using CrossPromotion.Vantorel;
using DailyRewards.Vantorel;
using Vantorel.Games.Corvane;

namespace Corvane.Game.Tests.Scenes;

public sealed class SceneOptionsTests : IDisposable
{
    private readonly GameHost game = new();

    public void Dispose() => game.Dispose();

    [Theory]
    [InlineData("http://127.0.0.1:0/MobileGames/time.php", "http://127.0.0.1:0/MobileGames/time.php", "http://127.0.0.1:0")]
    [InlineData("https://127.0.0.1:0/t.php", "https://127.0.0.1:0/t.php", "https://127.0.0.1:0")]
    [InlineData("ftp://127.0.0.1:0/t", DailyRewardsManager.DefaultUrl, "")]
    [InlineData(null, DailyRewardsManager.DefaultUrl, "")]
    public void The_time_service_address_given_to_the_scenes_reaches_the_daily_rewards_and_the_promoted_pictures(string? given, string daily, string pictures)
    {
        // Installed before the scene is built, so its components find the refusing service already
        // in place.
        WebRequests.Install(game.Engine, Rewards.FixedTimeService.Refusing());
        GameScenes.Register(game.Engine.Scenes, new GameSceneOptions { TimeServiceUrl = given });

        // Built, not stepped: nothing is asked of the address.
        game.Engine.Scenes.LoadNow(Consts.Scene_Main);

        Assert.Equal(daily, GameManager.Instance!.levelFinishManager.dailyRewardsManager!.url);
        Assert.Equal(pictures, game.Host.Find("CrossPromotionManager").GetComponent<PromoPictureFetcher>()!.serviceUrl);
    }
}
