using System.Numerics;
using Corvane.Game.Tests.Match;
using Corvane.Platform.Core;
using Corvane.Platform.UI;
using Vantorel.Games.Corvane;

namespace Corvane.Game.Tests.Progression;

/// <summary>
/// The skins shop of the real "Main", its avatar table cut down to three avatars priced 0, 100 and 200, with 150 coins.
/// </summary>
public sealed class AvatarsShopTests : IDisposable
{
    private static readonly string[] Keys = ["male_figure_1", "male_figure_2", "female_figure_1"];
    private static readonly int[] Prices = [0, 100, 200];

    private readonly GameManagerMainGame main;

    public AvatarsShopTests()
    {
        main = new GameManagerMainGame();
        var table = main.Manager.avatarsMap;
        foreach (var key in table.Keys.ToArray())
            if (Array.IndexOf(Keys, key) < 0) table.Remove(key);
        for (int i = 0; i < Keys.Length; i++) table[Keys[i]].price = Prices[i];
        main.ToMenu();
        main.Data.AddCoins(150);
        Shop = main.Game.Engine.Scenes.ActiveScene!.Find("Avatars Shop")!.GetComponent<AvatarsShopManager>()!;
    }

    public void Dispose() => main.Dispose();

    private AvatarsShopManager Shop { get; }
    private PlayerDataManager Data => main.Data;
    private AvatarSelectorController Tile(int i) => Shop.avatarSelectors[i];

    /// <summary>The shop's own error lines (the daily rewards also log their unreachable time service).</summary>
    private string[] Errors() => main.Game.Engine.Log.Entries
        .Where(e => e.Level == LogLevel.Error && e.Message.Contains("Avatar (", StringComparison.Ordinal)).Select(e => e.Message).ToArray();

    /// <summary>The markers of a tile as the player sees them: lock, price badge, selected ring, pressable.</summary>
    private static (bool Locked, bool Price, bool Selected, bool Interactable) Markers(AvatarSelectorController tile) =>
        (tile.imageLocked.GameObject.ActiveSelf, tile.imagePrice.GameObject.ActiveSelf, tile.imageSelected.GameObject.ActiveSelf, tile.button.Interactable);

    /// <summary>The avatar key of the player's first figure (figure copies keep their template's name, the key).</summary>
    private string PlayerFigures()
    {
        var t = main.Manager.mainPlayer.Animator[0].Transform;
        while (t.Parent != main.Manager.transPlayer) t = t.Parent!;
        return t.GameObject.Name;
    }

    private GameObject? Previewed()
    {
        var children = Enumerable.Range(0, Shop.transAvatar.ChildCount).Select(i => Shop.transAvatar.GetChild(i).GameObject).Where(o => o.ActiveSelf).ToArray();
        Assert.True(children.Length <= 1, "more than one figure on the preview stage");
        return children.FirstOrDefault();
    }

    private void AssertPreview(string key)
    {
        var figure = Previewed();
        Assert.NotNull(figure);
        Assert.Same(figure, Shop.currentSelectedAvatar);
        Assert.Equal(key, figure.Name);
        Assert.True(Shop.avatarRender.ActiveSelf);
        var entry = main.Manager.avatarsMap.TryGetValue(key, out var regular) ? regular : main.Manager.avatarsBossMap[key];
        Assert.Contains(figure, entry.pooler!.pooledObjects);
        Assert.Equal(entry.stagePos!.LocalPosition, Shop.transCamera!.LocalPosition);
        main.Step(30);
        Assert.Equal(FigureState.ShowingMuscles, figure.GetComponentInChildren<FigureAnimator>()!.State);
    }

