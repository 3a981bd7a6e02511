/*
 * Checks that analytics events survive in a SQLite queue file until a collector acknowledges them,
 * through failed sends, damaged or locked files, early closing and killed processes. Tests start
 * analytics on a headless host with very short waits, add events, and step frames in Until while
 * the writer works in real time. They then compare three views: the counters, the log lines, and
 * the rows read from the file over a connection of their own. The kill tests repeat the check on a
 * separate process that is ended at random moments, using one folder throughout.
 */
using System.Diagnostics;
using Corvane.Platform.Core;
using Corvane.Platform.Hosting;
using Corvane.Platform.Sdk.Analytics;
using Microsoft.Data.Sqlite;

namespace Corvane.Platform.Tests.Sdk.Analytics;

public sealed class DesktopAnalyticsTests : IDisposable
{
    /// <summary>
    /// Real time, since the writer and the collector do not follow the host's frame clock.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(15);

    private readonly HeadlessHost host = new();
    private readonly List<DesktopAnalytics> made = new();

    public void Dispose()
    {
        // Analytics stop before the host whose engine they use. Some tests have disposed theirs
        // already, so a second Dispose must do no harm.
        foreach (var a in made) a.Dispose();
        host.Dispose();
    }

    private string QueueFile => Path.Combine(host.DataDirectory, AnalyticsSettings.QueueFileName);

    /// <summary>
    /// Waits are fractions of a second, so that retries and timeouts happen well within Patience;
    /// without a collector nothing is sent and events stay queued.
    /// </summary>
    private static AnalyticsSettings Fast(string? collector = null, int batchSize = 100, int maxQueued = 10_000) => new()
    {
        CollectorUrl = collector,
        BatchSize = batchSize,
        MaxQueuedEvents = maxQueued,
        SendIntervalSeconds = 0.02,
        MinRetrySeconds = 0.05,
        MaxRetrySeconds = 0.2,
        RequestTimeoutSeconds = 0.5,
    };

    /// <summary>
    /// Registers the instance before Initialize, so it is disposed even when starting it throws.
    /// </summary>
    private DesktopAnalytics Start(AnalyticsSettings settings)
    {
        var analytics = new DesktopAnalytics(host.Engine, settings);
        made.Add(analytics);
        analytics.Initialize();
        return analytics;
    }

