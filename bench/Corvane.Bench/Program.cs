using Corvane.Bench;

// Figures of the engine, printed; run with -c Release. "--window" measures drawing in a window instead (under xvfb-run),
// "--window --capped" at the window's 60 FPS cap (the pacing a player sees).
if (args.Contains("--window"))
{
    WindowRenderBench.Run(args.Contains("--capped") ? 60 : 0);
    return;
}
Console.WriteLine("Corvane benchmarks (Release build recommended)");
EngineFrameBench.Run();
PreferencesSaveBench.Run();
MainSceneBench.Run();
if (args.Contains("--time-service")) TimeServiceBench.Run();
