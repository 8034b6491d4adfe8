namespace CutletDiner.Platform;

/// <summary>A component that calls handlers by name (a button's message, say) tells which, so that
/// a name no receiver answers to is found when the content is checked rather than when a player
/// presses the button.</summary>
public interface INamesHandlers
{
    /// <summary>Adds each handler this component will call, with the object that receives it
    /// (null: the scene's object of <see cref="HandlerCall.ReceiverName"/>).</summary>
    void AddHandlerCalls(List<HandlerCall> calls);
}

/// <summary>One handler called by name: on <paramref name="Receiver"/>, or when that is null on the
/// object named <paramref name="ReceiverName"/> in the scene where the call is made.</summary>
public readonly record struct HandlerCall(string Handler, GameObject? Receiver, string? ReceiverName);

/// <summary>
/// Checks that every handler the content names exists: the marked frames of each animator's
/// clips on the animated object's components, and the calls of <see cref="INamesHandlers"/>
/// components on their receivers. The handlers found are bound on the way, so that their first
/// call in a frame costs nothing more than later ones.
/// </summary>
public static class HandlerCheck
{
    /// <summary>The problems in a built hierarchy (a template or a scene's roots), one line each;
    /// <paramref name="receivers"/> finds a receiver by name (a scene's objects), and a receiver it
    /// cannot find (a template's, whose receiver is the scene it is copied into) counts when
    /// <paramref name="anyReceiver"/> (receiver name, handler) says some scene's receiver answers.</summary>
    public static void Check(IReadOnlyList<GameObject> roots, Func<string, GameObject?> receivers, Func<string, string, bool> anyReceiver, List<string> problems)
    {
        var calls = new List<HandlerCall>();
        foreach (var root in roots) Walk(root, receivers, anyReceiver, calls, problems);
    }

    private static void Walk(GameObject go, Func<string, GameObject?> receivers, Func<string, string, bool> anyReceiver, List<HandlerCall> calls, List<string> problems)
    {
        foreach (var c in go.Components)
        {
            if (c is Animator { Controller: { } controller })
                foreach (var function in MarkFunctions(controller))
                    if (!Answers(go, function))
                        problems.Add($"'{go.Name}': animation \"{controller.Name}\" marks a frame with '{function}', which no component of '{go.Name}' has.");
            if (c is INamesHandlers sender)
            {
                calls.Clear();
                sender.AddHandlerCalls(calls);
                foreach (var call in calls)
                {
                    var receiver = call.Receiver ?? (call.ReceiverName is { } n ? receivers(n) : null);
                    var ok = receiver is not null ? Answers(receiver, call.Handler) : call.ReceiverName is { } rn && anyReceiver(rn, call.Handler);
                    if (!ok)
                        problems.Add($"'{go.Name}': {c.GetType().Name} calls '{call.Handler}', which {(receiver is not null ? $"no component of '{receiver.Name}'" : $"no receiver named '{call.ReceiverName}'")} has.");
                }
            }
        }
        foreach (var child in go.Transform.Children) Walk(child.GameObject, receivers, anyReceiver, calls, problems);
    }

    /// <summary>Every problem of the engine's registered content: each scene built (its objects
    /// are made but never join the scene) and each template, one line per handler named that no
    /// receiver has. Empty when all is well.</summary>
    public static List<string> CheckContent(Engine engine)
    {
        var problems = new List<string>();
        var scenes = new List<(string Name, IReadOnlyList<GameObject> Roots)>();
        foreach (var name in engine.Scenes.Names.Order(StringComparer.Ordinal)) scenes.Add((name, engine.Scenes.BuildDetached(name)));
        GameObject? RootNamed(IReadOnlyList<GameObject> roots, string name)
        {
            foreach (var r in roots) if (r.Name == name) return r;
            return null;
        }
        bool AnyScene(string receiverName, string handler)
        {
            foreach (var (_, roots) in scenes)
                if (RootNamed(roots, receiverName) is { } r && Answers(r, handler)) return true;
            return false;
        }
        foreach (var (name, roots) in scenes)
        {
            var before = problems.Count;
            Check(roots, n => RootNamed(roots, n), AnyScene, problems);
            for (var i = before; i < problems.Count; i++) problems[i] = $"scene \"{name}\" {problems[i]}";
        }
        foreach (var path in engine.Resources.TemplatePaths.Order(StringComparer.Ordinal).ToList())
        {
            if (engine.Resources.LoadTemplate(path) is not { } template) continue;
            var before = problems.Count;
            Check([template], _ => null, AnyScene, problems);
            for (var i = before; i < problems.Count; i++) problems[i] = $"template \"{path}\" {problems[i]}";
        }
        return problems;
    }

    /// <summary>Whether a component of the object has a handler of that name.</summary>
    public static bool Answers(GameObject go, string handler)
    {
        foreach (var c in go.Components)
            if (MessageDispatch.Answers(c.GetType(), handler)) return true;
        return false;
    }

    /// <summary>The functions the controller's clips mark frames with.</summary>
    public static IEnumerable<string> MarkFunctions(AnimatorController controller)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var state in controller.States.Values)
            if (state.Clip is { } clip)
                foreach (var e in clip.Events)
                    if (seen.Add(e.Function)) yield return e.Function;
    }
}
