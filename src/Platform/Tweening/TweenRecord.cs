using System.Numerics;
using Corvane.Platform.Core;

namespace Corvane.Platform.Tweening;

/// <summary>One pooled tween or sequence. Values of every property kind live unboxed in the four-float fields.</summary>
internal sealed class TweenRecord : IRunningCheck
{
    public int Generation;
    public TweenState State;
    public TweenProperty Property;
    public TweenMotion Motion;
    public LoopType LoopType;
    public RotateMode RotateMode;
    public PathType PathType;
    public Ease Ease;
    public byte AxisMask;
    public bool Started, FirstTickDone, Paused, Relative, Unscaled, EndReached, Completing;

    public object? Target;
    public object? Id;
    public Delegate? Getter, Setter;
    public Action? OnStart, OnUpdate, OnComplete, OnStop, OnStepComplete;

    public Vector4 From, To, Change;
    public float Overshoot, Period;
    public float Duration;
    public int Loops, CompletedLoops;
    public double DelayLeft, Position;
    public double CreatedGameTime, CreatedRealTime;

    public bool IsRunning(int generation) => Generation == generation && State == TweenState.Running;

    // Punch and shake.
    public int Vibrato;
    public float Elasticity, Randomness;
    public bool FadeOut;

    // Shake offsets and path points (the path's first point is the start); reused with the record.
    public Vector3[] Points = Array.Empty<Vector3>();
    public float[] Lengths = Array.Empty<float>();
    public int PointCount;

    // Sequences: the owner of a nested tween, and a sequence's items with its playhead.
    public TweenRecord? Owner;
    public List<SequenceItem>? Items;
    public float LastItemStart;
    public double SequencePrevious;
    public int SequenceLoop;

    public bool IsSequence => Motion == TweenMotion.Sequence;

    /// <summary>Length of all loops; an endless tween counts one loop.</summary>
    public float Span => Duration * Math.Max(1, Loops);

    public void Reset(Clock clock)
    {
        Property = TweenProperty.None;
        Motion = TweenMotion.Lerp;
        LoopType = LoopType.Restart;
        RotateMode = RotateMode.Fast;
        PathType = PathType.Linear;
        Ease = Ease.OutQuad;
        AxisMask = 0b1111;
        Started = FirstTickDone = Paused = Relative = Unscaled = EndReached = Completing = false;
        Target = Id = null;
        Getter = Setter = null;
        OnStart = OnUpdate = OnComplete = OnStop = OnStepComplete = null;
        From = To = Change = Vector4.Zero;
        Overshoot = float.NaN;
        Period = 0;
        Duration = 0;
        Loops = 1;
        CompletedLoops = 0;
        DelayLeft = Position = 0;
        CreatedGameTime = clock.GameTime;
        CreatedRealTime = clock.RealTime;
        Vibrato = 10;
        Elasticity = 1;
        Randomness = 90;
        FadeOut = true;
        PointCount = 0;
        Owner = null;
        Items?.Clear();
        LastItemStart = 0;
        SequencePrevious = -1;
        SequenceLoop = 0;
    }

    /// <summary>Drops every reference so that a pooled record keeps nothing alive.</summary>
    public void Clear()
    {
        Target = Id = null;
        Getter = Setter = null;
        OnStart = OnUpdate = OnComplete = OnStop = OnStepComplete = null;
        Owner = null;
        Items?.Clear();
    }

    public void EnsurePoints(int count)
    {
        if (Points.Length < count) Points = new Vector3[Math.Max(count, Points.Length * 2)];
        if (Lengths.Length < count) Lengths = new float[Math.Max(count, Lengths.Length * 2)];
    }
}
