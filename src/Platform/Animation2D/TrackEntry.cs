namespace Corvane.Platform.Animation2D;

/// <summary>
/// One play of an animation on a track of an <see cref="AnimationState"/>, from <see cref="AnimationState.SetAnimation"/>
/// until another animation replaces it or the track is cleared. A one-shot entry holds its last pose once complete.
/// </summary>
public sealed class TrackEntry
{
    internal TrackEntry(AnimationState owner, int trackIndex, SkeletonClip animation, bool loop, float mixDuration)
    {
        Owner = owner;
        TrackIndex = trackIndex;
        Animation = animation;
        Loop = loop;
        MixDuration = mixDuration;
    }

    public int TrackIndex { get; }
    public SkeletonClip Animation { get; }
    public bool Loop { get; }

    /// <summary>Seconds played, not wrapped by loops.</summary>
    public float TrackTime { get; internal set; }

    /// <summary>Where in the animation the entry is: wrapped for a loop, held at the end for a one-shot.</summary>
    public float AnimationTime
    {
        get
        {
            float d = Animation.Duration;
            if (!Loop) return Math.Min(TrackTime, d);
            float t = TrackTime % d;
            return t < 0f ? t + d : t;
        }
    }

    /// <summary>Playback rate of this entry, on top of the state's.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>Seconds over which this entry blends in from the pose shown when it was set; 0 cuts at once.</summary>
    public float MixDuration { get; set; }

    /// <summary>True once a one-shot has reached its end, or a loop has finished its first pass.</summary>
    public bool IsComplete { get; internal set; }

    /// <summary>True after another entry replaced this one or its track was cleared; it plays no more.</summary>
    public bool IsEnded { get; internal set; }

    internal bool Started { get; set; }
    internal float MixElapsed { get; set; }

    /// <summary>Raised at the end of a one-shot, and at the end of every pass of a loop.</summary>
    public event Action<TrackEntry>? Complete;

    /// <summary>Raised for each event of the animation the playhead passes.</summary>
    public event Action<TrackEntry, SkeletonEvent>? Event;

    internal AnimationState Owner { get; }

    /// <summary>Back to a new entry's state, for <see cref="AnimationState.Replay"/>.</summary>
    internal void Reset(float mixDuration)
    {
        TrackTime = 0f;
        TimeScale = 1f;
        MixDuration = mixDuration;
        IsComplete = false;
        IsEnded = false;
        Started = false;
        MixElapsed = 0f;
        Complete = null;
        Event = null;
    }

    internal void RaiseComplete() => Complete?.Invoke(this);

    internal void RaiseEvent(SkeletonEvent e) => Event?.Invoke(this, e);

    public override string ToString() => $"{Animation.Name} on track {TrackIndex}{(Loop ? ", looping" : "")}";
}
