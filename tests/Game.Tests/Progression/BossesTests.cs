/*
 * Exercises the five-step boss strip at three depths, up to the boss reveal screen of the real
 * game scene. Strip drives a lone progress manager and reads its images back as short strings,
 * Presenter adds a player data store and two screen objects to see which level the strip follows
 * and where it sits, and InMain plays whole bouts and taps the reveal screen's buttons. The test
 * framework makes a new class instance per test, so every test starts on its own host and Dispose
 * tears it down. Animations and presenters advance with engine frames, so the tests change state,
 * step the host or run it for some seconds, and then look at the result.
 */
using Corvane.Game.Tests.Rewards;
using System.Numerics;
using Corvane.Game.Tests.Match;
using Corvane.Platform.Core;
using Corvane.Platform.Imaging;
using Corvane.Platform.Sdk;
using Corvane.Platform.UI;
using Vantorel.Games.Corvane;

namespace Corvane.Game.Tests.Progression;

/// <summary>The boss strip, its presenter, and the boss reveal screen.</summary>
public static class BossesTests
{
    /// <summary>The boss strip on a small fixture: five steps of plain images and three told-apart sprites.</summary>
    public sealed class Strip : IDisposable
    {
        private readonly GameHost host = new();
        /// <summary>
        /// Assigned inside the Build callback, which has run by the time the constructor returns;
        /// the tests call Setup on the strip without stepping first.
        /// </summary>
        private BossFightProgressManager strip = null!;

        public Strip()
        {
            host.Build(_ =>
            {
                var root = new GameObject("Strip");
                // Makes a new child object with its own image on every call, so the fifteen images
                // are separate and a test can tell which one changed.
                Image Part(string name) => new GameObject(name, root.Transform).AddComponent<Image>();
                strip = root.AddComponent(new BossFightProgressManager
                {
                    spriteNotReady = Named("not ready"),
                    spriteReady = Named("ready"),
                    spritePass = Named("pass"),
                    imageSteps = [.. Enumerable.Range(0, 5).Select(i => Part("Step " + i))],
                    imageChecks = [.. Enumerable.Range(0, 5).Select(i => Part("Check " + i))],
                    imageDashes = [.. Enumerable.Range(0, 5).Select(i => Part("Dash " + i))],
                });
            });
        }

        public void Dispose() => host.Dispose();

        /// <summary>
        /// Builds a new texture and sprite per call because Steps recognises a state by comparing
        /// sprites. With one shared sprite the first comparison would match for each step and the
        /// strip would read "PPPPP" whatever its state.
        /// </summary>
        private static Sprite Named(string name) => Sprite.FromTexture(new Texture2D(2, 2) { Name = name });

        private double Time => host.Engine.Clock.GameTime;

        /// <summary>N, R or P per step (not ready, ready, passed).</summary>
        private string Steps => string.Concat(strip.imageSteps.Select(i =>
            i.Sprite == strip.spritePass ? 'P' : i.Sprite == strip.spriteReady ? 'R' : i.Sprite == strip.spriteNotReady ? 'N' : '?'));

        /// <summary>
        /// Reads the alpha of each check image, so a check that is present but transparent counts
        /// as 0.
        /// </summary>
        private string Checks => string.Concat(strip.imageChecks.Select(i => Digit(i.Color.A)));
        private string Dashes => string.Concat(strip.imageDashes.Select(i => Digit(i.FillAmount)));

        /// <summary>
        /// Compares exactly, so an image caught partway shows as '~' and fails the match. A fill of
        /// 1.02 during an overshoot, for instance, is '~' and not '1'; a string like "11000"
        /// therefore also proves that no animation is still running on those images.
        /// </summary>
        private static char Digit(float v) => v == 1f ? '1' : v == 0f ? '0' : '~';

