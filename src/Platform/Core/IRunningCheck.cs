namespace Corvane.Platform.Core;

/// <summary>
/// A pooled run that a staged routine can wait on without a closure: the routine keeps the source and the generation
/// it saw, and the run counts as over once the source has moved on to another generation or stopped.
/// </summary>
internal interface IRunningCheck
{
    bool IsRunning(int generation);
}
