/*
 * Plays the coin reward flight frame by frame and checks what it shows, pays and leaves behind.
 * Load stores the amount, loads a scene additively and runs its first frame; the SceneLoaded
 * handler set up in Start puts the scene's PickUpPath in flight and gives it coinsToFly. Fly and
 * Frames then sample and step until a name appears in unloads. That list ends their loops, so it
 * has to be cleared before another flight in the same test. The clock is fixed at 60 frames a
 * second, and the cap of 600 frames stops a flight that does not end.
 */
using System.Numerics;
using Corvane.Platform.Core;
using Corvane.Platform.UI;
using Vantorel.Games.Corvane;

namespace Corvane.Game.Tests.Rewards;

/// <summary>"Coins Reward" and "Lose" loaded on top of a bare player record, on the fixed clock.</summary>
public sealed class CoinFlightTests : IDisposable
{
    /// <summary>
    /// Unique to each test instance, so tests do not read each other's saves. A restarted host gets
    /// the same directory, which is how the record survives a restart.
    /// </summary>
    private readonly string dataDirectory = Path.Combine(Path.GetTempPath(), "corvane-flight-" + Guid.NewGuid().ToString("N"));
    private GameHost host;
    private readonly List<string> unloads = new();
    private PickUpPath? flight;

    /// <summary>
    /// Field initializers run before this body, so coinsToFly is already 10 although it is declared
    /// further down.
    /// </summary>
    public CoinFlightTests() => host = Start();

    public void Dispose()
    {
        host.Dispose();
        if (Directory.Exists(dataDirectory)) Directory.Delete(dataDirectory, true);
    }

    /// <summary>
    /// Also used for the restart: the handlers belong to one engine, so a new host needs them
    /// subscribed again.
    /// </summary>
    private GameHost Start()
    {
        var started = new GameHost(dataDirectory);
        started.RegisterScenes();
        started.Build(_ => new GameObject("Player Data").AddComponent<PlayerDataManager>());
        started.Engine.Scenes.SceneUnloaded += scene => unloads.Add(scene.Name);
        started.Engine.Scenes.SceneLoaded += scene =>
        {
            // Looked up again at each load, and null if the scene holds no PickUpPath. coinsToFly
            // is read at this moment, so a test may change it until it calls Load.
            flight = scene.RootObjects[0].GetComponentInChildren<PickUpPath>();
            if (flight is not null) flight.numberOfCoins = coinsToFly;
        };
        started.Step();
        return started;
    }

    private int coinsToFly = 10;
    /// <summary>
    /// Read through the static Instance, so after a restart it gives the balance of the new host's
    /// record.
    /// </summary>
    private int Coins => PlayerDataManager.Instance!.GetCoins();

    private void Load(string scene, int amount)
    {
        host.Engine.Preferences.SetInt(Consts.PLayerPrefs_CoinsRewardAmount, amount);
        host.Engine.Scenes.LoadSceneAdditiveAsync(scene);
        Assert.True(host.Host.RunUntil(() => host.Engine.Scenes.GetScene(scene) is not null, 5));
        // Its first frame.
        host.Step();
    }

    /// <summary>The label and the balance after every frame until the scene has gone.</summary>
    private (List<string> Labels, List<int> Balances) Fly(string scene, int amount)
    {
        int start = Coins;
        Load(scene, amount);
        var labels = new List<string>();
        var balances = new List<int>();
        for (int frame = 0; frame < 600 && unloads.Count == 0; frame++)
        {
            // The label writes a new amount into its own text: what is kept is copied.
            if (labels.Count == 0 || labels[^1] != flight!.textCoins.Text) labels.Add(new string(flight!.textCoins.Text));
            int paid = Coins - start;
            // Records changes only and leaves out a leading zero, so a flight that pays nothing
            // gives an empty list, not "0".
            if (balances.Count == 0 ? paid != 0 : balances[^1] != paid) balances.Add(paid);
            host.Step();
        }
        return (labels, balances);
    }

    [Fact]
    public void The_big_coin_shrinks_as_the_coins_leave_and_is_gone_a_second_before_the_flight_ends()
    {
        Load(Consts.Scene_CoinsReward, 185);
        var pile = flight!.parent.Find("Pile")!.GameObject.GetComponent<RectTransform>()!;
        var scales = new List<float>();
        // Samples before stepping, so the first entry is the scale after the scene's first frame.
        while (unloads.Count == 0 && scales.Count < 600)
        {
            scales.Add(pile.Scale.X);
            host.Step();
        }
        Assert.Single(unloads);
        Assert.True(scales[0] > 0.8f, $"the pile starts at {scales[0]}");
        for (int i = 1; i < scales.Count; i++) Assert.True(scales[i] <= scales[i - 1], $"grew at frame {i}");
        // IndexOf gives -1 if the scale does not reach exactly 0, which the lower bound of 1
        // rejects. The upper bound demands 60 frames, one second, after that point.
        int gone = scales.IndexOf(0f);
        Assert.InRange(gone, 1, scales.Count - 60);
    }

