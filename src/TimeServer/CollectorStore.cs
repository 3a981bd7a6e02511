using Microsoft.Data.Sqlite;

/// <summary>The collector's SQLite file: one row per event, kept once per event id. Safe for concurrent requests.</summary>
public sealed class CollectorStore
{
    private readonly string connectionString;
    private readonly object gate = new();

    public CollectorStore(string path)
    {
        Path = System.IO.Path.GetFullPath(path);
        if (System.IO.Path.GetDirectoryName(Path) is { } folder) Directory.CreateDirectory(folder);
        connectionString = new SqliteConnectionStringBuilder { DataSource = Path, DefaultTimeout = 5 }.ToString();
        using var connection = Open();
        Execute(connection, "PRAGMA journal_mode = WAL");
        Execute(connection, "CREATE TABLE IF NOT EXISTS events (seq INTEGER PRIMARY KEY AUTOINCREMENT, id TEXT NOT NULL UNIQUE, "
            + "received TEXT NOT NULL, remote TEXT NOT NULL, body TEXT NOT NULL)");
    }

    public string Path { get; }

    /// <summary>Stores a batch in one transaction; returns how many of its events were new.</summary>
    public int Add(IReadOnlyList<(string Id, string Json)> events, string remote)
    {
        lock (gate)
        {
            using var connection = Open();
            using var transaction = connection.BeginTransaction();
            using var insert = connection.CreateCommand();
            insert.Transaction = transaction;
            insert.CommandText = "INSERT OR IGNORE INTO events (id, received, remote, body) VALUES ($id, $received, $remote, $body)";
            var id = insert.Parameters.Add("$id", SqliteType.Text);
            insert.Parameters.AddWithValue("$received", DateTime.UtcNow.ToString("O"));
            insert.Parameters.AddWithValue("$remote", remote);
            var body = insert.Parameters.Add("$body", SqliteType.Text);
            int added = 0;
            foreach (var e in events)
            {
                id.Value = e.Id;
                body.Value = e.Json;
                added += insert.ExecuteNonQuery();
            }
            transaction.Commit();
            return added;
        }
    }

    /// <summary>The bodies of the last <paramref name="limit"/> events, oldest first.</summary>
    public List<string> Latest(int limit)
    {
        lock (gate)
        {
            using var connection = Open();
            using var select = connection.CreateCommand();
            select.CommandText = "SELECT body FROM (SELECT seq, body FROM events ORDER BY seq DESC LIMIT $n) ORDER BY seq";
            select.Parameters.AddWithValue("$n", limit);
            using var reader = select.ExecuteReader();
            var rows = new List<string>();
            while (reader.Read()) rows.Add(reader.GetString(0));
            return rows;
        }
    }

    private SqliteConnection Open()
    {
        var connection = new SqliteConnection(connectionString);
        connection.Open();
        return connection;
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
