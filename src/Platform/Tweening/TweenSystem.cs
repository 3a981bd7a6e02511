using System.Numerics;
using System.Runtime.ExceptionServices;
using Corvane.Platform.Core;

namespace Corvane.Platform.Tweening;

/// <summary>
/// The engine's tweens: pooled records advanced once per frame in the late-system slot (after timed calls), in the order
/// in which they were started, so that tweens falling due together run their callbacks in that order. A tween started
/// during a frame's updates begins in that frame's pass without advancing; one started inside a tween callback begins
/// in the next pass. Tweens keep running while their target is disabled and are dropped silently, without touching the
/// target, once its object is destroyed. A throwing callback or setter is logged and its tween stopped.
/// </summary>
public sealed partial class TweenSystem : IFrameSystem
{
    private const double Epsilon = 1e-6;

    private static readonly Func<Engine, TweenSystem> create = engine =>
    {
        var system = new TweenSystem(engine);
        engine.AddLateSystem(system);
        return system;
    };

    private readonly Engine engine;
    private readonly Stack<TweenRecord> pool = new();
    private TweenRecord[] running = new TweenRecord[64];
    private int count;
    private bool ticking;
    private Exception? pendingException;

    private TweenSystem(Engine engine) => this.engine = engine;

    /// <summary>The engine's tween system, made and registered as a late system on first use.</summary>
    public static TweenSystem For(Engine engine) => engine.GetService(create);

    /// <summary>Tweens and sequences alive now, nested ones included.</summary>
    public int RunningCount { get; private set; }

    public void Tick(float deltaSeconds)
    {
        ticking = true;
        try
        {
            int started = count, kept = 0;
            for (int i = 0; i < started; i++)
            {
                var r = running[i];
                if (r.State == TweenState.Running && r.Owner is null && !r.Paused) Step(r, deltaSeconds);
                if (r.State == TweenState.Running) running[kept++] = r; else Release(r);
            }
            // Tweens started by callbacks of this pass wait for the next one.
            for (int i = started; i < count; i++)
            {
                var r = running[i];
                if (r.State == TweenState.Running) running[kept++] = r; else Release(r);
            }
            Array.Clear(running, kept, count - kept);
            count = kept;
        }
        finally { ticking = false; }
        ThrowPending();
    }

    /// <summary>Stops every tween whose target or id equals <paramref name="targetOrId"/>; returns how many.</summary>
    public int Stop(object targetOrId, bool complete = false)
    {
        int stopped = 0, n = count;
        for (int i = 0; i < n; i++)
        {
            var r = running[i];
            if (r.State != TweenState.Running || r.Owner is not null) continue;
            if (!Equals(r.Target, targetOrId) && !Equals(r.Id, targetOrId)) continue;
            stopped++;
            Guarded(r, complete);
        }
        ThrowPending();
        return stopped;
    }

    public int StopAll(bool complete = false)
    {
        int stopped = 0, n = count;
        for (int i = 0; i < n; i++)
        {
            var r = running[i];
            if (r.State != TweenState.Running || r.Owner is not null) continue;
            stopped++;
            Guarded(r, complete);
        }
        ThrowPending();
        return stopped;
    }

    public bool IsTweening(object targetOrId)
    {
        for (int i = 0; i < count; i++)
        {
            var r = running[i];
            if (r.State == TweenState.Running && (Equals(r.Target, targetOrId) || Equals(r.Id, targetOrId))) return true;
        }
        return false;
    }

    internal TweenRecord Acquire(TweenProperty property, object? target, float durationSeconds)
    {
        var r = pool.Count > 0 ? pool.Pop() : new TweenRecord();
        r.Reset(engine.Clock);
        r.State = TweenState.Running;
        r.Property = property;
        r.Target = target;
        r.Duration = float.IsNaN(durationSeconds) ? 0 : Math.Max(0f, durationSeconds);
        if (count == running.Length) Array.Resize(ref running, count * 2);
        running[count++] = r;
        RunningCount++;
        return r;
    }

    internal void StopOne(TweenRecord r, bool complete)
    {
        Guarded(r, complete);
        ThrowPending();
    }

