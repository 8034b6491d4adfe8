using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace CutletDiner.Platform;

/// <summary>Calls component methods by name: messages, delayed calls and named routines.
/// Method lookups are cached per type and name.</summary>
internal static class MessageDispatch
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.FlattenHierarchy;
    /// <summary>A method found by name, with the type of its one parameter (null when it has none).</summary>
    private readonly record struct Handler(MethodInfo Method, Type? Param);

    private static readonly ConcurrentDictionary<(Type, string), Handler[]> s_cache = new();
    private static readonly object?[] s_noArgs = [];

    private static Handler[] Lookup(Type type, string name) =>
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
            return found.ConvertAll(static m =>
            {
                var ps = m.GetParameters();
                return new Handler(m, ps.Length == 0 ? null : ps[0].ParameterType);
            }).ToArray();
        });

    /// <summary>Calls the handler of that name on every component of the object that has one.</summary>
    public static void Send(GameObject target, string methodName, object? argument)
    {
        var comps = target.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsRemoved) continue;
            if (Pick(Lookup(c.GetType(), methodName), argument) is not { } h) continue;
            h.Method.Invoke(c, h.Param is null ? s_noArgs : [argument]);
        }
    }

    private static Handler? Pick(Handler[] candidates, object? argument)
    {
        Handler? noParam = null;
        foreach (var h in candidates)
        {
            if (h.Param is not { } pt) { noParam ??= h; continue; }
            if (argument is null ? !pt.IsValueType || Nullable.GetUnderlyingType(pt) is not null : pt.IsInstanceOfType(argument)) return h;
        }
        return noParam;
    }

    /// <summary>A call of the parameterless method of that name, for delayed calls.</summary>
    public static Action? BindNoArg(Component component, string methodName)
    {
        foreach (var h in Lookup(component.GetType(), methodName))
        {
            if (h.Param is not null) continue;
            return (Action)Delegate.CreateDelegate(typeof(Action), component, h.Method);
        }
        return null;
    }

    public static IEnumerator CallRoutine(Component component, string methodName)
    {
        foreach (var h in Lookup(component.GetType(), methodName))
            if (h.Param is null && typeof(IEnumerator).IsAssignableFrom(h.Method.ReturnType))
                return (IEnumerator)h.Method.Invoke(component, s_noArgs)!;
        throw new MissingMethodException(component.GetType().Name, methodName);
    }
}
