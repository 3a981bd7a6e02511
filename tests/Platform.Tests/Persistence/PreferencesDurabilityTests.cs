using System.Globalization;
using Corvane.Platform.Core;
using Corvane.Platform.Hosting;
using Corvane.Platform.Persistence;

namespace Corvane.Platform.Tests.Persistence;

/// <summary>What the store promises about the disk: a kill, a failing disk or a power cut never leaves a broken file.</summary>
public sealed class PreferencesDurabilityTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "corvane-durable-" + Guid.NewGuid().ToString("N"));
    private readonly Log log = new(false, null);

    public PreferencesDurabilityTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        log.Dispose();
        Directory.Delete(dir, recursive: true);
    }

    private string FilePath => Path.Combine(dir, "preferences.json");

    /// <summary>Read as the next start reads it, into a log of its own: the file must read without a word.</summary>
    private static Preferences ReadWhole(string path)
    {
        using var quiet = new Log(false, null);
        var prefs = new Preferences(path, quiet);
        Assert.True(quiet.Entries.Count == 0, string.Join(" | ", quiet.Entries));
        return prefs;
    }

    private void SaveBoth(Preferences prefs, int coins, char fill)
    {
        prefs.SetInt("coins", coins);
        prefs.SetString("PLAYERPREFS_PLAYERDATA", new string(fill, 20_000));
        prefs.Save();
    }

    [Fact]
    public void A_change_in_the_last_frame_and_one_after_it_are_on_disk_after_the_engine_closes_as_the_app_closes_it()
    {
        using (var host = new HeadlessHost(dir))
        {
            var prefs = host.Engine.Preferences;
            // The app's setting: frames hand their writes to the background writer.
            prefs.BackgroundWrites = true;
            host.Step();
            prefs.SetInt("coins", 905);
            host.Step();
            prefs.SetInt("gameLevel", 9);
        }

        var after = ReadWhole(FilePath);
        Assert.Equal((905, 9), (after.GetInt("coins"), after.GetInt("gameLevel")));
    }

    [Fact]
    public void A_write_that_fails_halfway_leaves_the_old_file_whole_and_a_later_write_stores_the_new_values()
    {
        SaveBoth(new Preferences(FilePath, log), 100, 'o');
        bool failing = true;
        var seam = new SeamFiles(bytes => failing ? bytes.Length / 2 : bytes.Length);
        var prefs = new Preferences(FilePath, log, seam);

        SaveBoth(prefs, 905, 'n');

        Assert.True(prefs.SavingFails);
        var onDisk = ReadWhole(FilePath);
        Assert.Equal((100, new string('o', 20_000)), (onDisk.GetInt("coins"), onDisk.GetString("PLAYERPREFS_PLAYERDATA")));
        Assert.Equal(905, prefs.GetInt("coins"));
        Assert.Single(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("progress will not be saved"));

        failing = false;
        prefs.Save();

        Assert.False(prefs.SavingFails);
        var saved = ReadWhole(FilePath);
        Assert.Equal((905, new string('n', 20_000)), (saved.GetInt("coins"), saved.GetString("PLAYERPREFS_PLAYERDATA")));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Info && e.Message == "Preferences saved again.");
        Assert.Single(Directory.GetFiles(dir));
    }

    [Fact]
    public void After_a_power_cut_at_any_step_of_a_write_the_disk_holds_the_old_file_or_the_new_one_and_the_new_one_once_saved()
    {
        SaveBoth(new Preferences(FilePath, log), 100, 'o');
        byte[] before = File.ReadAllBytes(FilePath);
        var model = new PowerCutModel(FilePath, before);
        var prefs = new Preferences(FilePath, log, model);

        SaveBoth(prefs, 905, 'n');

        byte[] after = File.ReadAllBytes(FilePath);
        Assert.NotEqual(before, after);
        Assert.NotEmpty(model.AfterEachStep);
        for (int step = 0; step < model.AfterEachStep.Count; step++)
        {
            var kept = model.AfterEachStep[step];
            Assert.True(kept is not null && (kept.AsSpan().SequenceEqual(before) || kept.AsSpan().SequenceEqual(after)),
                $"a cut after step {step} ({model.StepNames[step]}) leaves {kept?.Length.ToString(CultureInfo.InvariantCulture) ?? "no"} bytes that are neither file");
        }
        Assert.Equal(after, model.AfterEachStep[^1]);
    }

    [Fact]
    public void A_writer_killed_at_random_moments_always_leaves_a_whole_file_holding_at_least_what_it_reported_saved()
    {
        var random = new RandomSequence(20261224);
        int previous = 0;
        for (int kill = 0; kill < 12; kill++)
        {
            long saved = KilledWriter.RunAndKill(random, "preferences", dir);

            var prefs = ReadWhole(FilePath);
            int step = prefs.GetInt("step");
            Assert.True(step >= saved && step >= previous, $"kill {kill}: step {step} on disk, {saved} reported saved, {previous} before");
            Assert.Equal(step, prefs.GetFloat("check"));
            Assert.True(WriterChild.BigText(step) == prefs.GetString("big"), $"kill {kill}: the text of another step beside step {step}");
            previous = step;
        }
        Assert.True(previous > 12, "the writer hardly wrote");
    }

    /// <summary>Real files, with every write shown to a test that may cut it short.</summary>
    private sealed class SeamFiles(Func<ReadOnlyMemory<byte>, int> allowed) : StoreFiles
    {
        public override Stream CreateNew(string path) => new SeamStream(base.CreateNew(path), allowed);

        public override void FlushToDisk(Stream stream) => base.FlushToDisk(((SeamStream)stream).Inner);
    }

    /// <summary>
    /// Real files, plus what a power cut would leave of the watched name after each step: a file's bytes reach the disk
    /// when it is flushed to disk, a name (made, renamed, removed) when its folder is synced.
    /// </summary>
    private sealed class PowerCutModel : StoreFiles
    {
        private readonly string watched;
        private readonly Dictionary<string, int> liveNames = new(), syncedNames = new();
        private readonly Dictionary<int, List<byte>> liveData = new();
        private readonly Dictionary<int, byte[]> syncedData = new();
        private readonly Dictionary<Stream, int> streams = new();
        private int nextFile = 1;

        public PowerCutModel(string watched, byte[] onDisk)
        {
            this.watched = watched;
            liveNames[watched] = syncedNames[watched] = 0;
            liveData[0] = new List<byte>(onDisk);
            syncedData[0] = onDisk;
        }

        /// <summary>The watched file as a cut right after each step would leave it; null when it would be gone.</summary>
        public List<byte[]?> AfterEachStep { get; } = new();
        public List<string> StepNames { get; } = new();

        public override Stream CreateNew(string path)
        {
            int id = nextFile++;
            liveData[id] = new List<byte>();
            var stream = new SeamStream(base.CreateNew(path), bytes =>
            {
                liveData[id].AddRange(bytes.ToArray());
                return bytes.Length;
            });
            streams[stream] = id;
            liveNames[path] = id;
            Step("create " + Path.GetFileName(path));
            return stream;
        }

        public override void FlushToDisk(Stream stream)
        {
            base.FlushToDisk(((SeamStream)stream).Inner);
            syncedData[streams[stream]] = liveData[streams[stream]].ToArray();
            Step("flush to disk");
        }

        public override void Replace(string source, string target)
        {
            base.Replace(source, target);
            liveNames[target] = liveNames[source];
            liveNames.Remove(source);
            Step("rename");
        }

        public override void SyncFolder(string folder)
        {
            base.SyncFolder(folder);
            syncedNames.Clear();
            foreach (var (name, id) in liveNames) syncedNames[name] = id;
            Step("sync folder");
        }

        public override void Delete(string path)
        {
            base.Delete(path);
            liveNames.Remove(path);
            Step("delete " + Path.GetFileName(path));
        }

        private void Step(string name)
        {
            StepNames.Add(name);
            AfterEachStep.Add(syncedNames.TryGetValue(watched, out int id) ? syncedData.GetValueOrDefault(id, []) : null);
        }
    }
}
