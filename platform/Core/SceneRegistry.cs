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
        RemoveSorted(_all, go);
        Unbucket(_byName, go.Name, go);
        Unbucket(_byTag, go.Tag, go);
    }

    public void Renamed(GameObject go, string oldName)
    {
        Unbucket(_byName, oldName, go);
        InsertSorted(Bucket(_byName, go.Name), go);
    }

    public void Retagged(GameObject go, string oldTag)
    {
        Unbucket(_byTag, oldTag, go);
        InsertSorted(Bucket(_byTag, go.Tag), go);
    }

    /// <summary>Room for <paramref name="objects"/> more objects, of those names and tags (with
    /// how many of each), so that they join without growing a list.</summary>
    public void Reserve(int objects, Dictionary<string, int> names, Dictionary<string, int> tags)
    {
        _all.EnsureCapacity(_all.Count + objects);
        foreach (var (name, n) in names)
        {
            var list = Bucket(_byName, name);
            list.EnsureCapacity(list.Count + n);
        }
        foreach (var (tag, n) in tags)
        {
            var list = Bucket(_byTag, tag);
            list.EnsureCapacity(list.Count + n);
        }
    }

    /// <summary>First active object of that name in scene order.</summary>
    public GameObject? FindByName(string name, bool includeInactive) => First(_byName, name, includeInactive);

    public GameObject? FindByTag(string tag) => First(_byTag, tag, includeInactive: false);

    public void FindAllByTag(string tag, List<GameObject> results) => AddAll(_byTag, tag, results);

    public void FindAllByName(string name, List<GameObject> results) => AddAll(_byName, name, results);

    private static bool Counts(GameObject go, bool includeInactive) => !go.IsDestroyed && (includeInactive || go.ActiveInHierarchy);

    private static GameObject? First(Dictionary<string, List<GameObject>> map, string key, bool includeInactive)
    {
        if (!map.TryGetValue(key, out var list)) return null;
        for (var i = 0; i < list.Count; i++)
            if (Counts(list[i], includeInactive)) return list[i];
        return null;
    }

    private static void AddAll(Dictionary<string, List<GameObject>> map, string key, List<GameObject> results)
    {
        if (!map.TryGetValue(key, out var list)) return;
        for (var i = 0; i < list.Count; i++)
            if (Counts(list[i], includeInactive: false)) results.Add(list[i]);
    }

    private static void Unbucket(Dictionary<string, List<GameObject>> map, string key, GameObject go)
    {
        if (map.TryGetValue(key, out var list)) RemoveSorted(list, go);
    }

    /// <summary>Removes the object from a list kept in id order, found by halving.</summary>
    private static void RemoveSorted(List<GameObject> list, GameObject go)
    {
        int lo = 0, hi = list.Count - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) >>> 1;
            var id = list[mid].Id;
            if (id == go.Id)
            {
                if (ReferenceEquals(list[mid], go)) list.RemoveAt(mid);
                else list.Remove(go);
                return;
            }
            if (id < go.Id) lo = mid + 1;
            else hi = mid - 1;
        }
        list.Remove(go);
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
