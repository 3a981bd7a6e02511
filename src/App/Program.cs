using Corvane.App;

var options = CommandLine.Parse(args, out var error);
if (options is null)
{
    Console.Error.WriteLine("corvane: " + error);
    Console.Error.WriteLine(CommandLine.Usage);
    return 64;
}
if (options.ShowVersion)
{
    Console.WriteLine("corvane " + GameVersion.Text);
    return 0;
}
if (options.ShowHelp)
{
    Console.WriteLine(CommandLine.Usage);
    return 0;
}
return GameApp.Run(options);
