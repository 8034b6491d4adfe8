using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.InteropServices;

namespace CutletDiner.Platform;

/// <summary>Maps objects and components of a copied hierarchy to their copies.</summary>
public sealed class CloneMap
{
    internal readonly Dictionary<GameObject, GameObject> Objects = new();
    internal readonly Dictionary<Component, Component> Components = new();

    /// <summary>The pairs of <see cref="Components"/> in the order they were copied, each with the
    /// field copier of its type for a game component (found once, as the copy is made, and not
    /// again each time the copy is given its original's settings).</summary>
    internal readonly List<(Component Source, Component Copy, Action<Component, Component, CloneMap>? Copier)> Pairs = new();

    /// <summary>The copy of <paramref name="original"/> when it lies inside the copied hierarchy, else the original itself.</summary>
    public GameObject? Resolve(GameObject? original) =>
        original is not null && Objects.TryGetValue(original, out var c) ? c : original;

    public Transform? Resolve(Transform? original) => original is null ? null : Resolve(original.GameObject)!.Transform;

    public T? Resolve<T>(T? original) where T : Component =>
        original is not null && Components.TryGetValue(original, out var c) ? (T)c : original;

    internal void Clear()
    {
        Objects.Clear();
        Components.Clear();
        Pairs.Clear();
    }
}

/// <summary>
/// Copies a hierarchy the way templates are instanced: same names, tags, active flags, local
/// placement, children and components; public fields carry the source's current values (arrays
/// and lists copied, not shared), private fields keep the values a new component starts with;
/// references into the copied hierarchy are redirected to the copies. The copy is detached; the
/// engine brings it into the scene. A component type's public fields are copied by a delegate
/// built once for that type (value fields assigned as they are, without boxing).
/// </summary>
internal static class Cloner
{
    private static readonly ConcurrentDictionary<Type, Action<Component, Component, CloneMap>> s_copiers = new();
    private static readonly ConcurrentDictionary<Type, Action<Component>?> s_resetters = new();
    private static readonly MethodInfo s_redirect = typeof(Cloner).GetMethod(nameof(Redirect), BindingFlags.Static | BindingFlags.NonPublic)!;
    private static readonly MethodInfo s_resolveObject = typeof(CloneMap).GetMethod(nameof(CloneMap.Resolve), [typeof(GameObject)])!;
    private static readonly MethodInfo s_resolveTransform = typeof(CloneMap).GetMethod(nameof(CloneMap.Resolve), [typeof(Transform)])!;
    private static readonly MethodInfo s_resolveComponent = typeof(CloneMap).GetMethods().Single(m => m.Name == nameof(CloneMap.Resolve) && m.IsGenericMethodDefinition);

    public static GameObject Copy(GameObject source, CloneMap map)
    {
        map.Clear();
        var root = CopyObject(source, map);
        CopySettings(map);
        return root;
    }

    /// <summary>Settings and fields second, once every copy exists, so that references can be redirected.</summary>
    private static void CopySettings(CloneMap map)
    {
        foreach (var pair in CollectionsMarshal.AsSpan(map.Pairs)) CopySettings(pair, map);
    }

    /// <summary>One component's settings and fields: the engine's own copy them themselves, the
    /// game's through their type's field copier.</summary>
    private static void CopySettings(in (Component Source, Component Copy, Action<Component, Component, CloneMap>? Copier) pair, CloneMap map)
    {
        if (pair.Copier is null) pair.Copy.CopySettingsFrom(pair.Source, map);
        else pair.Copier(pair.Source, pair.Copy, map);
    }

    /// <summary>One of the engine's own components, whose settings it copies itself.</summary>
    private static bool IsEngineComponent(Component c) => c.GetType().Assembly == typeof(Component).Assembly;

    private static GameObject CopyObject(GameObject src, CloneMap map)
    {
        var dst = CopyOne(src, map);
        foreach (var child in src.Transform.Children)
            CopyObject(child.GameObject, map).Transform.SetParent(dst.Transform);
        return dst;
    }

