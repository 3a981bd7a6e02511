// The game's time service: answers GET /MobileGames/time.php with the current UTC time as one line of text.
// Loopback only unless told otherwise: `corvane-time --urls http://0.0.0.0:5080`.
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
app.Run();
