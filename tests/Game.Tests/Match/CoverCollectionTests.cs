using Vantorel.Games.Corvane;

namespace Corvane.Game.Tests.Match;

/// <summary>The last bout's garbage is collected behind the opaque loading cover, not later in play.</summary>
public sealed class CoverCollectionTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_full_collection_runs_after_the_bout_is_prepared_while_the_cover_is_still_opaque(bool first)
    {
        using var main = new GameManagerMainGame();
        var game = main.Manager;
        if (!first)
        {
            main.ToMenu();
            game.uiMenu.SetActive(false);
            game.Setup(false);
        }
        var figures = game.mainPlayer.Animator;

        int before = 0;
        for (int frame = 0; frame < 120 && ReferenceEquals(game.mainPlayer.Animator, figures); frame++)
        {
            before = GC.CollectionCount(GC.MaxGeneration);
            main.Step();
        }
        Assert.NotSame(figures, game.mainPlayer.Animator);
        // Frame by frame until the cover starts to fade.
        for (int frame = 0; frame < 120 && game.IsCovered && GC.CollectionCount(GC.MaxGeneration) == before; frame++) main.Step();

        Assert.True(game.IsCovered, "the cover faded before the collection");
        Assert.True(GC.CollectionCount(GC.MaxGeneration) > before, "no full collection behind the cover");
    }

    [Fact]
    public void The_memory_a_bout_s_garbage_took_is_handed_back_not_kept_committed()
    {
        // A bout's worth of short-lived objects, small and large, garbage by the time the cover is up.
        var garbage = new List<byte[]>();
        for (int i = 0; i < 400; i++) garbage.Add(new byte[i % 4 == 0 ? 200_000 : 40_000]);
        garbage.Clear();

        CoverCollection.Run(new Corvane.Platform.Backend.HeadlessBackend(), handBack: true);

        var info = GC.GetGCMemoryInfo();
        double spareMegabytes = (info.TotalCommittedBytes - info.HeapSizeBytes) / 1048576.0;
        Assert.True(spareMegabytes < 8, $"{spareMegabytes:F1} MB committed beyond the heap's objects after the collection");
    }
}
