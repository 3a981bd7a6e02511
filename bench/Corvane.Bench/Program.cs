using Corvane.Bench;

// Figures of the engine, printed; run with -c Release. "--window" measures drawing in a window instead (under xvfb-run),
// "--window --capped" at the window's 60 FPS cap; "--window --pacing" times the cap alone in an empty window.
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
    else WindowRenderBench.Run(args.Contains("--capped") ? 60 : 0);
    return;
}
Console.WriteLine("Corvane benchmarks (Release build recommended)");
EngineFrameBench.Run();
PreferencesSaveBench.Run();
MainSceneBench.Run();
ImageCacheIdleBench.Run();
PrizeMachineBench.Run();
if (args.Contains("--time-service")) TimeServiceBench.Run();
