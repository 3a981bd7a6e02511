using System.Globalization;
using System.Text.RegularExpressions;
using Corvane.Platform.Core;

namespace Corvane.Platform.Tests.Core;

public sealed partial class LogTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "corvane-log-" + Guid.NewGuid().ToString("N"));

    public LogTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private string LogPath => Path.Combine(dir, "corvane.log");

    [GeneratedRegex(@"^\d{4}-\d\d-\d\dT[\d:.]+Z \[info\] line (\d+) (=*)$")]
    private static partial Regex WholeLine();

    /// <summary>Every line of the kept files, oldest first.</summary>
    private List<string> LinesOldestFirst(int keptFiles)
    {
        var lines = new List<string>();
        for (int i = keptFiles; i >= 0; i--)
        {
            string path = i == 0 ? LogPath : $"{LogPath}.{i}";
            if (File.Exists(path)) lines.AddRange(File.ReadAllLines(path));
        }
        return lines;
    }

    /// <summary>The numbers of the whole lines; torn ones are counted apart.</summary>
    private static List<long> Numbers(List<string> lines, out int torn)
    {
        var numbers = new List<long>();
        torn = 0;
        foreach (var line in lines)
        {
            var match = WholeLine().Match(line);
            long n = match.Success ? long.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture) : -1;
            if (match.Success && match.Groups[2].Length == n % 97) numbers.Add(n);
            else torn++;
        }
        return numbers;
    }

    [Fact]
    public void Past_its_size_the_log_rotates_into_three_old_files_and_drops_only_the_oldest_lines()
    {
        using (var log = new Log(false, LogPath, maxFileBytes: 4096, keptFiles: 3))
        {
            for (long n = 1; n <= 400; n++) log.Info(WriterChild.LogLine(n));
        }

        Assert.Equal(["corvane.log", "corvane.log.1", "corvane.log.2", "corvane.log.3"], Directory.GetFiles(dir).Select(Path.GetFileName).Order());
        foreach (var file in Directory.GetFiles(dir)) Assert.InRange(new FileInfo(file).Length, 1, 4096);
        var numbers = Numbers(LinesOldestFirst(3), out int torn);
        Assert.Equal(0, torn);
        Assert.Equal(400, numbers[^1]);
        Assert.Equal(Enumerable.Range((int)numbers[0], numbers.Count).Select(i => (long)i), numbers);
        Assert.True(numbers[0] > 1, "nothing was dropped");
    }

    [Fact]
    public void The_log_goes_on_across_starts_and_ends_a_line_that_a_kill_cut_off()
    {
        File.WriteAllText(LogPath, "2026-12-24T10:00:00.0000000Z [info] line 1 =\n2026-12-24T10:00:00.0000000Z [info] li");
        using (var log = new Log(false, LogPath)) log.Info(WriterChild.LogLine(2));

        var lines = File.ReadAllLines(LogPath);
        Assert.Equal(3, lines.Length);
        Assert.Equal([1L, 2L], Numbers([.. lines], out int torn));
        Assert.Equal(1, torn);
    }

    [Theory]
    [InlineData("link")]
    [InlineData("pipe")]
    public async Task A_link_or_a_pipe_planted_where_the_log_goes_is_removed_and_never_written_through(string planted)
    {
        string outside = Path.Combine(dir, "outside.txt");
        File.WriteAllText(outside, "not the game's");
        if (planted == "link") File.CreateSymbolicLink(LogPath, outside);
        else if (!Planted.Pipe(LogPath)) return;

        // A pipe that held the writer would hang here: the test gives it ten seconds.
        var writing = Task.Run(() =>
        {
            using var log = new Log(false, LogPath);
            log.Info("hello");
        });
        Assert.True(await Task.WhenAny(writing, Task.Delay(TimeSpan.FromSeconds(10))) == writing, "the log waited on what was planted");
        await writing;

        Assert.Equal("not the game's", File.ReadAllText(outside));
        Assert.Null(new FileInfo(LogPath).LinkTarget);
        var text = File.ReadAllText(LogPath);
        Assert.Contains("[warning] Removed a link or special file at", text);
        Assert.Contains("[info] hello", text);
    }

    [Fact]
    public void A_writer_killed_at_random_moments_of_its_rotations_loses_no_line_it_reported_and_doubles_none()
    {
        var random = new RandomSequence(1224);
        long next = 1;
        int kills = 25;
        for (int kill = 0; kill < kills; kill++)
        {
            long saved = KilledWriter.RunAndKill(random, "log", dir, next.ToString(CultureInfo.InvariantCulture));

            Assert.False(File.Exists(LogPath + ".4"));
            var numbers = Numbers(LinesOldestFirst(3), out int torn);
            Assert.True(torn <= kill + 1, $"kill {kill}: {torn} torn lines");
            for (int i = 1; i < numbers.Count; i++)
                Assert.True(numbers[i] == numbers[i - 1] + 1, $"kill {kill}: line {numbers[i]} follows line {numbers[i - 1]}");
            Assert.True(numbers[^1] >= saved, $"kill {kill}: last line {numbers[^1]}, {saved} reported written");
            next = numbers[^1] + 1;
        }
    }
}
