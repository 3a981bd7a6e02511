namespace Corvane.Platform.Core;

/// <summary>An asynchronous scene load or unload; completes at the end of a later frame.</summary>
public sealed class SceneOperation
{
    internal SceneOperation(string sceneName, SceneOperationKind kind, long dueFrame)
    {
        SceneName = sceneName;
        Kind = kind;
        DueFrame = dueFrame;
    }

    public string SceneName { get; private set; }
    public SceneOperationKind Kind { get; private set; }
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

    internal long DueFrame { get; private set; }

    /// <summary>Made for a request without a handle; reused by the manager once complete.</summary>
    internal bool Spare { get; init; }

    internal SceneOperation Reuse(string sceneName, SceneOperationKind kind, long dueFrame)
    {
        SceneName = sceneName;
        Kind = kind;
        DueFrame = dueFrame;
        IsDone = false;
        return this;
    }

    internal void Complete()
    {
        IsDone = true;
        var c = completed;
        completed = null;
        c?.Invoke(this);
    }
}

public enum SceneOperationKind { LoadSingle, LoadAdditive, Unload }
