using System.Numerics;
using Corvane.Platform.Core;
using Corvane.Platform.Sdk.Ads;
using Corvane.Platform.UI;
using CrossPromotion.Vantorel;

namespace Vantorel.Games.Corvane;

/// <summary>Builds the ad manager of "Main" from the ad settings of the data directory.</summary>
public static class AdsSetup
{
    /// <summary>
    /// Makes the <see cref="MaxManager"/> object and its mediation-debugger button under <paramref name="canvas"/>.
    /// The caller still sets <see cref="MaxManager.rewardReceiver"/> to reach the shop and the level finish screen.
    /// </summary>
    /// <param name="buttonParent">Where the debugger's button goes; it is placed at the right end of that element.</param>
    public static MaxManager Build(Engine engine, Transform buttonParent)
    {
        var settings = Ads.SettingsFor(engine);
        var button = Ui.Button(buttonParent, "Button Ads Debugger", Ui.Right, Vector2.Zero, new Vector2(340, 100),
            Color.FromHex("#455A64"), "AD DEBUGGER", fontSize: 42);
        return new GameObject("MaxManager").AddComponent(new MaxManager
        {
            MaxSdkKey = settings.SdkKey,
            Android_banner = settings.AndroidBannerUnitId,
            Android_Inter = settings.AndroidInterstitialUnitId,
            Android_rewarded = settings.AndroidRewardedUnitId,
            IOS_banner = settings.IOSBannerUnitId,
            IOS_Inter = settings.IOSInterstitialUnitId,
            IOS_rewarded = settings.IOSRewardedUnitId,
            mediationDebuggerButton = button,
        });
    }

    /// <summary>Gives the simulated network's banner the promoted games to advertise, in the order they were added.</summary>
    public static void FillBannerWithHouseAds(CrossPromotionManager promotions)
    {
        if (Ads.Current is not SimulatedAdNetwork network) return;
        var ads = new List<HouseAd>();
        foreach (var game in promotions.localGamesMap.Values)
        {
            // The array is kept: pictures fetched later are written into it. A game without one still gets its
            // turn, on the network's drawn card.
            var sprites = game.sprites;
            ads.Add(new HouseAd(game.title, () => sprites.Length > 0 ? sprites[0] : null));
        }
        network.SetHouseAds(ads);
    }

    /// <summary>
    /// Stops a full-screen element above the banner strip: the banner lies below the game's canvases (so panels dim
    /// it), and an element over it would take its taps.
    /// </summary>
    public static void KeepClearOfBanner(RectTransform stretched)
    {
        float height = SimulatedAdNetwork.BannerSize.Y;
        stretched.SizeDelta = new Vector2(stretched.SizeDelta.X, stretched.SizeDelta.Y - height);
        stretched.AnchoredPosition = new Vector2(stretched.AnchoredPosition.X, stretched.AnchoredPosition.Y - height / 2);
    }
}
