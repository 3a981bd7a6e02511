namespace Corvane.Platform.Core;

/// <summary>A loaded scene: a name and its root objects in sibling order.</summary>
public sealed class Scene
{
    private readonly List<GameObject> roots = new();

    internal Scene(Engine engine, string name)
    {
        Engine = engine;
        Name = name;
    }

    public string Name { get; }
    public Engine Engine { get; }

    /// <summary>True from the start of its build until its unload.</summary>
    public bool IsLoaded { get; internal set; }

    public IReadOnlyList<GameObject> RootObjects => roots;

    /// <summary>The log line of its load.</summary>
    internal string? LoadedLine { get; set; }

    /// <summary>While the scene is prepared ahead: the components whose creation or enable hooks wait for its load.</summary>
    internal List<Component>? HeldActivations { get; set; }

    /// <summary>Finds a root object by name, then any object below the roots by name.</summary>
    public GameObject? Find(string name)
    {
        foreach (var r in roots) if (r.Name == name && !r.IsDestroyRequested) return r;
        foreach (var r in roots)
        {
            var t = r.Transform.FindDeep(name);
            if (t is not null && !t.GameObject.IsDestroyRequested) return t.GameObject;
        }
        return null;
    }

    internal void AddRoot(GameObject obj)
    {
        if (!roots.Contains(obj)) roots.Add(obj);
    }

    internal void RemoveRoot(GameObject obj) => roots.Remove(obj);

    internal int RootIndexOf(GameObject obj) => roots.IndexOf(obj);

    internal void SetRootIndex(GameObject obj, int index)
    {
        roots.Remove(obj);
        roots.Insert(Math.Clamp(index, 0, roots.Count), obj);
    }

    public override string ToString() => $"Scene '{Name}'";
}