        /// <summary>
        /// The expected step follows (level - 1) mod 5, so the strip starts over after each boss:
        /// level 5 gives step 4, level 6 gives 0, and level 12 gives 11 mod 5 = 1. The steps below
        /// that index are passed, the step itself is ready and the rest are not ready.
        /// </summary>
        [Theory]
        [InlineData(1, 0, "RNNNN", "00000")]
        [InlineData(2, 1, "PRNNN", "10000")]
        [InlineData(3, 2, "PPRNN", "11000")]
        [InlineData(4, 3, "PPPRN", "11100")]
        [InlineData(5, 4, "PPPPR", "11110")]
        [InlineData(6, 0, "RNNNN", "00000")]
        [InlineData(10, 4, "PPPPR", "11110")]
        [InlineData(12, 1, "PRNNN", "10000")]
        public void Setup_shows_the_steps_before_the_level_passed_and_its_own_ready(int level, int step, string steps, string marks)
        {
            // From a full strip, so that a step left over from the last level would show.
            strip.Setup(5);
            host.Step();
            strip.Setup(level);
            host.Step();

            Assert.Equal(step, strip.currentProgressStep);
            // The same marks string is expected twice because a passed step has both its check and
            // its dash at full, and any other step has both at zero.
            Assert.Equal((steps, marks, marks), (Steps, Checks, Dashes));
        }

        /// <summary>
        /// A null result is the control case: no SetWinState call, so the strip must stay as Setup
        /// left it. A loss has to give the same picture as no result at all, which is why the null
        /// and false rows for level 3 expect equal strings.
        /// </summary>
        [Theory]
        [InlineData(3, null, "PPRNN", "11000")]
        [InlineData(3, true, "PPPRN", "11100")]
        [InlineData(3, false, "PPRNN", "11000")]
        // The step before the boss is won, but the boss step does not turn ready.
        [InlineData(4, true, "PPPPN", "11110")]
        // Winning the boss step changes nothing.
        [InlineData(5, true, "PPPPR", "11110")]
        [InlineData(5, false, "PPPPR", "11110")]
        public void A_result_marks_only_a_won_step_below_the_boss_and_leaves_the_step_in_place(int level, bool? won, string steps, string marks)
        {
            strip.Setup(level);
            host.Step();
            // Taken before the result is given, so the last assert compares against the step that
            // Setup chose and not against a hard-coded index.
            int step = strip.currentProgressStep;
            if (won is { } w) strip.SetWinState(w);
            // Three seconds outlasts the win sequence, which ends two seconds after the win, so
            // the asserts see settled images. Stopping earlier could leave '~' in the strings.
            host.Host.RunSeconds(3f);

            Assert.Equal((steps, marks, marks), (Steps, Checks, Dashes));
            Assert.Equal(step, strip.currentProgressStep);
        }

