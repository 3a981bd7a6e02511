namespace Corvane.Platform.Core;

/// <summary>
/// Scenes built by registered builders by name. A single load (at the end of the frame) unloads every scene but the
/// persistent one and builds the new one; an additive load or an unload completes at the end of the next frame. A scene
/// registered in pieces can be prepared ahead (<see cref="Prepare"/>), so that its load only wakes what is built. A kept
/// scene (<see cref="RegisterKept"/>) is built once and put aside at each unload, so that a scene loaded again and again
/// makes nothing new.
/// </summary>
public sealed class SceneManager
{
    private readonly Engine engine;
    private readonly Dictionary<string, Action<Scene>> builders = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<Scene, IEnumerable<string>>> pieceBuilders = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ScenePreparation> prepared = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Action<Scene>?> kept = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Scene> putAside = new(StringComparer.Ordinal);
    private readonly List<Component> keptComponents = new();
    private readonly List<Scene> loaded = new();
    private readonly List<SceneOperation> pending = new();
    private Scene? building;

    internal SceneManager(Engine engine)
    {
        this.engine = engine;
        PersistentScene = new Scene(engine, "DontDestroyOnLoad") { IsLoaded = true };
    }

    /// <summary>Holds the objects marked to survive scene loads.</summary>
    public Scene PersistentScene { get; }

    /// <summary>The scene new objects go to; the last single-loaded scene.</summary>
    public Scene? ActiveScene { get; private set; }

    public IReadOnlyList<Scene> LoadedScenes => loaded;

    /// <summary>Raised after a scene is built, with its name.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Raised after a scene's objects are destroyed, with the scene (its name stays readable).</summary>
    public event Action<Scene>? SceneUnloaded;

    public void Register(string name, Action<Scene> builder)
    {
        builders[name] = builder;
        pieceBuilders.Remove(name);
        kept.Remove(name);
    }

    /// <summary>
    /// Registers a scene whose objects outlive its unloads. An unload takes the scene out of the loaded ones as usual
    /// (its objects go inactive: their disable hooks run, their routines and timed calls stop, tweens on them end as on
    /// destroyed objects) and raises <see cref="SceneUnloaded"/>, but destroys nothing. The next load calls
    /// <paramref name="rewind"/> to put back what the last run changed, then wakes the same objects at the point of the
    /// frame a build would: enable hooks at once, and each component's <see cref="Component.Start"/> again before its
    /// next update (creation hooks ran once, at the first build).
    /// </summary>
    public void RegisterKept(string name, Action<Scene> builder, Action<Scene>? rewind = null)
    {
        Register(name, builder);
        kept[name] = rewind;
    }

    /// <summary>
    /// Registers a builder that yields after each piece it builds, naming the piece; a load builds every piece at once
    /// unless the scene was prepared.
    /// </summary>
    public void RegisterInPieces(string name, Func<Scene, IEnumerable<string>> builder)
    {
        pieceBuilders[name] = builder;
        builders[name] = scene =>
        {
            foreach (string _ in builder(scene)) { }
        };
    }

    /// <summary>
    /// Starts building <paramref name="name"/> ahead; the caller builds its pieces with
    /// <see cref="ScenePreparation.BuildNext"/>, and its next load (single or additive) takes it as built so far.
    /// Asking again before that load returns the same preparation.
    /// </summary>
    /// <returns>Null when no scene of that name is registered in pieces: its load builds it whole.</returns>
    public ScenePreparation? Prepare(string name)
    {
        if (prepared.TryGetValue(name, out var existing)) return existing;
        if (!pieceBuilders.TryGetValue(name, out var builder)) return null;
        var scene = new Scene(engine, name) { IsLoaded = true, HeldActivations = new List<Component>() };
        var preparation = new ScenePreparation(this, scene, builder(scene));
        prepared[name] = preparation;
        return preparation;
    }

    internal bool BuildPiece(Scene scene, IEnumerator<string> pieces)
    {
        var previous = building;
        building = scene;
        try { return pieces.MoveNext(); }
        finally { building = previous; }
    }

    internal Scene TargetScene => building ?? ActiveScene ?? CreateDefaultScene();

    public Scene? GetScene(string name)
    {
        foreach (var s in loaded) if (s.Name == name) return s;
        return null;
    }

    /// <summary>Replaces every scene but the persistent one with <paramref name="name"/>, at the end of this frame.</summary>
    public SceneOperation LoadScene(string name) => Queue(name, SceneOperationKind.LoadSingle, engine.Clock.FrameCount);

