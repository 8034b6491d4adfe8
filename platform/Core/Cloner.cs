using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace CutletDiner.Platform;

/// <summary>Maps objects and components of a copied hierarchy to their copies.</summary>
public sealed class CloneMap
{
    internal readonly Dictionary<GameObject, GameObject> Objects = new();
    internal readonly Dictionary<Component, Component> Components = new();

    /// <summary>The copy of <paramref name="original"/> when it lies inside the copied hierarchy, else the original itself.</summary>
    public GameObject? Resolve(GameObject? original) =>
        original is not null && Objects.TryGetValue(original, out var c) ? c : original;

    public Transform? Resolve(Transform? original) => original is null ? null : Resolve(original.GameObject)!.Transform;

    public T? Resolve<T>(T? original) where T : Component =>
        original is not null && Components.TryGetValue(original, out var c) ? (T)c : original;
}

/// <summary>
/// Copies a hierarchy the way templates are instanced: same names, tags, active flags, local
/// placement, children and components; public fields carry the source's current values (arrays
/// and lists copied, not shared), private fields keep the values a new component starts with;
/// references into the copied hierarchy are redirected to the copies. The copy is detached; the engine brings it into the scene.
/// </summary>
internal static class Cloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_publicFields = new();

    public static GameObject Copy(GameObject source)
    {
        var map = new CloneMap();
        var root = CopyObject(source, map);
        // Settings and fields second, once every copy exists, so that references can be redirected.
        foreach (var (src, dst) in map.Components)
        {
            if (src.GetType().Assembly == typeof(Component).Assembly) dst.CopySettingsFrom(src, map);
            else CopyPublicFields(src, dst, map);
        }
        return root;
    }

    private static GameObject CopyObject(GameObject src, CloneMap map)
    {
        var dst = new GameObject(src.Name) { Tag = src.Tag };
        if (!src.ActiveSelf) dst.SetActive(false);
        var t = src.Transform;
        dst.Transform.LocalPosition = t.LocalPosition;
        dst.Transform.LocalEulerAngles = t.LocalEulerAngles;
        dst.Transform.LocalScale = t.LocalScale;
        map.Objects[src] = dst;
        foreach (var c in src.Components)
        {
            if (c.IsRemoved) continue;
            var copy = (Component)Activator.CreateInstance(c.GetType())!;
            copy.Enabled = c.Enabled;
            dst.AddComponent(copy);
            map.Components[c] = copy;
        }
        foreach (var child in t.Children)
            CopyObject(child.GameObject, map).Transform.SetParent(dst.Transform);
        return dst;
    }

    private static void CopyPublicFields(Component src, Component dst, CloneMap map)
    {
        foreach (var f in s_publicFields.GetOrAdd(src.GetType(), static t => t.GetFields(BindingFlags.Instance | BindingFlags.Public)))
        {
            if (f.IsInitOnly) continue;
            f.SetValue(dst, Redirect(f.GetValue(src), map));
        }
    }

    private static object? Redirect(object? value, CloneMap map) => value switch
    {
        null => null,
        GameObject go => map.Resolve(go),
        Transform tr => map.Resolve(tr),
        Component c => map.Components.TryGetValue(c, out var copy) ? copy : c,
        Array arr => IsReferenceArray(arr) ? RedirectArray(arr, map) : (Array)arr.Clone(),
        IList list when IsPlainList(list) => CopyList(list, map),
        _ => value,
    };

    // A public list is part of the component's settings like an array: each copy gets its own.
    private static bool IsPlainList(IList list)
    {
        var type = list.GetType();
        return type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>);
    }

    private static IList CopyList(IList list, CloneMap map)
    {
        var copy = (IList)Activator.CreateInstance(list.GetType(), list.Count)!;
        foreach (var item in list) copy.Add(Redirect(item, map));
        return copy;
    }

    private static bool IsReferenceArray(Array arr)
    {
        var e = arr.GetType().GetElementType()!;
        return e == typeof(GameObject) || e == typeof(Transform) || typeof(Component).IsAssignableFrom(e);
    }

    private static Array RedirectArray(Array arr, CloneMap map)
    {
        var copy = (Array)arr.Clone();
        for (var i = 0; i < copy.Length; i++) copy.SetValue(Redirect(copy.GetValue(i), map), i);
        return copy;
    }
}