    /// <summary>One object of a copy with its components (their settings still to be copied),
    /// without its children.</summary>
    private static GameObject CopyOne(GameObject src, CloneMap map)
    {
        var dst = NewObject(src, map);
        var components = src.Components;
        for (var i = 0; i < components.Count; i++)
            if (!components[i].IsRemoved) AddCopyOf(components[i], dst, map);
        return dst;
    }

    /// <summary>The copy of one object without its components and children.</summary>
    private static GameObject NewObject(GameObject src, CloneMap map)
    {
        var dst = new GameObject(src.Name, src.Components.Count, src.Transform.ChildCount) { Tag = src.Tag };
        if (!src.ActiveSelf) dst.SetActive(false);
        var t = src.Transform;
        dst.Transform.LocalPosition = t.LocalPosition;
        dst.Transform.LocalEulerAngles = t.LocalEulerAngles;
        dst.Transform.LocalScale = t.LocalScale;
        map.Objects[src] = dst;
        return dst;
    }

    /// <summary>Adds a new component of <paramref name="c"/>'s type to the copy (its settings still to be copied).</summary>
    private static void AddCopyOf(Component c, GameObject dst, CloneMap map)
    {
        var copy = (Component)Activator.CreateInstance(c.GetType())!;
        copy.Enabled = c.Enabled;
        dst.AddComponent(copy);
        map.Components[c] = copy;
        map.Pairs.Add((c, copy, IsEngineComponent(c) ? null : CopierOf(c.GetType())));
    }

    /// <summary>
    /// A copy of a hierarchy made a part at a time (a few objects or components, then a few
    /// components' settings, per call), so that making it costs no single frame much: in the end the same
    /// copy <see cref="Copy"/> makes, detached. One copy at a time; its lists are kept for the next.
    /// </summary>
    internal sealed class InParts
    {
        private CloneMap _map = new();
        private readonly List<(GameObject Source, Transform? Parent)> _objects = new();
        private int _settingsDone;

        /// <summary>The hierarchy being copied; null when no copy is under way.</summary>
        public GameObject? Source { get; private set; }

        private GameObject? _root;

        /// <summary>Gives up the copy under way.</summary>
        public void Cancel()
        {
            Source = null;
            _root = null;
            (_currentSource, _current) = (null, null);
            _map.Clear();
            _objects.Clear();
        }

        /// <summary>The map the copy just finished was made with, handed over (the copier goes on
        /// with a new one).</summary>
        public CloneMap TakeMap()
        {
            var map = _map;
            _map = new CloneMap();
            return map;
        }

        public void Begin(GameObject source)
        {
            _map.Clear();
            _objects.Clear();
            _settingsDone = 0;
            _root = null;
            (_currentSource, _current, _nextComponent) = (null, null, 0);
            Source = source;
            _objects.Add((source, null));
        }

        // The object whose components are being added, and the next of them.
        private GameObject? _currentSource;
        private GameObject? _current;
        private int _nextComponent;

