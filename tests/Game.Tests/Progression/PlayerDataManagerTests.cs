/*
 * Checks the player data store: loading and repairing its JSON record, limits on coins and levels,
 * avatar lists, change events, and when writes reach the preferences. CreateStore builds a store
 * on the current host, StoreWith first plants raw text for it to load, and Record derives the
 * expected text from the new player's record. Two fields keep hosts apart: one is the host in use,
 * the other lists hosts awaiting disposal, so a restart can be played by swapping hosts over the
 * same directory. The change events are static and outlive a store, so listeners are taken off
 * again, by queued actions that Dispose runs or within the test itself.
 */
using Corvane.Platform.Core;
using Corvane.Platform.Persistence;
using Vantorel.Games.Corvane;

namespace Corvane.Game.Tests.Progression;

public sealed class PlayerDataManagerTests : IDisposable
{
    /// <summary>
    /// The complete text of a new player's record, compared character by character. Adding,
    /// renaming or reordering a field of the record means changing this constant, and with it
    /// everything Record builds.
    /// </summary>
    private const string NewPlayerText =
        "{\"coins\":0,\"powerLevel\":1,\"healthLevel\":1,\"gameLevel\":1,\"avatar\":\"male_figure_1\",\"bossAvatar\":\"\",\"bossRematch\":false,\"unlockedAvatars\":[],\"ownedAvatars\":[]}";

    /// <summary>
    /// Hosts still waiting for disposal. A test that disposes one itself takes it off this list
    /// first, so that it is not disposed a second time.
    /// </summary>
    private readonly List<GameHost> hosts = new();
    /// <summary>
    /// Undo actions for the static events. A listener left behind would go on hearing stores made
    /// by later tests.
    /// </summary>
    private readonly List<Action> unsubscribe = new();
    /// <summary>
    /// The host in use. The helpers read it anew on each call, so assigning another host redirects
    /// all of them.
    /// </summary>
    private GameHost host;

    public PlayerDataManagerTests() => host = NewHost();

    public void Dispose()
    {
        // Listeners go first, so that nothing still listens while the hosts are shut down.
        foreach (var undo in unsubscribe) undo();
        foreach (var h in hosts) h.Dispose();
    }

    /// <summary>
    /// Registers the host for disposal as it makes it. Passing a directory lets two hosts, one
    /// after the other, share the same stored preferences.
    /// </summary>
    private GameHost NewHost(string? dataDirectory = null)
    {
        var made = new GameHost(dataDirectory);
        hosts.Add(made);
        return made;
    }

    private Preferences Prefs => host.Engine.Preferences;

    /// <summary>
    /// The record as the preferences hold it at this moment, or null if the key is absent. Tests
    /// read it straight after a change, with no frame in between, and must already see the new
    /// text.
    /// </summary>
    private string Stored => Prefs.GetString(Consts.PLayerPrefs_PlayerData, null)!;

    /// <summary>
    /// The store loads, and if need be repairs, its record while Build runs, so the caller can
    /// assert on it without stepping.
    /// </summary>
    private PlayerDataManager CreateStore()
    {
        PlayerDataManager store = null!;
        host.Build(_ => store = new GameObject("Player Data").AddComponent<PlayerDataManager>());
        return store;
    }

    private PlayerDataManager StoreWith(string storedText)
    {
        // Must come before the component is created: the record is read at that point, and text
        // planted later would not be loaded.
        Prefs.SetString(Consts.PLayerPrefs_PlayerData, storedText);
        return CreateStore();
    }

    /// <summary>
    /// Edits the new player's text field by field: Record(coins: 77) turns "coins":0 into
    /// "coins":77 and leaves the rest. The avatar is pasted in as it is, with no JSON escaping, so
    /// it has to be a plain key.
    /// </summary>
    private static string Record(int coins = 0, int power = 1, int health = 1, int game = 1, string avatar = "male_figure_1") =>
        NewPlayerText.Replace("\"coins\":0", $"\"coins\":{coins}").Replace("\"powerLevel\":1", $"\"powerLevel\":{power}")
            .Replace("\"healthLevel\":1", $"\"healthLevel\":{health}").Replace("\"gameLevel\":1", $"\"gameLevel\":{game}")
            .Replace("male_figure_1", avatar);

