using Corvane.Platform.Imaging;

namespace Corvane.Platform.Sdk.Ads;

/// <summary>
/// An advert the app supplies for its own products, shown when the network has nothing better to fill with. The
/// picture is asked for each time the ad comes up, so a picture the app replaces later shows from then on; while it
/// answers null the banner shows a drawn card beside the title.
/// </summary>
public sealed record HouseAd(string Title, Func<Sprite?> Picture);
