namespace Corvane.Platform.Core;

/// <summary>An asynchronous scene load or unload; completes at the end of a later frame.</summary>
public sealed class SceneOperation
{
    internal SceneOperation(string sceneName, SceneOperationKind kind)
    {
        SceneName = sceneName;
        Kind = kind;
    }

    public string SceneName { get; }
    public SceneOperationKind Kind { get; }
    public bool IsDone { get; private set; }

    /// <summary>Raised once when the operation completes (right away for listeners added after that).</summary>
    public event Action<SceneOperation>? Completed
    {
        add
        {
            if (IsDone) value?.Invoke(this);
            else completed += value;
        }
        remove => completed -= value;
    }

    private Action<SceneOperation>? completed;

    internal long DueFrame { get; init; }

    internal void Complete()
    {
        IsDone = true;
        var c = completed;
        completed = null;
        c?.Invoke(this);
    }
}

public enum SceneOperationKind { LoadSingle, LoadAdditive, Unload }
