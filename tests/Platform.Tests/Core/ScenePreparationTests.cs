using Corvane.Platform.Core;
using Corvane.Platform.Hosting;

namespace Corvane.Platform.Tests.Core;

public sealed class ScenePreparationTests
{
    /// <summary>
    /// Hooks whose order depends on the build: a component added to a parent after its child's, an object switched
    /// off and on again (its hooks move to the end), one left off (its hooks never run), a copy of a template.
    /// </summary>
    private static IEnumerable<string> Pieces(List<string> journal)
    {
        var parent = new GameObject("parent");
        var child = new GameObject("child", parent.Transform);
        child.AddComponent(new Probe { Journal = journal, Label = "child" });
        parent.AddComponent(new Probe { Journal = journal, Label = "parent" });
        yield return "parent";

        var toggled = new GameObject("toggled");
        toggled.AddComponent(new Probe { Journal = journal, Label = "toggled" });
        toggled.SetActive(false);
        var off = new GameObject("off");
        off.AddComponent(new Probe { Journal = journal, Label = "off" });
        off.SetActive(false);
        yield return "switches";

        var template = GameObject.CreateTemplate("template");
        template.AddComponent(new Probe { Journal = journal, Label = "copy" });
        // A copy's lists are its own: it is given the journal.
        GameObject.Instantiate(template).GetComponent<Probe>()!.Journal = journal;
        toggled.SetActive(true);
        yield return "copy";
    }

    private static (HeadlessHost Host, List<string> Journal) Host()
    {
        var host = new HeadlessHost();
        var journal = new List<string>();
        host.Engine.Scenes.Register("Boot", _ => GC.KeepAlive(new GameObject("boot")));
        host.Engine.Scenes.RegisterInPieces("Staged", _ => Pieces(journal));
        host.Engine.Scenes.LoadNow("Boot");
        return (host, journal);
    }

    private static List<string> DirectLoad()
    {
        var (host, journal) = Host();
        using (host)
        {
            host.Engine.Scenes.LoadScene("Staged");
            host.Step(2);
            return [.. journal];
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void A_prepared_scene_runs_nothing_until_its_load_and_then_the_same_hooks_in_the_same_order(int piecesAhead)
    {
        var expected = DirectLoad();
        var (host, journal) = Host();
        using (host)
        {
            var preparation = host.Engine.Scenes.Prepare("Staged")!;
            for (int i = 0; i < piecesAhead; i++)
            {
                preparation.BuildNext();
                host.Step();
            }

            Assert.Empty(journal);
            Assert.Null(host.Engine.Scenes.GetScene("Staged"));
            Assert.NotNull(host.Engine.Scenes.GetScene("Boot"));
            Assert.Equal(piecesAhead > 3, preparation.IsBuilt);

            host.Engine.Scenes.LoadScene("Staged");
            host.Step(2);

            Assert.True(preparation.IsBuilt);
            Assert.Equal(expected, journal);
            Assert.DoesNotContain(journal, line => line.StartsWith("off:", StringComparison.Ordinal));
            Assert.Null(host.Engine.Scenes.GetScene("Boot"));
            Assert.Equal("Staged", host.Engine.Scenes.ActiveScene!.Name);
            Assert.NotNull(host.Engine.Scenes.GetScene("Staged")!.Find("child"));
        }
    }

    [Fact]
    public void Pieces_are_built_one_at_a_time_preparing_twice_gives_the_same_preparation_and_a_whole_builder_none()
    {
        var (host, _) = Host();
        using (host)
        {
            var preparation = host.Engine.Scenes.Prepare("Staged")!;
            Assert.Same(preparation, host.Engine.Scenes.Prepare("Staged"));
            var built = new List<string?>();
            while (preparation.BuildNext()) built.Add(preparation.LastPiece);

            Assert.Equal(["parent", "switches", "copy"], built);
            Assert.False(preparation.BuildNext());
            Assert.Null(host.Engine.Scenes.Prepare("Boot"));
        }
    }

    [Fact]
    public void Closing_the_engine_with_a_prepared_scene_destroys_its_objects_without_waking_them()
    {
        var (host, journal) = Host();
        var preparation = host.Engine.Scenes.Prepare("Staged")!;
        preparation.BuildNext();
        var parent = preparation.Scene.RootObjects[0];

        host.Dispose();

        Assert.True(parent.IsDestroyed);
        Assert.Empty(journal);
    }
}
