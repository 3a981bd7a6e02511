namespace Corvane.Platform.Core;

/// <summary>
/// A behaviour attached to a scene object. Life cycle, in this order:
/// <list type="number">
/// <item><see cref="Awake"/>: once, when the object is first active in a loaded scene (for a batch, such as a scene build
/// or a copy, after every object of the batch exists).</item>
/// <item><see cref="OnEnable"/>: right after <see cref="Awake"/>, and whenever the component becomes enabled on an active object.</item>
/// <item><see cref="Start"/>: once, in the first-frame phase of the next frame, before its first <see cref="Update"/>.</item>
/// <item><see cref="FixedUpdate"/> at every physics step, <see cref="Update"/> and <see cref="LateUpdate"/> every frame,
/// while enabled and active. Only components that override them are called.</item>
/// <item><see cref="OnDisable"/>: when disabled or the object goes inactive; staged routines stop when the object goes inactive.</item>
/// <item><see cref="OnDestroy"/>: at the end of the frame in which destruction was asked, after <see cref="OnDisable"/>;
/// only for components that were awoken. Routines and timed calls stop with it.</item>
/// </list>
/// <see cref="OnApplicationPause"/> comes between frames, after input, to every enabled component on an active object
/// that overrides it, when the app is paused (its window loses focus or is minimised) or resumes.
/// </summary>
public abstract class Component
{
    internal ComponentState State;
    internal bool LiveEnabled;
    internal bool StartQueued;
    internal int UpdateSlot = -1, FixedSlot = -1, LateSlot = -1, PauseSlot = -1;
    private bool enabled = true;
    private GameObject? gameObject;

    public GameObject GameObject => gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached.");
    public Transform Transform => GameObject.Transform;
    public string Name => GameObject.Name;
    public bool IsDestroyRequested { get; internal set; }

    /// <summary>True while the component's hooks run: enabled on an active object.</summary>
    public bool IsActiveAndEnabled => LiveEnabled;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (gameObject?.Engine is { } engine && gameObject.ActiveInHierarchy)
            {
                if (value) engine.Lifecycle.Activate(this); else engine.Lifecycle.DisableOnly(this);
            }
        }
    }

    /// <summary>The engine that runs this component's object.</summary>
    protected Engine Engine => gameObject?.Engine ?? Engine.Current;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void OnDisable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void FixedUpdate() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDestroy() { }

    /// <param name="pauseStatus">True when the app goes to the background, false when it comes back.</param>
    protected virtual void OnApplicationPause(bool pauseStatus) { }

    // The engine's entry points into the hooks, which stay protected for every assembly.
    internal void RunAwake() => Awake();
    internal void RunOnEnable() => OnEnable();
    internal void RunOnDisable() => OnDisable();
    internal void RunStart() => Start();
    internal void RunUpdate() => Update();
    internal void RunFixedUpdate() => FixedUpdate();
    internal void RunLateUpdate() => LateUpdate();
    internal void RunOnDestroy() => OnDestroy();
    internal void RunOnApplicationPause(bool pauseStatus) => OnApplicationPause(pauseStatus);

    /// <summary>Lower runs earlier among updates; equal orders run in the order the components were enabled.</summary>
    public virtual int UpdateOrder => 0;

    /// <summary>True for the few components that serve a paused game (its pause screen): they update in paused frames.</summary>
    public virtual bool UpdatesWhilePaused => false;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    /// <summary>
    /// Starts a staged routine owned by this component; it runs its first step at once. It stops when it ends,
    /// when stopped, when the object goes inactive or is destroyed.
    /// </summary>
    public RoutineHandle StartRoutine(IEnumerator<Wait> routine) => Engine.Routines.Start(this, routine);

    public void StopAllRoutines() => Engine.Routines.StopAll(this);

    /// <summary>Calls <paramref name="action"/> once after <paramref name="delaySeconds"/> of game time; stops with the component.</summary>
    public TimerHandle Invoke(Action action, float delaySeconds) => Engine.Timers.Schedule(this, action, delaySeconds, -1f);

    /// <summary>Calls <paramref name="action"/> after a delay, then every <paramref name="intervalSeconds"/> of game time.</summary>
    public TimerHandle InvokeRepeating(Action action, float delaySeconds, float intervalSeconds)
        => Engine.Timers.Schedule(this, action, delaySeconds, Math.Max(intervalSeconds, 1e-4f));

    /// <summary>Destroys this component alone at the end of the frame.</summary>
    public void DestroySelf()
    {
        if (IsDestroyRequested) return;
        IsDestroyRequested = true;
        if (gameObject?.Engine is { } engine) engine.Lifecycle.QueueDestroy(this);
    }

    internal void Bind(GameObject owner)
    {
        if (gameObject is not null && gameObject != owner) throw new InvalidOperationException($"{GetType().Name} is already attached to '{gameObject.Name}'.");
        gameObject = owner;
    }

    /// <summary>For an object of a kept scene loaded again: its first-frame call comes again when it is next enabled.</summary>
    internal void Restart()
    {
        if (State == ComponentState.Started) State = ComponentState.Awoken;
    }

    /// <summary>A shallow copy with the engine's own state reset, for <see cref="Cloner"/>.</summary>
    internal Component CloneRaw()
    {
        var copy = (Component)MemberwiseClone();
        copy.gameObject = null;
        copy.State = ComponentState.Created;
        copy.LiveEnabled = false;
        copy.StartQueued = false;
        copy.UpdateSlot = copy.FixedSlot = copy.LateSlot = copy.PauseSlot = -1;
        copy.IsDestroyRequested = false;
        return copy;
    }

    public override string ToString() => gameObject is null ? GetType().Name : $"{GetType().Name} on '{gameObject.Name}'";
}

internal enum ComponentState { Created, Awoken, Started, Destroyed }
