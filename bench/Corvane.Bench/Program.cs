using Corvane.Bench;
using Corvane.Platform.Rendering;

// Figures of the engine, printed; run with -c Release. "--window" measures drawing in a window instead (under xvfb-run),
// "--window --capped" at the window's 60 FPS cap, "--window --arena KEY" with every bout in one arena; "--window --pacing" times the cap alone in an empty window.
if (args.Contains(WarmStartBench.WindowChild)) return WarmStartBench.RunWindowChild(int.Parse(args[^1], System.Globalization.CultureInfo.InvariantCulture));
if (args.Contains(WarmStartBench.HeadlessChild)) return WarmStartBench.RunHeadlessChild();
if (args.Contains("--warm-start"))
{
    WarmStartBench.Run(args);
    return 0;
}
if (args.Contains("--prize-machine"))
{
    PrizeMachineBench.Run();
    return 0;
}
if (args.Contains("--prize-window"))
{
    PrizeRoomWindowBench.Run();
    return 0;
}
if (args.Contains("--analytics"))
{
    AnalyticsBench.Run();
    return 0;
}
if (args.Contains("--window"))
{
    if (args.Contains("--pacing")) WindowPacingBench.Run();
    else if (Array.IndexOf(args, "--smoothing-shots") is int shots and >= 0 && shots + 1 < args.Length)
    {
        // The plain scene under each edge smoothing, to compare the pictures.
        foreach (var aa in new[] { Antialiasing.None, Antialiasing.Fxaa, Antialiasing.Msaa4x })
            WindowBudgetBench.Run(40, 70_000, aa, screenshot: Path.Combine(args[shots + 1], $"plain-{aa}.png".ToLowerInvariant()));
    }
    else
    {
        int at = Array.IndexOf(args, "--arena");
        // "--serial": every window waits for its frame's pixels before the next update, as before the overlap.
        if (args.Contains("--serial")) Corvane.Platform.Backend.RaylibBackend.OverlapPresent = false;
        WindowRenderBench.Run(args.Contains("--capped") ? 60 : 0, at >= 0 && at + 1 < args.Length ? args[at + 1] : null);
    }
    return 0;
}
#if DEBUG
Console.WriteLine("Corvane benchmarks, Debug build: the figures are not the player's; run with -c Release");
#else
Console.WriteLine("Corvane benchmarks, Release build (optimised, as the README's play command runs)");
#endif
Console.WriteLine($"  runtime: {RuntimeSettings.Describe()}");
if (args.Contains("--main"))
{
    // Beside the window-free engine frame, so that the game's frame reads against it under the same load.
    EngineFrameBench.Run();
    MainSceneBench.Run();
    return 0;
}
if (args.Contains("--rope"))
{
    RopeIterationsBench.Run();
    return 0;
}
if (args.Contains("--allocations"))
{
    AllocationBench.Run(args.Contains("--alloc-types"));
    return 0;
}
EngineFrameBench.Run();
PreferencesSaveBench.Run();
MainSceneBench.Run();
AllocationBench.Run(args.Contains("--alloc-types"));
ImageCacheIdleBench.Run();
PrizeMachineBench.Run();
RopeIterationsBench.Run();
// Fresh processes: the window parts run only under a display (xvfb-run).
WarmStartBench.Run(args);
if (args.Contains("--time-service")) TimeServiceBench.Run();
return 0;
