using Corvane.Platform.Core;
using Vantorel.Games.Corvane;

namespace Corvane.App;

/// <summary>
/// Keeps every bout in one arena, for looking at it: once "Main" is built, the match controller's table holds only that
/// arena, unlocked. With no other arena to choose or unlock, the new-arena progress stays away too.
/// </summary>
public static class ArenaPin
{
    public static void Install(Engine engine, string key)
    {
        engine.Scenes.SceneLoaded += scene =>
        {
            if (scene.Name != Consts.Scene_Main || GameManager.Instance is not { } game) return;
            Pin(game, key);
        };
    }

    public static void Pin(GameManager game, string key)
    {
        if (!game.environmentMap.TryGetValue(key, out var kept)) return;
        game.environmentMap.Clear();
        kept.isUnlocked = true;
        game.environmentMap[key] = kept;
    }
}
