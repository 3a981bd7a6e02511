// The game's time service: answers GET /MobileGames/time.php with the current UTC time as one line of text, and takes
// the game's analytics batches at POST /analytics/collect (listed at GET /analytics/events).
// Loopback only unless told otherwise: `corvane-time --urls http://0.0.0.0:5080`; the collector's file is chosen with
// `--collector-db PATH`.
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
app.Run();
return 0;
