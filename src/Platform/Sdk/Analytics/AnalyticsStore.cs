using SQLitePCL;

namespace Corvane.Platform.Sdk.Analytics;

/// <summary>A queue file that SQLite could not read or write; <see cref="Code"/> is SQLite's primary result code.</summary>
internal sealed class QueueFileException(int code, string message) : Exception(message)
{
    public int Code { get; } = code;
}

/// <summary>
/// The events waiting to be sent, oldest first, in a SQLite file. Used by one thread only (the analytics writer).
/// A file that cannot be used (damaged, not a database, locked by another program, a folder) is moved aside and a new
/// one is started; where even that fails the queue lives in memory for the rest of the run. It talks to SQLite directly:
/// the data-access layer on top would load three more libraries for a handful of statements.
/// </summary>
internal sealed class AnalyticsStore : IDisposable
{
    private const string Schema = "CREATE TABLE IF NOT EXISTS events (seq INTEGER PRIMARY KEY AUTOINCREMENT, body TEXT NOT NULL)";

    private const int SqliteBusy = 5, SqliteLocked = 6, SqliteIoError = 10, SqliteCorrupt = 11, SqliteCantOpen = 14, SqliteNotADatabase = 26;

    private readonly string path;
    private readonly Action<string> warn;
    private sqlite3? connection;

    // Set once a failure was met by starting a new queue; until a call succeeds again, failures are only passed on.
    private bool recovered;

    // Once per process: it binds the bundled SQLite library.
    static AnalyticsStore() => Batteries_V2.Init();

    private AnalyticsStore(string path, Action<string> warn)
    {
        this.path = path;
        this.warn = warn;
    }

    /// <summary>Where the queue lives now: the file, or ":memory:" after the file could not be used.</summary>
    public string Location { get; private set; } = "";

    public int Count { get; private set; }

    /// <param name="warn">Told once for each file moved aside; called on the caller's thread.</param>
    public static AnalyticsStore Open(string path, Action<string> warn)
    {
        var store = new AnalyticsStore(path, warn);
        store.OpenOrReplace();
        return store;
    }

    /// <summary>Adds the bodies in one transaction; past <paramref name="maxCount"/> the oldest go. Returns how many went.</summary>
    public int Add(IReadOnlyList<string> bodies, int maxCount)
    {
        if (bodies.Count == 0) return 0;
        return Guarded(() =>
        {
            Execute("BEGIN IMMEDIATE");
            try
            {
                using (var insert = Prepare("INSERT INTO events (body) VALUES (?1)"))
                {
                    foreach (var b in bodies)
                    {
                        Check(raw.sqlite3_bind_text(insert, 1, b));
                        Step(insert);
                        Check(raw.sqlite3_reset(insert));
                    }
                }
                int dropped = Math.Max(0, Count + bodies.Count - maxCount);
                if (dropped > 0)
                {
                    using var drop = Prepare("DELETE FROM events WHERE seq IN (SELECT seq FROM events ORDER BY seq LIMIT ?1)");
                    Check(raw.sqlite3_bind_int64(drop, 1, dropped));
                    Step(drop);
                }
                Execute("COMMIT");
                Count = Count + bodies.Count - dropped;
                return dropped;
            }
            catch
            {
                // Nothing of a failed batch stays; the caller keeps the bodies to try again.
                raw.sqlite3_exec(connection, "ROLLBACK");
                throw;
            }
        });
    }

    /// <summary>Up to <paramref name="limit"/> of the oldest events with their sequence numbers.</summary>
    public List<(long Seq, string Body)> Oldest(int limit) => Guarded(() =>
    {
        var rows = new List<(long, string)>(Math.Min(limit, Count));
        using var select = Prepare("SELECT seq, body FROM events ORDER BY seq LIMIT ?1");
        Check(raw.sqlite3_bind_int64(select, 1, limit));
        while (Step(select)) rows.Add((raw.sqlite3_column_int64(select, 0), raw.sqlite3_column_text(select, 1).utf8_to_string()));
        return rows;
    });

    /// <summary>Removes every event up to and including <paramref name="seq"/>: those the collector acknowledged.</summary>
    public void RemoveThrough(long seq) => Guarded(() =>
    {
        using var delete = Prepare("DELETE FROM events WHERE seq <= ?1");
        Check(raw.sqlite3_bind_int64(delete, 1, seq));
        Step(delete);
        Count = CountRows();
        return 0;
    });

