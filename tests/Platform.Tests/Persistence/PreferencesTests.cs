using Corvane.Platform.Core;
using Corvane.Platform.Hosting;
using Corvane.Platform.Persistence;

namespace Corvane.Platform.Tests.Persistence;

public sealed class PreferencesTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "corvane-prefs-" + Guid.NewGuid().ToString("N"));
    private readonly Log log = new(false, null);

    public PreferencesTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        log.Dispose();
        Directory.Delete(dir, recursive: true);
    }

    private string FilePath => Path.Combine(dir, "preferences.json");

    [Fact]
    public void Values_of_each_type_survive_a_restart_and_wrong_types_read_as_defaults()
    {
        var prefs = new Preferences(FilePath, log);
        prefs.SetInt("coins", 240);
        prefs.SetFloat("PLAYERPREFS_NEWMAPPROGRESS", 0.25f);
        prefs.SetString("PLAYERPREFS_PLAYERDATA", "{\"coins\":\"ünïcode\"}");
        prefs.Save();

        var again = new Preferences(FilePath, log);
        Assert.Equal(240, again.GetInt("coins"));
        Assert.Equal(0.25f, again.GetFloat("PLAYERPREFS_NEWMAPPROGRESS"));
        Assert.Equal("{\"coins\":\"ünïcode\"}", again.GetString("PLAYERPREFS_PLAYERDATA"));
        Assert.Equal(7, again.GetInt("PLAYERPREFS_PLAYERDATA", 7));
        Assert.Equal(3f, again.GetFloat("coins", 3f));
        Assert.Equal("none", again.GetString("coins", "none"));
        Assert.False(again.HasKey("missing"));
        Assert.Contains("\"coins\": 240", File.ReadAllText(FilePath));
    }

    [Fact]
    public void The_engine_writes_once_per_frame_with_changes_and_never_for_an_unchanged_value()
    {
        using var host = new HeadlessHost(dir);
        var prefs = host.Engine.Preferences;
        host.Step();
        int before = prefs.WriteCount;

        for (int i = 0; i < 10; i++) prefs.SetInt("key" + i, i);
        host.Step();
        Assert.Equal(before + 1, prefs.WriteCount);

        for (int frame = 0; frame < 120; frame++)
        {
            prefs.SetInt("coins", 50);
            host.Step();
        }
        Assert.Equal(before + 2, prefs.WriteCount);

        prefs.DeleteKey("key3");
        host.Step();
        Assert.Equal(before + 3, prefs.WriteCount);
        Assert.False(new Preferences(FilePath, log).HasKey("key3"));
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("")]
    public void A_file_that_does_not_parse_is_moved_aside_logged_and_the_store_starts_clean(string content)
    {
        File.WriteAllText(FilePath, content);

        var prefs = new Preferences(FilePath, log);

        Assert.Equal(0, prefs.Count);
        Assert.True(log.Contains(LogLevel.Error, "could not be read"));
        var aside = Assert.Single(Directory.GetFiles(dir, "preferences.json.corrupt-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        prefs.SetInt("coins", 1);
        prefs.Save();
        Assert.Equal(1, new Preferences(FilePath, log).GetInt("coins"));
    }

    [Theory]
    [InlineData("\"gameLevel\": \"nine\"", "gameLevel (not a whole number in range)")]
    [InlineData("\"gameLevel\": 3000000000", "gameLevel (not a whole number in range)")]
    [InlineData("\"gameLevel\": 2.5", "gameLevel (not a whole number in range)")]
    [InlineData("\"gameLevel\": null", "gameLevel (not a whole number in range)")]
    [InlineData("\"gameLevel\": [9]", "gameLevel (not a whole number in range)")]
    [InlineData("\"gameLevel\": {\"value\": 9}", "gameLevel (not a whole number in range)")]
    [InlineData("\"game\\nLevel\": true", "game\\u000aLevel (not a whole number in range)")]
    public void One_bad_entry_is_dropped_and_named_and_every_other_entry_is_kept(string badIntEntry, string named)
    {
        File.WriteAllText(FilePath, "{\"int\": {\"coins\": 905, " + badIntEntry + ", \"Day\": 3}, " +
            "\"float\": {\"P\": 0.5, \"Big\": 1e400, \"Wide\": 1e39, \"Text\": \"x\"}, " +
            "\"string\": {\"PLAYERPREFS_PLAYERDATA\": \"{}\", \"N\": 7}, \"bool\": {\"b\": 1}}");

        var prefs = new Preferences(FilePath, log);

        Assert.Equal((905, 3, 0.5f, "{}"), (prefs.GetInt("coins"), prefs.GetInt("Day"), prefs.GetFloat("P"), prefs.GetString("PLAYERPREFS_PLAYERDATA")));
        Assert.Equal(4, prefs.Count);
        var warning = Assert.Single(log.Entries, e => e.Level == LogLevel.Warning);
        Assert.Contains(named, warning.Message);
        foreach (var other in new[] { "Big (not a finite number)", "Wide (not a finite number)", "Text (not a finite number)", "N (not a text)", "bool (not a section)" })
            Assert.Contains(other, warning.Message);
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
        Assert.Empty(Directory.GetFiles(dir, "*.corrupt-*"));

        // The repair is written back clean, so the next start reads the file without a word.
        prefs.FlushIfChanged();
        var again = new Preferences(FilePath, log);
        Assert.Equal(4, again.Count);
        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning);
    }

    [Fact]
    public void A_file_saved_by_an_editor_with_a_byte_order_mark_and_comments_reads_whole()
    {
        File.WriteAllText(FilePath, "{ // edited by hand\n \"int\": {\"coins\": 905} }", new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: true));

        Assert.Equal(905, new Preferences(FilePath, log).GetInt("coins"));
        Assert.Empty(log.Entries);
    }

    [Theory]
    [InlineData("{\"int\": {\"coins\": 5, \"coins\": 905}}", 905)]
    [InlineData("{\"int\": {\"coins\": 905, \"coins\": \"x\"}}", 905)]
    [InlineData("{\"int\": {\"coins\": 5}, \"int\": {\"coins\": 905}}", 905)]
    [InlineData("{\"float\": {\"coins\": 0.5}, \"int\": {\"coins\": 905}}", 905)]
    public void A_key_stored_twice_keeps_its_last_readable_value_and_says_so(string content, int coins)
    {
        File.WriteAllText(FilePath, content);

        var prefs = new Preferences(FilePath, log);

        Assert.Equal(coins, prefs.GetInt("coins"));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("coins stored more than once"));
        Assert.Empty(Directory.GetFiles(dir, "*.corrupt-*"));
    }

    [Theory]
    [InlineData("{\"int\": {\"coins\": 905, \"gameLevel\": 9}, \"float\": {\"P\": 0.")]
    [InlineData("{\"int\": {\"coins\": 905, \"gameLevel\": 9}}\u0000\u0000garbage")]
    public void A_damaged_file_keeps_the_entries_before_the_damage_and_the_original_is_moved_aside(string content)
    {
        File.WriteAllText(FilePath, content);

        var prefs = new Preferences(FilePath, log);

        Assert.Equal((905, 9, 2), (prefs.GetInt("coins"), prefs.GetInt("gameLevel"), prefs.Count));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("kept the 2 entries read before the damage"));
        Assert.Equal(content, File.ReadAllText(Assert.Single(Directory.GetFiles(dir, "preferences.json.corrupt-*"))));
        prefs.FlushIfChanged();
        Assert.Equal(905, new Preferences(FilePath, log).GetInt("coins"));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void A_number_that_is_not_finite_is_refused_once_logged_and_the_old_value_stays(float value)
    {
        var prefs = new Preferences(FilePath, log);
        prefs.SetFloat("PLAYERPREFS_GIFTBOXPROGRESS", 0.4f);
        prefs.Save();

        for (int frame = 0; frame < 3; frame++)
        {
            prefs.SetFloat("PLAYERPREFS_GIFTBOXPROGRESS", value);
            prefs.FlushIfChanged();
        }
        prefs.SetFloat("PLAYERPREFS_NEWMAPPROGRESS", value);
        prefs.Save();

        Assert.Equal(0.4f, prefs.GetFloat("PLAYERPREFS_GIFTBOXPROGRESS"));
        Assert.False(prefs.HasKey("PLAYERPREFS_NEWMAPPROGRESS"));
        Assert.Equal(2, log.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.Contains("not a finite number")));
        Assert.Equal(0.4f, new Preferences(FilePath, log).GetFloat("PLAYERPREFS_GIFTBOXPROGRESS"));
    }

    [Theory]
    [InlineData(".tmp")]
    [InlineData("")]
    public void A_link_planted_beside_the_store_is_replaced_and_never_written_through(string suffix)
    {
        string outside = Path.Combine(dir, "outside.txt");
        File.WriteAllText(outside, "not the game's");
        File.CreateSymbolicLink(FilePath + suffix, outside);

        var prefs = new Preferences(FilePath, log);
        prefs.SetInt("coins", 905);
        prefs.Save();

        Assert.Equal("not the game's", File.ReadAllText(outside));
        Assert.Null(new FileInfo(FilePath).LinkTarget);
        Assert.False(File.Exists(FilePath + ".tmp"));
        Assert.Equal(905, new Preferences(FilePath, log).GetInt("coins"));
    }

    [Fact]
    public async Task A_pipe_planted_as_the_store_is_moved_aside_at_once_and_the_store_starts_clean()
    {
        if (!Planted.Pipe(FilePath)) return;

        var opening = Task.Run(() => new Preferences(FilePath, log));
        Assert.True(await Task.WhenAny(opening, Task.Delay(TimeSpan.FromSeconds(10))) == opening, "the store waited on a pipe");
        var prefs = await opening;

        Assert.Equal(0, prefs.Count);
        Assert.True(log.Contains(LogLevel.Error, "not a regular file"));
        prefs.SetInt("coins", 905);
        prefs.Save();
        Assert.Equal(905, new Preferences(FilePath, log).GetInt("coins"));
    }

    [Fact]
    public void A_leftover_temporary_file_from_a_killed_write_does_not_replace_the_last_good_file()
    {
        var prefs = new Preferences(FilePath, log);
        prefs.SetInt("coins", 90);
        prefs.Save();
        File.WriteAllText(FilePath + ".tmp", "{\"int\": {\"co");

        Assert.Equal(90, new Preferences(FilePath, log).GetInt("coins"));
    }

    [Fact]
    public void A_failed_save_is_logged_once_and_the_values_stay_in_memory_until_a_save_succeeds()
    {
        // A regular file where the folder should be: every write fails, even as root.
        string blocker = Path.Combine(dir, "blocked");
        File.WriteAllText(blocker, "");
        var prefs = new Preferences(Path.Combine(blocker, "preferences.json"), log);

        prefs.SetInt("coins", 10);
        prefs.Save();
        prefs.SetInt("coins", 11);
        prefs.Save();

        Assert.Equal(11, prefs.GetInt("coins"));
        Assert.Equal(0, prefs.WriteCount);
        Assert.Single(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("Could not save preferences"));

        File.Delete(blocker);
        prefs.Save();
        Assert.Equal(1, prefs.WriteCount);
        Assert.Equal(11, new Preferences(Path.Combine(blocker, "preferences.json"), log).GetInt("coins"));
    }

    [Fact]
    public void Background_writes_keep_the_newest_values_and_closing_waits_for_them()
    {
        var prefs = new Preferences(FilePath, log) { BackgroundWrites = true };
        for (int i = 1; i <= 200; i++)
        {
            prefs.SetInt("coins", i);
            prefs.SetString("PLAYERPREFS_PLAYERDATA", "{\"coins\":" + i + "}");
            prefs.FlushIfChanged();
        }
        prefs.Close();

        var again = new Preferences(FilePath, log);
        Assert.Equal(200, again.GetInt("coins"));
        Assert.Equal("{\"coins\":200}", again.GetString("PLAYERPREFS_PLAYERDATA"));
        Assert.InRange(prefs.WriteCount, 1, 200);
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
    }

    [Theory]
    [InlineData("{\"coins\":12,\"avatar\":\"male_figure_1\"}")]
    [InlineData("quote\" back\\slash <tag> & ünïcode 😀")]
    [InlineData("tab\t line\n control \u0001 \u2028")]
    [InlineData("")]
    public void A_text_given_as_utf8_is_stored_and_read_back_exactly_as_a_string(string text)
    {
        string asString = Path.Combine(dir, "as-string.json"), asBytes = Path.Combine(dir, "as-bytes.json");
        var viaString = new Preferences(asString, log);
        viaString.SetString("PLAYERPREFS_PLAYERDATA", text);
        viaString.Save();
        var viaBytes = new Preferences(asBytes, log);
        viaBytes.SetStringUtf8("PLAYERPREFS_PLAYERDATA", System.Text.Encoding.UTF8.GetBytes(text));
        viaBytes.Save();

        Assert.Equal(text, viaBytes.GetString("PLAYERPREFS_PLAYERDATA"));
        Assert.Equal(File.ReadAllBytes(asString), File.ReadAllBytes(asBytes));
        Assert.Equal(text, new Preferences(asBytes, log).GetString("PLAYERPREFS_PLAYERDATA"));
    }

    [Fact]
    public void A_utf8_text_marks_the_store_changed_only_when_it_differs_and_bad_utf8_is_refused()
    {
        File.WriteAllText(FilePath, "{\"string\": {\"PLAYERPREFS_PLAYERDATA\": \"{\\\"coins\\\":1}\"}}");
        var prefs = new Preferences(FilePath, log);

        prefs.SetStringUtf8("PLAYERPREFS_PLAYERDATA", "{\"coins\":1}"u8);
        Assert.False(prefs.HasUnsavedChanges);
        prefs.SetStringUtf8("PLAYERPREFS_PLAYERDATA", "{\"coins\":2}"u8);
        Assert.True(prefs.HasUnsavedChanges);
        prefs.Save();
        prefs.SetStringUtf8("PLAYERPREFS_PLAYERDATA", "{\"coins\":2}"u8);
        prefs.SetString("PLAYERPREFS_PLAYERDATA", "{\"coins\":2}");
        Assert.False(prefs.HasUnsavedChanges);

        Assert.Throws<ArgumentException>(() => prefs.SetStringUtf8("PLAYERPREFS_PLAYERDATA", [0x7b, 0xff, 0x7d]));
        Assert.False(prefs.HasUnsavedChanges);
        Assert.Equal("{\"coins\":2}", prefs.GetString("PLAYERPREFS_PLAYERDATA"));
        Assert.Equal("{\"coins\":2}", new Preferences(FilePath, log).GetString("PLAYERPREFS_PLAYERDATA"));
    }

    [Fact]
    public void A_record_stored_and_flushed_every_frame_allocates_nothing_on_the_game_thread_and_its_last_text_reaches_disk()
    {
        var prefs = new Preferences(FilePath, log) { BackgroundWrites = true };
        var record = new PlainJsonTests.Flat { text = "male_figure_1", names = ["a", "b"] };
        void Frame(int i)
        {
            record.whole = i;
            prefs.SetInt("coins", i);
            prefs.SetStringUtf8("PLAYERPREFS_PLAYERDATA", PlainJson.SerializeToUtf8(record));
            prefs.FlushIfChanged();
        }
        for (int i = 0; i < 20; i++) Frame(i);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 20; i < 500; i++) Frame(i);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        prefs.Close();

        Assert.Equal(0, allocated);
        var again = new Preferences(FilePath, log);
        Assert.Equal(499, again.GetInt("coins"));
        Assert.Equal(PlainJson.Serialize(record), again.GetString("PLAYERPREFS_PLAYERDATA"));
    }

    [Fact]
    public void A_missing_data_directory_is_created()
    {
        string nested = Path.Combine(dir, "a", "b");
        using (var host = new HeadlessHost(nested))
        {
            host.Engine.Preferences.SetInt("x", 1);
            host.Step();
        }
        Assert.True(File.Exists(Path.Combine(nested, "preferences.json")));
        Assert.True(File.Exists(Path.Combine(nested, "corvane.log")));
    }
}
