using System.Diagnostics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace CutletDiner.Platform;

/// <summary>
/// Compiles a program's code ahead of its first call, on background threads: every method and
/// constructor of the given assemblies, of the engine and of the parts of its physics library it
/// uses, the methods of the closed generic types their fields, locals and signatures name over
/// value types (a list of the game's own records, a queue of points), and each game component
/// type's field copier. Without it, the first frame in which a kind of customer, dish or rating
/// appears waits for the runtime to compile the code it runs, a millisecond or more at a time; a
/// host starts this once its first frame is on screen, so that it is done during the splash (see
/// docs/ARCHITECTURE.md, "Cost"). The price is memory: the compiled code and what the runtime
/// keeps of every type it has loaded (about 14 MB of working set for the game). Where the runtime
/// compiles in tiers, only the copiers are built (see <see cref="RecompilesInTiers"/>).
/// <para>Compiling runs none of the program's steps: behaviour, random draws and object ids are
/// the same with or without it. What does run early, on these threads, is the runtime's class
/// set-up (static fields must be initialised with plain values) and the constructors of the
/// throwaway components the copiers are tried on (plain field values too).</para>
/// </summary>
public sealed class CodeWarmup
{
    private readonly List<MethodItem> _work = new();
    private readonly Stopwatch _clock = new();
    private int _next;
    private int _running;
    private int _prepared;
    private int _failed;
    private readonly ManualResetEventSlim _done = new(false);
    private readonly ManualResetEventSlim _gathered = new(false);

    /// <summary>A method to compile (for that instantiation of its type), or a component type whose
    /// copying code to build (<see cref="Cloner.Prepare"/>).</summary>
    private readonly record struct MethodItem(RuntimeMethodHandle Method, RuntimeTypeHandle[]? Instantiation, Type? Copies = null);

    private CodeWarmup() { }

    /// <summary>Gathers the code of <paramref name="assemblies"/>, the engine's and the physics
    /// library's, and compiles it on <paramref name="threads"/> background threads of low priority.</summary>
    public static CodeWarmup Start(IEnumerable<Assembly> assemblies, int threads = 2) =>
        Start(assemblies, threads, methods: !RecompilesInTiers);