    /// <summary>Steps frames (which pass the writer's log lines on) until the condition holds; bounded in real time.</summary>
    private void Until(Func<bool> condition)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(watch.Elapsed < Patience, "the condition did not come true in time");
            host.Step();
            // Gives the writer real time to work; stepping frames alone would spin without letting
            // it get on.
            Thread.Sleep(5);
        }
        // One more frame passes on log lines written just as the condition came true, so a test
        // can count them straight after.
        host.Step();
    }

    private List<string> QueuedBodies()
    {
        // Opens read-only so that the check cannot alter the queue, and without pooling so that
        // the file is let go on dispose and can then be moved or deleted.
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = QueueFile, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        connection.Open();
        using var select = connection.CreateCommand();
        // Ordering by seq gives the bodies in the order in which they were queued, which the tests
        // compare.
        select.CommandText = "SELECT body FROM events ORDER BY seq";
        using var reader = select.ExecuteReader();
        var bodies = new List<string>();
        while (reader.Read()) bodies.Add(reader.GetString(0));
        return bodies;
    }

    /// <summary>
    /// Counts entries instead of just finding one, because many tests demand that a line appears
    /// exactly once.
    /// </summary>
    private int LogCount(LogLevel level, string text) =>
        host.Engine.Log.Entries.Count(e => e.Level == level && e.Message.Contains(text, StringComparison.Ordinal));

    [Fact]
    public void Without_a_collector_events_are_committed_to_the_queue_file_and_found_again_by_the_next_run()
    {
        var analytics = Start(Fast());
        analytics.AddProgressionEvent(ProgressionStatus.Start, "Game Launched");
        analytics.AddDesignEvent("Bout:Won:Level3", 12.5);
        // PendingCount covers events not yet taken by the writer and QueuedCount those in the
        // file, so both are needed to know that the two events have landed.
        Until(() => analytics.PendingCount == 0 && analytics.QueuedCount == 2);

        // Committed while the game still runs: another reader sees them, so a kill now loses nothing.
        var bodies = QueuedBodies();
        Assert.Equal(2, bodies.Count);
        Assert.Contains("\"status\":\"Start\"", bodies[0]);
        Assert.Contains("\"progression\":\"Game Launched\"", bodies[0]);
        Assert.Contains("\"eventId\":\"Bout:Won:Level3\"", bodies[1]);
        Assert.Contains("\"value\":12.5", bodies[1]);

        analytics.Dispose();
        var next = Start(Fast());
        // The second run must find the rows left by the first, and its count starts from them and
        // not from zero.
        Until(() => LogCount(LogLevel.Info, "holds 2 events from earlier runs") == 1);
        Assert.Equal(2, next.QueuedCount);
    }

    [Fact]
    public void A_full_queue_drops_the_oldest_events_and_says_so_once_with_the_count()
    {
        var analytics = Start(Fast(maxQueued: 5));
        for (int i = 0; i < 8; i++)
        {
            analytics.AddDesignEvent("Test:" + i);
            // One at a time, so the bound applies across writes and not only inside one.
            Until(() => analytics.PendingCount == 0);
        }
        // Eight events against a limit of five leave three dropped, Test:0 to Test:2.
        Until(() => analytics.DroppedCount == 3);

        var bodies = QueuedBodies();
        // Cuts six characters from where "Test:" starts, which is enough for a one-digit number
        // such as Test:3.
        Assert.Equal(["Test:3", "Test:4", "Test:5", "Test:6", "Test:7"], bodies.Select(b => b[(b.IndexOf("Test:", StringComparison.Ordinal))..(b.IndexOf("Test:", StringComparison.Ordinal) + 6)]));
        Assert.Equal(1, LogCount(LogLevel.Warning, "Analytics queue full (5 events)"));
    }

    [Fact]
    public void Queued_events_go_out_in_batches_and_leave_the_queue_only_once_acknowledged()
    {
        using var collector = new StubCollector();
        var analytics = Start(Fast(collector.Url, batchSize: 3));
        for (int i = 0; i < 7; i++) analytics.AddDesignEvent("Test:" + i);

        Until(() => analytics.SentCount == 7 && analytics.QueuedCount == 0);

        // Seven different ids show that no event was skipped, even if one had been sent twice.
        Assert.Equal(7, collector.AcknowledgedIds.Distinct().Count());
        Assert.Empty(QueuedBodies());
        // Seven events in batches of three need at least three requests; the writer may also send
        // before a batch is full, at worst one event at a time.
        Assert.InRange(collector.Requests, 3, 7);
    }

    [Theory]
    [InlineData(StubCollector.Mode.ServerError)]
    [InlineData(StubCollector.Mode.Garbage)]
    [InlineData(StubCollector.Mode.WrongCount)]
    [InlineData(StubCollector.Mode.Slow)]
    public void A_failing_collector_keeps_the_events_retries_with_back_off_and_is_logged_once_per_outage(StubCollector.Mode failure)
    {
        using var collector = new StubCollector { Answer = failure };
        var analytics = Start(Fast(collector.Url));
        analytics.AddProgressionEvent(ProgressionStatus.Complete, "Level 1");
        analytics.AddDesignEvent("Bout:Won:Level1", 30);

        // Three requests mean at least two retries, so the single warning below shows that retries
        // within one outage stay silent.
        Until(() => collector.Requests >= 3);
        Assert.Equal(2, QueuedBodies().Count);
        // An answer that does not properly acknowledge the batch counts as not sent, so the rows
        // must stay in the file.
        Assert.Equal(0, analytics.SentCount);
        Assert.Equal(1, LogCount(LogLevel.Warning, "not reached"));

        collector.Answer = StubCollector.Mode.Acknowledge;
        Until(() => analytics.SentCount == 2 && analytics.QueuedCount == 0);
        Assert.Equal(1, LogCount(LogLevel.Info, "reachable again"));

        // A second outage is a second line, not one per retry.
        collector.Answer = failure;
        analytics.AddDesignEvent("Test:later");
        // Read after the event is added, so three further requests are certain to be made during
        // the second outage.
        int before = collector.Requests;
        Until(() => collector.Requests >= before + 3);
        Assert.Equal(2, LogCount(LogLevel.Warning, "not reached"));
        Assert.Single(QueuedBodies());
    }

    [Fact]
    public void An_unreachable_collector_keeps_the_event_and_says_so_once_however_many_frames_pass()
    {
        using var collector = new StubCollector();
        string url = collector.Url;
        // The stub served only to get an address; once it is disposed, nothing answers there.
        collector.Dispose();
        var analytics = Start(Fast(url));
        analytics.AddDesignEvent("Test:offline");

        Until(() => LogCount(LogLevel.Warning, "not reached") == 1);
        // Many more frames pass here, each of which could bring up another log line if failures
        // were reported one by one.
        host.Step(120);

        Assert.Equal(1, analytics.QueuedCount);
        Assert.Equal(1, LogCount(LogLevel.Warning, "not reached"));
    }

    [Fact]
    public void Closing_during_a_slow_send_gives_the_send_up_and_keeps_the_event_queued()
    {
        // Both the 30-second answer and the 60-second timeout lie beyond Patience, so only Dispose
        // can end the send.
        using var collector = new StubCollector { Answer = StubCollector.Mode.Slow, SlowSeconds = 30 };
        var analytics = Start(Fast(collector.Url) with { RequestTimeoutSeconds = 60 });
        analytics.AddDesignEvent("Test:in flight");
        Until(() => collector.Requests == 1);

        analytics.Dispose();

        // Dispose must cancel the request and not wait until it gives up on the writer, which
        // would log this line.
        Assert.Equal(0, LogCount(LogLevel.Warning, "did not stop in time"));
        Assert.Contains("Test:in flight", Assert.Single(QueuedBodies()));
    }

    [Fact]
    public void A_batch_the_collector_refuses_is_split_until_only_the_refused_event_is_dropped()
    {
        using var collector = new StubCollector { Poison = "Test:poison" };
        // A batch size of 8 leaves room for all seven events in one request, so the refused one
        // can share a batch with good ones on both sides.
        var analytics = Start(Fast(collector.Url, batchSize: 8));
        for (int i = 0; i < 3; i++) analytics.AddDesignEvent("Test:" + i);
        analytics.AddDesignEvent("Test:poison");
        for (int i = 3; i < 6; i++) analytics.AddDesignEvent("Test:" + i);

        // The queue empties with six sent: the seventh is removed without counting as sent.
        Until(() => analytics.QueuedCount == 0 && analytics.SentCount == 6);

        Assert.Equal(6, collector.AcknowledgedIds.Count);
        Assert.Equal(1, LogCount(LogLevel.Warning, "refused an event"));
    }

    [Fact]
    public void Events_that_cannot_be_written_wait_in_memory_with_one_line_and_reach_the_file_once_it_can_be_written()
    {
        var analytics = Start(Fast());
        analytics.AddDesignEvent("Test:before");
        // The queue file must exist and work first, so that what follows is a failed write and not
        // a failed start.
        Until(() => analytics.QueuedCount == 1);

        using (var readOnly = new ReadOnlyFolder(host.DataDirectory))
        {
            // Where the folder cannot be made read-only, the write failure cannot be brought about
            // and the test ends here.
            if (!readOnly.Made) return;
            for (int i = 0; i < 3; i++) analytics.AddDesignEvent("Test:held" + i);
            // PendingCount reaches zero although nothing gets into the file, so it leaves out the
            // events the writer is holding back.
            Until(() => analytics.PendingCount == 0 && LogCount(LogLevel.Warning, "cannot be written") == 1);
            // Leaves time for further write attempts, which must not add a second line.
            Thread.Sleep(300);
            host.Step();
            Assert.Equal(1, LogCount(LogLevel.Warning, "cannot be written"));
        }

        // Leaving the block makes the folder writable again; the three held events then join the
        // first, in their old order.
        Until(() => analytics.QueuedCount == 4);
        Assert.Equal(["Test:before", "Test:held0", "Test:held1", "Test:held2"],
            QueuedBodies().Select(b => b[b.IndexOf("Test:", StringComparison.Ordinal)..b.IndexOf('"', b.IndexOf("Test:", StringComparison.Ordinal))]));
        // A failed write is not taken for damage, so the good file must not be moved aside.
        Assert.Empty(Directory.GetFileSystemEntries(host.DataDirectory, AnalyticsSettings.QueueFileName + ".broken-*"));
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("folder")]
    public void An_unusable_queue_file_is_moved_aside_with_one_line_and_a_new_queue_takes_the_events(string damage)
    {
        byte[] garbage = "this is not a database, just some words that fill a page or so. "u8.ToArray();
        // Forty copies of 64 bytes make 2560 bytes of plain text, which SQLite cannot open as a
        // database. The other case puts a folder where the file should be.
        if (damage == "garbage") File.WriteAllBytes(QueueFile, [.. Enumerable.Repeat(garbage, 40).SelectMany(b => b)]);
        else Directory.CreateDirectory(QueueFile);

        var analytics = Start(Fast());
        analytics.AddDesignEvent("Test:fresh");
        Until(() => analytics.QueuedCount == 1);

        Assert.Equal(1, LogCount(LogLevel.Warning, "moved aside"));
        Assert.Single(QueuedBodies());
        // Looks for files and folders alike, because in the second case the thing moved aside is a
        // folder.
        var aside = Directory.GetFileSystemEntries(host.DataDirectory, AnalyticsSettings.QueueFileName + ".broken-*");
        Assert.Single(aside);
        if (damage == "garbage") Assert.StartsWith("this is not a database", File.ReadAllText(aside[0]));
    }

    [Fact]
    public void A_queue_file_locked_by_another_program_is_moved_aside_instead_of_waited_on()
    {
        var setup = Start(Fast());
        setup.AddDesignEvent("Test:old");
        Until(() => setup.QueuedCount == 1);
        // Closes the first instance before the lock is taken, so the other connection is the only
        // one in the way.
        setup.Dispose();
        using var other = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = QueueFile, Pooling = false }.ToString());
        other.Open();
        using (var lockIt = other.CreateCommand())
        {
            // The transaction is never committed, so the lock lasts as long as the connection,
            // until the test ends; disposing the command does not release it.
            lockIt.CommandText = "BEGIN EXCLUSIVE";
            lockIt.ExecuteNonQuery();
        }

        var analytics = Start(Fast());
        analytics.AddDesignEvent("Test:new");
        Until(() => analytics.QueuedCount == 1);

        Assert.Equal(1, LogCount(LogLevel.Warning, "moved aside"));
        // Only the new event is found: the old one went with the file that was moved aside.
        Assert.Contains("Test:new", Assert.Single(QueuedBodies()));
    }
}

