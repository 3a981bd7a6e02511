using System.Numerics;
using Corvane.Platform.Core;
using Corvane.Platform.Hosting;
using Corvane.Platform.Persistence;
using Corvane.Platform.Rendering;

namespace Corvane.Platform.Tests.Persistence;

public sealed class SaveFailureNoticeTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "corvane-unsaved-" + Guid.NewGuid().ToString("N"));

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private static bool NoticeDrawn(Engine engine)
    {
        var list = new DrawList2D();
        engine.SaveFailureNotice.Draw(list, new Vector2(540, 960));
        for (int i = 0; i < list.Count; i++)
            if (list[i].Kind == DrawKind.Text && list[i].Text == "progress will not be saved") return true;
        return false;
    }

    [Theory]
    [InlineData("writable", false)]
    [InlineData("read-only folder", true)]
    [InlineData("store is a folder", true)]
    public void A_folder_that_cannot_be_written_plays_from_memory_with_the_notice_on_screen_and_one_log_line(string folder, bool failing)
    {
        using (var first = new HeadlessHost(dir))
        {
            first.Engine.Preferences.SetInt("coins", 905);
            first.Step();
        }
        if (folder == "store is a folder")
        {
            File.Delete(Path.Combine(dir, "preferences.json"));
            Directory.CreateDirectory(Path.Combine(dir, "preferences.json"));
        }
        using var readOnly = folder == "read-only folder" ? new ReadOnlyFolder(dir) : null;
        if (readOnly is { Made: false }) return;

        using var host = new HeadlessHost(dir);
        var prefs = host.Engine.Preferences;
        // Known at start, before the game changes anything.
        Assert.Equal(failing, NoticeDrawn(host.Engine));
        for (int frame = 1; frame <= 150; frame++)
        {
            prefs.SetInt("frame", frame);
            host.Step();
        }

        Assert.Equal(folder == "store is a folder" ? 0 : 905, prefs.GetInt("coins"));
        Assert.Equal(150, prefs.GetInt("frame"));
        Assert.Equal(failing, prefs.SavingFails);
        Assert.Equal(failing, NoticeDrawn(host.Engine));
        Assert.Equal(failing ? 1 : 0, host.Engine.Log.Entries.Count(e => e.Message.Contains("progress will not be saved")));
    }

    [Fact]
    public void The_notice_goes_once_a_write_succeeds_again()
    {
        string blocker = Path.Combine(dir, "blocked");
        Directory.CreateDirectory(dir);
        using var log = new Log(false, null);
        File.WriteAllText(blocker, "");
        var prefs = new Preferences(Path.Combine(blocker, "preferences.json"), log);
        var notice = new SaveFailureNotice(prefs, new Corvane.Platform.Backend.ApproximateTextMetrics());
        prefs.CheckWritable();
        Assert.True(notice.Showing);

        File.Delete(blocker);
        prefs.SetInt("coins", 1);
        prefs.Save();

        Assert.False(notice.Showing);
    }
}