    internal void Resume(TweenRecord r)
    {
        if (!r.Paused) return;
        r.Paused = false;
        // A tween paused before its first pass starts counting from now.
        if (!r.FirstTickDone) { r.CreatedGameTime = engine.Clock.GameTime; r.CreatedRealTime = engine.Clock.RealTime; }
    }

    private void Guarded(TweenRecord r, bool complete)
    {
        try
        {
            if (complete) Complete(r); else StopRecord(r);
        }
        catch (Exception e) { Fail(r, e); }
    }

    private void Step(TweenRecord r, float deltaSeconds)
    {
        try
        {
            if (TweenProperties.IsTargetGone(r))
            {
                Discard(r);
                return;
            }
            double dt = r.Unscaled ? engine.Clock.UnscaledDeltaTime : deltaSeconds;
            if (!r.FirstTickDone)
            {
                r.FirstTickDone = true;
                dt = r.Unscaled ? engine.Clock.RealTime - r.CreatedRealTime : engine.Clock.GameTime - r.CreatedGameTime;
            }
            Advance(r, dt);
        }
        catch (Exception e) { Fail(r, e); }
    }

    private void Advance(TweenRecord r, double dt)
    {
        int generation = r.Generation;
        if (!r.Started)
        {
            if (r.DelayLeft > Epsilon)
            {
                r.DelayLeft -= dt;
                if (r.DelayLeft > Epsilon) return;
                dt = Math.Max(0, -r.DelayLeft);
            }
            r.DelayLeft = 0;
            Startup(r);
            if (!Alive(r, generation)) return;
        }
        r.Position += dt;
        Evaluate(r);
    }

    private void Startup(TweenRecord r)
    {
        r.Started = true;
        switch (r.Motion)
        {
            case TweenMotion.Lerp:
            {
                var from = TweenProperties.Read(r);
                var to = r.Relative ? from + r.To : r.To;
                to = Select(r.AxisMask, to, from);
                if (r.RotateMode == RotateMode.Fast && TweenProperties.IsAngle(r.Property))
                    to = new Vector4(from.X + MathUtil.DeltaAngle(from.X, to.X), from.Y + MathUtil.DeltaAngle(from.Y, to.Y),
                        from.Z + MathUtil.DeltaAngle(from.Z, to.Z), to.W);
                r.From = from;
                r.To = to;
                r.Change = to - from;
                break;
            }
            case TweenMotion.Slerp:
            case TweenMotion.Punch:
                r.From = TweenProperties.Read(r);
                break;
            case TweenMotion.Shake:
                r.From = TweenProperties.Read(r);
                TweenMotions.BuildShake(r, engine.Random);
                break;
            case TweenMotion.Path:
            {
                r.From = TweenProperties.Read(r);
                var start = new Vector3(r.From.X, r.From.Y, r.From.Z);
                r.Points[0] = start;
                if (r.Relative) for (int i = 1; i < r.PointCount; i++) r.Points[i] += start;
                TweenMotions.MeasurePath(r);
                break;
            }
        }
        r.OnStart?.Invoke();
    }

    private static Vector4 Select(byte mask, Vector4 masked, Vector4 other) => new(
        (mask & 1) != 0 ? masked.X : other.X, (mask & 2) != 0 ? masked.Y : other.Y,
        (mask & 4) != 0 ? masked.Z : other.Z, (mask & 8) != 0 ? masked.W : other.W);

    /// <summary>Applies the value at the record's position and runs the callbacks that it reached.</summary>
    private void Evaluate(TweenRecord r)
    {
        int generation = r.Generation;
        float duration = r.Duration;
        bool finished;
        int loop;
        float fraction;
        if (duration <= Epsilon)
        {
            finished = true;
            loop = Math.Max(1, r.Loops) - 1;
            fraction = 1f;
        }
        else if (r.Loops >= 0 && r.Position >= (double)duration * r.Loops - Epsilon)
        {
            finished = true;
            loop = r.Loops - 1;
            fraction = 1f;
        }
        else
        {
            finished = false;
            loop = (int)Math.Floor(r.Position / duration);
            fraction = (float)((r.Position - (double)loop * duration) / duration);
        }

        Apply(r, loop, fraction);
        if (!Alive(r, generation)) return;
        while (r.CompletedLoops < loop)
        {
            r.CompletedLoops++;
            r.OnStepComplete?.Invoke();
            if (!Alive(r, generation)) return;
        }
        r.OnUpdate?.Invoke();
        if (!Alive(r, generation)) return;
        if (!finished)
        {
            r.EndReached = false;
            return;
        }
        if (r.EndReached) return;
        r.EndReached = true;
        r.CompletedLoops++;
        r.OnStepComplete?.Invoke();
        if (!Alive(r, generation)) return;
        r.OnComplete?.Invoke();
        // Nested tweens stay alive: their sequence may play them again.
        if (r.Owner is null && Alive(r, generation)) StopRecord(r);
    }

