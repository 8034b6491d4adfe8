namespace CutletDiner.Platform;

/// <summary>
/// Every object of the running scene, indexed by name and by tag so that lookups stay cheap in
/// large scenes. Lists are kept in creation order, which is the scene's find order.
/// </summary>
internal sealed class ObjectRegistry
{
    private readonly Dictionary<string, List<GameObject>> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<GameObject>> _byTag = new(StringComparer.Ordinal);
    private readonly List<GameObject> _all = new();

    public IReadOnlyList<GameObject> All => _all;

    public void Add(GameObject go)
    {
        InsertSorted(_all, go);
        InsertSorted(Bucket(_byName, go.Name), go);
        InsertSorted(Bucket(_byTag, go.Tag), go);
    }

    public void Remove(GameObject go)
    {
        _all.Remove(go);
        if (_byName.TryGetValue(go.Name, out var n)) n.Remove(go);
        if (_byTag.TryGetValue(go.Tag, out var t)) t.Remove(go);
    }

    public void Renamed(GameObject go, string oldName)
    {
        if (_byName.TryGetValue(oldName, out var n)) n.Remove(go);
        InsertSorted(Bucket(_byName, go.Name), go);
    }

    public void Retagged(GameObject go, string oldTag)
    {
        if (_byTag.TryGetValue(oldTag, out var t)) t.Remove(go);
        InsertSorted(Bucket(_byTag, go.Tag), go);
    }

    /// <summary>First active object of that name in scene order.</summary>
    public GameObject? FindByName(string name, bool includeInactive)
    {
        if (!_byName.TryGetValue(name, out var list)) return null;
        for (var i = 0; i < list.Count; i++)
            if (!list[i].IsDestroyed && (includeInactive || list[i].ActiveInHierarchy)) return list[i];
        return null;
    }

    public GameObject? FindByTag(string tag)
    {
        if (!_byTag.TryGetValue(tag, out var list)) return null;
        for (var i = 0; i < list.Count; i++)
            if (!list[i].IsDestroyed && list[i].ActiveInHierarchy) return list[i];
        return null;
    }

    public void FindAllByTag(string tag, List<GameObject> results)
    {
        if (!_byTag.TryGetValue(tag, out var list)) return;
        for (var i = 0; i < list.Count; i++)
            if (!list[i].IsDestroyed && list[i].ActiveInHierarchy) results.Add(list[i]);
    }

    public void FindAllByName(string name, List<GameObject> results)
    {
        if (!_byName.TryGetValue(name, out var list)) return;
        for (var i = 0; i < list.Count; i++)
            if (!list[i].IsDestroyed && list[i].ActiveInHierarchy) results.Add(list[i]);
    }

    private static List<GameObject> Bucket(Dictionary<string, List<GameObject>> map, string key)
    {
        if (!map.TryGetValue(key, out var list)) map[key] = list = new List<GameObject>();
        return list;
    }

    private static void InsertSorted(List<GameObject> list, GameObject go)
    {
        var i = list.Count;
        while (i > 0 && list[i - 1].Id > go.Id) i--;
        list.Insert(i, go);
    }
}