    public void Dispose() => Close();

    private void Close()
    {
        connection?.Dispose();
        connection = null;
    }

    /// <summary>
    /// A file damaged or locked mid-run starts a new queue once, then the call is given up; other errors (a full disk,
    /// a folder made read-only) leave the file where it is for the caller to try again later.
    /// </summary>
    private T Guarded<T>(Func<T> work)
    {
        try
        {
            var result = work();
            recovered = false;
            return result;
        }
        catch (QueueFileException e) when (!recovered
            && e.Code is SqliteBusy or SqliteLocked or SqliteIoError or SqliteCorrupt or SqliteCantOpen or SqliteNotADatabase)
        {
            recovered = true;
            MoveAside(e.Message);
            OpenOrReplace();
            return work();
        }
    }

    private void OpenOrReplace()
    {
        if (TryOpen(path, out var problem)) return;
        MoveAside(problem);
        if (TryOpen(path, out problem)) return;
        warn($"Analytics queue cannot be kept in {path} ({problem}); events are kept in memory for this run.");
        TryOpen(":memory:", out _);
    }

    private bool TryOpen(string file, out string problem)
    {
        Close();
        try
        {
            if (file != ":memory:" && Path.GetDirectoryName(Path.GetFullPath(file)) is { } folder) Directory.CreateDirectory(folder);
            int opened = raw.sqlite3_open_v2(file, out var made, raw.SQLITE_OPEN_READWRITE | raw.SQLITE_OPEN_CREATE, null);
            connection = made;
            Check(opened);
            // A lock held by another program is waited on briefly, never for long.
            Check(raw.sqlite3_busy_timeout(connection, 250));
            using (var check = Prepare("PRAGMA quick_check"))
            {
                if (!Step(check) || raw.sqlite3_column_text(check, 0).utf8_to_string() != "ok")
                    throw new InvalidDataException("the file fails its integrity check");
            }
            Execute(Schema);
            Count = CountRows();
            Location = file;
            problem = "";
            return true;
        }
        catch (Exception e) when (e is QueueFileException or InvalidDataException or IOException or UnauthorizedAccessException)
        {
            Close();
            problem = e.Message;
            return false;
        }
    }

    private void MoveAside(string problem)
    {
        Close();
        string aside = $"{path}.broken-{DateTime.UtcNow:yyyyMMdd-HHmmss}";
        for (int n = 2; File.Exists(aside) || Directory.Exists(aside); n++) aside = $"{path}.broken-{DateTime.UtcNow:yyyyMMdd-HHmmss}-{n}";
        try
        {
            if (Directory.Exists(path)) Directory.Move(path, aside);
            else if (File.Exists(path)) File.Move(path, aside);
            if (File.Exists(path + "-journal")) File.Move(path + "-journal", aside + "-journal");
            warn($"Analytics queue {path} is unusable ({problem}); moved aside to {Path.GetFileName(aside)}, starting a new queue.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            warn($"Analytics queue {path} is unusable ({problem}) and cannot be moved aside ({e.Message}).");
        }
    }

    private void Execute(string sql) => Check(raw.sqlite3_exec(connection, sql));

    private sqlite3_stmt Prepare(string sql)
    {
        Check(raw.sqlite3_prepare_v2(connection, sql, out var statement));
        return statement;
    }

    /// <summary>One step of a statement: true while it gives rows, false once done.</summary>
    private bool Step(sqlite3_stmt statement)
    {
        int result = raw.sqlite3_step(statement);
        if (result == raw.SQLITE_ROW) return true;
        if (result != raw.SQLITE_DONE) Check(result);
        return false;
    }

    private void Check(int result)
    {
        if (result is raw.SQLITE_OK or raw.SQLITE_ROW or raw.SQLITE_DONE) return;
        int code = result & 0xFF;
        string detail = connection is null ? raw.sqlite3_errstr(result).utf8_to_string() : raw.sqlite3_errmsg(connection).utf8_to_string();
        throw new QueueFileException(code, $"SQLite Error {code}: '{detail}'.");
    }

    private int CountRows()
    {
        using var count = Prepare("SELECT COUNT(*) FROM events");
        return Step(count) ? (int)raw.sqlite3_column_int64(count, 0) : 0;
    }
}
