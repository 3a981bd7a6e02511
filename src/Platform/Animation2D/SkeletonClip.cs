using System.Numerics;
using Corvane.Platform.Core;
using Corvane.Platform.Tweening;

namespace Corvane.Platform.Animation2D;

/// <summary>
/// A named animation of a 2D skeleton: keyframed timelines per bone and channel, and events at given times. Values are
/// relative to the bone's setup pose (offsets for position and rotation, factors for scale, tint and alpha), so the
/// same clip fits wherever the bones were laid out. Between two keys a value moves along the ease of the later key;
/// before its first key a timeline holds that key, after its last key it holds the last one. A bone or channel without
/// keys stays in its setup pose.
/// </summary>
public sealed class SkeletonClip
{
    private readonly List<Timeline> timelines = new();
    private readonly List<SkeletonEvent> events = new();

    public SkeletonClip(string name, float duration)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!(duration > 0f)) throw new ArgumentOutOfRangeException(nameof(duration), "An animation lasts some time.");
        Name = name;
        Duration = duration;
    }

    public string Name { get; }

    /// <summary>Seconds of one pass.</summary>
    public float Duration { get; }

    /// <summary>In time order; events at the same time keep the order they were added in.</summary>
    public IReadOnlyList<SkeletonEvent> Events => events;

    internal int TimelineCount => timelines.Count;

    internal string BoneOf(int timeline) => timelines[timeline].Bone;

    public SkeletonClip Move(string bone, float time, Vector2 offset, Ease ease = Ease.Linear) =>
        Key(bone, BoneChannel.Position, time, new Vector4(offset, 0f, 0f), ease);

    public SkeletonClip Rotate(string bone, float time, float degrees, Ease ease = Ease.Linear) =>
        Key(bone, BoneChannel.Rotation, time, new Vector4(degrees, 0f, 0f, 0f), ease);

    public SkeletonClip Scale(string bone, float time, Vector2 factor, Ease ease = Ease.Linear) =>
        Key(bone, BoneChannel.Scale, time, new Vector4(factor, 0f, 0f), ease);

    public SkeletonClip Scale(string bone, float time, float factor, Ease ease = Ease.Linear) =>
        Scale(bone, time, new Vector2(factor), ease);

    public SkeletonClip Tint(string bone, float time, Color tint, Ease ease = Ease.Linear) =>
        Key(bone, BoneChannel.Tint, time, new Vector4(tint.R, tint.G, tint.B, tint.A), ease);

    public SkeletonClip Fade(string bone, float time, float alpha, Ease ease = Ease.Linear) =>
        Key(bone, BoneChannel.Alpha, time, new Vector4(alpha, 0f, 0f, 0f), ease);

    /// <summary>A key of any channel; the unused components of <paramref name="value"/> are ignored.</summary>
    public SkeletonClip Key(string bone, BoneChannel channel, float time, Vector4 value, Ease ease = Ease.Linear)
    {
        ArgumentException.ThrowIfNullOrEmpty(bone);
        CheckTime(time);
        Timeline? timeline = null;
        foreach (var t in timelines)
            if (t.Channel == channel && t.Bone == bone) { timeline = t; break; }
        if (timeline is null) timelines.Add(timeline = new Timeline(bone, channel));
        int at = timeline.Keys.Count;
        while (at > 0 && timeline.Keys[at - 1].Time > time) at--;
        timeline.Keys.Insert(at, new KeyFrame(time, value, ease));
        return this;
    }

    public SkeletonClip Event(float time, string name, int intValue = 0, float floatValue = 0f, string? stringValue = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        CheckTime(time);
        int at = events.Count;
        while (at > 0 && events[at - 1].Time > time) at--;
        events.Insert(at, new SkeletonEvent(name, time, intValue, floatValue, stringValue));
        return this;
    }

    /// <summary>
    /// Writes the clip at <paramref name="time"/> (clamped to the clip) into <paramref name="pose"/>: timeline i writes
    /// the slot <see cref="SkeletonPose.Slot"/> of bone <paramref name="boneOfTimeline"/>[i]; bones at -1 are skipped.
    /// </summary>
    internal void Sample(float time, Span<Vector4> pose, ReadOnlySpan<int> boneOfTimeline)
    {
        float t = Math.Clamp(time, 0f, Duration);
        for (int i = 0; i < timelines.Count; i++)
        {
            int bone = boneOfTimeline[i];
            if (bone < 0) continue;
            var timeline = timelines[i];
            pose[SkeletonPose.Slot(bone, timeline.Channel)] = timeline.Evaluate(t);
        }
    }

    private void CheckTime(float time)
    {
        if (!(time >= 0f && time <= Duration))
            throw new ArgumentOutOfRangeException(nameof(time), $"Key at {time} s outside animation '{Name}' of {Duration} s.");
    }

    private readonly record struct KeyFrame(float Time, Vector4 Value, Ease Ease);

    private sealed class Timeline(string bone, BoneChannel channel)
    {
        public string Bone { get; } = bone;
        public BoneChannel Channel { get; } = channel;
        public List<KeyFrame> Keys { get; } = new();

        public Vector4 Evaluate(float t)
        {
            var keys = Keys;
            if (t <= keys[0].Time) return keys[0].Value;
            var last = keys[^1];
            if (t >= last.Time) return last.Value;
            int next = 1;
            while (keys[next].Time <= t) next++;
            var from = keys[next - 1];
            var to = keys[next];
            float span = to.Time - from.Time;
            float k = span <= 1e-6f ? 1f : Easing.Evaluate(to.Ease, (t - from.Time) / span);
            return from.Value + (to.Value - from.Value) * k;
        }
    }
}
