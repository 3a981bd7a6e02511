using Corvane.Bench;

// Figures of the engine, printed; run with -c Release. "--window" measures drawing in a window instead (under xvfb-run),
// "--window --capped" at the window's 60 FPS cap, "--window --arena KEY" with every bout in one arena; "--window --pacing" times the cap alone in an empty window.
if (args.Contains("--prize-machine"))
{
    PrizeMachineBench.Run();
    return;
}
if (args.Contains("--prize-window"))
{
    PrizeRoomWindowBench.Run();
    return;
}
if (args.Contains("--analytics"))
{
    AnalyticsBench.Run();
    return;
}
if (args.Contains("--window"))
{
    if (args.Contains("--pacing")) WindowPacingBench.Run();
    else
    {
        int at = Array.IndexOf(args, "--arena");
        WindowRenderBench.Run(args.Contains("--capped") ? 60 : 0, at >= 0 && at + 1 < args.Length ? args[at + 1] : null);
    }
    return;
}
#if DEBUG
Console.WriteLine("Corvane benchmarks, Debug build: the figures are not the player's; run with -c Release");
#else
Console.WriteLine("Corvane benchmarks, Release build (optimised, as the README's play command runs)");
#endif
if (args.Contains("--main"))
{
    MainSceneBench.Run();
    return;
}
if (args.Contains("--rope"))
{
    RopeIterationsBench.Run();
    return;
}
if (args.Contains("--allocations"))
{
    AllocationBench.Run(args.Contains("--alloc-types"));
    return;
}
EngineFrameBench.Run();
PreferencesSaveBench.Run();
MainSceneBench.Run();
AllocationBench.Run(args.Contains("--alloc-types"));
ImageCacheIdleBench.Run();
PrizeMachineBench.Run();
if (args.Contains("--time-service")) TimeServiceBench.Run();