        /// <summary>
        /// Level 3 is step index 2, so the win animates check 2 and dash 2 and then readies step 3.
        /// The timeline checked here is: pass sprite at once, check between 0.5 and 1 second, dash
        /// between 1 and 2 seconds, ready sprite at 2 seconds.
        /// </summary>
        [Fact]
        public void A_won_level_3_passes_at_once_flashes_its_check_from_half_a_second_fills_its_dash_from_one_and_readies_step_4_at_two()
        {
            strip.Setup(3);
            host.Step();
            // Read after the setup frame and right before the win, so the recorded times count
            // from the win itself.
            double start = Time;
            strip.SetWinState(true);
            // Asserted with no step in between: the pass sprite must be set inside the SetWinState
            // call and not by a later frame.
            Assert.Equal("PPPNN", Steps);

            var frames = new List<(double T, float Check, float Dash, bool Ready)>();
            // 150 frames of 1/60 second cover 2.5 seconds, half a second more than the sequence,
            // so the settled end is sampled too.
            for (int i = 0; i < 150; i++)
            {
                host.Step();
                // Samples after the step, so each entry pairs the images with the clock time of
                // the frame that drew them.
                frames.Add((Time - start, strip.imageChecks[2].Color.A, strip.imageDashes[2].FillAmount, strip.imageSteps[3].Sprite == strip.spriteReady));
            }

            const double frame = 1.0 / 60;
            // The 1e-4 margin absorbs rounding in the summed frame times. Without it, a frame
            // meant to land on 0.5 but stored a hair below would be held to the rule for the time
            // before.
            Assert.All(frames.Where(f => f.T < 0.5 - 1e-4), f => Assert.Equal(0f, f.Check));
            // The first visible change may come up to one frame late, since the strip is sampled
            // in whole frames: anything from 0.5 to about 0.517 seconds passes.
            Assert.InRange(frames.First(f => f.Check > 0).T, 0.5, 0.5 + frame + 1e-4);
            // Between 0.5 and 1 second the alpha is left unchecked because it flashes there; from
            // one second on it must stay at exactly 1.
            Assert.All(frames.Where(f => f.T >= 1.0 - 1e-4), f => Assert.Equal(1f, f.Check));

            Assert.All(frames.Where(f => f.T < 1.0 - 1e-4), f => Assert.Equal(0f, f.Dash));
            Assert.InRange(frames.First(f => f.Dash > 0).T, 1.0, 1.0 + frame + 1e-4);
            // Out-back runs past full before it settles.
            Assert.True(frames.Max(f => f.Dash) > 1.02f);
            // The overshoot must be over by two seconds. Ending even slightly off 1 would make the
            // dash read '~' in the other tests.
            Assert.All(frames.Where(f => f.T >= 2.0 - 1e-4), f => Assert.Equal(1f, f.Dash));

            // The lower bound has the margin here as well, because a sprite swap happens whole on
            // one frame, and that frame's time can be stored just under 2.
            Assert.InRange(frames.First(f => f.Ready).T, 2.0 - 1e-4, 2.0 + frame + 1e-4);
            // The sequence readies the next step's image but does not advance the step index,
            // which still stands for the level given to Setup.
            Assert.Equal(2, strip.currentProgressStep);
        }
    }

    /// <summary>The strip's presenter on a fixture: the level it follows and where the strip shows.</summary>
    public sealed class Presenter : IDisposable
    {
        private readonly GameHost host = new();
        private PlayerDataManager store = null!;
        private BossFightProgressManager strip = null!;
        private BossFightProgressPresenter presenter = null!;
        private GameObject menu = null!, finish = null!;

        public Presenter()
        {
            host.Build(_ =>
            {
                store = new GameObject("Player Data").AddComponent<PlayerDataManager>();
                menu = new GameObject("Menu");
                finish = new GameObject("Finish");
                // The fixture begins as if in the menu: menu active, end-of-bout screen closed.
                // The placement test overrides both.
                finish.SetActive(false);
                var root = new GameObject("Strip");
                // The images and the RectTransform hang on this child while the strip and its
                // presenter sit on the root. Hiding the child therefore takes the pictures away
                // and leaves the object that carries the components active.
                var shown = new GameObject("Shown", root.Transform);
                Image Part(string name) => new GameObject(name, shown.Transform).AddComponent<Image>();
                var sprite = Sprite.FromTexture(new Texture2D(2, 2));
                strip = root.AddComponent(new BossFightProgressManager
                {
                    spriteNotReady = sprite,
                    spriteReady = Sprite.FromTexture(new Texture2D(2, 2)),
                    spritePass = Sprite.FromTexture(new Texture2D(2, 2)),
                    imageSteps = [.. Enumerable.Range(0, 5).Select(i => Part("Step " + i))],
                    imageChecks = [.. Enumerable.Range(0, 5).Select(i => Part("Check " + i))],
                    imageDashes = [.. Enumerable.Range(0, 5).Select(i => Part("Dash " + i))],
                });
                // The two positions differ in height, 500 against 200, so the Y coordinate alone
                // tells which screen the presenter placed the strip for.
                presenter = root.AddComponent(new BossFightProgressPresenter
                {
                    strip = strip,
                    rectStrip = shown.AddComponent<RectTransform>(),
                    uiMenu = menu,
                    uiFinish = finish,
                    menuPosition = new Vector2(0, 500),
                    finishPosition = new Vector2(0, 200),
                });
            });
            // Set after the store has loaded its own record and before the first frame, so that
            // the presenter starts on level 3 with no delay. Were the level taken earlier, the
            // strip would start on step 0.
            store.playerData.gameLevel = 3;
            host.Step();
        }

