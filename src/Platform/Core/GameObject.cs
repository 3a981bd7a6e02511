namespace Corvane.Platform.Core;

/// <summary>
/// A scene object: a name, a tag, an active flag, a placement and components. An object made while no scene is being
/// built goes to the active scene; <see cref="CreateTemplate"/> makes a template that lives in no scene, whose components
/// never run, and from which <see cref="Instantiate"/> makes live copies.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> components = new();
    private bool activeSelf = true;
    private bool activeInHierarchy;

    /// <summary>Makes an object in the scene being built, else the active scene, optionally under a parent.</summary>
    public GameObject(string name = "GameObject", Transform? parent = null)
        : this(name, parent is not null ? parent.GameObject.Scene : Engine.Current.Scenes.TargetScene, parent)
    {
    }

    private GameObject(string name, Scene? scene, Transform? parent)
    {
        Name = name;
        Transform = new Transform(this);
        Scene = scene;
        if (parent is not null)
        {
            Transform.SetParent(parent, false);
        }
        else
        {
            scene?.AddRoot(this);
            activeInHierarchy = scene is not null && scene.IsLoaded;
        }
    }

    /// <summary>A template object: in no scene, never live; copies of it are.</summary>
    public static GameObject CreateTemplate(string name) => new(name, null, null);

    public string Name { get; set; }

    /// <summary>Free text used by colliders and triggers to tell bodies apart ("Untagged" by default).</summary>
    public string Tag { get; set; } = "Untagged";

    public Transform Transform { get; }

    /// <summary>The scene that holds the object; null for templates.</summary>
    public Scene? Scene { get; private set; }

    public bool IsTemplate => Scene is null;

    public bool ActiveSelf => activeSelf;

    /// <summary>True when this object and every parent are active and the object is in a loaded scene.</summary>
    public bool ActiveInHierarchy => activeInHierarchy;

    /// <summary>True once destruction is asked for (it completes at the end of the frame).</summary>
    public bool IsDestroyRequested { get; internal set; }

    public bool IsDestroyed { get; internal set; }

    public IReadOnlyList<Component> Components => components;

    internal Engine? Engine => Scene?.Engine;

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        bool before = activeInHierarchy;
        activeSelf = value;
        RefreshActive(before);
    }

    /// <summary>Adds a component. On a live object it is created (and enabled) at once, or when the current batch ends.</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    /// <summary>Adds a component made by the caller (for components with constructor arguments).</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        Attach(component);
        return component;
    }

    private void Attach(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object '{Name}'.");
        c.Bind(this);
        components.Add(c);
        if (activeInHierarchy) Engine!.Lifecycle.Activate(c);
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyRequested) return t;
        return null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyRequested) results.Add(t);
    }

    /// <summary>First component of type T on this object or below it, depth first; inactive objects count only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || activeInHierarchy || IsTemplate)
        {
            var own = GetComponent<T>();
            if (own is not null) return own;
        }
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i).GameObject;
            if (!includeInactive && !child.activeSelf) continue;
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeSelf) return;
        GetComponents(list);
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).GameObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>Asks for the destruction of an object and its children at the end of the frame.</summary>
    public static void Destroy(GameObject? obj)
    {
        if (obj is null || obj.IsDestroyRequested) return;
        obj.IsDestroyRequested = true;
        if (obj.Engine is { } engine) engine.Lifecycle.QueueDestroy(obj);
        else obj.DestroyTemplate();
    }

    /// <summary>Destroys at once (tools and tests); running code should prefer <see cref="Destroy(GameObject)"/>.</summary>
    public static void DestroyImmediate(GameObject obj)
    {
        obj.IsDestroyRequested = true;
        if (obj.Engine is { } engine) engine.Lifecycle.DestroyNow(obj);
        else obj.DestroyTemplate();
    }

    private void DestroyTemplate()
    {
        IsDestroyed = true;
        Transform.DetachAllForDestroy();
    }

    /// <summary>Keeps the object (a root) alive across single scene loads.</summary>
    public void DontDestroyOnLoad()
    {
        var engine = Engine ?? throw new InvalidOperationException("A template cannot survive scene loads.");
        if (Transform.Parent is not null) Transform.SetParent(null, true);
        MoveToScene(engine.Scenes.PersistentScene);
    }

    /// <summary>Makes a live copy of <paramref name="template"/> (a template or a live object) and its children.</summary>
    public static GameObject Instantiate(GameObject template, Transform? parent = null, bool worldPositionStays = false)
        => Cloner.Clone(template, parent, worldPositionStays);

    /// <summary>Copies the object of <paramref name="component"/> and returns the matching component of the copy.</summary>
    public static T Instantiate<T>(T component, Transform? parent = null) where T : Component
        => Cloner.CloneComponent(component, parent);

    public override string ToString() => $"GameObject '{Name}'";

    internal void AddClonedComponent(Component c)
    {
        c.Bind(this);
        components.Add(c);
    }

    internal void RemoveComponent(Component c) => components.Remove(c);

    internal void MoveToScene(Scene? scene)
    {
        if (Scene == scene) return;
        bool before = activeInHierarchy;
        if (Transform.Parent is null) Scene?.RemoveRoot(this);
        SetSceneRecursive(scene);
        if (Transform.Parent is null) scene?.AddRoot(this);
        RefreshActive(before);
    }

    private void SetSceneRecursive(Scene? scene)
    {
        Scene = scene;
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).GameObject.SetSceneRecursive(scene);
    }

    internal void OnHierarchyChanged(bool wasActive) => RefreshActive(wasActive);

    /// <summary>Re-derives the active state of this subtree and runs enable and disable hooks where it changed.</summary>
    internal void RefreshActive(bool before)
    {
        bool parentActive = Transform.Parent is { } p ? p.GameObject.activeInHierarchy : Scene is { IsLoaded: true };
        bool now = activeSelf && parentActive && !IsDestroyed;
        activeInHierarchy = now;
        if (now != before && Engine is { } engine)
        {
            if (now) for (int i = 0; i < components.Count; i++) engine.Lifecycle.Activate(components[i]);
            else for (int i = 0; i < components.Count; i++) engine.Lifecycle.Deactivate(components[i]);
        }
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i).GameObject;
            child.RefreshActive(child.activeInHierarchy);
        }
    }
}
