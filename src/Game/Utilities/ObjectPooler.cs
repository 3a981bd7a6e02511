using System.Numerics;
using Corvane.Platform.Core;

namespace Vantorel.Games.Corvane;

/// <summary>
/// Copies of one template, reused: a copy is free exactly when its own active flag is off. Callers take one with
/// <see cref="PoolObject"/>, activate it, and give it back by deactivating it. The pool never shrinks or destroys.
/// </summary>
public sealed class ObjectPooler : Component
{
    public GameObject objectTemplate = null!;
    public int initialPoolAmpount;
    public bool willGrow;

    /// <summary>Every copy made so far, oldest first.</summary>
    public List<GameObject> pooledObjects = new();

    protected override void Awake() => pooledObjects = new List<GameObject>(initialPoolAmpount);

    protected override void Start()
    {
        for (int i = 0; i < initialPoolAmpount; i++) CreateCopy();
    }

    /// <summary>
    /// The oldest free copy, else a new copy when the pool may grow, else null. The copy is still inactive: the caller
    /// parents, places and activates it.
    /// </summary>
    public GameObject? PoolObject()
    {
        for (int i = 0; i < pooledObjects.Count; i++)
            if (!pooledObjects[i].ActiveSelf) return pooledObjects[i];
        return willGrow ? CreateCopy() : null;
    }

    /// <summary>Takes every copy back under the pooler, whether in use or not.</summary>
    public void UnpoolAll()
    {
        for (int i = 0; i < pooledObjects.Count; i++) UnpoolObject(pooledObjects[i]);
    }

    private GameObject CreateCopy()
    {
        var copy = GameObject.Instantiate(objectTemplate, Transform);
        UnpoolObject(copy);
        pooledObjects.Add(copy);
        return copy;
    }

    private void UnpoolObject(GameObject obj)
    {
        obj.Transform.SetParent(Transform, false);
        obj.Transform.LocalPosition = Vector3.Zero;
        obj.SetActive(false);
    }
}
