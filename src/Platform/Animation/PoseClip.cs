using System.Numerics;
using System.Runtime.InteropServices;
using Corvane.Platform.Core;
using Corvane.Platform.Tweening;

namespace Corvane.Platform.Animation;

/// <summary>
/// Keyframed local rotations and positions of named bones. Between two keys the value moves along the ease of the
/// later key; a loop runs from its last key back to its first over the rest of <see cref="Length"/>, a clip played once
/// holds its first key before it and its last key after it. Bones and channels without keys keep their rest pose.
/// </summary>
public sealed class PoseClip
{
    private readonly List<Track> tracks = new();

    public PoseClip(string name, float length, bool isLooping)
    {
        if (length <= 0f) throw new ArgumentOutOfRangeException(nameof(length), "A clip lasts some time.");
        Name = name;
        Length = length;
        IsLooping = isLooping;
    }

    public string Name { get; }

    /// <summary>Seconds of one cycle.</summary>
    public float Length { get; }

    public bool IsLooping { get; }

    public int TrackCount => tracks.Count;

    /// <summary>Set once a controller uses the clip; keys can no longer be added.</summary>
    public bool IsFrozen { get; private set; }

    /// <summary>Keys the bone's local rotation, given as Euler angles in degrees (pitch about x, yaw about y, roll about z).</summary>
    public PoseClip Rotate(string bone, float time, Vector3 eulerDegrees, Ease ease = Ease.InOutSine) =>
        Add(bone, Channel.Rotation, new Key(time, MathUtil.FromEulerDegrees(eulerDegrees), default, ease));

    public PoseClip Move(string bone, float time, Vector3 localPosition, Ease ease = Ease.InOutSine) =>
        Add(bone, Channel.Position, new Key(time, Quaternion.Identity, localPosition, ease));

    public string BoneOf(int track) => tracks[track].Bone;

    internal void Freeze() => IsFrozen = true;

    /// <summary>Writes the clip at <paramref name="time"/> seconds into <paramref name="pose"/>, track i into the bone <paramref name="boneOfTrack"/>[i].</summary>
    public void Sample(float time, Span<BonePose> pose, ReadOnlySpan<int> boneOfTrack)
    {
        float t = IsLooping ? Repeat(time) : Math.Clamp(time, 0f, Length);
        for (int i = 0; i < tracks.Count; i++)
        {
            var track = tracks[i];
            ref var bone = ref pose[boneOfTrack[i]];
            var keys = CollectionsMarshal.AsSpan(track.Keys);
            var (from, to, k) = Segment(keys, t);
            if (track.Channel == Channel.Rotation) bone.Rotation = Quaternion.Slerp(keys[from].Rotation, keys[to].Rotation, k);
            else bone.Position = Vector3.Lerp(keys[from].Position, keys[to].Position, k);
        }
    }

    private float Repeat(float time)
    {
        float t = time % Length;
        return t < 0f ? t + Length : t;
    }

    /// <summary>The indices of the keys around <paramref name="t"/> and the eased progress between them.</summary>
    private (int From, int To, float K) Segment(ReadOnlySpan<Key> keys, float t)
    {
        int last = keys.Length - 1;
        if (t < keys[0].Time)
        {
            if (!IsLooping) return (0, 0, 0f);
            return (last, 0, Progress(keys[0].Ease, keys[last].Time - Length, keys[0].Time, t));
        }
        if (t >= keys[last].Time)
        {
            if (!IsLooping) return (last, last, 0f);
            return (last, 0, Progress(keys[0].Ease, keys[last].Time, keys[0].Time + Length, t));
        }
        int next = 1;
        while (keys[next].Time <= t) next++;
        return (next - 1, next, Progress(keys[next].Ease, keys[next - 1].Time, keys[next].Time, t));
    }

    private static float Progress(Ease ease, float start, float end, float t) =>
        end - start <= 1e-6f ? 1f : Easing.Evaluate(ease, Math.Clamp((t - start) / (end - start), 0f, 1f));

    private PoseClip Add(string bone, Channel channel, Key key)
    {
        if (IsFrozen) throw new InvalidOperationException($"Clip '{Name}' is in use by a controller and can no longer change.");
        if (key.Time < 0f || key.Time > Length) throw new ArgumentOutOfRangeException(nameof(key), $"Key at {key.Time} s outside clip '{Name}' of {Length} s.");
        Track? track = null;
        foreach (var t in tracks)
            if (t.Channel == channel && t.Bone == bone) { track = t; break; }
        if (track is null) tracks.Add(track = new Track(bone, channel));
        int at = track.Keys.Count;
        while (at > 0 && track.Keys[at - 1].Time > key.Time) at--;
        track.Keys.Insert(at, key);
        return this;
    }

    private enum Channel { Rotation, Position }

    private readonly record struct Key(float Time, Quaternion Rotation, Vector3 Position, Ease Ease);

    private sealed class Track(string bone, Channel channel)
    {
        public string Bone { get; } = bone;
        public Channel Channel { get; } = channel;
        public List<Key> Keys { get; } = new();
    }
}
