using System.Diagnostics.Tracing;
using Corvane.App;
using Corvane.Platform.Core;
using Corvane.Platform.Hosting;
using Corvane.Platform.Sdk;
using Corvane.Platform.Sdk.Analytics;
using DailyRewards.Vantorel;
using Vantorel.Games.Corvane;

namespace Corvane.Bench;

/// <summary>
/// Bytes allocated per frame in each phase that repeats, over a 20-bout autoplay of "Main" after 2 warm-up bouts, and
/// the gen-0 collections of that run; then the shops and the daily panel held open. Frames that end under the opaque
/// loading cover are counted apart: they show nothing but the cover while the next bout's figures, rope and arena are
/// built, once per bout, and the game collects that garbage itself before the cover lifts. The local time service runs
/// (started if nothing answers at the default address), so the daily rewards get their time once. With "--alloc-types" it also names
/// the types the runtime sampled most while allocating (one sample per ~100 KB), to find the causes.
/// </summary>
internal static class AllocationBench
{
    private const int WarmupBouts = 2;
    private const int Bouts = 20;
    private const int HeldFrames = 600;

    private enum Phase { Menu, Bout, EndOfBout, EndScreen, CoinFlight, DailyPanel, ShopOpen, AvatarShopOpen, UnderCover }

    public static void Run(bool types)
    {
        using var listener = types ? new AllocationTypes() : null;
        // The time service answering, as for a player: without it the daily rewards retry, and each try allocates.
        using var timeService = TimeServiceLauncher.EnsureRunning(new Uri(DailyRewardsManager.DefaultUrl), Console.Error);
        int phases = Enum.GetValues<Phase>().Length;
        var bytes = new long[phases];
        var frames = new long[phases];
        var allocating = new long[phases];
        var largest = new long[phases];
        bool inBout = false, inFlight = false;
        Action<bool, int, int> boutOver = (_, _, _) => inBout = false;
        LevelFinishManager.OnResult += boutOver;
        using var host = new HeadlessHost(seed: 7);
        host.Engine.Preferences.BackgroundWrites = true;
        Haptics.Install(host.Engine, new DesktopHaptics(host.Engine));
        // The game's own analytics, as the game installs them: the in-memory recorder of the tests keeps every event as text.
        Analytics.Install(host.Engine, new DesktopAnalytics(host.Engine, AnalyticsSettings.Load(host.DataDirectory, host.Engine.Log)));
        GameScenes.Register(host.Engine.Scenes);
        host.Engine.Scenes.LoadNow(Consts.Scene_Boot);
        var bot = new GameObject("Autoplay").AddComponent(new AutoplayBot { bouts = WarmupBouts + Bouts + 1, output = TextWriter.Null });
        bot.GameObject.DontDestroyOnLoad();
        host.Engine.Scenes.SceneLoaded += scene => inFlight |= scene.Name == Consts.Scene_CoinsReward;
        host.Engine.Scenes.SceneUnloaded += scene => inFlight &= scene.Name != Consts.Scene_CoinsReward;
        while (bot.Played < WarmupBouts) host.Step();
        listener?.Reset();
        int gen0 = GC.CollectionCount(0), asked = CoverCollection.Count;
        long processBefore = GC.GetTotalAllocatedBytes(precise: true), threadBefore = GC.GetAllocatedBytesForCurrentThread();
        while (bot.Played < WarmupBouts + Bouts)
        {
            var game = GameManager.Instance!;
            inBout |= game.active;
            var daily = game.levelFinishManager.dailyRewardsManager;
            var phase = inFlight ? Phase.CoinFlight
                : daily is not null && daily.holder.ActiveInHierarchy ? Phase.DailyPanel
                : game.active ? Phase.Bout
                : game.levelFinishManager.uI.ActiveInHierarchy ? Phase.EndScreen
                : inBout ? Phase.EndOfBout
                : Phase.Menu;
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Engine.Step(host.FrameSeconds);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            // Judged after the frame: the frame that prepares the next bout is the one in which the cover became opaque.
            Count((int)(game.IsCovered ? Phase.UnderCover : phase), allocated);
        }
        // The game's own full collection under the loading cover before each bout is not the allocations' doing.
        int underCover = CoverCollection.Count - asked;
        int collections = GC.CollectionCount(0) - gen0 - underCover;
        // The young generation is shared: what other threads allocate (the time service's retries, the writers) counts too.
        double gameThreadMb = (GC.GetAllocatedBytesForCurrentThread() - threadBefore) / 1e6;
        double processMb = (GC.GetTotalAllocatedBytes(precise: true) - processBefore) / 1e6;
        bot.GameObject.SetActive(false);
        LevelFinishManager.OnResult -= boutOver;
        host.Step(120);

        Hold(host, Phase.ShopOpen, Count, () => ShopManager.ins?.Show(), () => ShopManager.ins?.Close());
        var avatars = GameManager.Instance!.GetComponentInChildren<AvatarsShopManager>(true) ?? FindAvatarsShop(host.Engine);
        Hold(host, Phase.AvatarShopOpen, Count, () => avatars?.Show(), () => avatars?.Close());
        var dailyPanel = GameManager.Instance!.levelFinishManager.dailyRewardsManager;
        Hold(host, Phase.DailyPanel, Count, () => dailyPanel?.Show(), () => dailyPanel?.CloseButton());

        Console.WriteLine($"allocation per frame, headless \"Main\" after {WarmupBouts} warm-up bouts: {Bouts} autoplayed bouts, gen0 collections {collections} (besides the {underCover} the game runs under the loading cover)"
            + $" ({gameThreadMb:F1} MB allocated by the game thread, {processMb:F1} MB by the whole process)");
        for (int p = 0; p < phases; p++)
        {
            // The bout's own phases happen once per bout: what they allocate per bout shows whether it is per frame or per event.
            string perBout = p <= (int)Phase.CoinFlight || p == (int)Phase.UnderCover
                ? $"; per bout {bytes[p] / (double)Bouts,8:F0} bytes in {allocating[p] / (double)Bouts:F1} frames"
                : "";
            if (p == (int)Phase.UnderCover) perBout += " (building the next bout, not a repeating phase)";
            Console.WriteLine($"  {(Phase)p,-15} {bytes[p] / (double)Math.Max(1, frames[p]),8:F1} bytes/frame over {frames[p],5} frames; {allocating[p],4} frames allocated, the largest {largest[p],6} bytes{perBout}");
        }
        listener?.Print();

        void Count(int phase, long allocated)
        {
            bytes[phase] += allocated;
            frames[phase]++;
            if (allocated > 0) allocating[phase]++;
            largest[phase] = Math.Max(largest[phase], allocated);
        }
    }