    /// <summary>Builds <paramref name="name"/> beside the loaded scenes at the end of the next frame.</summary>
    public SceneOperation LoadSceneAdditiveAsync(string name) => Queue(name, SceneOperationKind.LoadAdditive, engine.Clock.FrameCount + 1);

    /// <summary>Unloads <paramref name="name"/> at the end of the next frame and raises <see cref="SceneUnloaded"/>.</summary>
    public SceneOperation UnloadSceneAsync(string name) => Queue(name, SceneOperationKind.Unload, engine.Clock.FrameCount + 1);

    /// <summary>As <see cref="LoadSceneAdditiveAsync"/>, for a caller that keeps no handle: the request makes nothing.</summary>
    public void RequestAdditiveLoad(string name) => Queue(name, SceneOperationKind.LoadAdditive, engine.Clock.FrameCount + 1, spareOps);

    /// <summary>As <see cref="UnloadSceneAsync"/>, for a caller that keeps no handle: the request makes nothing.</summary>
    public void RequestUnload(string name) => Queue(name, SceneOperationKind.Unload, engine.Clock.FrameCount + 1, spareOps);

    // Operations nobody outside holds, reused once complete (a coin flight asks for a load and an unload per bout).
    private readonly Stack<SceneOperation> spareOps = new();

    private SceneOperation Queue(string name, SceneOperationKind kind, long dueFrame, Stack<SceneOperation>? spares = null)
    {
        if (kind != SceneOperationKind.Unload && !builders.ContainsKey(name))
            throw new ArgumentException($"No scene named '{name}' is registered.", nameof(name));
        SceneOperation op;
        if (spares is not null && spares.TryPop(out var spare)) op = spare.Reuse(name, kind, dueFrame);
        else op = new SceneOperation(name, kind, dueFrame) { Spare = spares is not null };
        pending.Add(op);
        return op;
    }

    /// <summary>Builds a scene at once (hosts start with it; tests build fixtures with it).</summary>
    public Scene LoadNow(string name, bool additive = false)
    {
        if (!additive) UnloadAllButPersistent();
        return Build(name, makeActive: !additive || ActiveScene is null);
    }

    /// <summary>Makes an empty scene with a builder of the caller, at once.</summary>
    public Scene CreateScene(string name, Action<Scene>? build = null)
    {
        builders.TryAdd(name, build ?? (_ => { }));
        return Build(name, makeActive: ActiveScene is null);
    }

    internal void CompletePending()
    {
        if (pending.Count == 0) return;
        long frame = engine.Clock.FrameCount;
        for (int i = 0; i < pending.Count; i++)
        {
            var op = pending[i];
            if (op.DueFrame > frame) continue;
            pending.RemoveAt(i--);
            switch (op.Kind)
            {
                case SceneOperationKind.LoadSingle:
                    UnloadAllButPersistent();
                    Build(op.SceneName, makeActive: true);
                    break;
                case SceneOperationKind.LoadAdditive:
                    Build(op.SceneName, makeActive: false);
                    break;
                default:
                    var scene = GetScene(op.SceneName);
                    if (scene is null) engine.Log.Warning($"Unload of '{op.SceneName}': no such scene is loaded.");
                    else Unload(scene);
                    break;
            }
            op.Complete();
            if (op.Spare) spareOps.Push(op);
        }
    }

    private Scene Build(string name, bool makeActive)
    {
        if (prepared.Remove(name, out var preparation)) return Wake(preparation, makeActive);
        if (putAside.Remove(name, out var aside)) return Revive(aside, makeActive);
        var scene = new Scene(engine, name) { IsLoaded = true };
        loaded.Add(scene);
        if (makeActive) ActiveScene = scene;
        var previous = building;
        building = scene;
        try
        {
            using (engine.Lifecycle.Batch()) builders[name](scene);
        }
        finally { building = previous; }
        return Loaded(scene);
    }

    /// <summary>Finishes a prepared scene and runs its held hooks in one batch, in the order they were asked for.</summary>
    private Scene Wake(ScenePreparation preparation, bool makeActive)
    {
        var scene = preparation.Scene;
        preparation.BuildRest();
        loaded.Add(scene);
        if (makeActive) ActiveScene = scene;
        var held = scene.HeldActivations!;
        scene.HeldActivations = null;
        using (engine.Lifecycle.Batch())
            for (int i = 0; i < held.Count; i++) engine.Lifecycle.Activate(held[i]);
        return Loaded(scene);
    }

