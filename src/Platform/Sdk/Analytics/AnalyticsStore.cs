using Microsoft.Data.Sqlite;

namespace Corvane.Platform.Sdk.Analytics;

/// <summary>
/// The events waiting to be sent, oldest first, in a SQLite file. Used by one thread only (the analytics writer).
/// A file that cannot be used (damaged, not a database, locked by another program, a folder) is moved aside and a new
/// one is started; where even that fails the queue lives in memory for the rest of the run.
/// </summary>
internal sealed class AnalyticsStore : IDisposable
{
    private const string Schema = "CREATE TABLE IF NOT EXISTS events (seq INTEGER PRIMARY KEY AUTOINCREMENT, body TEXT NOT NULL)";

    private const int SqliteBusy = 5, SqliteLocked = 6, SqliteIoError = 10, SqliteCorrupt = 11, SqliteCantOpen = 14, SqliteNotADatabase = 26;

    private readonly string path;
    private readonly Action<string> warn;
    private SqliteConnection connection = null!;

    // Set once a failure was met by starting a new queue; until a call succeeds again, failures are only passed on.
    private bool recovered;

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
            using var transaction = connection.BeginTransaction();
            using (var insert = connection.CreateCommand())
            {
                insert.Transaction = transaction;
                insert.CommandText = "INSERT INTO events (body) VALUES ($body)";
                var body = insert.Parameters.Add("$body", SqliteType.Text);
                foreach (var b in bodies)
                {
                    body.Value = b;
                    insert.ExecuteNonQuery();
                }
            }
            int dropped = Math.Max(0, Count + bodies.Count - maxCount);
            if (dropped > 0)
            {
                using var drop = connection.CreateCommand();
                drop.Transaction = transaction;
                drop.CommandText = "DELETE FROM events WHERE seq IN (SELECT seq FROM events ORDER BY seq LIMIT $n)";
                drop.Parameters.AddWithValue("$n", dropped);
                drop.ExecuteNonQuery();
            }
            transaction.Commit();
            Count = Count + bodies.Count - dropped;
            return dropped;
        });
    }

    /// <summary>Up to <paramref name="limit"/> of the oldest events with their sequence numbers.</summary>
    public List<(long Seq, string Body)> Oldest(int limit) => Guarded(() =>
    {
        var rows = new List<(long, string)>(Math.Min(limit, Count));
        using var select = connection.CreateCommand();
        select.CommandText = "SELECT seq, body FROM events ORDER BY seq LIMIT $n";
        select.Parameters.AddWithValue("$n", limit);
        using var reader = select.ExecuteReader();
        while (reader.Read()) rows.Add((reader.GetInt64(0), reader.GetString(1)));
        return rows;
    });

    /// <summary>Removes every event up to and including <paramref name="seq"/>: those the collector acknowledged.</summary>
    public void RemoveThrough(long seq) => Guarded(() =>
    {
        using var delete = connection.CreateCommand();
        delete.CommandText = "DELETE FROM events WHERE seq <= $seq";
        delete.Parameters.AddWithValue("$seq", seq);
        delete.ExecuteNonQuery();
        Count = CountRows();
        return 0;
    });

    public void Dispose() => connection.Dispose();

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
        catch (SqliteException e) when (!recovered
            && e.SqliteErrorCode is SqliteBusy or SqliteLocked or SqliteIoError or SqliteCorrupt or SqliteCantOpen or SqliteNotADatabase)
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
        connection?.Dispose();
        var builder = new SqliteConnectionStringBuilder { DataSource = file, Pooling = false, DefaultTimeout = 1 };
        connection = new SqliteConnection(builder.ToString());
        try
        {
            if (file != ":memory:" && Path.GetDirectoryName(Path.GetFullPath(file)) is { } folder) Directory.CreateDirectory(folder);
            connection.Open();
            // A lock held by another program is waited on briefly, never for long.
            Execute("PRAGMA busy_timeout = 250");
            using (var check = connection.CreateCommand())
            {
                check.CommandText = "PRAGMA quick_check";
                if (check.ExecuteScalar() is not "ok") throw new InvalidDataException("the file fails its integrity check");
            }
            Execute(Schema);
            Count = CountRows();
            Location = file;
            problem = "";
            return true;
        }
        catch (Exception e) when (e is SqliteException or InvalidDataException or IOException or UnauthorizedAccessException)
        {
            connection.Dispose();
            problem = e.Message;
            return false;
        }
    }

    private void MoveAside(string problem)
    {
        connection?.Dispose();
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

    private void Execute(string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private int CountRows()
    {
        using var count = connection.CreateCommand();
        count.CommandText = "SELECT COUNT(*) FROM events";
        return Convert.ToInt32(count.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }
}
