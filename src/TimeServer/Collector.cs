using System.Text;
using System.Text.Json;

/// <summary>
/// The analytics collector beside the time service: takes batches of events posted by the game, keeps them in its own
/// SQLite file and lists the latest. A batch is {"events":[{...}, ...]}; every event needs a text "id" and "category".
/// Events already stored (a batch sent again after a lost acknowledgment) are counted as accepted but kept once.
/// </summary>
public static class Collector
{
    public const string CollectPath = "/analytics/collect";
    public const string EventsPath = "/analytics/events";
    public const int MaxBodyBytes = 1 << 20;
    public const int MaxEvents = 1000;
    public const int MaxIdLength = 64;

    public static void Map(WebApplication app, CollectorStore store)
    {
        var log = app.Logger;
        app.MapPost(CollectPath, async (HttpContext context) =>
        {
            var (body, tooLarge) = await ReadBounded(context.Request);
            if (tooLarge) return Results.Text("batch too large", statusCode: StatusCodes.Status413PayloadTooLarge);
            var events = Validate(body, out bool tooMany);
            if (tooMany) return Results.Text($"more than {MaxEvents} events", statusCode: StatusCodes.Status413PayloadTooLarge);
            if (events is null) return Results.Text("not a batch of events", statusCode: StatusCodes.Status400BadRequest);
            int added = store.Add(events, context.Connection.RemoteIpAddress?.ToString() ?? "");
            log.LogInformation("POST {Path} from {Remote}: {Count} events, {Added} new", CollectPath, context.Connection.RemoteIpAddress, events.Count, added);
            return Results.Json(new Acknowledgment(events.Count, added));
        });
        app.MapGet(EventsPath, (int? limit) =>
        {
            var lines = store.Latest(Math.Clamp(limit ?? 100, 1, 10_000));
            return Results.Text(lines.Count == 0 ? "" : string.Join('\n', lines) + "\n", "application/x-ndjson");
        });
    }

    public readonly record struct Acknowledgment(int accepted, int added);

    private static async Task<(byte[] Body, bool TooLarge)> ReadBounded(HttpRequest request)
    {
        if (request.ContentLength > MaxBodyBytes) return ([], true);
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int read;
        while ((read = await request.Body.ReadAsync(chunk)) > 0)
        {
            if (buffer.Length + read > MaxBodyBytes) return ([], true);
            buffer.Write(chunk, 0, read);
        }
        return (buffer.ToArray(), false);
    }

    /// <summary>The events of a well-formed batch as (id, compact JSON text), or null.</summary>
    public static List<(string Id, string Json)>? Validate(byte[] body, out bool tooMany)
    {
        tooMany = false;
        try
        {
            using var doc = JsonDocument.Parse(body, new JsonDocumentOptions { MaxDepth = 8 });
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("events", out var list)
                || list.ValueKind != JsonValueKind.Array) return null;
            int count = list.GetArrayLength();
            tooMany = count > MaxEvents;
            if (count == 0 || tooMany) return null;
            var events = new List<(string, string)>(count);
            foreach (var e in list.EnumerateArray())
            {
                if (e.ValueKind != JsonValueKind.Object) return null;
                if (!e.TryGetProperty("id", out var id) || id.ValueKind != JsonValueKind.String) return null;
                if (!e.TryGetProperty("category", out var category) || category.ValueKind != JsonValueKind.String) return null;
                string text = id.GetString()!;
                if (text.Length is 0 or > MaxIdLength) return null;
                events.Add((text, Encoding.UTF8.GetString(JsonSerializer.SerializeToUtf8Bytes(e))));
            }
            return events;
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
        {
            return null;
        }
    }
}