    /// <summary>Loads a kept scene again: its last run undone, its objects woken in one batch as a build's are.</summary>
    private Scene Revive(Scene scene, bool makeActive)
    {
        if (kept.TryGetValue(scene.Name, out var rewind)) rewind?.Invoke(scene);
        CollectComponents(scene);
        for (int i = 0; i < keptComponents.Count; i++) keptComponents[i].Restart();
        keptComponents.Clear();
        scene.IsLoaded = true;
        loaded.Add(scene);
        if (makeActive) ActiveScene = scene;
        var roots = scene.RootObjects;
        using (engine.Lifecycle.Batch())
            for (int i = 0; i < roots.Count; i++) roots[i].RefreshActive(roots[i].ActiveInHierarchy);
        return Loaded(scene);
    }

    /// <summary>Unloads a kept scene without destroying it: its objects go inactive and wait for its next load.</summary>
    private void PutAside(Scene scene)
    {
        loaded.Remove(scene);
        scene.IsLoaded = false;
        var roots = scene.RootObjects;
        for (int i = 0; i < roots.Count; i++) roots[i].RefreshActive(roots[i].ActiveInHierarchy);
        // Timed calls would otherwise fire on the inactive objects, where a destroyed scene's never do.
        CollectComponents(scene);
        for (int i = 0; i < keptComponents.Count; i++) engine.Timers.StopAll(keptComponents[i]);
        keptComponents.Clear();
        putAside[scene.Name] = scene;
        if (ActiveScene == scene) ActiveScene = loaded.Count > 0 ? loaded[^1] : null;
        SceneUnloaded?.Invoke(scene);
    }

    private void CollectComponents(Scene scene)
    {
        var roots = scene.RootObjects;
        for (int i = 0; i < roots.Count; i++) Collect(roots[i].Transform);

        void Collect(Transform t)
        {
            var components = t.GameObject.Components;
            for (int i = 0; i < components.Count; i++) keptComponents.Add(components[i]);
            for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i));
        }
    }

    private Scene Loaded(Scene scene)
    {
        // Made once per scene: a kept scene loads again and again.
        engine.Log.Info(scene.LoadedLine ??= $"Scene \"{scene.Name}\" loaded.");
        SceneLoaded?.Invoke(scene);
        return scene;
    }

    /// <summary>Destroys every object of every scene, the persistent one included (the engine's shutdown).</summary>
    internal void UnloadEverything()
    {
        shuttingDown = true;
        pending.Clear();
        foreach (var preparation in prepared.Values)
        {
            preparation.Abandon();
            foreach (var r in preparation.Scene.RootObjects.ToArray()) engine.Lifecycle.DestroyNow(r);
        }
        prepared.Clear();
        UnloadAllButPersistent();
        foreach (var aside in putAside.Values)
            foreach (var r in aside.RootObjects.ToArray()) engine.Lifecycle.DestroyNow(r);
        putAside.Clear();
        var roots = PersistentScene.RootObjects.ToArray();
        foreach (var r in roots) engine.Lifecycle.DestroyNow(r);
    }

    private void UnloadAllButPersistent()
    {
        for (int i = loaded.Count - 1; i >= 0; i--) Unload(loaded[i]);
    }

    private void Unload(Scene scene)
    {
        if (kept.ContainsKey(scene.Name) && !shuttingDown)
        {
            PutAside(scene);
            return;
        }
        loaded.Remove(scene);
        // The roots as they were: a destruction hook may add or remove roots. The list is kept for the next unload
        // (a coin flight unloads its scene every bout), unless a hook unloads another scene meanwhile.
        var roots = spareRoots ?? new List<GameObject>();
        spareRoots = null;
        roots.AddRange(scene.RootObjects);
        try
        {
            for (int i = 0; i < roots.Count; i++) engine.Lifecycle.DestroyNow(roots[i]);
        }
        finally
        {
            roots.Clear();
            spareRoots = roots;
        }
        scene.IsLoaded = false;
        if (ActiveScene == scene) ActiveScene = loaded.Count > 0 ? loaded[^1] : null;
        SceneUnloaded?.Invoke(scene);
    }

    private List<GameObject>? spareRoots;
    private bool shuttingDown;

    private Scene CreateDefaultScene()
    {
        var scene = new Scene(engine, "Untitled") { IsLoaded = true };
        loaded.Add(scene);
        ActiveScene = scene;
        return scene;
    }
}
