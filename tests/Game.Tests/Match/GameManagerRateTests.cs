using System.Numerics;
using Corvane.Game.Tests.Rewards;
using Corvane.Platform.Core;
using Corvane.Platform.Sdk;
using Corvane.Platform.UI;
using Vantorel.Games.Corvane;

namespace Corvane.Game.Tests.Match;

public sealed class GameManagerRateTests
{
    private const string CountKey = "RateUsCount";

    /// <summary>The real "Main" with no daily reward getting ready, so that no panel opens over the menu by itself.</summary>
    private static GameManagerMainGame Game()
    {
        var main = new GameManagerMainGame();
        WebRequests.Install(main.Game.Engine, FixedTimeService.Refusing());
        return main;
    }

    [Theory]
    [InlineData(0, false, false)]
    [InlineData(4, false, false)]
    [InlineData(5, false, true)]
    [InlineData(6, true, true)]
    public void The_prompt_follows_the_count_in_the_menu_and_never_shows_from_play_to_the_next_menu(int stored, bool atStart, bool afterBout)
    {
        using var main = Game();
        main.Game.Engine.Preferences.SetInt(CountKey, stored);
        main.ToMenu();
        var bar = main.Manager.uiRateBar;
        Assert.Equal(atStart, bar.ActiveInHierarchy);

        main.Manager.StartGameplay();
        bool seenInBout = false;
        main.Game.Host.RunUntil(() =>
        {
            seenInBout |= bar.ActiveInHierarchy;
            return main.Manager.active;
        }, 600);
        main.Manager.botPlayer.Pulled(1000f);
        main.Game.Host.RunUntil(() =>
        {
            seenInBout |= bar.ActiveInHierarchy;
            return main.Results.Count > 0;
        }, 900);
        main.Step();
        seenInBout |= bar.ActiveInHierarchy;
        main.Manager.levelFinishManager.Skip();
        main.Game.Host.RunUntil(() =>
        {
            // Up to the menu: the cover is opaque from the screen's close until the next bout is placed.
            if (main.Manager.canvasGroupLoading.Alpha < 1f) seenInBout |= bar.ActiveInHierarchy;
            return !main.Manager.levelFinishManager.uI.ActiveSelf;
        }, 900);
        main.ToMenu();

        Assert.False(seenInBout);
        Assert.Equal(afterBout, bar.ActiveInHierarchy);
        Assert.Equal(Math.Min(stored + 2, 6), main.Game.Engine.Preferences.GetInt(CountKey, 0));
    }

    [Fact]
    public void Rate_without_a_program_to_open_links_shows_the_link_which_the_player_can_copy()
    {
        using var main = Game();
        main.Game.Engine.Preferences.SetInt(CountKey, 6);
        main.ToMenu();
        var links = main.Manager.linkPanel!;
        Assert.False(links.panel.ActiveSelf);

        main.Game.Host.Tap(main.Manager.uiRateBar.Transform.Find("Button Rate")!.GameObject);

        Assert.Equal([Consts.URL_Game_Android], main.Game.Engine.Application.OpenedUrls);
        Assert.True(links.panel.ActiveInHierarchy);
        // Shown in lines that fit the panel; the copy is the link itself.
        Assert.Equal(Consts.URL_Game_Android, links.textLink.Text.Replace("\n", "", StringComparison.Ordinal));
        Assert.All(links.textLink.Text.Split('\n'), line => Assert.InRange(line.Length, 1, links.maxLineChars));
        main.Game.Host.Tap(links.panel.Transform.FindDeep("Button Copy")!.GameObject);
        Assert.Equal(Consts.URL_Game_Android, main.Game.Engine.Application.ClipboardText);
        Assert.Equal("COPIED!", links.textCopy.Text);
        main.Game.Host.Tap(links.panel.Transform.FindDeep("Button Close")!.GameObject);
        Assert.False(links.panel.ActiveSelf);
    }
}
