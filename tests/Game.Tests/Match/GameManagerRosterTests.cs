using System.Numerics;
using Vantorel.Games.Corvane;

namespace Corvane.Game.Tests.Match;

public sealed class GameManagerRosterTests
{
    private static readonly string[] Arenas = ["enviro_meadow", "enviro_floatingislands", "enviro_desert", "enviro_snow", "enviro_beach"];

    private static GameManagerMainGame WithArenas(int seed, params string[] unlocked)
    {
        var main = new GameManagerMainGame(seed);
        foreach (var (key, env) in main.Manager.environmentMap) env.isUnlocked = unlocked.Contains(key);
        return main;
    }

    /// <summary>Runs the next bout's opening to its menu.</summary>
    private static void NextBout(GameManagerMainGame main)
    {
        main.Manager.uiMenu.SetActive(false);
        main.Manager.Setup(false);
        main.SecondsUntil(() => main.Manager.uiMenu.ActiveSelf, 5f);
    }

    private static List<string> ArenasOfBouts(GameManagerMainGame main, int bouts)
    {
        var keys = new List<string>();
        main.ToMenu();
        for (int i = 0; i < bouts; i++)
        {
            if (i > 0) NextBout(main);
            var game = main.Manager;
            keys.Add(game.nextEnviroKey);
            Assert.Same(game.environmentMap[game.nextEnviroKey], game.Enviroment);
            // Only the current arena's scenery is shown, and its sky is set.
            foreach (var (key, env) in game.environmentMap) Assert.Equal(key == game.nextEnviroKey, env.field!.ActiveSelf);
            Assert.Same(game.Enviroment!.materialSkybox, game.skybox.Sky);
            // The haze follows the arena too, not only the sky.
            Assert.True(game.skybox.Fog);
            Assert.Equal(game.Enviroment.materialSkybox!.Haze, game.skybox.FogColor);
            Assert.Equal(game.Enviroment.materialSkybox.HazeEnd, game.skybox.FogEnd);
        }
        return keys;
    }

    [Theory]
    [InlineData(1, "enviro_meadow")]
    [InlineData(2, "enviro_snow")]
    public void With_one_unlocked_arena_every_bout_uses_it(int seed, string arena)
    {
        using var main = WithArenas(seed, arena);
        Assert.All(ArenasOfBouts(main, 4), key => Assert.Equal(arena, key));
    }

