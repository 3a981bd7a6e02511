namespace Corvane.Platform.Core;

/// <summary>
/// A scene built ahead, one piece at a time, while another scene runs. Its objects exist but nothing of them runs,
/// draws or can be found: every creation and enable hook is held, in the order it was asked for, until the scene is
/// loaded, when they run as if the whole scene had been built in that frame. A load finishes the pieces left.
/// </summary>
public sealed class ScenePreparation
{
    private readonly SceneManager scenes;
    private IEnumerator<string>? pieces;

    internal ScenePreparation(SceneManager scenes, Scene scene, IEnumerable<string> pieces)
    {
        this.scenes = scenes;
        Scene = scene;
        this.pieces = pieces.GetEnumerator();
    }

    public Scene Scene { get; }

    /// <summary>True once <see cref="BuildNext"/> found no piece left, or the load finished them; the scene may still wait for its load.</summary>
    public bool IsBuilt => pieces is null;

    /// <summary>The name the builder gave the last piece built, or null before the first.</summary>
    public string? LastPiece { get; private set; }

    /// <summary>Builds the next piece; false when none was left. Does nothing once the scene is loaded.</summary>
    public bool BuildNext()
    {
        if (pieces is null) return false;
        bool more = scenes.BuildPiece(Scene, pieces);
        if (more) LastPiece = pieces.Current;
        else Finish();
        return more;
    }

    internal void BuildRest()
    {
        while (BuildNext()) { }
    }

    internal void Abandon() => Finish();

    private void Finish()
    {
        pieces?.Dispose();
        pieces = null;
    }
}
