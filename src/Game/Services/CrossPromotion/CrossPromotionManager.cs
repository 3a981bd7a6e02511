using Corvane.Platform.Core;
using Corvane.Platform.Imaging;

namespace CrossPromotion.Vantorel;

/// <summary>
/// Advertises the maker's other games: picks one for each end-of-bout screen, never the same twice in a row, and
/// opens its page when the player taps it.
/// </summary>
public sealed class CrossPromotionManager : Component
{
    public sealed record LocalGame(string title, string urlWeb, string urlAndroid, string urlIOS, Sprite[] sprites);

    public static CrossPromotionManager? Instance { get; private set; }

    /// <summary>Must hold at least one game, each with at least one picture.</summary>
    public LocalGamesMap localGamesMap = new();

    /// <summary>
    /// A store build opens the Android store page (the web page when a game has none); the desktop build has no
    /// store app, so it opens the web page.
    /// </summary>
    public bool useStoreLinks;

    public string? lastPromotedGame;

    protected override void Awake()
    {
        if (Instance is null) Instance = this;
        else if (Instance != this) GameObject.Destroy(GameObject);
        GameObject.DontDestroyOnLoad();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public string GetGame(out Sprite promo, out string title)
    {
        // The games in a fresh random order, the first that is not the last one shown: the one of lowest random key.
        string? chosen = null;
        Guid lowest = default;
        foreach (var key in localGamesMap.Keys)
        {
            var order = Guid.NewGuid();
            if (key == lastPromotedGame || (chosen is not null && order.CompareTo(lowest) >= 0)) continue;
            chosen = key;
            lowest = order;
        }
        chosen ??= lastPromotedGame!;
        lastPromotedGame = chosen;
        var game = localGamesMap[chosen];
        promo = game.sprites[Engine.Random.Range(0, game.sprites.Length)];
        title = game.title;
        return chosen;
    }

    public void Promote(string? key)
    {
        if (key is null || !localGamesMap.TryGetValue(key, out var game)) return;
        string url = useStoreLinks && !string.IsNullOrEmpty(game.urlAndroid) ? game.urlAndroid : game.urlWeb;
        Engine.Application.OpenUrl(url);
    }
}