        /// <summary>Makes up to <paramref name="parts"/> parts (an object, or one of its
        /// components), or once they are all made, copies up to <paramref name="settings"/>
        /// components' settings; returns the copy when it is complete (and the copy is over),
        /// else null.</summary>
        public GameObject? Advance(int parts, int settings)
        {
            if (Source is null) return null;
            if (_objects.Count > 0 || _currentSource is not null)
            {
                var n = 0;
                while (n < parts)
                {
                    if (_currentSource is null)
                    {
                        if (_objects.Count == 0) break;
                        // Depth first in child order, each object's components before its
                        // children, as the whole copy goes: the components, and so their
                        // settings, come in the same order.
                        var (src, parent) = _objects[^1];
                        _objects.RemoveAt(_objects.Count - 1);
                        var dst = NewObject(src, _map);
                        if (parent is null) _root = dst;
                        else dst.Transform.SetParent(parent);
                        var children = src.Transform.Children;
                        for (var i = children.Count - 1; i >= 0; i--) _objects.Add((children[i].GameObject, dst.Transform));
                        (_currentSource, _current, _nextComponent) = (src, dst, 0);
                        n++;
                        continue;
                    }
                    var components = _currentSource.Components;
                    if (_nextComponent >= components.Count)
                    {
                        (_currentSource, _current) = (null, null);
                        continue;
                    }
                    var c = components[_nextComponent++];
                    if (c.IsRemoved) continue;
                    AddCopyOf(c, _current!, _map);
                    n++;
                }
                return null;
            }
            // (No overflow when asked for everything at once.)
            var pairs = CollectionsMarshal.AsSpan(_map.Pairs);
            var end = settings >= pairs.Length - _settingsDone ? pairs.Length : _settingsDone + settings;
            for (; _settingsDone < end; _settingsDone++) CopySettings(pairs[_settingsDone], _map);
            if (_settingsDone < pairs.Length) return null;
            var root = _root;
            Source = null;
            _root = null;
            // The map stays until the next copy begins, for TakeMap.
            return root;
        }
    }

