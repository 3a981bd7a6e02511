using Corvane.Platform.Imaging;

namespace Corvane.Platform.Sdk.Ads;

/// <summary>An advert the app supplies for its own products, shown when the network has nothing better to fill with.</summary>
public sealed record HouseAd(string Title, Sprite Picture);
