using Corvane.Bench;

// Figures of the engine, printed; run with -c Release.
Console.WriteLine("Corvane benchmarks (Release build recommended)");
EngineFrameBench.Run();
PreferencesSaveBench.Run();
MainSceneBench.Run();
if (args.Contains("--time-service")) TimeServiceBench.Run();