    [Fact]
    public void First_show_lays_out_one_tile_per_avatar_in_table_order_with_its_markers_and_previews_the_selected_one()
    {
        Assert.False(Shop.uI.ActiveSelf);
        Assert.False(Shop.avatarRender.ActiveSelf);

        Shop.Show();
        main.Step();

        Assert.True(Shop.uI.ActiveSelf);
        Assert.Equal(Keys, Shop.avatarSelectors.Select(t => t.avatar));
        Assert.Equal(Prices, Shop.avatarSelectors.Select(t => t.price));
        Assert.Equal(Shop.avatarSelectors.Select(t => t.GameObject), Enumerable.Range(0, Shop.transAvatarsSelectors.ChildCount).Select(i => Shop.transAvatarsSelectors.GetChild(i).GameObject));
        Assert.Equal(["<sprite=0> 0", "<sprite=0> 100", "<sprite=0> 200"], Shop.avatarSelectors.Select(t => t.textPrice.Text));
        for (int i = 0; i < Keys.Length; i++)
        {
            var picture = main.Manager.avatarsMap[Keys[i]].image;
            Assert.NotNull(picture);
            Assert.Same(picture, Tile(i).imageAvatar.Sprite);
        }
        // The free avatar is owned and selected; the 200 tile can be pressed though 150 coins do not pay for it.
        Assert.Equal((false, false, true, false), Markers(Tile(0)));
        Assert.Equal((false, true, false, true), Markers(Tile(1)));
        Assert.Equal((false, true, false, true), Markers(Tile(2)));
        // The price badge of the coin sheet: its first inline sprite is the coin.
        Assert.Same(Ui.Icon("coin"), Tile(1).textPrice.SpriteSheet!.Get(0));
        AssertPreview(Keys[0]);
        Assert.Equal("Rookie", Shop.textAvatarName!.Text);
    }

    [Theory]
    [InlineData(1, false, 50)]
    [InlineData(1, true, 150)]
    [InlineData(2, true, 150)]
    public void Pressing_a_tile_buys_it_when_needed_selects_it_and_flips_the_markers(int index, bool ownedBefore, int coinsAfter)
    {
        if (ownedBefore) Data.OwnAvatar(Keys[index]);
        Shop.Show();
        main.Step();

        int clicks = Shop.sfxClick!.PlayCount;
        main.Game.Host.Tap(Tile(index));

        Assert.Equal(clicks + 1, Shop.sfxClick.PlayCount);
        if (!ownedBefore)
        {
            // Not owned: the tile is shown on the preview stage with its offer, and nothing is spent yet.
            Assert.Equal(150, Data.GetCoins());
            Assert.Equal(Keys[0], Data.GetAvatar());
            AssertPreview(Keys[index]);
            Assert.True(Shop.buttonBuy!.GameObject.ActiveSelf);
            main.Game.Host.Tap(Shop.buttonBuy.GetComponent<RectTransform>()!);
        }

        Assert.Equal(coinsAfter, Data.GetCoins());
        Assert.True(Data.IsAvatarOwned(Keys[index]));
        Assert.Equal(Keys[index], Data.GetAvatar());
        Assert.Equal((false, false, true, false), Markers(Tile(index)));
        Assert.Equal((false, false, false, true), Markers(Tile(0)));
        Assert.Empty(Errors());
        AssertPreview(Keys[index]);
        Assert.False(Shop.buttonBuy!.GameObject.ActiveSelf);
        Assert.Equal(Keys[index], PlayerFigures());
        Assert.NotEqual(Keys[index], main.Manager.opponentAvatar);
    }

    [Fact]
    public void Two_presses_in_one_frame_pay_once_and_the_second_never_reaches_the_tile()
    {
        Data.OwnAvatar(Keys[2]);
        Shop.Show();
        main.Step();
        main.Game.Host.Tap(Tile(1));
        int clicks = Shop.sfxClick!.PlayCount;
        var r = Shop.buttonBuy!.GetComponent<RectTransform>()!.GetScreenRect();
        var centre = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);

        var input = main.Game.Host.Input;
        input.QueuePointerDown(centre);
        input.QueuePointerUp(centre);
        input.QueuePointerDown(centre);
        input.QueuePointerUp(centre);
        main.Step();
        Tile(1).button.Click();

        Assert.Equal(50, Data.GetCoins());
        Assert.Equal(Keys[1], Data.GetAvatar());
        Assert.Equal(clicks, Shop.sfxClick.PlayCount);