    /// <summary>
    /// Builds (and runs once, on throwaway instances) the field copier of a game component type
    /// and its reset for reused copies, so that copying the type in a frame of play finds them
    /// built and compiled. Safe from any thread; the instances are made with the type's own
    /// constructor and never join a scene.
    /// </summary>
    public static void Prepare(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type.Assembly == typeof(Component).Assembly) return;
        var source = (Component)Activator.CreateInstance(type)!;
        var copy = (Component)Activator.CreateInstance(type)!;
        CopierOf(type)(source, copy, new CloneMap());
        ResetterOf(type)?.Invoke(copy);
    }

    /// <summary>
    /// Makes a throwaway copy of <paramref name="template"/> (and makes it again, for a template
    /// that reuses its copies), so that the first real copy in a frame of play finds its field
    /// copiers built and compiled and its components' code run once. The copy never joins a
    /// scene: it takes no id and runs no step.
    /// </summary>
    public static void Warm(GameObject template)
    {
        var map = new CloneMap();
        Copy(template, map);
        if (template.ReuseCopies && CanRenew(template)) Renew(template, map);
    }

    /// <summary>
    /// Makes an earlier copy of <paramref name="source"/> (gone from the scene, its hierarchy and
    /// components kept as they were made) what a new copy would be: names, tags, active flags,
    /// placement, every component's settings and public fields from the source, and private
    /// fields back to a new component's values. <paramref name="map"/> is the map the copy was
    /// made with. False when the copy no longer matches the source's shape.
    /// </summary>
    public static bool Renew(GameObject source, CloneMap map)
    {
        // An object of the scene may have had parts taken away and others put in their place
        // since the copy was made, as many as before: its whole shape is compared (a template's
        // does not change once built).
        var walked = 0;
        if (source.Engine is not null && (!SameShape(source, map, ref walked) || walked != map.Objects.Count)) return false;
        foreach (var (src, dst) in map.Objects)
            if (src.Components.Count != dst.Components.Count || src.Transform.ChildCount != dst.Transform.ChildCount) return false;
        foreach (var (src, dst) in map.Objects)
        {
            dst.Renew();
            CopyObjectSettings(src, dst);
        }
        foreach (var (src, dst, _) in CollectionsMarshal.AsSpan(map.Pairs))
        {
            dst.Renew();
            dst.Enabled = src.Enabled;
            if (src.GetType().Assembly != typeof(Component).Assembly) ResetterOf(src.GetType())!(dst);
        }
        CopySettings(map);
        return map.Objects.ContainsKey(source);
    }

    /// <summary>
    /// Gives a copy made earlier of an object of the scene (never in a scene itself, its parts as
    /// they were made) what a new copy of the object would get from it now: names, tags, active
    /// and enabled flags, placement, every component's settings and public fields (private fields
    /// are still a new component's). <paramref name="map"/> is the map the copy was made with.
    /// False, and nothing changed, when the object's hierarchy is no longer the one copied (other
    /// children or components).
    /// </summary>
    public static bool Refresh(GameObject source, CloneMap map)
    {
        var walked = 0;
        if (!SameShape(source, map, ref walked) || walked != map.Objects.Count) return false;
        foreach (var (src, dst) in map.Objects) CopyObjectSettings(src, dst);
        foreach (var (src, dst, _) in CollectionsMarshal.AsSpan(map.Pairs)) dst.Enabled = src.Enabled;
        CopySettings(map);
        return true;
    }

    /// <summary>An object's own settings, as a new copy gets them: name, tag, active flag and placement.</summary>
    private static void CopyObjectSettings(GameObject src, GameObject dst)
    {
        dst.Name = src.Name;
        dst.Tag = src.Tag;
        dst.SetActive(src.ActiveSelf);
        var t = src.Transform;
        dst.Transform.LocalPosition = t.LocalPosition;
        dst.Transform.LocalEulerAngles = t.LocalEulerAngles;
        dst.Transform.LocalScale = t.LocalScale;
    }

    /// <summary>Whether the copy of <paramref name="src"/> in the map has, in order, the copies of
    /// its components (those not being removed) and of its children, all the way down.</summary>
    private static bool SameShape(GameObject src, CloneMap map, ref int walked)
    {
        if (!map.Objects.TryGetValue(src, out var dst)) return false;
        walked++;
        var sc = src.Components;
        var dc = dst.Components;
        var j = 0;
        for (var i = 0; i < sc.Count; i++)
        {
            if (sc[i].IsRemoved) continue;
            if (j >= dc.Count || !map.Components.TryGetValue(sc[i], out var copy) || !ReferenceEquals(copy, dc[j])) return false;
            j++;
        }
        if (j != dc.Count) return false;
        var st = src.Transform;
        var dt = dst.Transform;
        if (st.ChildCount != dt.ChildCount) return false;
        for (var i = 0; i < st.ChildCount; i++)
        {
            var child = st.GetChild(i).GameObject;
            if (!SameShape(child, map, ref walked) || !ReferenceEquals(map.Objects[child], dt.GetChild(i).GameObject)) return false;
        }
        return true;
    }

    /// <summary>Whether copies of this hierarchy can be renewed: every game component's fields are
    /// plain values or references to scene things and assets, which a reset can put back.</summary>
    public static bool CanRenew(GameObject source)
    {
        foreach (var c in source.Components)
        {
            // Of the engine's own components, the ones whose settings say all there is to them.
            if (c.GetType().Assembly == typeof(Component).Assembly) { if (c is not (SpriteRenderer or Animator)) return false; }
            else if (ResetterOf(c.GetType()) is null) return false;
        }
        foreach (var child in source.Transform.Children)
            if (!CanRenew(child.GameObject)) return false;
        return true;
    }

    private static Action<Component, Component, CloneMap> CopierOf(Type type) =>
        s_copiers.TryGetValue(type, out var c) ? c : s_copiers.GetOrAdd(type, BuildCopier);

    private static Action<Component>? ResetterOf(Type type) =>
        s_resetters.TryGetValue(type, out var r) ? r : s_resetters.GetOrAdd(type, BuildResetter);

    /// <summary>(source, copy, map) => copy.f = source.f for each public field, references into the
    /// copied hierarchy redirected, arrays and lists copied. Emitted as a small method of its own
    /// (no expression compiler to load, and nothing to interpret).</summary>
    private static Action<Component, Component, CloneMap> BuildCopier(Type type)
    {
        var method = new DynamicMethod("Copy" + type.Name, null, [typeof(Component), typeof(Component), typeof(CloneMap)], typeof(Cloner).Module, skipVisibility: true);
        var il = method.GetILGenerator();
        var s = il.DeclareLocal(type);
        var d = il.DeclareLocal(type);
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Castclass, type);
        il.Emit(OpCodes.Stloc, s);
        il.Emit(OpCodes.Ldarg_1);
        il.Emit(OpCodes.Castclass, type);
        il.Emit(OpCodes.Stloc, d);
        foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public))
        {
            if (f.IsInitOnly) continue;
            var ft = f.FieldType;
            MethodInfo? resolve = ft == typeof(GameObject) ? s_resolveObject
                : ft == typeof(Transform) ? s_resolveTransform
                : typeof(Component).IsAssignableFrom(ft) ? s_resolveComponent.MakeGenericMethod(ft)
                : null;
            var redirect = resolve is null && !ft.IsValueType && ft != typeof(string) && NeedsRedirect(ft);
            il.Emit(OpCodes.Ldloc, d);
            if (resolve is not null) il.Emit(OpCodes.Ldarg_2);
            il.Emit(OpCodes.Ldloc, s);
            il.Emit(OpCodes.Ldfld, f);
            if (resolve is not null) il.Emit(OpCodes.Callvirt, resolve);
            else if (redirect)
            {
                il.Emit(OpCodes.Ldarg_2);
                il.Emit(OpCodes.Call, s_redirect);
                il.Emit(OpCodes.Castclass, ft);
            }
            il.Emit(OpCodes.Stfld, f);
        }
        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<Action<Component, Component, CloneMap>>();
    }

    /// <summary>Reference fields that may hold arrays, lists or scene references, which need the
    /// general copy; anything else (assets, delegates, records) is shared as it is.</summary>
    private static bool NeedsRedirect(Type t) =>
        t == typeof(object) || t.IsArray || t.IsInterface || typeof(IList).IsAssignableFrom(t);

    /// <summary>copy => every field of the game's component type back to a new component's value,
    /// or null when a field holds something a reset cannot put back (a collection, say). The
    /// values are a new component's, kept in an array the emitted method is bound to.</summary>
    private static Action<Component>? BuildResetter(Type type)
    {
        var fresh = Activator.CreateInstance(type)!;
        var fields = new List<FieldInfo>();
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var ft = f.FieldType;
                var plain = ft.IsPrimitive || ft.IsEnum || ft == typeof(string) || IsPlainStruct(ft) || IsSceneOrAsset(ft);
                if (!plain) return null;
                // A read-only field keeps the value it was made with.
                if (!f.IsInitOnly) fields.Add(f);
            }
        }
        var values = new object?[fields.Count];
        for (var i = 0; i < fields.Count; i++) values[i] = fields[i].GetValue(fresh);
        var method = new DynamicMethod("Reset" + type.Name, null, [typeof(object?[]), typeof(Component)], typeof(Cloner).Module, skipVisibility: true);
        var il = method.GetILGenerator();
        var d = il.DeclareLocal(type);
        il.Emit(OpCodes.Ldarg_1);
        il.Emit(OpCodes.Castclass, type);
        il.Emit(OpCodes.Stloc, d);
        for (var i = 0; i < fields.Count; i++)
        {
            var ft = fields[i].FieldType;
            il.Emit(OpCodes.Ldloc, d);
            il.Emit(OpCodes.Ldarg_0);
            il.Emit(OpCodes.Ldc_I4, i);
            il.Emit(OpCodes.Ldelem_Ref);
            il.Emit(ft.IsValueType ? OpCodes.Unbox_Any : OpCodes.Castclass, ft);
            il.Emit(OpCodes.Stfld, fields[i]);
        }
        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<Action<Component>>(values);
    }

    private static bool IsPlainStruct(Type t)
    {
        if (!t.IsValueType) return false;
        if (t.IsPrimitive || t.IsEnum) return true;
        if (Nullable.GetUnderlyingType(t) is { } inner) return IsPlainStruct(inner);
        foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            if (!IsPlainStruct(f.FieldType)) return false;
        return true;
    }

    private static bool IsSceneOrAsset(Type t) =>
        t == typeof(GameObject) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t)
        || t == typeof(Sprite) || t == typeof(AudioClip) || t == typeof(AnimatorController);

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