    /// <summary>As <see cref="Start(IEnumerable{Assembly}, int)"/>; with <paramref name="methods"/>
    /// false, only the copiers are built (see <see cref="RecompilesInTiers"/>).</summary>
    public static CodeWarmup Start(IEnumerable<Assembly> assemblies, int threads, bool methods)
    {
        var warmup = new CodeWarmup { _methods = methods };
        var all = new List<Assembly> { typeof(Engine).Assembly, PhysicsLibrary };
        foreach (var a in assemblies)
            if (!all.Contains(a)) all.Add(a);
        warmup._clock.Start();
        warmup._running = Math.Max(1, threads);
        // The gathering itself reads metadata for a few milliseconds: on the first thread too.
        for (var i = 0; i < warmup._running; i++)
        {
            var first = i == 0;
            var thread = new Thread(() => warmup.Run(first ? all : null))
            {
                IsBackground = true,
                Priority = ThreadPriority.BelowNormal,
                Name = "Code warm-up " + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture),
            };
            thread.Start();
        }
        return warmup;
    }

    private bool _methods;

    /// <summary>Whether methods are compiled, or only the copiers built.</summary>
    public bool CompilesMethods => _methods;

    /// <summary>
    /// Whether the runtime compiles methods in tiers (quickly first, then again, optimised, once
    /// they have run often), as it does by default. Then the methods are left to it: compiled
    /// ahead, they would all become due for their second compilation at once, early in a play,
    /// and the runtime holds the main thread for milliseconds while it installs such a batch. The
    /// build for players runs without tiers (its code compiled ahead of time), where compiling the
    /// rest ahead settles it for good.
    /// </summary>
    public static bool RecompilesInTiers
    {
        get
        {
            if (AppContext.GetData("System.Runtime.TieredCompilation") is string setting && bool.TryParse(setting, out var tiers) && !tiers) return false;
            return Environment.GetEnvironmentVariable("DOTNET_TieredCompilation") != "0"
                && Environment.GetEnvironmentVariable("COMPlus_TieredCompilation") != "0";
        }
    }

    /// <summary>Everything is compiled.</summary>
    public bool IsDone => _done.IsSet;

    /// <summary>Methods compiled so far, and those the runtime refused (reported, never thrown).</summary>
    public int Prepared => Volatile.Read(ref _prepared);

    public int Failed => Volatile.Read(ref _failed);

    /// <summary>How long the whole warm-up took (so far, while it runs).</summary>
    public TimeSpan Elapsed => _clock.Elapsed;

    /// <summary>Waits until everything is compiled.</summary>
    public void Wait() => _done.Wait();

    private void Run(List<Assembly>? gather)
    {
        if (gather is not null)
        {
            try { Gather(gather); }
            catch (Exception)
            {
                // What was gathered before a type could not be read is still compiled.
                Interlocked.Increment(ref _failed);
            }
            finally
            {
                _gathered.Set();
            }
        }
        else _gathered.Wait();

        while (true)
        {
            var i = Interlocked.Increment(ref _next) - 1;
            if (i >= _work.Count) break;
            var item = _work[i];
            try
            {
                if (item.Copies is { } type) Cloner.Prepare(type);
                else
                {
                    // A method that implements an interface has no entry point of its own until
                    // asked for one, and is not compiled without it.
                    item.Method.GetFunctionPointer();
                    if (item.Instantiation is null) RuntimeHelpers.PrepareMethod(item.Method);
                    else RuntimeHelpers.PrepareMethod(item.Method, item.Instantiation);
                }
                Interlocked.Increment(ref _prepared);
            }
            catch (Exception)
            {
                // Whatever the runtime refuses to compile ahead is compiled when first called,
                // as without a warm-up: a background helper never takes the game down.
                Interlocked.Increment(ref _failed);
            }
        }
        if (Interlocked.Decrement(ref _running) == 0)
        {
            _clock.Stop();
            // The list of what was compiled is not needed again.
            _work.Clear();
            _work.TrimExcess();
            _done.Set();
        }
    }

    private static Assembly PhysicsLibrary => typeof(nkast.Aether.Physics2D.Dynamics.World).Assembly;

    // Of the physics library, the parts the engine uses (bodies, fixtures, shapes, contacts and
    // the broad phase), not its joints, controllers and polygon tools: compiled code costs memory.
    private static readonly HashSet<string> s_physicsNamespaces = new(StringComparer.Ordinal)
    {
        "nkast.Aether.Physics2D.Dynamics", "nkast.Aether.Physics2D.Dynamics.Contacts",
        "nkast.Aether.Physics2D.Collision", "nkast.Aether.Physics2D.Collision.Shapes", "nkast.Aether.Physics2D.Common",
    };

    /// <summary>A type of the physics library the engine's code runs: in the namespaces above, but
    /// not the world's XML serialisation (which would load the XML library for nothing).</summary>
    private static bool UsedOfPhysics(Type type)
    {
        if (!s_physicsNamespaces.Contains(type.Namespace ?? "")) return false;
        for (var t = type; t is not null; t = t.DeclaringType)
            if (t.Name.Contains("Serializer", StringComparison.Ordinal) || t.Name.Contains("Xml", StringComparison.OrdinalIgnoreCase)) return false;
        return true;
    }

    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static
        | BindingFlags.Public | BindingFlags.NonPublic;

    private void Gather(List<Assembly> assemblies)
    {
        var generics = new HashSet<Type>();
        var components = new List<Type>();
        foreach (var assembly in assemblies)
        {
            Type[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = Array.FindAll(e.Types, t => t is not null)!; }
            foreach (var type in types)
            {
                if (type.IsInterface || typeof(Delegate).IsAssignableFrom(type)) continue;
                if (assembly == PhysicsLibrary && !UsedOfPhysics(type)) continue;
                if (!_methods)
                {
                    if (IsGameComponent(type)) components.Add(type);
                    continue;
                }
                if (type.ContainsGenericParameters)
                {
                    // A generic type of the program's own: its code shared by every instantiation
                    // over reference types, compiled through one of them.
                    if (type.IsGenericTypeDefinition && SharedInstantiation(type) is { } shared) generics.Add(shared);
                    continue;
                }
                for (var b = type.BaseType; b is not null; b = b.BaseType) NoteGeneric(b, generics);
                foreach (var field in type.GetFields(Declared)) NoteGeneric(field.FieldType, generics);
                foreach (var method in type.GetMethods(Declared)) AddOwn(method, generics);
                foreach (var ctor in type.GetConstructors(Declared)) AddOwn(ctor, generics);
                if (IsGameComponent(type)) components.Add(type);
            }
        }
        // The closed generic types the code names: their methods, for that instantiation.
        foreach (var type in generics)
        {
            // Over reference types only, the runtime shares one compiled body, compiled long before
            // (unless the type is the program's own).
            if (type.IsInterface || typeof(Delegate).IsAssignableFrom(type)) continue;
            if (!HasValueTypeArgument(type) && !assemblies.Contains(type.Assembly)) continue;
            var args = InstantiationOf(type);
            foreach (var method in type.GetMethods(Declared))
                if (!method.IsAbstract && !method.ContainsGenericParameters) _work.Add(new MethodItem(method.MethodHandle, args));
            foreach (var ctor in type.GetConstructors(Declared)) _work.Add(new MethodItem(ctor.MethodHandle, args));
        }
        // Last, once the engine's copying code is compiled: each component type's field copier.
        foreach (var type in components) _work.Add(new MethodItem(default, null, type));
    }

    private static bool IsGameComponent(Type type) =>
        typeof(Component).IsAssignableFrom(type) && !type.IsAbstract && !type.ContainsGenericParameters
        && type.Assembly != typeof(Component).Assembly && type.GetConstructor(Type.EmptyTypes) is not null;

    /// <summary>The type over its parameters' base classes (object where a parameter has no
    /// class constraint), or null when a parameter must be a value type or an interface.</summary>
    private static Type? SharedInstantiation(Type definition)
    {
        var parameters = definition.GetGenericArguments();
        var args = new Type[parameters.Length];
        for (var i = 0; i < parameters.Length; i++)
        {
            var p = parameters[i];
            if ((p.GenericParameterAttributes & GenericParameterAttributes.NotNullableValueTypeConstraint) != 0) return null;
            var arg = typeof(object);
            foreach (var c in p.GetGenericParameterConstraints())
            {
                if (c.IsInterface || c.ContainsGenericParameters) return null;
                arg = c;
            }
            args[i] = arg;
        }
        try { return definition.MakeGenericType(args); }
        catch (ArgumentException) { return null; }
    }

    private void AddOwn(MethodBase method, HashSet<Type> generics)
    {
        if (method.IsAbstract || method.ContainsGenericParameters) return;
        MethodBody? body;
        try { body = method.GetMethodBody(); }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or BadImageFormatException) { return; }
        if (body is null) return;
        _work.Add(new MethodItem(method.MethodHandle, null));
        foreach (var local in body.LocalVariables) NoteGeneric(local.LocalType, generics);
        foreach (var p in method.GetParameters()) NoteGeneric(p.ParameterType, generics);
        if (method is MethodInfo m) NoteGeneric(m.ReturnType, generics);
    }

    /// <summary>Notes a closed generic type (and those among its arguments, and the enclosing
    /// types of a nested one) whose code is compiled per instantiation.</summary>
    private static void NoteGeneric(Type type, HashSet<Type> generics)
    {
        while (type.HasElementType) type = type.GetElementType()!;
        if (!type.IsConstructedGenericType || type.ContainsGenericParameters) return;
        if (!generics.Add(type)) return;
        foreach (var arg in type.GenericTypeArguments) NoteGeneric(arg, generics);
    }

    private static bool HasValueTypeArgument(Type type)
    {
        foreach (var arg in type.GenericTypeArguments)
            if (arg.IsValueType || arg.IsConstructedGenericType && HasValueTypeArgument(arg)) return true;
        return false;
    }

    /// <summary>The type arguments of a closed generic type (a nested type's include its parent's).</summary>
    private static RuntimeTypeHandle[] InstantiationOf(Type type)
    {
        var args = type.GenericTypeArguments;
        var handles = new RuntimeTypeHandle[args.Length];
        for (var i = 0; i < args.Length; i++) handles[i] = args[i].TypeHandle;
        return handles;
    }
}