        public void Dispose() => host.Dispose();

        [Fact]
        public void Starts_on_the_stored_level_and_follows_a_raised_level_only_after_the_win_has_played()
        {
            Assert.Equal(2, strip.currentProgressStep);

            store.IncreaseGameLevel(1);
            // Stops a tenth of a second short of the delay, where the strip must still be on the
            // old step; the next 0.2 seconds carry it a tenth past. Moving sooner would set the
            // strip up again in the middle of the win sequence.
            host.Host.RunSeconds(BossFightProgressPresenter.LevelDelay - 0.1f);
            Assert.Equal(2, strip.currentProgressStep);
            host.Host.RunSeconds(0.2f);
            Assert.Equal(3, strip.currentProgressStep);
        }

        /// <summary>
        /// In the last row neither screen is open, so the strip must be hidden; its 0 is a filler,
        /// as the position is compared only for a visible strip.
        /// </summary>
        [Theory]
        [InlineData(true, false, true, 500)]
        [InlineData(false, true, true, 200)]
        // The end-of-bout screen opens over the menu's place: the strip goes above its card.
        [InlineData(true, true, true, 200)]
        [InlineData(false, false, false, 0)]
        public void Shows_the_strip_in_the_menu_and_on_the_end_of_bout_screen_only(bool menuShown, bool finishShown, bool shown, float y)
        {
            menu.SetActive(menuShown);
            finish.SetActive(finishShown);
            host.Step();

            Assert.Equal(shown, presenter.rectStrip.GameObject.ActiveSelf);
            if (shown) Assert.Equal(y, presenter.rectStrip.AnchoredPosition.Y);
        }
    }

    /// <summary>The boss strip and the boss reveal screen in the real "Main".</summary>
    public sealed class InMain : IDisposable
    {
        private readonly GameManagerMainGame main;

        public InMain()
        {
            main = new GameManagerMainGame();
            // Time requests made by this engine get a refusal, so no outcome here depends on a
            // real network reply.
            WebRequests.Install(main.Game.Engine, FixedTimeService.Refusing());
        }

        public void Dispose() => main.Dispose();

        private NewBossManager Reveal => Browser.reveal;
        /// <summary>
        /// Searches inactive objects as well, since the browser may sit under a closed screen. The
        /// search runs again on every access, and First throws if no loaded scene holds a browser.
        /// </summary>
        private BossRevealBrowser Browser => main.Game.Engine.Scenes.LoadedScenes.SelectMany(s => s.RootObjects)
            .Select(o => o.GetComponentInChildren<BossRevealBrowser>(includeInactive: true)).First(b => b is not null)!;
        private BossFightProgressManager Bar => main.Manager.bossFightProgressManager;
        private GameManager.Avatar Boss(string key) => main.Manager.avatarsBossMap[key];

        /// <summary>
        /// Looks beneath the reveal screen only, so a button of the same name on another screen is
        /// not picked up.
        /// </summary>
        private Transform Control(string name) => Reveal.uI.Transform.FindDeep(name)!;

        /// <summary>
        /// Sets the balance to an exact amount by adding the difference, which may be negative:
        /// with 30 coins held, Give(100) adds 70, and Give(0) adds -30.
        /// </summary>
        private void Give(int coins) => main.Data.AddCoins(coins - main.Data.GetCoins());

