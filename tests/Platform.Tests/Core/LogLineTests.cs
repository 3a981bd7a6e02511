using Corvane.Platform.Core;

namespace Corvane.Platform.Tests.Core;

/// <summary>The log file's lines and the quoting of text from outside.</summary>
public sealed class LogLineTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "corvane-loglines-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, true);
    }

    [Fact]
    public void Every_line_of_a_message_with_line_breaks_carries_the_time_stamp_and_level()
    {
        string path = Path.Combine(folder, "game.log");
        using (var log = new Log(toConsole: false, path))
        {
            log.Info("Load failed: NoFill\nRetrying in 2s...");
            log.Error("one\r\ntwo");
        }
        var lines = File.ReadAllLines(path);
        Assert.Equal(4, lines.Length);
        Assert.All(lines, line => Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d+Z \[(info|error)\] \S", line));
        Assert.EndsWith("[info] Retrying in 2s...", lines[1]);
        Assert.EndsWith("[error] two", lines[3]);
    }

    [Fact]
    public void A_line_of_a_message_made_once_costs_no_allocation_in_memory_or_on_its_way_to_the_file()
    {
        string path = Path.Combine(folder, "game.log");
        const string message = "FieldCenterController Field Center IN Avatar";
        long allocated;
        using (var log = new Log(toConsole: false, path))
        {
            // Past the kept entries' limit, so that their list is at its full size.
            for (int i = 0; i < 1100; i++) log.Info(message);
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 200; i++) log.Warning(message);
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.Equal(0, allocated);
        var lines = File.ReadAllLines(path);
        Assert.Equal(1300, lines.Length);
        Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{7}Z \[warning\] FieldCenterController Field Center IN Avatar$", lines[^1]);
    }

    [Theory]
    [InlineData("2026-12-23 05:14:05", "2026-12-23 05:14:05")]
    [InlineData("05:14\nClaim Reward Day 7", @"05:14\nClaim Reward Day 7")]
    [InlineData("a\r\n\tb\\n", @"a\r\n\tb\\n")]
    [InlineData("bell\u0007 nul\0 next\u0085 sep\u2028 rtl\u202E", @"bell\u0007 nul\u0000 next\u0085 sep\u2028 rtl\u202E")]
    [InlineData(null, "")]
    [InlineData("", "")]
    public void Outside_text_is_quoted_onto_one_line(string? text, string expected) => Assert.Equal(expected, LogText.Quote(text));

    [Fact]
    public void Long_outside_text_is_cut_with_its_length_named_and_never_splits_a_character()
    {
        Assert.Equal("aaaaa", LogText.Quote("aaaaa", 5));
        string cut = LogText.Quote(new string('x', 300), 40);
        Assert.Equal(new string('x', 40) + "… (300 chars)", cut);
        // An emoji is two UTF-16 units: the cut falls before it, not inside it.
        Assert.Equal("ab… (6 chars)", LogText.Quote("ab\U0001F600cd", 3));
    }
}
