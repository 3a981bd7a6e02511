/*
 * Checks the menu's hints against what triggers them: the coin balance for the upgrade hands, and
 * the static new avatar flag for the shop badge. A further test follows the clock's time scale
 * through the end of a bout. Menu objects refresh as the game steps, so each change is followed by
 * a step before it is checked. The second class plays two games one after the other to show that
 * the static flag does not carry over, and shares FindBadge with the first.
 */
using Corvane.Game.Tests.Match;
using Corvane.Platform.Core;
using Corvane.Platform.UI;
using Vantorel.Games.Corvane;

namespace Corvane.Game.Tests.Scenes;

/// <summary>The menu's hints and the last pull's slow motion in the real "Main".</summary>
public sealed class MenuHintsTests : IDisposable
{
    private readonly GameManagerMainGame main = new();

    public void Dispose()
    {
        // The flag is static and so not tied to one game object; clearing it here keeps a value
        // set by a test from reaching the next one.
        ShopManager.newUnloackedAvatar = false;
        main.Dispose();
    }

    /// <summary>
    /// Relies on the hand lying under the button's first child; another layout makes the lookup
    /// fail.
    /// </summary>
    private GameObject Hand(Button offer) => offer.Transform.GetChild(0).Find("Tapping Hand")!.GameObject;

    [Fact]
    public void A_tapping_hand_shows_over_each_upgrade_exactly_while_the_player_can_afford_it()
    {
        main.ToMenu();
        var upgrades = main.Manager.upgradesManager;
        main.Step();
        Assert.False(Hand(upgrades.buttonHealth).ActiveInHierarchy);
        Assert.False(Hand(upgrades.buttonPower).ActiveInHierarchy);

        main.Data.AddCoins(1000);
        main.Step(2);
        Assert.True(upgrades.buttonPower.Interactable);
        Assert.True(Hand(upgrades.buttonHealth).ActiveInHierarchy);
        Assert.True(Hand(upgrades.buttonPower).ActiveInHierarchy);

        // Spending all but a little leaves both offers out of reach again.
        main.Data.AddCoins(-main.Data.GetCoins() + 1);
        // From a balance of 1000 the line above adds -999, which leaves 1 coin. The steps let the
        // menu take up the new balance.
        main.Step(2);
        Assert.False(upgrades.buttonPower.Interactable);
        Assert.False(Hand(upgrades.buttonPower).ActiveInHierarchy);
        Assert.False(Hand(upgrades.buttonHealth).ActiveInHierarchy);
    }

    [Fact]
    public void The_shop_button_wears_its_badge_once_the_shop_has_a_new_avatar()
    {
        main.ToMenu();
        var badge = FindBadge();
        main.Step();
        Assert.False(badge.ActiveInHierarchy);
        // Set directly, without a visit to the shop, so only the badge's response to the flag is
        // under test.
        ShopManager.newUnloackedAvatar = true;
        main.Step();
        Assert.True(badge.ActiveInHierarchy);
    }

    private GameObject FindBadge() => FindBadge(main);

    internal static GameObject FindBadge(GameManagerMainGame main)
    {
        // Searches each loaded scene, not just the active one, and returns the first match.
        foreach (var scene in main.Game.Engine.Scenes.LoadedScenes)
            foreach (var root in scene.RootObjects)
                if (root.Transform.FindDeep("New Badge") is { } badge) return badge.GameObject;
        throw new InvalidOperationException("no badge");
    }

    [Fact]
    public void The_end_of_a_bout_plays_in_slow_motion_for_a_moment_then_the_game_is_back_to_speed()
    {
        main.ToPlay();
        main.Manager.EndGameplay(true);
        Assert.Equal(SlowmoToggler.SlowTimeScale, main.Game.Engine.Clock.TimeScale);
        // Brackets the end of the slow motion: it must still run 0.1 s before four times
        // LastPullSlowSeconds and be over 0.1 s after it.
        main.Game.Host.RunSeconds(MainScene.LastPullSlowSeconds * 4 - 0.1f);
        Assert.Equal(SlowmoToggler.SlowTimeScale, main.Game.Engine.Clock.TimeScale);
        main.Game.Host.RunSeconds(0.2f);
        Assert.Equal(1f, main.Game.Engine.Clock.TimeScale);
    }
}

/// <summary>The shop's news belongs to its game: a later game's menu starts without the badge.</summary>
public sealed class MenuBadgeAcrossGamesTests
{
    [Fact]
    public void A_new_avatar_shown_in_one_game_leaves_the_next_game_without_the_badge()
    {
        // The block disposes the first game before the second is built, so the two never run side
        // by side.
        using (var first = new GameManagerMainGame())
        {
            first.ToMenu();
            ShopManager.ins!.Show();
            // The coins are there for the swipes to raise the flag; the loop gives up at the last
            // avatar.
            first.Data.AddCoins(10_000);
            while (!ShopManager.newUnloackedAvatar && ShopManager.ins.current < ShopManager.ins.allAvatars.Count - 1) ShopManager.ins.SwipeLeft();
            // Without this the final checks would pass even if the flag had never been raised.
            Assert.True(ShopManager.newUnloackedAvatar);
        }

        using var next = new GameManagerMainGame();
        next.ToMenu();
        next.Step();
        Assert.False(ShopManager.newUnloackedAvatar);
        Assert.False(MenuHintsTests.FindBadge(next).ActiveInHierarchy);
    }
}