    private void Apply(TweenRecord r, int loop, float fraction)
    {
        bool backwards = r.LoopType == LoopType.Yoyo && (loop & 1) == 1;
        float t = backwards ? 1f - fraction : fraction;
        float e = Easing.Evaluate(r.Ease, t, r.Overshoot, r.Period);
        Vector4 value;
        switch (r.Motion)
        {
            case TweenMotion.Sequence:
                DriveSequence(r, loop, r.Duration * e);
                return;
            case TweenMotion.Slerp:
            {
                var q = Quaternion.Slerp(new Quaternion(r.From.X, r.From.Y, r.From.Z, r.From.W), new Quaternion(r.To.X, r.To.Y, r.To.Z, r.To.W), e);
                value = new Vector4(q.X, q.Y, q.Z, q.W);
                break;
            }
            case TweenMotion.Punch:
                value = r.From + r.Change * TweenMotions.PunchWave(r, e);
                break;
            case TweenMotion.Shake:
                value = r.From + new Vector4(TweenMotions.ShakeOffset(r, e), 0);
                break;
            case TweenMotion.Path:
                value = new Vector4(TweenMotions.PathPoint(r, e), 0);
                break;
            default:
                value = r.From + r.Change * (r.LoopType == LoopType.Incremental ? loop + e : e);
                break;
        }
        TweenProperties.Write(r, value);
    }

    private void Complete(TweenRecord r)
    {
        // Completing from the tween's own OnUpdate or OnComplete must not start over.
        if (r.State != TweenState.Running || r.Owner is not null || r.Completing) return;
        r.Completing = true;
        if (r.Loops < 0) r.Loops = r.Duration <= Epsilon ? 1 : (int)Math.Floor(r.Position / r.Duration) + 1;
        r.FirstTickDone = true;
        r.Paused = false;
        Advance(r, r.DelayLeft + r.Span - r.Position + 1.0);
        if (r.State == TweenState.Running) StopRecord(r);
    }

    private void StopRecord(TweenRecord r)
    {
        if (r.State != TweenState.Running) return;
        MarkDead(r);
        if (r.Items is not null)
            foreach (var item in r.Items)
                if (item.Tween is { } child && child.Generation == item.Generation) StopRecord(child);
        r.OnStop?.Invoke();
    }

    private void MarkDead(TweenRecord r)
    {
        r.State = TweenState.Dead;
        r.Generation++;
        RunningCount--;
    }

    private void Discard(TweenRecord r)
    {
        MarkDead(r);
        if (r.Items is null) return;
        foreach (var item in r.Items)
            if (item.Tween is { } child && child.Generation == item.Generation && child.State == TweenState.Running) Discard(child);
    }

    private void Fail(TweenRecord r, Exception e)
    {
        engine.Log.Error($"Tween on {r.Target?.ToString() ?? r.Id?.ToString() ?? "no target"} failed and was stopped: {e}");
        if (r.State == TweenState.Running) Discard(r);
        if (engine.Options.RethrowExceptions) pendingException ??= e;
    }

    private void ThrowPending()
    {
        if (ticking || pendingException is null) return;
        var e = pendingException;
        pendingException = null;
        ExceptionDispatchInfo.Throw(e);
    }

    private static bool Alive(TweenRecord r, int generation) => r.Generation == generation && r.State == TweenState.Running;

    private void Release(TweenRecord r)
    {
        r.Clear();
        r.State = TweenState.Free;
        pool.Push(r);
    }
}
