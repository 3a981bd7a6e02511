/*
 * Checks that coins a player has earned survive the process ending between two preference writes,
 * neither lost nor paid twice. Play runs a whole bout with the bot and keeps the written files,
 * Stored.Read reduces a file to balance, owed coins, level and total wealth, and Restart starts
 * the player record on a copy of it. The main theory chains the three. The other tests drive the
 * end-of-bout screen, the shop and PlayerDataManager directly for single rules: when a debt is
 * recorded, how it is paid at start, where it saturates and which store owns it.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Corvane.App;
using Corvane.Game.Tests.Match;
using Corvane.Platform.Core;
using Corvane.Platform.Sdk;
using Vantorel.Games.Corvane;

namespace Corvane.Game.Tests.Rewards;

/// <summary>
/// A kill can land after any frame's write: every preferences file the game wrote while it played a bout, took its
/// payouts and flew their coins is read back as a restart would find it.
/// </summary>
public sealed class UnpaidRewardTests : IDisposable
{
    private readonly List<string> folders = new();

    public void Dispose()
    {
        foreach (var folder in folders)
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
    }

    /// <summary>
    /// Only picks and registers a path; a caller that writes into the folder itself, as Restart
    /// does, has to create it first.
    /// </summary>
    private string NewFolder()
    {
        string folder = Path.Combine(Path.GetTempPath(), "corvane-unpaid-" + Guid.NewGuid().ToString("N"));
        folders.Add(folder);
        return folder;
    }

    /// <summary>What a restart finds in one written file; wealth counts the coins spent on upgrades and avatars as well.</summary>
    private readonly record struct Stored(int Coins, int Unpaid, int Level, int Wealth)
    {
        private const string NewPlayer = "{\"coins\":0,\"powerLevel\":1,\"healthLevel\":1,\"gameLevel\":1,\"ownedAvatars\":[]}";

        public static Stored Read(byte[] file)
        {
            var root = JsonNode.Parse(file)!;
            // Written before the record existed: a new player's.
            var record = JsonNode.Parse((string?)root["string"]![Consts.PLayerPrefs_PlayerData] ?? NewPlayer)!;
            int unpaid = (int?)root["int"]![Consts.PLayerPrefs_UnpaidCoins] ?? 0;
            int coins = (int)record["coins"]!, power = (int)record["powerLevel"]!, health = (int)record["healthLevel"]!;
            // Going from level n to n + 1 counts as 50 * n coins, so a level L stands for 50 * L *
            // (L - 1) / 2 spent. Power 3 and health 2 give 50 * (3 + 1) = 200, and level 1 gives
            // 0.
            int spent = 50 * (power * (power - 1) / 2 + health * (health - 1) / 2);
            // Single throws on an avatar key that matches no entry or more than one, so an unknown
            // purchase fails the test instead of lowering the wealth unnoticed.
            foreach (var key in record["ownedAvatars"]!.AsArray())
                spent += AvatarContent.Regular.Concat(AvatarContent.Bosses).Single(a => a.Key == (string)key!).Price;
            return new Stored(coins, unpaid, (int)record["gameLevel"]!, coins + unpaid + spent);
        }
    }

    /// <summary>
    /// FlyingSincePrevious holds only if the coins scene was loaded before and after each frame
    /// since the previous write. One frame outside a flight clears it, because something other than
    /// the flight may then have changed the wealth.
    /// </summary>
    private sealed record Write(Stored State, byte[] File, bool FlyingSincePrevious);

    /// <summary>Plays one bout with the bot and keeps every file written, each with whether only a coin flight ran since the last one.</summary>
    private (List<Write> Writes, List<(bool Won, int Reward, int Level)> Results, string[] Lines) Play(bool ad, float giftProgress)
    {
        using var game = new GameHost(NewFolder(), seed: 7);
        WebRequests.Install(game.Engine, FixedTimeService.Answering());
        if (giftProgress > 0) game.Engine.Preferences.SetFloat("PLAYERPREFS_GIFTBOXPROGRESS", giftProgress);
        string[] args = ad ? ["--headless", "--autoplay", "1", "--seed", "7", "--ledger", "--ad"] : ["--headless", "--autoplay", "1", "--seed", "7", "--ledger"];
        GameApp.Start(game.Engine, CommandLine.Parse(args, out _)!);
        // Each frame's write complete when the frame ends, as a kill right after it would find it.
        game.Engine.Preferences.BackgroundWrites = false;
        var output = new StringWriter(CultureInfo.InvariantCulture);
        game.Engine.Scenes.PersistentScene.Find("Autoplay")!.GetComponent<AutoplayBot>()!.output = output;
        var results = new List<(bool, int, int)>();
        Action<bool, int, int> onResult = (won, reward, level) => results.Add((won, reward, level));
        // The event is static, so the handler is removed in the finally block; left in place it
        // would go on collecting results from later bouts.
        LevelFinishManager.OnResult += onResult;
        try
        {
            var writes = new List<Write>();
            int written = game.Engine.Preferences.WriteCount;
            bool flying = true;
            // The limit of 600 game seconds bounds a run that does not end by itself; the
            // assertion after the loop then fails, since only a quit counts as finished.
            while (!game.Engine.QuitRequested && game.Engine.Clock.GameTime < 600)
            {
                bool before = game.Engine.Scenes.GetScene(Consts.Scene_CoinsReward) is not null;
                game.Step();
                flying &= before && game.Engine.Scenes.GetScene(Consts.Scene_CoinsReward) is not null;
                // Several writes within one frame are seen as one, by their last file, which is
                // what a kill after that frame would leave.
                if (game.Engine.Preferences.WriteCount == written) continue;
                written = game.Engine.Preferences.WriteCount;
                var file = File.ReadAllBytes(game.Engine.Preferences.FilePath);
                writes.Add(new Write(Stored.Read(file), file, flying));
                flying = true;
            }
            Assert.True(game.Engine.QuitRequested);
            return (writes, results, output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        }
        finally
        {
            LevelFinishManager.OnResult -= onResult;
        }
    }

    /// <summary>Starts the player record on a copy of <paramref name="file"/>, twice; the balance after each start and the log of the first.</summary>
    private (int First, int Second, int Unpaid, List<string> Log) Restart(byte[] file)
    {
        string folder = NewFolder();
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, "preferences.json"), file);
        var balances = new int[2];
        var log = new List<string>();
        int unpaid = -1;
        // Both starts share the folder, and the first host is disposed before the second opens it.
        // The first start pays what is owed; the second shows whether that payment was stored, as
        // it would otherwise pay again.
        for (int start = 0; start < 2; start++)
        {
            using var host = new GameHost(folder);
            host.Build(_ => new GameObject("Player Data").AddComponent<PlayerDataManager>());
            host.Step();
            balances[start] = PlayerDataManager.Instance!.GetCoins();
            if (start > 0) continue;
            unpaid = host.Engine.Preferences.GetInt(Consts.PLayerPrefs_UnpaidCoins, 0);
            log.AddRange(host.Engine.Log.Entries.Where(e => e.Message.Contains("Unpaid", StringComparison.Ordinal)).Select(e => e.Message));
        }
        return (balances[0], balances[1], unpaid, log);
    }

    [Theory]
    // The first daily reward and the bout's normal reward.
    [InlineData(false, 0f)]
    // The daily reward, the gift box a win brings out, and the ad's multiplied reward.
    [InlineData(true, 0.75f)]
    public void Every_file_written_during_the_payouts_holds_each_earned_coin_once_and_a_restart_pays_what_it_still_owes(bool ad, float giftProgress)
    {
        var (writes, results, lines) = Play(ad, giftProgress);
        var (won, reward, level) = Assert.Single(results);
        Assert.True(won, "seed 7 wins its first bout");

        Stored previous = new(0, 0, 1, 0);
        foreach (var write in writes)
        {
            var now = write.State;
            Assert.True(now.Wealth >= previous.Wealth, $"wealth fell from {previous} to {now}");
            // The raised level and the reward it earned are one write.
            if (now.Level > previous.Level)
            {
                Assert.Equal((level, level + 1), (previous.Level, now.Level));
                // At least the reward and not exactly it, as the same write may also hold other
                // earnings.
                Assert.True(now.Wealth - previous.Wealth >= reward, $"level raised to {now.Level} without its reward: {previous} to {now}");
            }
            // A flight only moves owed coins into the balance.
            if (write.FlyingSincePrevious) Assert.Equal(previous.Wealth, now.Wealth);
            previous = now;
        }

        // Kills in mid-flight are the ones that leave coins owed; every distinct file is started twice.
        Assert.Contains(writes, w => w.FlyingSincePrevious && w.State.Unpaid > 0);
        // Files with equal coins, debt, level and wealth count as the same state, so one of each
        // is restarted.
        foreach (var write in writes.DistinctBy(w => w.State))
        {
            var (first, second, unpaid, log) = Restart(write.File);
            Assert.Equal(write.State.Coins + write.State.Unpaid, first);
            Assert.Equal(first, second);
            Assert.Equal(0, unpaid);
            if (write.State.Unpaid > 0) Assert.Equal([$"Unpaid reward of {write.State.Unpaid} coins paid at start."], log);
            else Assert.Empty(log);
        }

        // Played to the end, nothing is owed and the balance holds what was earned: every owed coin and every tap coin.
        var last = writes[^1].State;
        Assert.Equal(0, last.Unpaid);
        // The bot's output gives the amounts a second way: the number after owed or earned, and
        // the one between paid and the next comma. Paid must match owed and, as the player starts
        // without coins, owed plus earned must equal the final wealth.
        int owed = lines.Where(l => l.StartsWith("owed ", StringComparison.Ordinal)).Sum(l => int.Parse(l[5..], CultureInfo.InvariantCulture));
        int earned = lines.Where(l => l.StartsWith("earned ", StringComparison.Ordinal)).Sum(l => int.Parse(l[7..], CultureInfo.InvariantCulture));
        int paid = lines.Where(l => l.Contains(": paid ", StringComparison.Ordinal))
            .Sum(l => int.Parse(l.Split(": paid ")[1].Split(',')[0], CultureInfo.InvariantCulture));
        Assert.Equal(paid, owed);
        Assert.Equal(owed + earned, last.Wealth);
    }

    [Theory]
    // A win owes its reward from the result on; a loss owes nothing until claimed.
    [InlineData(true, false, 37, 37)]
    [InlineData(false, false, 8, 0)]
    // A granted ad owes the multiplied reward at once, although with arenas locked it is paid only after the unlock panel.
    [InlineData(true, true, 37, 185)]
    [InlineData(false, true, 8, 16)]
    public void The_end_of_bout_screen_owes_what_its_result_and_a_granted_ad_have_earned_before_anything_is_paid(bool winner, bool ad, int reward, int owed)
    {
        using var main = new GameManagerMainGame();
        WebRequests.Install(main.Game.Engine, FixedTimeService.Refusing());
        main.ToMenu();
        var screen = main.Manager.levelFinishManager;
        // Locked maps are a precondition: they bring up the unlock panel, which keeps the ad
        // case's payout waiting while the debt is checked.
        Assert.True(main.Manager.NumberOfLockedMaps > 0);
        int coins = main.Data.GetCoins();

        screen.Show(winner, reward, false, "");
        if (ad)
        {
            var receiver = MaxManager.ins!.rewardReceiver(RewardType.doubleCoins)!;
            receiver.OnMaxRewardedAdRewarded();
            // A repeated grant must not add to the debt. For the won bout the reward of 37 becomes
            // 185, five times as much, and for the lost one 8 becomes 16; counting the grant twice
            // would give more.
            receiver.OnMaxRewardedAdRewarded();
        }
        main.Seconds(2f);

        Assert.Equal(ad, screen.UnlockPanel.ActiveSelf);
        Assert.Equal(coins, main.Data.GetCoins());
        Assert.Equal(owed, main.Data.GetUnpaidCoins());
        // Checks the preference as well as the value the player record reports, since only what is
        // stored can outlive the process.
        Assert.Equal(owed, main.Game.Engine.Preferences.GetInt(Consts.PLayerPrefs_UnpaidCoins, 0));
    }

    [Theory]
    [InlineData(120, 120, LogLevel.Info, "Unpaid reward of 120 coins paid at start.")]
    [InlineData(-5, 0, LogLevel.Warning, "Unpaid reward of -5 coins is not a reward; dropped.")]
    [InlineData(0, 0, null, null)]
    public void A_start_pays_a_stored_unpaid_amount_once_with_one_line_and_drops_a_negative_one(int stored, int paid, LogLevel? level, string? line)
    {
        string folder = NewFolder();
        for (int start = 0; start < 2; start++)
        {
            using var host = new GameHost(folder);
            if (start == 0)
            {
                // Seeded before the build, because the player record settles the debt when it
                // starts, and only on the first pass, so that the second reads what the first
                // left. A stored 120 gives 150 coins both times; -5 leaves 30.
                host.Engine.Preferences.SetString(Consts.PLayerPrefs_PlayerData, "{\"coins\":30}");
                host.Engine.Preferences.SetInt(Consts.PLayerPrefs_UnpaidCoins, stored);
            }
            host.Build(_ => new GameObject("Player Data").AddComponent<PlayerDataManager>());
            host.Step();
            Assert.Equal(30 + paid, PlayerDataManager.Instance!.GetCoins());
            Assert.Equal(0, host.Engine.Preferences.GetInt(Consts.PLayerPrefs_UnpaidCoins, 0));
            var lines = host.Engine.Log.Entries.Where(e => e.Message.StartsWith("Unpaid", StringComparison.Ordinal)).ToList();
            if (start == 0 && line is not null) Assert.Equal((level!.Value, line), (Assert.Single(lines).Level, Assert.Single(lines).Message));
            else Assert.Empty(lines);
        }
    }

    [Fact]
    public void Owed_coins_add_up_without_wrapping_and_a_payout_never_takes_coins()
    {
        using var host = new GameHost();
        PlayerDataManager data = null!;
        host.Build(_ => data = new GameObject("Player Data").AddComponent<PlayerDataManager>());
        data.AddCoins(40);

        data.OweCoins(int.MaxValue - 10);
        // The plain sum would be int.MaxValue + 40 and wrap to a negative debt, so it has to stop
        // at int.MaxValue.
        data.OweCoins(50);
        Assert.Equal(int.MaxValue, data.GetUnpaidCoins());
        // Payouts of zero or less change neither the balance nor the debt.
        data.PayOwedCoins(-25);
        data.PayOwedCoins(0);
        Assert.Equal((40, int.MaxValue), (data.GetCoins(), data.GetUnpaidCoins()));
        // A positive payout moves coins: 40 + 15 = 55, and the debt falls by the same 15.
        data.PayOwedCoins(15);
        Assert.Equal((55, int.MaxValue - 15), (data.GetCoins(), data.GetUnpaidCoins()));
    }

    [Fact]
    public void The_shops_paid_ad_is_owed_in_the_file_written_at_the_grant_and_a_restart_in_mid_flight_pays_the_rest_once()
    {
        // Static state that an earlier test may have left set.
        ShopManager.newUnloackedAvatar = false;
        byte[] midFlight;
        int before;
        using (var main = new GameManagerMainGame(dataDirectory: NewFolder()))
        {
            WebRequests.Install(main.Game.Engine, FixedTimeService.Refusing());
            main.ToMenu();
            var shop = ShopManager.ins!;
            var path = main.Game.Engine.Preferences.FilePath;
            shop.Show();
            before = main.Data.GetCoins();

            shop.ShowRewardedAd();
            // No frame is stepped between the grant and the read, so the debt of 45 has to be in
            // the file by the time the callback returns.
            MaxManager.ins!.rewardReceiver(RewardType.addCoins)!.OnMaxRewardedAdRewarded();
            var granted = Stored.Read(File.ReadAllBytes(path));
            Assert.Equal((before, 45), (granted.Coins, granted.Unpaid));

            // Stops when the first coins have landed, so the file read next holds part of the 45
            // as balance and the rest as debt.
            main.SecondsUntil(() => main.Data.GetCoins() > before, 5f);
            midFlight = File.ReadAllBytes(path);
            main.SecondsUntil(() => main.Unloads.Count > 0, 10f);
            Assert.Equal((before + 45, 0), (main.Data.GetCoins(), main.Data.GetUnpaidCoins()));
        }

        var stored = Stored.Read(midFlight);
        Assert.InRange(stored.Coins, before + 1, before + 44);
        Assert.Equal(before + 45, stored.Coins + stored.Unpaid);
        var (first, second, _, _) = Restart(midFlight);
        Assert.Equal((before + 45, before + 45), (first, second));
    }

    [Fact]
    public void A_second_store_made_while_one_is_live_leaves_the_owed_coins_to_the_live_one()
    {
        using var host = new GameHost();
        PlayerDataManager live = null!;
        host.Build(_ => live = new GameObject("Player Data").AddComponent<PlayerDataManager>());
        live.AddCoins(10);
        live.OweCoins(30);

        // A record that starts alone would pay the 30 at once. With a live one present it must
        // leave both the debt and Instance untouched.
        host.Build(_ => new GameObject("Player Data").AddComponent<PlayerDataManager>());
        host.Step();

        Assert.Same(live, PlayerDataManager.Instance);
        Assert.Equal((10, 30), (live.GetCoins(), live.GetUnpaidCoins()));
        // The live record still decides what is stored: after its payout the file holds 10 + 30 =
        // 40 coins and nothing owed.
        live.PayOwedCoins(30);
        host.Step();
        var stored = Stored.Read(File.ReadAllBytes(host.Engine.Preferences.FilePath));
        Assert.Equal((40, 0), (stored.Coins, stored.Unpaid));
    }
}
