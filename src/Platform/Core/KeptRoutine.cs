namespace Corvane.Platform.Core;

/// <summary>
/// A staged routine written as numbered stages instead of an iterator method, so that one object serves every run:
/// an iterator method makes a new object at each start. <see cref="Restart"/> takes it back to its first stage.
/// </summary>
/// <remarks>One run at a time: an owner that may start it while a run is still going makes a second object then.</remarks>
public abstract class KeptRoutine : IEnumerator<Wait>
{
    /// <summary>The stage the next <see cref="MoveNext"/> runs; 0 is the first.</summary>
    protected int Stage;

    public Wait Current { get; private set; }

    object System.Collections.IEnumerator.Current => Current;

    /// <summary>Back to the first stage, for a new run.</summary>
    public KeptRoutine Restart()
    {
        Stage = 0;
        Current = default;
        return this;
    }

    public abstract bool MoveNext();

    /// <summary>Waits, then goes on with <paramref name="nextStage"/>.</summary>
    protected bool WaitThen(Wait wait, int nextStage)
    {
        Current = wait;
        Stage = nextStage;
        return true;
    }

    /// <summary>Ends the run.</summary>
    protected bool Done()
    {
        Stage = -1;
        return false;
    }

    public void Reset() => Restart();

    public void Dispose() { }
}
