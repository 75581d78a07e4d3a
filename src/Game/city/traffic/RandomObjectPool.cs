using System.Runtime.CompilerServices;
using Platform.Core;

namespace Game.city.traffic;

/// <summary>
/// Scene objects of one component type made from several templates drawn at random by weight. The pool makes
/// <see cref="amount"/> inactive objects when it starts, hands out an inactive one on request (activating it),
/// makes a new one when none is free and <see cref="willGrow"/> is set, and takes objects back by deactivating them.
/// </summary>
public class RandomObjectPool<T> : Behaviour where T : Component
{
    public const string OddsError = "Error in calculating the odds of objects!";

    public int amount;
    public List<RandomPooledObject> pooledObjects = new();
    public bool willGrow;
    /// <summary>Every object the pool made, by the object's identity hash, in the order made.</summary>
    public readonly Dictionary<int, T> instPooledObjects = new();
    public Transform? pooledObjectsParentTransform;
    public float summChance;

    bool created;

    protected override void Start() => CreatePool();

    /// <summary>Works out the draw and makes the first objects; runs once, at the latest on the first request.</summary>
    public void CreatePool()
    {
        if (created) return;
        created = true;
        CalculateRandomValues();
        InstInitialObjects();
    }

    public void CalculateRandomValues()
    {
        CalculateSummChance();
        CalculateObjectChanceBorders();
    }

    public void CalculateSummChance()
    {
        summChance = 0f;
        for (int i = 0; i < pooledObjects.Count; i++) summChance += pooledObjects[i].probability;
    }

    /// <summary>The entries tile [0, <see cref="summChance"/>] in list order.</summary>
    public void CalculateObjectChanceBorders()
    {
        float s = 0f;
        for (int i = 0; i < pooledObjects.Count; i++)
        {
            var entry = pooledObjects[i];
            entry.BottomLine = s;
            s += entry.probability;
            entry.UpperLine = s;
        }
    }

    public void InstInitialObjects()
    {
        pooledObjectsParentTransform = new GameObject(Engine, "PoolParentOf_RandomObjects").transform;
        for (int i = 0; i < amount; i++) InstPooledObject();
    }

    public T InstPooledObject()
    {
        var template = GetRandomPooledObject();
        var copy = Instantiate(template.gameObject, pooledObjectsParentTransform);
        copy.SetActive(false);
        var made = copy.GetComponent<T>()!;
        instPooledObjects[RuntimeHelpers.GetHashCode(made)] = made;
        return made;
    }

    /// <summary>The template whose share holds a uniform draw in [0, <see cref="summChance"/>], ends included.</summary>
    public T GetRandomPooledObject() => TemplateAt(Random.Range(0f, summChance));

    /// <summary>The template of the first entry whose borders hold <paramref name="r"/>.</summary>
    public T TemplateAt(float r)
    {
        for (int i = 0; i < pooledObjects.Count; i++)
        {
            var entry = pooledObjects[i];
            if (entry.BottomLine <= r && r <= entry.UpperLine) return (T)entry.template!;
        }
        throw new InvalidOperationException(OddsError);
    }

    /// <summary>A free object, activated; a new one when none is free and the pool may grow; otherwise null.</summary>
    public T? GetPooledObject()
    {
        CreatePool();
        foreach (var made in instPooledObjects.Values)
        {
            if (made == null || made.gameObject.activeInHierarchy) continue;
            made.gameObject.SetActive(true);
            return made;
        }
        if (!willGrow) return null;
        var grown = InstPooledObject();
        grown.gameObject.SetActive(true);
        return grown;
    }

    /// <summary>Deactivates one of the pool's objects and puts it back under the pool; false for any other object.</summary>
    public bool ReturnToPool(T obj)
    {
        if (obj is null || !instPooledObjects.TryGetValue(RuntimeHelpers.GetHashCode(obj), out var stored)) return false;
        stored.gameObject.SetActive(false);
        if (stored.transform.parent != pooledObjectsParentTransform) stored.transform.SetParent(pooledObjectsParentTransform, true);
        return true;
    }

    /// <summary>Destroys the pool's node and everything it made.</summary>
    public void DestroyPool()
    {
        foreach (var made in instPooledObjects.Values)
            if (made != null) Destroy(made.gameObject);
        instPooledObjects.Clear();
        if (pooledObjectsParentTransform != null) Destroy(pooledObjectsParentTransform.gameObject);
        pooledObjectsParentTransform = null;
    }
}
