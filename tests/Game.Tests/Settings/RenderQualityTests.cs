using Corvane.Game.Tests.Match;
using Corvane.Platform.Core;
using Corvane.Platform.Rendering;
using Vantorel.Games.Corvane;

namespace Corvane.Game.Tests.Settings;

public sealed class RenderQualityTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "corvane-quality-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
    }

    /// <summary>Stands in for a window: every frame is presented, costing what the table gives for the level now applied.</summary>
    private sealed class FakeWindow : Component
    {
        public RenderQualityManager quality = null!;
        public float[] millisecondsByLevel = [];
        public int slowFrames;
        public override bool UpdatesWhilePaused => true;

        protected override void LateUpdate()
        {
            var stats = RenderStats.For(Engine);
            stats.Frames++;
            // A frame compiling code now and then: the median must not mind it.
            bool slow = stats.Frames <= slowFrames || stats.Frames % 7 == 0;
            stats.DrawSeconds = (slow ? 60f : millisecondsByLevel[(int)quality.Quality]) / 1000f;
        }
    }

    private static RenderQualityManager QualityOf(GameManagerMainGame main) =>
        main.Manager.settingsManager.uI.Transform.Parent!.Find("Render Quality")!.GameObject.GetComponent<RenderQualityManager>()!;

    private static GameManagerMainGame Started(string dir, float[] costs, int warmUpFrames = 0, int slowFrames = 0)
    {
        var main = new GameManagerMainGame(dataDirectory: dir);
        main.Step();
        QualityOf(main).warmUpFrames = warmUpFrames;
        new GameObject("Fake Window").AddComponent(new FakeWindow { quality = QualityOf(main), millisecondsByLevel = costs, slowFrames = slowFrames });
        return main;
    }

    /// <summary>The slow frames of a start (code compiling, meshes uploading) are not taken for the machine's speed.</summary>
    [Fact]
    public void The_first_frames_are_not_measured()
    {
        using var main = Started(dir, [4f, 6f, 8f], warmUpFrames: 20, slowFrames: 20);
        main.ToMenu();

        Assert.Equal(RenderQuality.High, QualityOf(main).Quality);
        Assert.Equal(8f / 1000f, QualityOf(main).LastMeasuredSeconds, 5);
    }

    /// <summary>Drawing milliseconds at Low, Medium and High, and the level the cover's measurement keeps.</summary>
    [Theory]
    [InlineData(4f, 6f, 8f, RenderQuality.High)]
    [InlineData(5f, 11f, 20f, RenderQuality.Medium)]
    [InlineData(10f, 20f, 30f, RenderQuality.Low)]  // the cheapest, even over the budget
    public void The_cover_measures_down_to_the_best_level_that_holds_the_budget(float low, float medium, float high, RenderQuality kept)
    {
        using (var main = Started(dir, [low, medium, high]))
        {
            var quality = QualityOf(main);
            main.ToMenu();

            Assert.False(quality.IsMeasuring);
            Assert.Equal(kept, quality.Quality);
            Assert.Equal((int)kept, main.Game.Engine.Preferences.GetInt(RenderQualityManager.Key, -1));
            var settings = RenderSettings.For(main.Game.Engine);
            // The figures' outlines are cheap and part of their look: no level drops them.
            Assert.True(settings.Outlines);
            Assert.Equal(kept == RenderQuality.High ? Antialiasing.Fxaa : Antialiasing.None, settings.Antialiasing);
            Assert.Equal(kept != RenderQuality.Low, settings.ContactShadows);
            Assert.Equal(kept != RenderQuality.Low, main.Manager.crowdManager.allSeatsTaken);
        }
        // Stored: the next start keeps it without measuring, even on a slower machine.
        using var again = Started(dir, [50f, 50f, 50f]);
        again.ToMenu();
        Assert.Equal(kept, QualityOf(again).Quality);
        Assert.True(float.IsNaN(QualityOf(again).LastMeasuredSeconds));
    }

    [Fact]
    public void The_players_choice_in_the_panel_applies_at_once_and_ends_any_measuring()
    {
        using var main = Started(dir, [30f, 30f, 30f]);
        var quality = QualityOf(main);
        main.Manager.settingsManager.Show(true);
        main.Step();

        main.Game.Host.Tap(main.Manager.settingsManager.uI.Transform.Find("Card/Quality MEDIUM")!);
        main.ToMenu();

        Assert.Equal(RenderQuality.Medium, quality.Quality);
        Assert.False(quality.IsMeasuring);
        Assert.Equal(1, main.Game.Engine.Preferences.GetInt(RenderQualityManager.Key, -1));
        Assert.Equal(Antialiasing.None, RenderSettings.For(main.Game.Engine).Antialiasing);
        Assert.True(RenderSettings.For(main.Game.Engine).Outlines);
    }

    [Theory]
    [InlineData(7)]
    [InlineData(-1)]
    public void An_unknown_stored_level_plays_at_high(int stored)
    {
        using (var first = new GameManagerMainGame(dataDirectory: dir))
        {
            first.Game.Engine.Preferences.SetInt(RenderQualityManager.Key, stored);
            first.Game.Engine.Preferences.Save();
        }
        using var main = new GameManagerMainGame(dataDirectory: dir);
        main.Step();

        Assert.Equal(RenderQuality.High, QualityOf(main).Quality);
        Assert.False(QualityOf(main).IsMeasuring);
    }

    [Fact]
    public void Headless_runs_measure_nothing_and_store_nothing()
    {
        using var main = new GameManagerMainGame(dataDirectory: dir);
        main.ToMenu();

        Assert.True(QualityOf(main).IsMeasuring);
        Assert.Equal(RenderQuality.High, QualityOf(main).Quality);
        Assert.False(main.Game.Engine.Preferences.HasKey(RenderQualityManager.Key));
    }
}
