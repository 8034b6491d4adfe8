using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace CutletDiner.Platform;

/// <summary>Calls component methods by name: messages, delayed calls and named routines.
/// The methods of a name are looked up once per component type, and each is bound once to a typed
/// delegate, so a call costs a dictionary look-up and a delegate call: no reflection, no argument
/// array, no boxing of the component.</summary>
internal static class MessageDispatch
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>A method found by name, with the type of its one parameter (null when it has none)
    /// and its bound call.</summary>
    internal sealed record Handler(MethodInfo Method, Type? Param, Invoker Call);

    private static readonly ConcurrentDictionary<(Type, string), Handler[]> s_cache = new();

    /// <summary>The methods of that name a component of <paramref name="type"/> answers to (taking
    /// no parameter or one), most derived first; empty when it has none.</summary>
    internal static Handler[] Lookup(Type type, string name) =>
        s_cache.TryGetValue((type, name), out var found) ? found : s_cache.GetOrAdd((type, name), static key => Find(key.Item1, key.Item2));

    private static Handler[] Find(Type type, string name)
    {
        var found = new List<MethodInfo>();
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(Flags))
            {
                if (m.Name != name || m.IsGenericMethodDefinition || m.GetParameters().Length > 1) continue;
                // An override is found on the most derived type first; skip its base declarations.
                if (found.Exists(f => f.GetBaseDefinition() == m.GetBaseDefinition())) continue;
                found.Add(m);
            }
        }
        return found.ConvertAll(static m =>
        {
            var ps = m.GetParameters();
            return new Handler(m, ps.Length == 0 ? null : ps[0].ParameterType, Invoker.Bind(m));
        }).ToArray();
    }

    /// <summary>Whether a component of <paramref name="type"/> has a method of that name taking no
    /// parameter or one; the calls are bound now, ahead of the first message.</summary>
    public static bool Answers(Type type, string name) => Lookup(type, name).Length > 0;

    /// <summary>Calls the handler of that name on every component of the object that has one.</summary>
    public static void Send(GameObject target, string methodName, object? argument)
    {
        var comps = target.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsRemoved) continue;
            if (Pick(Lookup(c.GetType(), methodName), argument) is not { } h) continue;
            h.Call.Call(c, argument);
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

    /// <summary>The call of the parameterless method of that name, for delayed calls.</summary>
    public static Invoker? FindNoArg(Type type, string methodName)
    {
        foreach (var h in Lookup(type, methodName))
            if (h.Param is null) return h.Call;
        return null;
    }

    public static IEnumerator CallRoutine(Component component, string methodName)
    {
        foreach (var h in Lookup(component.GetType(), methodName))
            if (h.Param is null && typeof(IEnumerator).IsAssignableFrom(h.Method.ReturnType))
                return (IEnumerator)h.Call.Call(component, null)!;
        throw new MissingMethodException(component.GetType().Name, methodName);
    }
}

/// <summary>One method bound to a typed open delegate: called with the component and the
/// message's argument, returning what the method returns (null for none).</summary>
internal abstract class Invoker
{
    public abstract object? Call(Component target, object? argument);

    public static Invoker Bind(MethodInfo method)
    {
        var owner = method.DeclaringType!;
        var ps = method.GetParameters();
        var ret = method.ReturnType;
        Type shape;
        if (ps.Length == 0)
            shape = ret == typeof(void) ? typeof(ActionInvoker<>).MakeGenericType(owner) : typeof(FuncInvoker<,>).MakeGenericType(owner, ret);
        else
        {
            var arg = ps[0].ParameterType;
            shape = ret == typeof(void) ? typeof(ActionInvoker<,>).MakeGenericType(owner, arg) : typeof(FuncInvoker<,,>).MakeGenericType(owner, arg, ret);
        }
        return (Invoker)Activator.CreateInstance(shape, method)!;
    }
}

internal sealed class ActionInvoker<TOwner>(MethodInfo method) : Invoker where TOwner : Component
{
    private readonly Action<TOwner> _call = method.CreateDelegate<Action<TOwner>>();

    public override object? Call(Component target, object? argument)
    {
        _call((TOwner)target);
        return null;
    }
}

internal sealed class ActionInvoker<TOwner, TArg>(MethodInfo method) : Invoker where TOwner : Component
{
    private readonly Action<TOwner, TArg> _call = method.CreateDelegate<Action<TOwner, TArg>>();

    public override object? Call(Component target, object? argument)
    {
        _call((TOwner)target, (TArg)argument!);
        return null;
    }
}

internal sealed class FuncInvoker<TOwner, TResult>(MethodInfo method) : Invoker where TOwner : Component
{
    private readonly Func<TOwner, TResult> _call = method.CreateDelegate<Func<TOwner, TResult>>();

    public override object? Call(Component target, object? argument) => _call((TOwner)target);
}

internal sealed class FuncInvoker<TOwner, TArg, TResult>(MethodInfo method) : Invoker where TOwner : Component
{
    private readonly Func<TOwner, TArg, TResult> _call = method.CreateDelegate<Func<TOwner, TArg, TResult>>();

    public override object? Call(Component target, object? argument) => _call((TOwner)target, (TArg)argument!);
}
