namespace CrossPromotion.Vantorel;

/// <summary>The promoted games by key.</summary>
public sealed class LocalGamesMap : Dictionary<string, CrossPromotionManager.LocalGame>
{
}