    /// <summary>
    /// A slice is the amount divided by the coins in whole numbers, and the last payment takes the
    /// remainder: 185 over 10 gives nine slices of 18, making 162, then 23. The first label is
    /// already x167, as Load's frame makes the first launch, and the closing bar stands for the
    /// final empty label. With 7 over 10 the slice is 0, so the label stays at x7 and all 7 come at
    /// the end. Without coins, the 40 are paid with no label.
    /// </summary>
    [Theory]
    // The last launch takes the label to x5 and empties it in the same step.
    [InlineData(185, 10, "x167|x149|x131|x113|x95|x77|x59|x41|x23|", "18,36,54,72,90,108,126,144,162,185")]
    [InlineData(7, 10, "x7|", "7")]
    [InlineData(0, 10, "", "")]
    [InlineData(40, 0, "", "40")]
    public void The_flight_pays_exactly_the_stored_amount_in_slices_then_unloads_itself(int amount, int coins, string labels, string paidSteps)
    {
        coinsToFly = coins;
        var (shown, balances) = Fly(Consts.Scene_CoinsReward, amount);

        Assert.Equal(labels, string.Join("|", shown));
        Assert.Equal(paidSteps, string.Join(",", balances));
        Assert.Equal(Consts.Scene_CoinsReward, Assert.Single(unloads));
        Assert.Null(host.Engine.Scenes.GetScene(Consts.Scene_CoinsReward));
        // The amount stays stored; only a payer's next write changes it.
        Assert.Equal(amount, host.Engine.Preferences.GetInt(Consts.PLayerPrefs_CoinsRewardAmount));
    }

    [Fact]
    public void Coins_pop_from_the_centre_and_land_on_the_coin_counter_unless_reversed()
    {
        Load(Consts.Scene_CoinsReward, 100);
        var layer = flight!.parent;
        // Only one coin has been launched after Load, and it is the last child of the layer. The
        // 1.05 seconds below are just over the one second it flies.
        var first = layer.GetChild(layer.ChildCount - 1).GameObject.GetComponent<RectTransform>()!;
        Assert.Equal(new Vector2(540, 960), first.AnchoredPosition);
        host.Host.RunSeconds(1.05f);
        Assert.Equal(CoinsRewardScene.CounterPoint, first.AnchoredPosition);
        // Lets the remaining coins land and the scene unload before it is loaded again.
        host.Host.RunSeconds(3f);

        unloads.Clear();
        // Subscribed after the handler from Start and so called after it, which means flight
        // already refers to the newly loaded scene here.
        host.Engine.Scenes.SceneLoaded += scene => { if (scene.Name == Consts.Scene_CoinsReward) flight!.reverseMovement = true; };
        Load(Consts.Scene_CoinsReward, 100);
        first = flight!.parent.GetChild(flight.parent.ChildCount - 1).GameObject.GetComponent<RectTransform>()!;
        Assert.Equal(CoinsRewardScene.CounterPoint, first.AnchoredPosition);
        host.Host.RunSeconds(1.05f);
        Assert.Equal(new Vector2(540, 960), first.AnchoredPosition);
    }

    [Fact]
    public void Lose_pays_nothing_and_unloads_on_its_first_frame()
    {
        int before = Coins;
        Load(Consts.Scene_Lose, 500);
        host.Step(2);
        Assert.Equal(Consts.Scene_Lose, Assert.Single(unloads));
        // Runs on well past the unload, so a late payment would show in the balance.
        host.Host.RunSeconds(3f);
        Assert.Equal(before, Coins);
    }

    [Fact]
    public void A_flight_cut_short_by_quitting_keeps_what_it_added_and_a_restart_pays_nothing_more()
    {
        Load(Consts.Scene_CoinsReward, 185);
        host.Host.RunSeconds(0.45f);
        int kept = Coins;
        // At least one slice of 18 has been paid but not the whole 185, which proves the host is
        // stopped in mid-flight.
        Assert.InRange(kept, 18, 184);

        host.Dispose();
        host = Start();
        // Drops any unload recorded before the restart, so the empty list at the end speaks for
        // the new host alone.
        unloads.Clear();
        host.Host.RunSeconds(5f);
        Assert.Equal(kept, Coins);
        Assert.Empty(unloads);
    }

    [Fact]
    public void Each_landing_raises_hit_the_counter_coin_bumps_and_the_end_of_its_hit_lowers_hit_again()
    {
        Load(Consts.Scene_CoinsReward, 100);
        var anim = flight!.anim!;
        var counter = anim.GetComponent<RectTransform>()!;
        Assert.False(anim.GetBool(PickUpPath.HitParameter));
        int raised = 0, lowered = 0;
        bool was = false, bumped = false;
        for (int frame = 0; frame < 600 && unloads.Count == 0; frame++)
        {
            host.Step();
            bool now = anim.GetBool(PickUpPath.HitParameter);
            // Counts changes between frames, not frames with hit raised. Landings that follow
            // closely can merge into one raise, so the test asks for two and not ten.
            if (now && !was) raised++;
            if (!now && was) lowered++;
            was = now;
            bumped |= counter.Scale.X > 1.05f;
            // A coin needs about 60 frames to land; 55 leaves a little slack and allows for the
            // frame Load has already run.
            if (now) Assert.True(frame >= 55, "hit before a coin could land");
        }
        Assert.True(raised >= 2, $"hit raised {raised} times");
        Assert.True(lowered >= 1);
        Assert.True(bumped);
    }