public sealed class AnalyticsKillTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "corvane-analytics-kill-" + Guid.NewGuid().ToString("N"));

    public AnalyticsKillTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// Reads the number of each queued event in queue order; opening the file here also proves that
    /// it survived the kill.
    /// </summary>
    private List<long> Numbers()
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            // Read-write: a transaction cut short by the kill leaves a journal that the next opener rolls back.
            DataSource = Path.Combine(dir, AnalyticsSettings.QueueFileName), Pooling = false,
        }.ToString());
        connection.Open();
        using var select = connection.CreateCommand();
        select.CommandText = "SELECT body FROM events ORDER BY seq";
        using var reader = select.ExecuteReader();
        var numbers = new List<long>();
        while (reader.Read())
        {
            string body = reader.GetString(0);
            // Skips the five characters of "Test:" and reads up to the closing quote, so Test:17
            // gives 17 whatever the number of digits.
            int at = body.IndexOf("Test:", StringComparison.Ordinal) + 5;
            numbers.Add(long.Parse(body.AsSpan(at, body.IndexOf('"', at) - at), System.Globalization.CultureInfo.InvariantCulture));
        }
        return numbers;
    }

    [Fact]
    public void A_game_killed_at_random_moments_keeps_every_event_it_committed_once_and_in_order_and_its_queue_opens()
    {
        // A fixed seed makes the choice of moments repeatable, though the exact point reached
        // still depends on the speed of the machine.
        var random = new RandomSequence(2412);
        long next = 1;
        var numbers = new List<long>();
        for (int kill = 0; kill < 8; kill++)
        {
            // The writer process is told which number to go on from and how many events the queue
            // already holds; the result is the last number it reported as committed.
            long saved = KilledWriter.RunAndKill(random, "analytics", dir, next.ToString(System.Globalization.CultureInfo.InvariantCulture),
                numbers.Count.ToString(System.Globalization.CultureInfo.InvariantCulture));

            Assert.Empty(Directory.GetFileSystemEntries(dir, AnalyticsSettings.QueueFileName + ".broken-*"));
            numbers = Numbers();
            // The numbers must run 1, 2, 3 and so on across all kills so far, which rules out
            // gaps, duplicates and a changed order at once.
            for (int i = 0; i < numbers.Count; i++) Assert.Equal(i + 1, numbers[i]);
            // The file may hold more than was reported, as the kill can fall between a commit and
            // its report, but never less.
            Assert.True(numbers[^1] >= saved, $"kill {kill}: last event {numbers[^1]}, {saved} reported committed");
            // Goes on from the file and not from the report: if 55 was reported and the file ends
            // at 57, the next run starts at 58, so no number is used twice.
            next = numbers[^1] + 1;
        }
    }
}