        private bool ErrorLogged(string message) =>
            main.Game.Engine.Log.Entries.Any(e => e.Level == LogLevel.Error && e.Message == message);

        /// <summary>
        /// Follows one win through menu, bout and end-of-bout screen. Level 2 is step index 1, so
        /// the win must mark image 1 and ready image 2.
        /// </summary>
        [Fact]
        public void The_strip_waits_hidden_through_the_bout_and_marks_a_win_where_the_end_of_bout_screen_shows_it()
        {
            main.Data.playerData.gameLevel = 2;
            main.ToMenu();
            main.Step();
            // The parent of the step images is the object that gets shown and hidden, so its
            // active state stands for the visibility of the whole strip.
            var shown = Bar.imageSteps[0].RectTransform.Transform.Parent!.GameObject;
            Assert.True(shown.ActiveInHierarchy);
            Assert.Equal(1, Bar.currentProgressStep);
            Assert.Same(Bar.spriteReady, Bar.imageSteps[1].Sprite);

            main.Manager.StartGameplay();
            main.SecondsUntil(() => main.Manager.active, 10f);
            Assert.False(shown.ActiveInHierarchy);

            main.Manager.EndGameplay(true);
            main.SecondsUntil(() => main.Results.Count > 0, 15f);
            main.Step();
            Assert.True(shown.ActiveInHierarchy);
            Assert.Same(Bar.spritePass, Bar.imageSteps[1].Sprite);
            // A check still at zero shows that the win sequence has only just begun when the
            // end-of-bout screen appears. Had it started when the bout ended, part of it would
            // have played out of sight.
            Assert.Equal(0f, Bar.imageChecks[1].Color.A);

            // Just over the two seconds the sequence lasts, so check and dash have settled at
            // full.
            main.Seconds(2.1f);
            Assert.True(shown.ActiveInHierarchy);
            Assert.Equal((1f, 1f), (Bar.imageChecks[1].Color.A, Bar.imageDashes[1].FillAmount));
            Assert.Same(Bar.spriteReady, Bar.imageSteps[2].Sprite);
            main.Seconds(0.5f);
            // Some 2.6 seconds after the screen opened, the raised level has been taken over:
            // level 3 gives step 2.
            Assert.Equal(2, Bar.currentProgressStep);
        }

        [Theory]
        [InlineData(true)]
        [InlineData(false)]
        public void Show_reveals_the_boss_on_its_stage_with_a_reveal_sound_and_the_offer_only_in_purchase_mode(bool purchaseMode)
        {
            main.ToMenu();
            Reveal.Show("boss_titan", purchaseMode);
            main.Step();

            Assert.True(Reveal.uI.ActiveSelf);
            Assert.True(Reveal.stage.render.ActiveSelf);
            // The three offer indicators are compared as one tuple because they must switch
            // together; a price without a buy button would be a half-shown offer.
            Assert.Equal((purchaseMode, purchaseMode, purchaseMode), (Reveal.indicatorBuy.ActiveSelf, Reveal.indicatorSkip.ActiveSelf, Reveal.indicatorCoins.ActiveSelf));
            Assert.Equal(("The Titan", "<sprite=1> 9000"), (Reveal.textName.Text, Reveal.textPrice.Text));
            Assert.Equal(("boss_titan", "The Titan", 9000), (Reveal.avatar!.key, Reveal.avatar.name, Reveal.avatar.price));
            // The label's sheet puts a coin at index 1.
            Assert.Same(Ui.Icon("coin"), Reveal.textPrice.SpriteSheet!.Sprites[1]);

            var figure = Reveal.stage.avatar!;
            Assert.True(figure.ActiveInHierarchy);
            // The figure must be a child of the stage's own transform, since the test for an
            // unknown key looks among those children for leftovers.
            Assert.Same(Reveal.stage.trans, figure.Transform.Parent);
            Assert.Equal("boss_titan", figure.Name);
            Assert.NotNull(Reveal.stage.animator);
            // The clip may be any one of the reveal clips, so the test asks for membership and
            // leaves the choice open.
            Assert.Contains(Reveal.audioSourceReveal.Clip, Reveal.audioClipReveal);
            Assert.Equal(1, Reveal.audioSourceReveal.PlayCount);
        }