    [Fact]
    public void The_first_bout_may_use_any_unlocked_arena()
    {
        var first = new HashSet<string>();
        for (int seed = 1; seed <= 10; seed++)
        {
            using var main = new GameManagerMainGame(seed);
            main.Step();
            first.Add(main.Manager.nextEnviroKey);
        }
        Assert.Equal(["enviro_floatingislands", "enviro_meadow"], first.Order());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void With_several_unlocked_arenas_no_bout_repeats_the_previous_one(int seed)
    {
        using var main = WithArenas(seed, "enviro_meadow", "enviro_desert", "enviro_beach");
        var keys = ArenasOfBouts(main, 8);
        for (int i = 1; i < keys.Count; i++) Assert.NotEqual(keys[i - 1], keys[i]);
        Assert.All(keys, key => Assert.Contains(key, new[] { "enviro_meadow", "enviro_desert", "enviro_beach" }));
        Assert.Equal(3, keys.Distinct().Count());
    }

    [Fact]
    public void Unlocking_a_second_arena_stores_it_and_the_next_bout_uses_it()
    {
        using var main = WithArenas(1, "enviro_meadow");
        var game = main.Manager;
        main.ToMenu();
        Assert.Equal(4, game.NumberOfLockedMaps);

        game.UnlockNewMap();
        Assert.Equal(3, game.NumberOfLockedMaps);
        Assert.True(game.environmentMap["enviro_floatingislands"].isUnlocked);
        Assert.Equal(1, main.Game.Engine.Preferences.GetInt("enviro_floatingislands", 0));
        Assert.False(main.Game.Engine.Preferences.HasKey("enviro_desert"));

        NextBout(main);
        Assert.Equal("enviro_floatingislands", game.nextEnviroKey);
        NextBout(main);
        Assert.Equal("enviro_meadow", game.nextEnviroKey);
    }

    [Fact]
    public void Unlocking_with_every_arena_unlocked_changes_and_stores_nothing()
    {
        using var main = WithArenas(1, Arenas);
        main.ToMenu();
        main.Manager.UnlockNewMap();
        Assert.Equal(0, main.Manager.NumberOfLockedMaps);
        Assert.All(Arenas, key => Assert.False(main.Game.Engine.Preferences.HasKey(key)));
        Assert.All(main.Manager.environmentMap.Values, env => Assert.True(env.isUnlocked));
    }

    [Theory]
    [InlineData(new string[0], 3)]
    [InlineData(new[] { "enviro_desert" }, 2)]
    [InlineData(new[] { "enviro_desert", "enviro_snow", "enviro_beach" }, 0)]
    public void Arenas_unlocked_in_an_earlier_run_count_as_unlocked_after_the_first_preparation(string[] stored, int locked)
    {
        using var main = new GameManagerMainGame();
        foreach (var key in stored) main.Game.Engine.Preferences.SetInt(key, 1);
        Assert.Equal(3, main.Manager.NumberOfLockedMaps);
        main.Step();
        Assert.Equal(locked, main.Manager.NumberOfLockedMaps);
    }

    [Fact]
    public void The_first_start_unlocks_every_regular_avatar_and_owns_the_free_ones()
    {
        using var main = new GameManagerMainGame();
        main.Step();
        var game = main.Manager;
        foreach (var (key, avatar) in game.avatarsMap)
        {
            Assert.True(main.Data.IsAvatarUnlocked(key), key);
            Assert.Equal(avatar.price == 0, main.Data.IsAvatarOwned(key));
        }
        foreach (var key in game.avatarsBossMap.Keys) Assert.False(main.Data.IsAvatarUnlocked(key), key);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_opponent_never_repeats_the_player_or_the_previous_level_s_opponent(int seed)
    {
        using var main = new GameManagerMainGame(seed);
        main.ToMenu();
        var game = main.Manager;
        string player = main.Data.GetAvatar();
        string previous = "";
        // Enough levels to pass from one round of opponents into the next twice.
        for (int bout = 0; bout < 16; bout++)
        {
            if (bout > 0)
            {
                main.Data.IncreaseGameLevel(1);
                NextBout(main);
            }
            Assert.NotEqual(player, game.opponentAvatar);
            Assert.NotEqual(previous, game.opponentAvatar);
            Assert.Contains(game.opponentAvatar, game.avatarsMap.Keys);
            Assert.Equal(game.avatarsMap[game.opponentAvatar].name, game.textOpponentName.Text);
            Assert.Equal(3, game.botPlayer.Animator.Length);
            previous = game.opponentAvatar;
        }
    }

    [Theory]
    [InlineData("male_figure_1")]
    [InlineData("female_figure_3")]
    [InlineData("boss_titan")]
    public void Across_many_rounds_of_opponents_no_level_meets_the_player_or_the_level_before_s_opponent(string player)
    {
        using var main = new GameManagerMainGame();
        main.Step();
        var game = main.Manager;
        string previous = "";
        var met = new HashSet<string>();
        for (int level = 1; level <= 400; level++)
        {
            string opponent = game.OpponentForLevel(level, player)!;
            Assert.NotEqual(player, opponent);
            Assert.True(previous != opponent, $"level {level} meets {opponent} again");
            Assert.Equal(opponent, game.OpponentForLevel(level, player));
            met.Add(opponent);
            previous = opponent;
        }
        Assert.Equal(game.avatarsMap.Keys.Where(k => k != player).Order(), met.Order());
    }

    /// <summary>The opponent of each level from 1 to <paramref name="levels"/>, one bout preparation each.</summary>
    private static List<string> OpponentsOfLevels(GameManagerMainGame main, int levels)
    {
        var opponents = new List<string>();
        main.ToMenu();
        for (int level = 1; level <= levels; level++)
        {
            if (level > 1)
            {
                main.Data.playerData.gameLevel = level;
                NextBout(main);
            }
            opponents.Add(main.Manager.opponentAvatar);
        }
        return opponents;
    }

    [Theory]
    [InlineData(1, 2)]
    [InlineData(5, 99)]
    public void Each_level_keeps_its_opponent_from_run_to_run_and_after_a_lost_bout(int seedOne, int seedTwo)
    {
        List<string> first, second;
        using (var main = new GameManagerMainGame(seedOne)) first = OpponentsOfLevels(main, 10);
        using (var main = new GameManagerMainGame(seedTwo)) second = OpponentsOfLevels(main, 10);
        Assert.Equal(first, second);
        // Not one avatar for every level either.
        Assert.True(first.Distinct().Count() >= 5, string.Join(", ", first));

        using var again = new GameManagerMainGame(seedTwo);
        again.Data.playerData.gameLevel = 7;
        again.ToPlay();
        Assert.Equal(first[6], again.Manager.opponentAvatar);
        again.Manager.mainPlayer.Pulled(1000f);
        again.SecondsUntil(() => again.Results.Count > 0, 15f);
        Assert.False(again.Results[0].Won);
        again.TakeReward();
        again.SecondsUntil(() => again.Manager.uiMenu.ActiveSelf, 10f);
        Assert.Equal(7, again.Data.GetGameLevel());
        Assert.Equal(first[6], again.Manager.opponentAvatar);
    }

    [Fact]
    public void An_avatar_sharing_the_player_s_display_name_is_never_the_opponent()
    {
        using var main = new GameManagerMainGame();
        var table = main.Manager.avatarsMap;
        string player = main.Data.GetAvatar();
        table["male_figure_3"].name = table[player].name;
        table["female_figure_2"].name = table[player].name;

        var opponents = OpponentsOfLevels(main, 14);

        Assert.DoesNotContain("male_figure_3", opponents);
        Assert.DoesNotContain("female_figure_2", opponents);
        Assert.DoesNotContain(player, opponents);
        Assert.All(opponents, key => Assert.NotEqual(table[player].name, table[key].name));
    }

    [Fact]
    public void With_two_regular_avatars_the_opponent_is_always_the_other()
    {
        using var main = new GameManagerMainGame();
        var game = main.Manager;
        foreach (var key in game.avatarsMap.Keys.ToArray())
            if (key is not ("male_figure_1" or "male_figure_2")) game.avatarsMap.Remove(key);
        main.ToMenu();
        for (int bout = 0; bout < 4; bout++)
        {
            if (bout > 0) NextBout(main);
            Assert.Equal("male_figure_2", game.opponentAvatar);
            Assert.Equal(3, game.botPlayer.Animator.Length);
            Assert.All(game.botPlayer.Animator, f => Assert.True(f.GameObject.ActiveInHierarchy));
        }
    }

    [Fact]
    public void Selecting_the_opponents_avatar_rebuilds_the_player_and_replaces_the_opponent()
    {
        using var main = new GameManagerMainGame();
        main.ToMenu();
        var game = main.Manager;
        string taken = game.opponentAvatar;
        var oldPlayer = game.mainPlayer.Animator;
        var oldOpponent = game.botPlayer.Animator;

        main.Data.SetAvatar(taken);
        game.RefreshLocalAvatar();

        Assert.NotEqual(taken, game.opponentAvatar);
        Assert.Contains(game.opponentAvatar, game.avatarsMap.Keys);
        Assert.Equal(game.avatarsMap[game.opponentAvatar].name, game.textOpponentName.Text);
        Assert.All(oldPlayer, f => Assert.False(f.GameObject.ActiveInHierarchy));
        Assert.All(oldOpponent, f => Assert.False(f.GameObject.ActiveInHierarchy));
        Assert.Equal(3, game.mainPlayer.Animator.Length);
        Assert.Equal(3, game.botPlayer.Animator.Length);
        Assert.All(game.mainPlayer.Animator, f => Assert.True(f.GameObject.ActiveInHierarchy));
        // The rope moves over to the new figures.
        Assert.Contains(game.ropeController.players, hand => hand.IsChildOf(game.mainPlayer.Animator[0].Transform));
        Assert.Contains(game.ropeController.opponents, hand => hand.IsChildOf(game.botPlayer.Animator[0].Transform));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_three_figures_stand_in_a_row_away_from_the_centre(bool player)
    {
        using var main = new GameManagerMainGame();
        main.ToMenu();
        var game = main.Manager;
        var parent = player ? game.transPlayer : game.transOpponent;
        string avatar = player ? main.Data.GetAvatar() : game.opponentAvatar;
        var template = game.avatarsMap[avatar].figureTemplate!;
        var home = parent.TransformPoint(template.Transform.LocalPosition);
        var figures = (player ? game.mainPlayer : game.botPlayer).Animator;

        Assert.Equal(3, figures.Length);
        float step = player ? -0.6f : 0.6f;
        for (int i = 0; i < 3; i++)
        {
            var root = figures[i].Transform;
            while (root.Parent != parent) root = root.Parent!;
            Assert.True(Vector3.Distance(home + new Vector3(step * i, 0, 0), root.Position) < 1e-4f, $"figure {i} at {root.Position}");
        }
    }

    [Fact]
    public void An_avatar_missing_from_the_tables_gives_the_player_no_figures_and_the_bout_still_runs()
    {
        using var main = new GameManagerMainGame();
        main.Data.SetAvatar("no_such_avatar");
        main.ToPlay();
        var game = main.Manager;
        Assert.Empty(game.mainPlayer.Animator);
        Assert.Equal(3, game.botPlayer.Animator.Length);

        game.RefreshLocalAvatar();
        Assert.Empty(game.mainPlayer.Animator);

        game.botPlayer.Pulled(1000f);
        main.SecondsUntil(() => main.Results.Count > 0, 15f);
        Assert.True(main.Results[0].Won);
        // And the next bout prepares as well.
        main.TakeReward();
        main.SecondsUntil(() => game.uiMenu.ActiveSelf, 10f);
        Assert.Empty(game.mainPlayer.Animator);
    }

    [Fact]
    public void Figures_replaced_by_avatar_selections_do_not_pile_up_across_bouts()
    {
        using var main = new GameManagerMainGame();
        main.ToMenu();
        var game = main.Manager;
        for (int i = 0; i < 5; i++)
        {
            main.Data.SetAvatar(game.opponentAvatar);
            game.RefreshLocalAvatar();
        }
        NextBout(main);
        Assert.Equal(3, game.transPlayer.ChildCount);
        Assert.Equal(3, game.transOpponent.ChildCount);
    }
}
