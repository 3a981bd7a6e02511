using Corvane.Platform.Core;

namespace MinigamesDemo;

/// <summary>Makes <see cref="spawnCount"/> copies of its prototype, one every <see cref="spawnDelay"/> seconds, each time it is enabled.</summary>
public sealed class Spawner : Component
{
    public GameObject spawnPrototype = null!;
    public float spawnDelay;
    public int spawnCount;
    public readonly List<GameObject> spawnedObjects = new();

    protected override void OnEnable() => StartRoutine(Spawn());

    private IEnumerator<Wait> Spawn()
    {
        for (int i = 0; i < spawnedObjects.Count; i++) GameObject.Destroy(spawnedObjects[i]);
        yield return Wait.Frame;
        spawnedObjects.Clear();
        spawnPrototype.SetActive(false);
        int sibling = spawnPrototype.Transform.GetSiblingIndex();
        var parent = spawnPrototype.Transform.Parent;
        for (int i = 0; i < spawnCount; i++)
        {
            var copy = GameObject.Instantiate(spawnPrototype, parent);
            spawnedObjects.Add(copy);
            copy.SetActive(true);
            copy.Transform.SetSiblingIndex(sibling);
            yield return Wait.Seconds(spawnDelay);
        }
    }
}