        [Fact]
        public void A_key_the_boss_table_lacks_leaves_the_stage_empty_and_the_labels_blank()
        {
            main.ToMenu();
            // A real boss is shown first, so there is a figure and a pair of labels that the
            // unknown key has to clear away.
            Reveal.Show("boss_brute", true);
            // Kept in a local because the stage drops its own reference on the next Show, and the
            // old figure still has to be checked.
            var previous = Reveal.stage.avatar!;

            Reveal.Show("male_figure_2", true);

            Assert.Null(Reveal.stage.avatar);
            Assert.False(previous.ActiveSelf);
            // Looks at all the stage's children, not just the earlier figure, so that no other
            // active object can be left standing there.
            Assert.DoesNotContain(Reveal.stage.trans.Children, c => c.GameObject.ActiveSelf);
            Assert.Equal(("", ""), (Reveal.textName.Text, Reveal.textPrice.Text));
            Assert.True(Reveal.uI.ActiveSelf);

            // Nothing to sell: the offer takes no coins and owns nothing.
            Give(100);
            Reveal.Buy();
            Assert.Equal(100, main.Data.GetCoins());
            Assert.DoesNotContain("male_figure_2", main.Data.playerData.ownedAvatars);
            Assert.Null(Reveal.avatar);
        }

        /// <summary>
        /// The number is what the player holds beyond the price: 0 pays exactly, -1 is one coin
        /// short, and 250 leaves change. After a purchase the balance must equal that number; after
        /// a refusal it is still price + spare.
        /// </summary>
        [Theory]
        [InlineData(0, true)]
        [InlineData(-1, false)]
        [InlineData(250, true)]
        public void Buy_spends_the_price_owns_the_boss_and_closes_or_with_too_few_coins_only_logs(int spare, bool bought)
        {
            main.ToMenu();
            int price = Boss("boss_brute").price;
            Give(price + spare);
            Reveal.Show("boss_brute", true);
            // Taken before the tap, because closing the screen clears the stage's reference to the
            // figure.
            var figure = Reveal.stage.avatar!;

            main.Game.Host.Tap(Control("Button Buy"));

            Assert.Equal(bought ? spare : price + spare, main.Data.GetCoins());
            Assert.Equal(bought, main.Data.IsAvatarOwned("boss_brute"));
            Assert.Equal(!bought, ErrorLogged("Unable to purchase Avatar (boss_brute) -> No Enough Coins!"));
            Assert.DoesNotContain("vibrate", main.Haptics.Played);
            // A refused purchase leaves the screen, the stage and the figure up, so the player can
            // still skip; a successful one closes all three.
            Assert.Equal(!bought, Reveal.uI.ActiveSelf);
            Assert.Equal(!bought, Reveal.stage.render.ActiveSelf);
            Assert.Equal(!bought, figure.ActiveSelf);
            Assert.Equal(bought ? null : "boss_brute", Reveal.avatar?.key);
        }

        [Fact]
        public void Skip_closes_the_screen_and_gives_the_figure_back()
        {
            main.ToMenu();
            Reveal.Show("boss_brute", true);
            var figure = Reveal.stage.avatar!;

            main.Game.Host.Tap(Control("Button Skip"));

            Assert.False(Reveal.uI.ActiveSelf);
            Assert.False(Reveal.stage.render.ActiveSelf);
            Assert.False(figure.ActiveSelf);
            Assert.Null(Reveal.avatar);
            Assert.Null(Reveal.stage.avatar);
        }

