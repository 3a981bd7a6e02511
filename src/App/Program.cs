using Corvane.App;
using Corvane.Platform.Hosting;
using Vantorel.Games.Corvane;

var options = CommandLine.Parse(args, out var error);
if (options is null)
{
    Console.Error.WriteLine("corvane: " + error);
    Console.Error.WriteLine(CommandLine.Usage);
    return 64;
}
if (options.ShowHelp)
{
    Console.WriteLine(CommandLine.Usage);
    return 0;
}
return options.Headless ? RunHeadless(options) : RunWindow(options);

static int RunHeadless(CommandLine options)
{
    if (options.Screenshots.Count > 0) Console.Error.WriteLine("corvane: --screenshot needs a window; ignored with --headless.");
    using var host = new HeadlessHost(options.DataDirectory, options.Seed ?? Environment.TickCount, rethrowExceptions: false, logToConsole: true);
    GameScenes.Register(host.Engine.Scenes);
    host.Engine.Scenes.LoadNow(GameScenes.Boot);
    host.RunUntilQuit(options.QuitAfterSeconds ?? double.PositiveInfinity);
    return 0;
}

static int RunWindow(CommandLine options)
{
    Console.Error.WriteLine("corvane: the window host is not built yet; use --headless.");
    return 2;
}