    /// <summary>
    /// Null leaves the key absent and "" stores an empty text; both must count as a first start.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void First_start_stores_the_new_player_record_at_once(string? stored)
    {
        if (stored is not null) Prefs.SetString(Consts.PLayerPrefs_PlayerData, stored);

        var store = CreateStore();

        Assert.Equal(NewPlayerText, Stored);
        Assert.Equal("male_figure_1", store.GetAvatar());
        Assert.Same(store, PlayerDataManager.Instance);
        // Starting with no record is normal and not a repair, so nothing above info level may be
        // logged.
        Assert.DoesNotContain(host.Engine.Log.Entries, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void A_whole_stored_record_is_used_as_it_is_and_not_rewritten()
    {
        var text = Record(coins: 77, power: 3, health: 2, game: 9, avatar: "robot");
        var store = StoreWith(text);
        host.Step();
        // Counted after one frame, when the writes from planting the text and starting up are
        // done. The frame that follows must add none.
        int writes = Prefs.WriteCount;
        host.Step();

        Assert.Equal((77, 3, 2, 9, "robot"), (store.GetCoins(), store.GetPowerLevel(), store.GetHealthLevel(), store.GetGameLevel(), store.GetAvatar()));
        Assert.Equal(text, Stored);
        Assert.Equal(writes, Prefs.WriteCount);
        Assert.DoesNotContain(host.Engine.Log.Entries, e => e.Level == LogLevel.Warning);
    }

    /// <summary>
    /// Each case gives the stored text, the record expected after repair, and the one warning.
    /// Missing fields take the new player's values. A field of the wrong type is reset and not
    /// converted, so a power level of "3" in quotes becomes 1. In text cut off partway, the fields
    /// read before the break are kept: 120 coins and power level 2 survive. The warning lists the
    /// replaced fields in record order, after "(broken text)" if the text did not parse to its end.
    /// </summary>
    public static TheoryData<string, string, string> RepairCases => new()
    {
        {
            "{\"coins\":120,\"powerLevel\":3}",
            Record(coins: 120, power: 3),
            "Player data repaired: healthLevel, gameLevel, avatar, bossAvatar, bossRematch, unlockedAvatars, ownedAvatars"
        },
        {
            Record(coins: 120, game: 4).Replace("\"powerLevel\":1", "\"powerLevel\":\"3\"").Replace("\"ownedAvatars\":[]", "\"ownedAvatars\":7"),
            Record(coins: 120, game: 4),
            "Player data repaired: powerLevel, ownedAvatars"
        },
        {
            "{\"coins\":120,\"powerLevel\":2,\"heal",
            Record(coins: 120, power: 2),
            "Player data repaired: (broken text), healthLevel, gameLevel, avatar, bossAvatar, bossRematch, unlockedAvatars, ownedAvatars"
        },
        {
            "#%& not json",
            NewPlayerText,
            "Player data repaired: (broken text), coins, powerLevel, healthLevel, gameLevel, avatar, bossAvatar, bossRematch, unlockedAvatars, ownedAvatars"
        },
    };

    [Theory]
    [MemberData(nameof(RepairCases))]
    public void A_damaged_record_keeps_what_reads_and_stores_the_repaired_record(string stored, string repaired, string warning)
    {
        var store = StoreWith(stored);

        Assert.Equal(repaired, Stored);
        // The live data must match as well; a repair made only in the stored text would be lost at
        // the next write.
        Assert.Equal(repaired, PlainJson.Serialize(store.playerData));
        // Exactly one entry above info level, so several damaged fields still share a single
        // warning.
        Assert.Equal([new LogEntry(LogLevel.Warning, warning)], host.Engine.Log.Entries.Where(e => e.Level != LogLevel.Info));
    }

    /// <summary>
    /// The sum must not wrap around: int.MaxValue - 10 plus 50 stops at int.MaxValue, and 100 plus
    /// int.MinValue stops at 0. Plain int addition would turn the first into a large negative
    /// balance.
    /// </summary>
    [Theory]
    [InlineData(30, -50, 0)]
    [InlineData(30, 0, 30)]
    [InlineData(30, 20, 50)]
    [InlineData(0, -1, 0)]
    [InlineData(int.MaxValue - 10, 50, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue)]
    [InlineData(100, int.MinValue, 0)]
    public void AddCoins_saturates_between_0_and_the_largest_balance_and_announces_it(int start, int amount, int expected)
    {
        var store = StoreWith(Record(coins: start));
        var heard = new List<int>();
        // Held in a variable so that the delegate added here is the one the queued action removes.
        PlayerDataManager.CoinsUpdate listener = heard.Add;
        PlayerDataManager.OnCoinsUpdate += listener;
        unsubscribe.Add(() => PlayerDataManager.OnCoinsUpdate -= listener);

        store.AddCoins(amount);

        Assert.Equal(expected, store.GetCoins());
        // One event per call, carrying the new balance and not the amount added. The zero row
        // shows that it is raised even if the balance stays the same.
        Assert.Equal([expected], heard);
        Assert.Equal(Record(coins: expected), Stored);
    }

    /// <summary>
    /// Paying the exact balance is allowed, and a price of 0 succeeds even with no coins. A
    /// negative price is refused: taking -50 from 100 would otherwise leave 150 and turn a purchase
    /// into a gift.
    /// </summary>
    [Theory]
    [InlineData(150, 150, true, 0)]
    [InlineData(151, 150, true, 1)]
    [InlineData(141, 150, false, 141)]
    [InlineData(0, 1, false, 0)]
    [InlineData(100, -50, false, 100)]
    [InlineData(0, 0, true, 0)]
    public void TrySpend_takes_the_price_only_when_the_balance_pays_it(int start, int price, bool spent, int expected)
    {
        var store = StoreWith(Record(coins: start));
        // Lets the writes of loading settle, so that the count below starts from a quiet state.
        host.Step();
        int writes = Prefs.WriteCount;
        var heard = new List<int>();
        PlayerDataManager.CoinsUpdate listener = heard.Add;
        PlayerDataManager.OnCoinsUpdate += listener;
        unsubscribe.Add(() => PlayerDataManager.OnCoinsUpdate -= listener);

        Assert.Equal(spent, store.TrySpend(price));
        host.Step();

        Assert.Equal(expected, store.GetCoins());
        Assert.Equal(Record(coins: expected), Stored);
        // A spend is announced once with the remaining balance, including the free one at 0 coins;
        // a refusal is not announced.
        Assert.Equal(spent ? [expected] : [], heard);
        // The count is compared after a further frame, so a write put off until the frame's end
        // would be noticed too.
        if (!spent) Assert.Equal(writes, Prefs.WriteCount);
    }

    [Fact]
    public void AddCoins_of_zero_still_writes_the_record()
    {
        var store = CreateStore();
        // Changed on the data object itself, which saves nothing. The next store call that writes
        // takes the field along, because the record is saved whole.
        store.playerData.bossAvatar = "changed elsewhere";

        store.AddCoins(0);

        Assert.Contains("\"bossAvatar\":\"changed elsewhere\"", Stored);
    }

    public enum Change { Coins, Power, Health, Game }

    /// <summary>Coins and game level are announced before the write, power and health after it.</summary>
    [Theory]
    [InlineData(Change.Coins, 5, "\"coins\":0")]
    [InlineData(Change.Game, 2, "\"gameLevel\":1")]
    [InlineData(Change.Power, 2, "\"powerLevel\":2")]
    [InlineData(Change.Health, 2, "\"healthLevel\":2")]
    public void Listeners_see_the_stored_text_before_or_after_the_write(Change change, int expectedPayload, string storedSeenByListener)
    {
        var store = CreateStore();
        var heard = new List<(int Payload, string Stored)>();
        // Reads the stored text inside the callback, since after the call returns both orders look
        // the same.
        void Listen(int value) => heard.Add((value, Stored));
        switch (change)
        {
            case Change.Coins:
                PlayerDataManager.OnCoinsUpdate += Listen;
                unsubscribe.Add(() => PlayerDataManager.OnCoinsUpdate -= Listen);
                store.AddCoins(5);
                break;
            case Change.Game:
                PlayerDataManager.OnGameLevelUpdate += Listen;
                unsubscribe.Add(() => PlayerDataManager.OnGameLevelUpdate -= Listen);
                store.IncreaseGameLevel(1);
                break;
            case Change.Power:
                PlayerDataManager.OnPowerLevelUpdate += Listen;
                unsubscribe.Add(() => PlayerDataManager.OnPowerLevelUpdate -= Listen);
                store.IncreasePowerLevel(1);
                break;
            default:
                PlayerDataManager.OnHealthLevelUpdate += Listen;
                unsubscribe.Add(() => PlayerDataManager.OnHealthLevelUpdate -= Listen);
                store.IncreaseHealthLevel(1);
                break;
        }

        var (payload, seen) = Assert.Single(heard);
        Assert.Equal(expectedPayload, payload);
        Assert.Contains(storedSeenByListener, seen);
        // Whichever order applies, the write is complete once the call returns.
        Assert.Equal(PlainJson.Serialize(store.playerData), Stored);
    }

    [Fact]
    public void Listeners_run_in_the_order_they_were_added_and_can_leave()
    {
        var store = CreateStore();
        var order = new List<string>();
        PlayerDataManager.CoinsUpdate first = _ => order.Add("first");
        PlayerDataManager.CoinsUpdate second = _ => order.Add("second");
        PlayerDataManager.OnCoinsUpdate += first;
        PlayerDataManager.OnCoinsUpdate += second;
        // Only the second listener needs a queued removal, as the first is taken off in the course
        // of the test.
        unsubscribe.Add(() => PlayerDataManager.OnCoinsUpdate -= second);

        store.AddCoins(1);
        PlayerDataManager.OnCoinsUpdate -= first;
        store.AddCoins(1);

        // The first AddCoins reaches both listeners and the second just the one that stayed, hence
        // three entries.
        Assert.Equal(["first", "second", "second"], order);
    }

    /// <summary>
    /// Increases are clamped without overflow: 1 - 3 gives 1, the maximum plus int.MaxValue stays
    /// at the maximum, and 2 plus int.MinValue gives 1. All three kinds of level go through the
    /// same rows.
    /// </summary>
    [Theory]
    [InlineData(1, 1000, 1001)]
    [InlineData(1, -3, 1)]
    [InlineData(5, 0, 5)]
    [InlineData(PlayerDataManager.MaxLevel - 1, 1, PlayerDataManager.MaxLevel)]
    [InlineData(PlayerDataManager.MaxLevel, 1, PlayerDataManager.MaxLevel)]
    [InlineData(PlayerDataManager.MaxLevel, int.MaxValue, PlayerDataManager.MaxLevel)]
    [InlineData(2, int.MinValue, 1)]
    public void Levels_stay_between_1_and_the_maximum_whatever_the_increase(int start, int increase, int expected)
    {
        var store = StoreWith(Record(power: start, health: start, game: start));
        var heard = new List<int>();
        PlayerDataManager.GameLevelUpdate listener = heard.Add;
        PlayerDataManager.OnGameLevelUpdate += listener;
        unsubscribe.Add(() => PlayerDataManager.OnGameLevelUpdate -= listener);

        store.IncreasePowerLevel(increase);
        store.IncreaseHealthLevel(increase);
        store.IncreaseGameLevel(increase);

        Assert.Equal((expected, expected, expected), (store.GetPowerLevel(), store.GetHealthLevel(), store.GetGameLevel()));
        // The event is raised once even if the clamp leaves the level unchanged, as with an
        // increase of 1 at the maximum, and it carries the clamped level.
        Assert.Equal([expected], heard);
        Assert.Equal(Record(power: expected, health: expected, game: expected), Stored);
    }

    /// <summary>
    /// These records parse well but hold values outside the limits. Negative coins become 0, levels
    /// below 1 become 1 and levels above the maximum become the maximum, while int.MaxValue is a
    /// valid balance and passes. The warning names fields that did not read before those out of
    /// range, which is why the last case lists gameLevel ahead of coins although coins comes first
    /// in the record.
    /// </summary>
    public static TheoryData<string, string, string> OutOfRangeCases => new()
    {
        { Record(coins: -500, game: 4), Record(coins: 0, game: 4), "Player data repaired: coins" },
        { Record(coins: 90, power: 0, health: -7, game: int.MinValue), Record(coins: 90), "Player data repaired: powerLevel, healthLevel, gameLevel" },
        {
            Record(coins: int.MaxValue, power: int.MaxValue, health: PlayerDataManager.MaxLevel, game: PlayerDataManager.MaxLevel + 1),
            Record(coins: int.MaxValue, power: PlayerDataManager.MaxLevel, health: PlayerDataManager.MaxLevel, game: PlayerDataManager.MaxLevel),
            "Player data repaired: powerLevel, gameLevel"
        },
        // A field that did not read at all is named once, not again for its range.
        { Record(coins: -1).Replace("\"gameLevel\":1", "\"gameLevel\":\"x\""), Record(), "Player data repaired: gameLevel, coins" },
    };

    [Theory]
    [MemberData(nameof(OutOfRangeCases))]
    public void Values_the_game_cannot_play_with_are_brought_into_range_on_load_and_stored(string stored, string repaired, string warning)
    {
        var store = StoreWith(stored);

        // Checked with no frame in between: the corrected record is already stored when loading
        // ends.
        Assert.Equal(repaired, Stored);
        Assert.Equal(repaired, PlainJson.Serialize(store.playerData));
        Assert.Equal([new LogEntry(LogLevel.Warning, warning)], host.Engine.Log.Entries.Where(e => e.Level != LogLevel.Info));
    }

    [Fact]
    public void Avatar_keys_are_stored_unchecked()
    {
        var store = CreateStore();

        // The store keeps any text given as a key, so code that looks an avatar up by it must cope
        // with a key no table holds.
        store.SetAvatar("not in any table");
        store.SetBossAvatar("boss_3");

        Assert.Equal(("not in any table", "boss_3"), (store.GetAvatar(), store.GetBossAvatar()));
        Assert.Contains("\"avatar\":\"not in any table\",\"bossAvatar\":\"boss_3\"", Stored);
    }

    [Fact]
    public void Unlocking_or_owning_a_listed_key_changes_and_writes_nothing()
    {
        var store = CreateStore();
        // Each count below is taken after a frame, so that writes held back to the end of a frame
        // are included.
        host.Step();

        store.UnLockAvatar("ninja");
        host.Step();
        int writesAfterFirst = Prefs.WriteCount;
        store.UnLockAvatar("ninja");
        store.OwnAvatar("ninja");
        host.Step();
        int writesAfterOwn = Prefs.WriteCount;
        store.OwnAvatar("ninja");
        host.Step();

        Assert.Equal(["ninja"], store.playerData.unlockedAvatars);
        Assert.Equal(["ninja"], store.playerData.ownedAvatars);
        // Two calls lie between these counts, and one write is allowed: unlocking the listed key
        // again adds none, and owning it for the first time adds one.
        Assert.Equal(writesAfterFirst + 1, writesAfterOwn);
        Assert.Equal(writesAfterOwn, Prefs.WriteCount);
    }

    [Fact]
    public void Avatar_states_follow_the_lists_and_keys_compare_exactly()
    {
        var store = CreateStore();
        store.UnLockAvatar("ninja");
        store.UnLockAvatar("robot");
        store.OwnAvatar("robot");
        // Owned without ever being unlocked: the two lists are independent, so this key must read
        // as owned and yet not unlocked.
        store.OwnAvatar("pirate");

        Assert.True(store.IsAvatarUnlocked("ninja"));
        Assert.False(store.IsAvatarUnlocked("Ninja"));
        Assert.False(store.IsAvatarUnlocked("pirate"));
        Assert.True(store.IsAvatarOwned("pirate"));
        // Keys are case-sensitive, so "Ninja" is unknown here and comes out as locked.
        Assert.Equal(AvatarState.Locked, store.GetAvatarState("Ninja"));
        Assert.Equal(AvatarState.Unlocked, store.GetAvatarState("ninja"));
        Assert.Equal(AvatarState.Owned, store.GetAvatarState("robot"));
        Assert.Equal(AvatarState.Owned, store.GetAvatarState("pirate"));
        // The avatar in use reads as selected although it is in neither list.
        Assert.Equal(AvatarState.Selected, store.GetAvatarState("male_figure_1"));
    }

    [Fact]
    public void The_coins_mirror_follows_the_balance_every_frame()
    {
        var store = CreateStore();
        host.Step();
        // The default of -1 tells a missing mirror apart from a mirrored balance of 0.
        Assert.Equal(0, Prefs.GetInt("coins", -1));

        store.AddCoins(40);
        host.Step();
        Assert.Equal(40, Prefs.GetInt("coins", -1));

        // A value written to the mirror from outside does not become the balance; the next frame
        // puts 40 back.
        Prefs.SetInt("coins", 999);
        host.Step();
        Assert.Equal(40, Prefs.GetInt("coins", -1));
    }

    [Fact]
    public void The_coins_mirror_allocates_nothing_per_frame()
    {
        var store = CreateStore();
        store.AddCoins(12);
        // Ten frames run first, so that one-time allocations are over before the measurement
        // starts.
        host.Step(10);

        // Counts this thread's allocations only, so tests running on other threads do not disturb
        // the figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(100);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_second_store_destroys_its_own_object_and_the_first_stays()
    {
        var first = CreateStore();
        first.AddCoins(25);
        // Built on the same host while the first store lives. The step that follows lets the
        // destruction take effect before the asserts.
        var second = CreateStore();
        host.Step();

        Assert.Same(first, PlayerDataManager.Instance);
        Assert.True(second.GameObject.IsDestroyed);
        Assert.False(first.GameObject.IsDestroyed);
        Assert.Equal(25, PlayerDataManager.Instance!.GetCoins());
    }

    [Fact]
    public void The_store_survives_scene_loads()
    {
        var store = CreateStore();
        // An empty scene is enough, since loading it is what would destroy objects belonging to
        // the scene before.
        host.Engine.Scenes.Register("Other", _ => { });
        host.Engine.Scenes.LoadScene("Other");
        host.Step();

        Assert.False(store.GameObject.IsDestroyed);
        Assert.Same(host.Engine.Scenes.PersistentScene, store.GameObject.Scene);
        Assert.Same(store, PlayerDataManager.Instance);
    }

    [Fact]
    public void After_a_restart_every_field_reads_back_as_written()
    {
        // A unique name keeps runs and parallel tests from sharing a directory.
        string directory = Path.Combine(Path.GetTempPath(), "corvane-store-" + Guid.NewGuid().ToString("N"));
        try
        {
            host = NewHost(directory);
            var store = CreateStore();
            store.AddCoins(321);
            store.IncreasePowerLevel(1);
            store.IncreaseHealthLevel(2);
            store.IncreaseGameLevel(3);
            store.SetAvatar("robot");
            store.SetBossAvatar("boss_1");
            // Added in no alphabetical order, so that the lists read back later prove the order of
            // adding is kept.
            foreach (var key in new[] { "zeta", "alpha", "robot" }) store.UnLockAvatar(key);
            foreach (var key in new[] { "robot", "alpha" }) store.OwnAvatar(key);
            store.playerData.bossRematch = true;
            // The rematch flag was set on the data object directly, and adding zero coins is what
            // gets it written.
            store.AddCoins(0);
            // The end of the frame brings the preferences to the file, from which the second host
            // will read them.
            host.Step();
            // Taken off the list because it is disposed here, ahead of the general cleanup.
            hosts.Remove(host);
            host.Dispose();

            host = NewHost(directory);
            var again = CreateStore();

            var data = again.playerData;
            Assert.Equal((321, 2, 3, 4, "robot", "boss_1", true), (data.coins, data.powerLevel, data.healthLevel, data.gameLevel, data.avatar, data.bossAvatar, data.bossRematch));
            Assert.Equal(["zeta", "alpha", "robot"], data.unlockedAvatars);
            Assert.Equal(["robot", "alpha"], data.ownedAvatars);
            // No frame has run on the new host yet, and the mirror already holds the balance.
            Assert.Equal(321, Prefs.GetInt("coins", -1));
            Assert.DoesNotContain(host.Engine.Log.Entries, e => e.Level != LogLevel.Info);
        }
        finally
        {
            // All hosts are shut down before their directory is deleted, and the list is cleared
            // so that Dispose does not go over them again.
            foreach (var h in hosts) h.Dispose();
            hosts.Clear();
            Directory.Delete(directory, recursive: true);
        }
    }

    /// <summary>
    /// One stored level serves for power, health and game level: 0 and -5 become 1, and
    /// int.MaxValue becomes the maximum. The last column is compared directly only if it is
    /// int.MaxValue, where the reward must saturate the balance; the 0 in the first row stands for
    /// a balance that starts empty and ends equal to the reward.
    /// </summary>
    [Theory]
    [InlineData(0, -500, 1, 0)]
    [InlineData(-5, int.MaxValue, 1, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue - 3, PlayerDataManager.MaxLevel, int.MaxValue)]
    public void A_stored_record_with_values_out_of_range_still_plays_a_bout_and_pays_it(int storedLevel, int storedCoins, int level, int coinsAfterWin)
    {
        string directory = Path.Combine(Path.GetTempPath(), "corvane-range-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var writer = NewHost(directory))
            {
                writer.Engine.Preferences.SetString(Consts.PLayerPrefs_PlayerData, Record(coins: storedCoins, power: storedLevel, health: storedLevel, game: storedLevel));
                // Saved explicitly, because this host never runs a frame that would do it.
                writer.Engine.Preferences.Save();
                // The using statement disposes this host, so it must not stay on the list for
                // Dispose.
                hosts.Remove(writer);
            }

            // Disposed when the try block is left, thus before the finally block deletes the
            // directory it works in.
            using var main = new Match.GameManagerMainGame(dataDirectory: directory);
            // The time request's refusal is not what this test looks for in the log.
            Corvane.Platform.Sdk.WebRequests.Install(main.Game.Engine, Rewards.FixedTimeService.Refusing());
            main.ToPlay();
            Assert.Equal((level, level, level), (main.Data.GetGameLevel(), main.Data.GetPowerLevel(), main.Data.GetHealthLevel()));
            Assert.True(main.Data.GetCoins() >= 0);
            // The largest possible pull beats the bot whatever health its level gives it, so the
            // bout ends in a win.
            main.Manager.botPlayer.Pulled(float.MaxValue);
            main.SecondsUntil(() => main.Results.Count > 0, 15f);
            Assert.True(main.Results[0].Won);
            // The reward must be positive even at the highest level, where an overflow in its
            // calculation would show as a negative number.
            Assert.InRange(main.Results[0].Reward, 1, int.MaxValue);
            main.TakeReward();

            // The win raises the level by one, except at the maximum, where it stays.
            Assert.Equal(Math.Min(level + 1, PlayerDataManager.MaxLevel), main.Data.GetGameLevel());
            if (coinsAfterWin == int.MaxValue) Assert.Equal(int.MaxValue, main.Data.GetCoins());
            else Assert.Equal(main.Results[0].Reward, main.Data.GetCoins());
            Assert.DoesNotContain(main.Game.Engine.Log.Entries, e => e.Message.Contains("Exception", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(directory, recursive: true);
        }
    }

    [Fact]
    public void Coins_paid_one_at_a_time_in_a_frame_build_the_record_text_once_and_reach_the_file_when_the_frame_ends()
    {
        string directory = Path.Combine(Path.GetTempPath(), "corvane-store-" + Guid.NewGuid().ToString("N"));
        try
        {
            host = NewHost(directory);
            var store = CreateStore();
            store.AddCoins(1);
            // The first payment and frame get one-time allocations out of the way before the count
            // begins.
            host.Step();
            long before = GC.GetAllocatedBytesForCurrentThread();
            // Fifty payments on top of the first coin make 51. The limit of 2,000 bytes leaves
            // about 40 per call, far too few to build the record's text each time, so the text has
            // to wait until it is read or the frame ends.
            for (int i = 0; i < 50; i++) store.AddCoins(1);
            // One record text is a few hundred bytes; fifty of them would be tens of kilobytes.
            Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0L, 2_000L);

            // Nobody reads the store: the end of the frame still writes the record.
            host.Step();
            // The record is stored as a string inside the preferences file, so its quotes are escaped there.
            Assert.Contains("\\\"coins\\\":51", File.ReadAllText(Prefs.FilePath));
            Assert.Equal(Record(coins: 51), Stored);
        }
        finally
        {
            foreach (var h in hosts) h.Dispose();
            hosts.Clear();
            Directory.Delete(directory, recursive: true);
        }
    }
}