        // Two presses of an owned tile in one frame: one selection, one click sound.
        r = Tile(2).GetComponent<RectTransform>()!.GetScreenRect();
        centre = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        input.QueuePointerDown(centre);
        input.QueuePointerUp(centre);
        input.QueuePointerDown(centre);
        input.QueuePointerUp(centre);
        main.Step();
        Assert.Equal(Keys[2], Data.GetAvatar());
        Assert.Equal(50, Data.GetCoins());
        Assert.Equal(clicks + 1, Shop.sfxClick.PlayCount);
    }

    [Theory]
    [InlineData(2, false, "Unable to purchase Avatar (female_figure_1) -> No Enough Coins!")]
    [InlineData(1, true, "Avatar (male_figure_2) is locked!")]
    public void A_refused_tile_logs_the_reason_and_changes_nothing(int index, bool locked, string error)
    {
        if (locked) Data.playerData.unlockedAvatars.Remove(Keys[index]);
        Shop.Show();
        main.Step();
        string stored = main.Game.Engine.Preferences.GetString(Consts.PLayerPrefs_PlayerData)!;
        var figures = main.Manager.mainPlayer.Animator;

        Tile(index).OnClicked();

        Assert.Equal([error], Errors());
        Assert.Equal(150, Data.GetCoins());
        Assert.False(Data.IsAvatarOwned(Keys[index]));
        Assert.Equal(Keys[0], Data.GetAvatar());
        Assert.Equal(stored, main.Game.Engine.Preferences.GetString(Consts.PLayerPrefs_PlayerData));
        Assert.Same(figures, main.Manager.mainPlayer.Animator);
        // A locked tile can still be pressed: the shop previews it (with its lock, not an offer).
        Assert.Equal((locked, true, false, true), Markers(Tile(index)));
        AssertPreview(Keys[0]);
    }

    [Fact]
    public void A_second_show_reuses_the_tiles_and_close_hides_panel_stage_and_figure()
    {
        Shop.Show();
        main.Step();
        var tiles = Shop.avatarSelectors.ToArray();
        int copies = Shop.poolerAvatarsSelectors.pooledObjects.Count;

        Shop.Close();
        Assert.False(Shop.uI.ActiveSelf);
        Assert.False(Shop.avatarRender.ActiveSelf);
        Assert.Null(Previewed());
        Assert.Null(Shop.currentSelectedAvatar);

        // Bought elsewhere while the shop was closed: the next show picks it up.
        Data.OwnAvatar(Keys[2]);
        Data.SetAvatar(Keys[2]);
        Shop.Show();
        main.Step();

        Assert.Equal(tiles, Shop.avatarSelectors);
        Assert.Equal(copies, Shop.poolerAvatarsSelectors.pooledObjects.Count);
        Assert.Equal(Keys.Length, Shop.transAvatarsSelectors.ChildCount);
        Assert.Equal((false, false, true, false), Markers(Tile(2)));
        Assert.Equal((false, false, false, true), Markers(Tile(0)));
        AssertPreview(Keys[2]);
        Assert.Equal(Keys[2], PlayerFigures());
    }

    [Fact]
    public void Selections_reach_the_shop_only_while_it_is_enabled()
    {
        Data.OwnAvatar(Keys[2]);
        Shop.Show();
        main.Step();

        Shop.Enabled = false;
        Tile(2).OnClicked();
        Assert.Equal(Keys[0], Data.GetAvatar());
        Assert.Equal((false, false, false, true), Markers(Tile(2)));

        Shop.Enabled = true;
        Tile(2).OnClicked();
        Assert.Equal(Keys[2], Data.GetAvatar());
        Assert.Equal((false, false, true, false), Markers(Tile(2)));
    }

    [Theory]
    [InlineData("boss_titan", true)]
    [InlineData("nobody", false)]
    public void A_selected_key_outside_the_regular_table_previews_a_boss_or_nothing(string key, bool shown)
    {
        Data.SetAvatar(key);

        Shop.Show();
        main.Step();

        if (shown) AssertPreview(key);
        else { Assert.Null(Previewed()); Assert.False(Shop.avatarRender.ActiveSelf); }
        Assert.All(Shop.avatarSelectors, t => Assert.False(t.imageSelected.GameObject.ActiveSelf));
    }
}
