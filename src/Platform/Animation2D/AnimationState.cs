using System.Numerics;

namespace Corvane.Platform.Animation2D;

/// <summary>
/// The animations playing on a <see cref="SkeletonGraphic"/>, one entry per track. Tracks are applied in index order,
/// so a higher track overrides the channels it keys. <see cref="Update"/> moves every entry on and raises, in time
/// order, each event and completion its playhead passed: once per pass, however long the step. A handler may set
/// another animation on the same track; the replaced entry then raises nothing more.
/// </summary>
public sealed class AnimationState
{
    private readonly SkeletonGraphic skeleton;
    private readonly List<Track> tracks = new();
    private bool updating;

    internal AnimationState(SkeletonGraphic skeleton) => this.skeleton = skeleton;

    /// <summary>Playback rate of every track.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>Mix duration given to new entries.</summary>
    public float DefaultMix { get; set; }

    /// <summary>Raised for each event passed on any track, after the entry's own handlers.</summary>
    public event Action<TrackEntry, SkeletonEvent>? Event;

    /// <summary>Raised for each completion on any track, after the entry's own handlers.</summary>
    public event Action<TrackEntry>? Complete;

    /// <summary>The entry playing on <paramref name="trackIndex"/>, or null.</summary>
    public TrackEntry? GetCurrent(int trackIndex) =>
        trackIndex >= 0 && trackIndex < tracks.Count ? tracks[trackIndex].Current : null;

    /// <summary>Plays the animation named <paramref name="animationName"/> on the track from its start, replacing what played there.</summary>
    /// <exception cref="ArgumentException">The skeleton has no animation of that name.</exception>
    public TrackEntry SetAnimation(int trackIndex, string animationName, bool loop)
    {
        var clip = skeleton.FindAnimation(animationName)
            ?? throw new ArgumentException($"No animation named '{animationName}' on '{skeleton.Name}'.", nameof(animationName));
        return SetAnimation(trackIndex, clip, loop);
    }

    public TrackEntry SetAnimation(int trackIndex, SkeletonClip animation, bool loop)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(trackIndex);
        return Play(new TrackEntry(this, trackIndex, animation, loop, DefaultMix));
    }

    /// <summary>
    /// Plays <paramref name="entry"/>'s animation again from its start on its track, as <see cref="SetAnimation(int, SkeletonClip, bool)"/>
    /// would; an entry of this state that has ended is taken up again (with its handlers, rate and mix reset to a new
    /// entry's) instead of a new one, so an animation set again and again makes nothing. The caller must hold no other
    /// use of the ended entry.
    /// </summary>
    public TrackEntry Replay(TrackEntry entry)
    {
        if (entry.Owner != this || !entry.IsEnded) return SetAnimation(entry.TrackIndex, entry.Animation, entry.Loop);
        entry.Reset(DefaultMix);
        return Play(entry);
    }

    private TrackEntry Play(TrackEntry entry)
    {
        var animation = entry.Animation;
        skeleton.Register(animation);
        var track = TrackAt(entry.TrackIndex);
        if (track.Current is { } old)
        {
            old.IsEnded = true;
            // The new entry blends in from what is on screen now.
            skeleton.LastPose.CopyTo(track.MixFrom, 0);
        }
        track.Current = entry;
        return entry;
    }

    /// <summary>Moves every track on by <paramref name="deltaSeconds"/>, raising what the playheads pass.</summary>
    public void Update(float deltaSeconds)
    {
        // A handler that updates the state again would fire the same moments twice.
        if (updating || !(deltaSeconds >= 0f)) return;
        updating = true;
        try
        {
            for (int i = 0; i < tracks.Count; i++)
            {
                var track = tracks[i];
                if (track.Current is not { } entry) continue;
                float delta = deltaSeconds * TimeScale * entry.TimeScale;
                if (entry.MixDuration > 0f) entry.MixElapsed += delta;
                float before = entry.TrackTime;
                bool first = !entry.Started;
                entry.Started = true;
                entry.TrackTime = before + delta;
                Raise(track, entry, before, entry.TrackTime, first);
            }
        }
        finally
        {
            updating = false;
        }
    }

    /// <summary>Writes the tracks' pose, relative to the setup pose, into <paramref name="pose"/>.</summary>
    internal void Apply(Span<Vector4> pose)
    {
        SkeletonPose.Reset(pose);
        for (int i = 0; i < tracks.Count; i++)
        {
            var track = tracks[i];
            if (track.Current is not { } entry) continue;
            entry.Animation.Sample(entry.AnimationTime, pose, skeleton.BindingOf(entry.Animation));
            if (entry.MixDuration > 0f && entry.MixElapsed < entry.MixDuration && track.MixFrom.Length == pose.Length)
            {
                float k = Math.Max(0f, entry.MixElapsed) / entry.MixDuration;
                var from = track.MixFrom;
                for (int s = 0; s < pose.Length; s++) pose[s] = from[s] + (pose[s] - from[s]) * k;
            }
        }
    }

    /// <summary>Moments in (<paramref name="from"/>, <paramref name="to"/>] of track time, pass by pass; the very first update also takes time 0.</summary>
    private void Raise(Track track, TrackEntry entry, float from, float to, bool first)
    {
        var clip = entry.Animation;
        float d = clip.Duration;
        var events = clip.Events;
        int lastPass = entry.Loop ? (int)MathF.Floor(to / d) : 0;
        int pass = first || !entry.Loop ? 0 : Math.Max(0, (int)MathF.Floor(from / d));
        for (; pass <= lastPass; pass++)
        {
            float start = pass * d;
            for (int e = 0; e < events.Count; e++)
            {
                float at = start + events[e].Time;
                if (at > to) break;
                if (at < from || at == from && !(first && at == 0f)) continue;
                entry.RaiseEvent(events[e]);
                if (track.Current != entry) return;
                Event?.Invoke(entry, events[e]);
                if (track.Current != entry) return;
            }
            float end = start + d;
            if (end <= from || end > to) continue;
            entry.IsComplete = true;
            entry.RaiseComplete();
            if (track.Current != entry) return;
            Complete?.Invoke(entry);
            if (track.Current != entry) return;
        }
    }

    private Track TrackAt(int index)
    {
        while (tracks.Count <= index) tracks.Add(new Track());
        var track = tracks[index];
        if (track.MixFrom.Length != skeleton.LastPose.Length) track.MixFrom = new Vector4[skeleton.LastPose.Length];
        return track;
    }

    private sealed class Track
    {
        public TrackEntry? Current;
        public Vector4[] MixFrom = [];
    }
}