    /// <summary>
    /// The scene is kept between flights: a later flight shows, frame by frame, what the first one showed, on the same
    /// objects, also after a flight whose scene went early (mid-flight, or just as the counter coin bumped).
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(20)]
    [InlineData(118)]
    public void A_later_flight_shows_what_the_first_showed_on_the_same_objects(int cutAtFrame)
    {
        // The value -1 matches no frame, so this flight runs to its end and serves as the
        // reference. The frames of a cut flight are thrown away; it only disturbs the kept objects
        // before the later flight.
        var first = Frames(cutAtFrame: -1);
        var root = host.Engine.Scenes.GetScene(Consts.Scene_CoinsReward);
        Assert.Null(root);
        if (cutAtFrame >= 0) Frames(cutAtFrame);
        var firstObject = flight!.GameObject;
        var later = Frames(cutAtFrame: -1);

        // The load handler has looked flight up again by now, so this compares two separate
        // lookups and not one kept reference.
        Assert.Same(firstObject, flight!.GameObject);
        Assert.Equal(first.Count, later.Count);
        for (int i = 0; i < first.Count; i++) Assert.Equal(first[i], later[i]);
    }

    /// <summary>One flight of 185 coins, frame by frame: label, pile and counter coin scale, "hit", coins shown, coins paid.</summary>
    private List<string> Frames(int cutAtFrame)
    {
        unloads.Clear();
        int start = Coins;
        Load(Consts.Scene_CoinsReward, 185);
        var layer = flight!.parent;
        var pile = layer.Find("Pile")!.GameObject.GetComponent<RectTransform>()!;
        var counter = flight.anim!.GetComponent<RectTransform>()!;
        var frames = new List<string>();
        for (int frame = 0; frame < 600 && unloads.Count == 0; frame++)
        {
            int shown = 0;
            // Coins that are not in flight can stay in the layer as inactive children, so only
            // active ones count.
            for (int i = 0; i < layer.ChildCount; i++)
                if (layer.GetChild(i).GameObject.ActiveSelf && layer.GetChild(i).GameObject.Name.StartsWith("Flying Coin", StringComparison.Ordinal)) shown++;
            // Coins paid are relative to the start of this flight; the growing balance would
            // otherwise make two equal flights differ.
            frames.Add($"{flight.textCoins.Text} {pile.Scale.X:F3} {counter.Scale.X:F3} {flight.anim!.GetBool(PickUpPath.HitParameter)} {shown} {Coins - start}");
            if (frame == cutAtFrame) host.Engine.Scenes.UnloadSceneAsync(Consts.Scene_CoinsReward);
            host.Step();
        }
        Assert.Equal(Consts.Scene_CoinsReward, Assert.Single(unloads));
        host.Host.RunSeconds(0.5f);
        return frames;
    }

    [Fact]
    public void A_later_flight_flies_the_coins_of_the_first_and_its_launches_and_landings_allocate_nothing()
    {
        // As the game runs: the disk is written off the game thread.
        host.Engine.Preferences.BackgroundWrites = true;
        // The first two flights do the one-time work, such as creating coins, so that only the
        // third is measured. The first also supplies the expected labels.
        var first = Fly(Consts.Scene_CoinsReward, 300);
        unloads.Clear();
        Fly(Consts.Scene_CoinsReward, 300);
        unloads.Clear();
        Load(Consts.Scene_CoinsReward, 300);
        long allocated = 0;
        int frames = 0;
        var labels = new List<string> { new string(flight!.textCoins.Text) };
        // From the first launch to the last landing, a second after the last launch.
        int afterLast = 0;
        // coinCounter is 0 once the last coin has left; 62 frames after that cover its one-second
        // flight with a small margin.
        while (unloads.Count == 0 && frames < 600 && afterLast < 62)
        {
            if (flight.coinCounter == 0) afterLast++;
            // Measured around the step alone and for this thread only, so neither the label copies
            // made by the test nor background disk writes count.
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            frames++;
            if (unloads.Count == 0 && labels[^1] != flight.textCoins.Text) labels.Add(new string(flight.textCoins.Text));
        }
        Assert.Equal(0, allocated);
        // Guards against a loop that ended early and measured next to nothing.
        Assert.InRange(frames, 30, 200);
        Assert.Equal(first.Labels, labels);
        // Three flights of 300 on a record that began with 0 coins.
        Assert.Equal(900, Coins);
    }
}
