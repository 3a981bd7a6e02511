using Corvane.Game.Tests.Match;
using Corvane.Platform.Core;
using Corvane.Platform.Imaging;
using Corvane.Platform.Rendering;
using Corvane.Platform.UI;
using Vantorel.Games.Corvane;

namespace Corvane.Game.Tests.Scenes;

/// <summary>
/// Without a window nothing paints what only a window shows: the arenas' grounds, the avatars' portraits, the prize
/// room's and the gift box's art, the icons and the shop stages' pictures hold no pixels through a bout and both shops.
/// </summary>
public sealed class HeadlessPicturesTests
{
    [Fact]
    public void A_headless_bout_and_both_shops_leave_grounds_portraits_and_stage_pictures_unpainted()
    {
        // The grounds are shared by the whole process: another test may have looked at their pixels.
        foreach (var arena in ArenaContent.All) GroundTexture.For(arena, ArenaScenery.GroundDiscRadius(arena)).ReleasePixels();
        using var main = new GameManagerMainGame();
        main.ToPlay();
        main.Manager.botPlayer.Pulled(1000f);
        main.SecondsUntil(() => main.Results.Count > 0, 15f);
        main.TakeReward();
        main.SecondsUntil(() => main.Manager.uiMenu.ActiveSelf, 20f);
        ShopManager.ins!.Show();
        main.Seconds(1f);
        main.Game.Engine.Scenes.ActiveScene!.Find("Avatars Shop")!.GetComponent<AvatarsShopManager>()!.Show();
        main.Seconds(1f);

        var textures = new HashSet<Texture2D>(ReferenceEqualityComparer.Instance);
        var targets = new List<RenderTexture>();
        foreach (var scene in main.Game.Engine.Scenes.LoadedScenes)
            foreach (var root in scene.RootObjects)
            {
                foreach (var renderer in root.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
                    if (renderer.Material?.Texture is { } texture) textures.Add(texture);
                foreach (var image in root.GetComponentsInChildren<Image>(includeInactive: true))
                    if (image.Sprite?.Texture is { } texture) textures.Add(texture);
                foreach (var raw in root.GetComponentsInChildren<RawImage>(includeInactive: true))
                    if (raw.RenderTexture is { } target) targets.Add(target);
            }
        foreach (var avatar in main.Manager.avatarsMap.Values) textures.Add(avatar.image!.Texture);

        var painted = textures.Where(t => t.Repaintable).ToList();
        Assert.Equal(ArenaContent.All.Length, painted.Count(t => t.Name.EndsWith(" ground", StringComparison.Ordinal)));
        Assert.Equal(main.Manager.avatarsMap.Count, painted.Count(t => t.Name.StartsWith("avatar_", StringComparison.Ordinal)));
        Assert.Contains(painted, t => t.Name == "prize_wheel");
        Assert.Contains(painted, t => t.Name == "gift_rays");
        Assert.Contains(painted, t => t.Name == "coin");
        Assert.All(painted, t => Assert.False(t.HasPixels, t.Name + " was painted"));
        Assert.NotEmpty(targets);
        Assert.All(targets, t => Assert.False(t.HasColorBuffer, $"a {t.Width}x{t.Height} stage picture holds CPU pixels"));
    }
}
