namespace Platform.Core;

/// <summary>Every live scene object in creation order, for finding by type, name and tag.</summary>
internal sealed class ObjectRegistry
{
    readonly List<GameObject?> objects = new(1024);
    int holes;

    public void Register(GameObject go) => objects.Add(go);

    public void Unregister(GameObject go)
    {
        int i = objects.IndexOf(go);
        if (i < 0) return;
        objects[i] = null;
        holes++;
    }

    /// <summary>Drops the holes left by destroyed objects; called between frames.</summary>
    public void Compact()
    {
        if (holes == 0) return;
        objects.RemoveAll(o => o is null);
        holes = 0;
    }

    public int Count => objects.Count - holes;

    public IEnumerable<GameObject> All
    {
        get
        {
            for (int i = 0; i < objects.Count; i++)
            {
                var o = objects[i];
                if (o is not null && !o.IsDestroyed) yield return o;
            }
        }
    }

    public List<GameObject> Snapshot() => All.ToList();
}