    private static AvatarsShopManager? FindAvatarsShop(Engine engine)
    {
        foreach (var scene in engine.Scenes.LoadedScenes)
            foreach (var root in scene.RootObjects)
                if (root.GetComponentInChildren<AvatarsShopManager>(true) is { } shop) return shop;
        return null;
    }

    /// <summary>Opens a panel, lets it settle, then counts what its frames allocate.</summary>
    private static void Hold(HeadlessHost host, Phase phase, Action<int, long> count, Action open, Action close)
    {
        open();
        host.Step(120);
        for (int i = 0; i < HeldFrames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Engine.Step(host.FrameSeconds);
            count((int)phase, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        close();
        host.Step(120);
    }

    private sealed class AllocationTypes : EventListener
    {
        private readonly Dictionary<string, long> sampled = new();
        private bool counting;

        public void Reset()
        {
            lock (sampled) sampled.Clear();
            counting = true;
        }

        protected override void OnEventSourceCreated(EventSource source)
        {
            // The GC keyword at verbose level carries the allocation ticks.
            if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (!counting || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload is null) return;
            int i = e.PayloadNames!.IndexOf("TypeName");
            if (i < 0) return;
            string type = e.Payload[i] as string ?? "?";
            lock (sampled) sampled[type] = sampled.GetValueOrDefault(type) + 1;
        }

        public void Print()
        {
            lock (sampled)
            {
                Console.WriteLine("  most sampled allocated types (one sample ≈ 100 KB):");
                foreach (var (type, count) in sampled.OrderByDescending(p => p.Value).Take(25)) Console.WriteLine($"    {count,5} {type}");
            }
        }
    }
}
