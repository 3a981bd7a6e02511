using System.Numerics;
using Corvane.Platform.Core;
using Corvane.Platform.UI;

namespace Corvane.Platform.Animation2D;

/// <summary>
/// A 2D skeleton drawn by the UI: every <see cref="RectTransform"/> below this object is a bone, known by its object's
/// name, and the graphics on a bone are its pictures. The setup pose is what the bones show when the skeleton binds (on
/// waking, or on first use). Each frame, while enabled, <see cref="AnimationState"/> moves on by the frame's game time
/// and the bones take its pose: position and rotation offset from the setup pose, scale and colour multiplied, colour
/// and opacity passed down to the bones below. This object's own rectangle is no bone, free for layout and tweens.
/// </summary>
public sealed class SkeletonGraphic : Component
{
    private readonly Dictionary<string, SkeletonClip> animations = new(StringComparer.Ordinal);
    private readonly Dictionary<SkeletonClip, int[]> bindings = new();
    private readonly Dictionary<string, int> boneIndex = new(StringComparer.Ordinal);
    private readonly List<RectTransform> bones = new();
    private AnimationState? state;
    private bool bound;

    // Setup pose, per bone.
    private Vector2[] setupPosition = [];
    private float[] setupRotation = [];
    private Vector2[] setupScale = [];
    private int[] parentBone = [];
    private Graphic[][] graphics = [];
    private Color[][] setupColor = [];

    private Vector4[] pose = [];
    private Vector4[] lastPose = [];
    private Vector4[] inherited = [];

    /// <summary>Playback rate on top of the state's and the entries'.</summary>
    public float TimeScale { get; set; } = 1f;

    public AnimationState AnimationState => state ??= new AnimationState(this);

    /// <summary>Set on track 0 from its start whenever the skeleton is enabled, so that it shows posed on its first frame.</summary>
    public string? StartingAnimation { get; set; }

    public bool StartingLoop { get; set; }

    /// <summary>The bones in hierarchy order, parents before their children.</summary>
    public IReadOnlyList<RectTransform> Bones
    {
        get
        {
            Bind();
            return bones;
        }
    }

    /// <summary>Adds (or replaces by name) an animation that <see cref="AnimationState.SetAnimation(int, string, bool)"/> can play.</summary>
    public SkeletonGraphic AddAnimation(SkeletonClip animation)
    {
        ArgumentNullException.ThrowIfNull(animation);
        animations[animation.Name] = animation;
        Register(animation);
        return this;
    }

    public SkeletonClip? FindAnimation(string name) => animations.GetValueOrDefault(name);

    protected override void Awake() => Bind();

    protected override void OnEnable()
    {
        if (StartingAnimation is null) return;
        AnimationState.SetAnimation(0, StartingAnimation, StartingLoop).MixDuration = 0f;
        ApplyPose();
    }

    protected override void Update()
    {
        AnimationState.Update(Engine.Clock.DeltaTime * TimeScale);
        ApplyPose();
    }

    /// <summary>Poses the bones from the state now (done every frame by <see cref="Update"/>).</summary>
    public void ApplyPose()
    {
        Bind();
        AnimationState.Apply(pose);
        Write();
        pose.CopyTo(lastPose, 0);
    }

    /// <summary>The pose last written to the bones, for blending a new entry in.</summary>
    internal Vector4[] LastPose
    {
        get
        {
            Bind();
            return lastPose;
        }
    }

    internal void Register(SkeletonClip clip)
    {
        Bind();
        if (bindings.ContainsKey(clip)) return;
        var map = new int[clip.TimelineCount];
        for (int i = 0; i < map.Length; i++) map[i] = boneIndex.TryGetValue(clip.BoneOf(i), out int b) ? b : -1;
        bindings[clip] = map;
    }

    internal int[] BindingOf(SkeletonClip clip) => bindings[clip];

    private void Bind()
    {
        if (bound) return;
        bound = true;
        Collect(Transform, -1);
        int n = bones.Count;
        setupPosition = new Vector2[n];
        setupRotation = new float[n];
        setupScale = new Vector2[n];
        graphics = new Graphic[n][];
        setupColor = new Color[n][];
        for (int i = 0; i < n; i++)
        {
            var rt = bones[i];
            setupPosition[i] = rt.AnchoredPosition;
            setupRotation[i] = rt.Rotation;
            setupScale[i] = rt.Scale;
            var found = new List<Graphic>();
            rt.GameObject.GetComponents(found);
            graphics[i] = found.ToArray();
            setupColor[i] = new Color[graphics[i].Length];
            for (int g = 0; g < graphics[i].Length; g++) setupColor[i][g] = graphics[i][g].Color;
        }
        pose = new Vector4[n * SkeletonPose.Channels];
        lastPose = new Vector4[pose.Length];
        SkeletonPose.Reset(lastPose);
        inherited = new Vector4[n];
    }

    private void Collect(Transform parent, int parentIndex)
    {
        for (int c = 0; c < parent.ChildCount; c++)
        {
            var child = parent.GetChild(c);
            int index = parentIndex;
            if (child.GameObject.GetComponent<RectTransform>() is { } rt)
            {
                index = bones.Count;
                bones.Add(rt);
                Array.Resize(ref parentBone, bones.Count);
                parentBone[index] = parentIndex;
                // The first of equal names wins, as a search from the top would find it.
                boneIndex.TryAdd(rt.Name, index);
            }
            Collect(child, index);
        }
    }

    private void Write()
    {
        for (int i = 0; i < bones.Count; i++)
        {
            var rt = bones[i];
            var position = pose[SkeletonPose.Slot(i, BoneChannel.Position)];
            var rotation = pose[SkeletonPose.Slot(i, BoneChannel.Rotation)];
            var scale = pose[SkeletonPose.Slot(i, BoneChannel.Scale)];
            rt.AnchoredPosition = setupPosition[i] + new Vector2(position.X, position.Y);
            rt.Rotation = setupRotation[i] + rotation.X;
            rt.Scale = setupScale[i] * new Vector2(scale.X, scale.Y);

            var tint = pose[SkeletonPose.Slot(i, BoneChannel.Tint)];
            tint.W *= pose[SkeletonPose.Slot(i, BoneChannel.Alpha)].X;
            if (parentBone[i] >= 0) tint *= inherited[parentBone[i]];
            inherited[i] = tint;
            var own = graphics[i];
            var colors = setupColor[i];
            var factor = new Color(tint.X, tint.Y, tint.Z, tint.W);
            for (int g = 0; g < own.Length; g++) own[g].Color = colors[g] * factor;
        }
    }
}