        [Fact]
        public void The_bosses_button_opens_the_first_boss_not_owned_and_the_arrow_flips_to_the_owned_one_with_no_offer()
        {
            // Owning this boss before the screen opens makes the browser pass over it and start on
            // another.
            main.Data.OwnAvatar("boss_brute");
            main.ToMenu();

            main.Game.Host.Tap(main.Manager.uiSideBars.Transform.FindDeep("Button Bosses")!);
            Assert.True(Reveal.uI.ActiveSelf);
            Assert.Equal("boss_titan", Reveal.avatar!.key);
            Assert.Equal((true, false, false), (Reveal.indicatorBuy.ActiveSelf, Browser.indicatorOwned.ActiveSelf, Browser.indicatorSelect.ActiveSelf));
            // 9000 coins short: the offer stands, greyed.
            Assert.Equal(Browser.colorShort, Browser.imageBuyFace.Color);

            main.Game.Host.Tap(Control("Button Next Boss"));
            Assert.Equal("boss_brute", Reveal.avatar!.key);
            Assert.Equal((false, false, false), (Reveal.indicatorBuy.ActiveSelf, Reveal.indicatorSkip.ActiveSelf, Reveal.indicatorCoins.ActiveSelf));
            // Owned but not in use: the owned mark and the select button show, while the selected
            // mark stays off until the boss is chosen.
            Assert.Equal((true, true, false), (Browser.indicatorOwned.ActiveSelf, Browser.indicatorSelect.ActiveSelf, Browser.indicatorSelected.ActiveSelf));

            main.Game.Host.Tap(Control("Button Close"));
            Assert.False(Reveal.uI.ActiveSelf);
        }

        [Fact]
        public void Selecting_an_owned_boss_makes_it_the_players_avatar_and_its_figures_pull_for_the_player()
        {
            main.ToMenu();
            Browser.Open();
            // Not owned yet: refused, nothing changes.
            string before = main.Data.GetAvatar();
            // Open lands on a boss the player does not own, so this Select has to be refused; the
            // stored avatar is compared with the key read just before.
            Browser.Select();
            Assert.Equal(before, main.Data.GetAvatar());

            main.Data.OwnAvatar("boss_brute");
            Reveal.Close();
            // Ownership was changed directly in the store, so the screen is closed and opened
            // again to start from the new state. It then opens on a boss not yet owned, and the
            // arrow leads to the owned one.
            Browser.Open();
            main.Game.Host.Tap(Control("Button Next Boss"));
            Assert.Equal("boss_brute", Reveal.avatar!.key);

            main.Game.Host.Tap(Control("Button Select"));

            Assert.Equal("boss_brute", main.Data.GetAvatar());
            Assert.Equal((true, false), (Browser.indicatorSelected.ActiveSelf, Browser.indicatorSelect.ActiveSelf));
            var figures = main.Manager.mainPlayer.Animator;
            Assert.Equal(3, figures.Length);
            // The swap must reach every one of the player's figures at once, checked before any
            // new bout is set up.
            Assert.All(figures, f => Assert.Equal(("boss_brute", true), (f.GameObject.Name, f.GameObject.ActiveInHierarchy)));

            // The next bout is prepared with the boss too.
            main.Game.Host.Tap(Control("Button Close"));
            // The menu is hidden by hand so that the wait below really waits for Setup to bring it
            // back; with the menu still open the condition would hold at once.
            main.Manager.uiMenu.SetActive(false);
            main.Manager.Setup(false);
            main.SecondsUntil(() => main.Manager.uiMenu.ActiveSelf, 5f);
            Assert.All(main.Manager.mainPlayer.Animator, f => Assert.Equal("boss_brute", f.GameObject.Name));
            // The opponent must still come from the ordinary avatar table although the player now
            // uses a boss.
            Assert.Contains(main.Manager.opponentAvatar, main.Manager.avatarsMap.Keys);
        }
    }
}
