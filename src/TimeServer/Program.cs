// The game's time service: answers GET /MobileGames/time.php with the current UTC time as one line of text, and takes
// the game's analytics batches at POST /analytics/collect (listed at GET /analytics/events).
// Loopback only unless told otherwise: `corvane-time --urls http://0.0.0.0:5080`; the collector's file is chosen with
// `--collector-db PATH`. With `--parent-pid N` it stops by itself once the process N has ended.
var builder = WebApplication.CreateSlimBuilder(args);
if (string.IsNullOrEmpty(builder.Configuration["urls"])) builder.WebHost.UseUrls(TimeService.DefaultAddress);
builder.Logging.ClearProviders();
builder.Logging.AddSimpleConsole(o => o.SingleLine = true);

var app = builder.Build();
var log = app.Logger;
app.MapGet(TimeService.Path, (HttpContext context) =>
{
    string now = TimeService.Format(DateTime.UtcNow);
    log.LogInformation("GET {Path} from {Remote}: {Now}", TimeService.Path, context.Connection.RemoteIpAddress, now);
    return Results.Text(now, "text/plain");
});
app.MapPromoPictures();
CollectorStore store;
try
{
    store = new CollectorStore(builder.Configuration["collector-db"] ?? TimeService.DefaultCollectorFile);
}
catch (Exception e) when (e is Microsoft.Data.Sqlite.SqliteException or IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"corvane-time: the collector's file cannot be used ({e.Message}).");
    return 2;
}
log.LogInformation("Collector stores events in {File}", store.Path);
Collector.Map(app, store);
if (builder.Configuration["parent-pid"] is { } parent)
{
    if (!int.TryParse(parent, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int parentId) || parentId <= 0)
    {
        Console.Error.WriteLine("corvane-time: --parent-pid needs a process id.");
        return 64;
    }
    app.Lifetime.ApplicationStarted.Register(() => ParentWatch.Start(parentId, app.Lifetime, log, TimeSpan.FromSeconds(1)));
}
app.Run();
return 0;
