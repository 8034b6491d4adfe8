using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace CutletDiner.Platform;

/// <summary>Calls component methods by name: messages, delayed calls and named routines.
/// Method lookups are cached per type and name.</summary>
internal static class MessageDispatch
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.FlattenHierarchy;
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo[]> s_cache = new();
    private static readonly object?[] s_noArgs = [];

    private static MethodInfo[] Lookup(Type type, string name) =>
        s_cache.GetOrAdd((type, name), static key =>
        {
            var found = new List<MethodInfo>();
            for (var t = key.Item1; t is not null && t != typeof(object); t = t.BaseType)
            {
                foreach (var m in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
                {
                    if (m.Name != key.Item2 || m.IsGenericMethodDefinition || m.GetParameters().Length > 1) continue;
                    // An override is found on the most derived type first; skip its base declarations.
                    if (found.Exists(f => f.GetBaseDefinition() == m.GetBaseDefinition())) continue;
                    found.Add(m);
                }
            }
            return found.ToArray();
        });

    /// <summary>Calls the handler of that name on every component of the object that has one.</summary>
    public static void Send(GameObject target, string methodName, object? argument)
    {
        var comps = target.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsRemoved) continue;
            var method = Pick(Lookup(c.GetType(), methodName), argument);
            if (method is null) continue;
            method.Invoke(c, method.GetParameters().Length == 0 ? s_noArgs : [argument]);
        }
    }

    private static MethodInfo? Pick(MethodInfo[] candidates, object? argument)
    {
        MethodInfo? noParam = null;
        foreach (var m in candidates)
        {
            var ps = m.GetParameters();
            if (ps.Length == 0) { noParam ??= m; continue; }
            var pt = ps[0].ParameterType;
            if (argument is null ? !pt.IsValueType || Nullable.GetUnderlyingType(pt) is not null : pt.IsInstanceOfType(argument)) return m;
        }
        return noParam;
    }

    /// <summary>A call of the parameterless method of that name, for delayed calls.</summary>
    public static Action? BindNoArg(Component component, string methodName)
    {
        foreach (var m in Lookup(component.GetType(), methodName))
        {
            if (m.GetParameters().Length != 0) continue;
            return (Action)Delegate.CreateDelegate(typeof(Action), component, m);
        }
        return null;
    }

    public static IEnumerator CallRoutine(Component component, string methodName)
    {
        foreach (var m in Lookup(component.GetType(), methodName))
            if (m.GetParameters().Length == 0 && typeof(IEnumerator).IsAssignableFrom(m.ReturnType))
                return (IEnumerator)m.Invoke(component, s_noArgs)!;
        throw new MissingMethodException(component.GetType().Name, methodName);
    }
}
