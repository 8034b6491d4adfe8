namespace CutletDiner.Platform;

/// <summary>A named state of a controller: a clip and where to go when it ends.</summary>
public sealed class AnimatorState(string name, AnimationClip? clip)
{
    public string Name { get; } = name;
    public AnimationClip? Clip { get; } = clip;
    public float Speed { get; set; } = 1f;

    /// <summary>State to move to when a non-looping clip reaches its end, or null to stay.</summary>
    public string? Next { get; set; }
}

/// <summary>A change of state when a trigger is set (from a named state, or from any state when From is null).</summary>
public sealed record AnimatorTransition(string? From, string To, string Trigger);

/// <summary>States, clips and trigger transitions. Shared by every animator that uses it; the
/// playback state lives in the <see cref="Animator"/>.</summary>
public sealed class AnimatorController(string name)
{
    private readonly Dictionary<string, AnimatorState> _states = new(StringComparer.Ordinal);
    private readonly List<AnimatorTransition> _transitions = new();

    public string Name { get; } = name;

    public string? DefaultState { get; set; }

    public IReadOnlyDictionary<string, AnimatorState> States => _states;

    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    /// <summary>Adds a state; the first added is the default.</summary>
    public AnimatorController State(string name, AnimationClip? clip, string? next = null, float speed = 1f)
    {
        _markFunctions = null;
        _markBoundTypes = [];
        _targetPaths = -1;
        _states[name] = new AnimatorState(name, clip) { Next = next, Speed = speed };
        DefaultState ??= name;
        return this;
    }

    public AnimatorController Transition(string? from, string to, string trigger)
    {
        _transitions.Add(new AnimatorTransition(from, to, trigger));
        return this;
    }

    public AnimatorState? GetState(string name) => _states.TryGetValue(name, out var s) ? s : null;

    private string[]? _markFunctions;

    /// <summary>The functions the clips' marked frames call, each once (gathered at the first ask).</summary>
    public IReadOnlyList<string> MarkFunctions => _markFunctions ??= [.. HandlerCheck.MarkFunctions(this)];

    // Component types whose handlers of the marks' functions have been bound (an animator binds
    // them as it wakes); replaced whole when one is added, so a reader on another thread sees
    // either list. A type missed by a race is only bound twice.
    private Type[] _markBoundTypes = [];

    /// <summary>Whether the marks' handlers on a component of <paramref name="type"/> are bound.</summary>
    internal bool HasBoundMarksOf(Type type)
    {
        var bound = Volatile.Read(ref _markBoundTypes);
        for (var i = 0; i < bound.Length; i++)
            if (ReferenceEquals(bound[i], type)) return true;
        return false;
    }

    /// <summary>The marks' handlers on a component of <paramref name="type"/> are bound now.</summary>
    internal void BoundMarksOf(Type type)
    {
        if (HasBoundMarksOf(type)) return;
        Volatile.Write(ref _markBoundTypes, [.. Volatile.Read(ref _markBoundTypes), type]);
    }

    private int _targetPaths = -1;

    /// <summary>How many different child paths the clips animate (the animated object itself not
    /// counted): the room an animator keeps for the objects it finds along them.</summary>
    public int TargetPaths
    {
        get
        {
            if (_targetPaths >= 0) return _targetPaths;
            var paths = new HashSet<string>(StringComparer.Ordinal);
            foreach (var state in _states.Values)
            {
                if (state.Clip is not { } clip) continue;
                foreach (var c in clip.Curves) if (c.Path.Length > 0) paths.Add(c.Path);
                foreach (var c in clip.SpriteCurves) if (c.Path.Length > 0) paths.Add(c.Path);
            }
            return _targetPaths = paths.Count;
        }
    }
}
