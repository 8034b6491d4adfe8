namespace CutletDiner.Platform;

/// <summary>The state an animator is in: its name and its normalised time (1 at the end of one
/// play of the clip; it goes on growing after the end, and counts loops for a looping clip).</summary>
public readonly record struct AnimatorStateInfo(string Name, float NormalizedTime, float Length)
{
    public bool IsName(string name) => Name == name;
}

/// <summary>
/// Plays the states of an <see cref="AnimatorController"/> on its object and the object's
/// descendants. The clip's keys are applied after physics each frame; its marked frames call
/// their function on the animated object's components, each exactly once as time passes it, even
/// when one long frame crosses several marks or loops.
/// </summary>
public sealed class Animator : Component
{
    private readonly HashSet<string> _triggers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, GameObject?> _targets = new(StringComparer.Ordinal);
    private AnimatorController? _controller;
    private AnimatorState? _state;
    private float _stateTime;
    private bool _fromStart = true;

    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            _targets.Clear();
            // Room for every object the clips animate, made with the animator, and the marks'
            // functions gathered (a copy made ahead of its use then wakes and finds its objects
            // in its first frame without allocating).
            if (value is not null)
            {
                _targets.EnsureCapacity(value.TargetPaths);
                _ = value.MarkFunctions;
            }
            _triggers.Clear();
            Enter(value?.DefaultState is { } d ? value.GetState(d) : null);
            // Bound as soon as the object has its components: a copy made ahead (or the throwaway
            // copy a scene load makes of each template) binds them, so waking in play binds none.
            BindMarks();
        }
    }

    protected internal override void Awake() => BindMarks();

    /// <summary>Binds the handlers of the clips' marked frames on this object's components now,
    /// while the object is being made, rather than at the first mark in the middle of a play.</summary>
    private void BindMarks()
    {
        if (_controller is null || OwnerOrNull is not { } go) return;
        var functions = _controller.MarkFunctions;
        if (functions.Count == 0) return;
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            // Each kind of component is bound once per controller: every later copy of a customer
            // would only find the same handlers again.
            var type = comps[i].GetType();
            if (_controller.HasBoundMarksOf(type)) continue;
            for (var f = 0; f < functions.Count; f++) MessageDispatch.Lookup(type, functions[f]);
            _controller.BoundMarksOf(type);
        }
    }

    /// <summary>Switches to <paramref name="state"/> at <paramref name="time"/> seconds into it; its
    /// marked frames from there on fire, that one included.</summary>
    private void Enter(AnimatorState? state, float time = 0f)
    {
        _state = state;
        _stateTime = time;
        _fromStart = true;
    }

    /// <summary>Playback speed multiplier.</summary>
    public float Speed { get; set; } = 1f;

    public string? CurrentStateName => _state?.Name;

    public float StateTime => _stateTime;

    public AnimatorStateInfo GetCurrentStateInfo(int layer = 0)
    {
        var len = _state?.Clip?.Length ?? 0f;
        return new AnimatorStateInfo(_state?.Name ?? "", len > 0f ? _stateTime / len : 1f, len);
    }

    /// <summary>Plays a state from its start (on the first layer; the engine has one).</summary>
    public void Play(string stateName, int layer = 0, float normalizedTime = 0f)
    {
        var s = _controller?.GetState(stateName);
        if (s is null)
        {
            GameObject.Engine?.Log.Warning($"Animator on '{GameObject.Name}': no state \"{stateName}\".");
            return;
        }
        Enter(s, normalizedTime * (s.Clip?.Length ?? 0f));
    }

    public bool HasState(string stateName) => _controller?.GetState(stateName) is not null;

    public void SetTrigger(string name) => _triggers.Add(name);

    public void ResetTrigger(string name) => _triggers.Remove(name);

    public bool IsTriggerSet(string name) => _triggers.Contains(name);

    internal void Advance(float dt)
    {
        if (_controller is null) return;
        ConsumeTriggers();
        if (_state is null) return;

        var clip = _state.Clip;
        var prev = _stateTime;
        var now = prev + dt * Speed * _state.Speed;
        var inclusive = _fromStart;
        _fromStart = false;
        _stateTime = now;

        if (clip is not null)
        {
            var state = _state;
            FireEvents(clip, prev, now, inclusive);
            // An event may have switched the state; then the new state shows from its start next frame.
            if (_state != state || _fromStart) return;
            Apply(clip, clip.Loop && clip.Length > 0f ? now % clip.Length : MathF.Min(now, clip.Length));
            if (!clip.Loop && now >= clip.Length && _state.Next is { } next && _controller.GetState(next) is { } ns) Enter(ns);
        }
    }

    private void ConsumeTriggers()
    {
        if (_triggers.Count == 0) return;
        var transitions = _controller!.Transitions;
        for (var i = 0; i < transitions.Count; i++)
        {
            var t = transitions[i];
            if (!_triggers.Contains(t.Trigger)) continue;
            if (t.From is not null && t.From != _state?.Name) continue;
            _triggers.Remove(t.Trigger);
            if (_controller.GetState(t.To) is { } s) Enter(s);
            return;
        }
    }

    private void FireEvents(AnimationClip clip, float prev, float now, bool inclusive)
    {
        var events = clip.Events;
        if (events.Count == 0 || now < prev) return;
        var len = clip.Length;
        // A mark that plays another state (or restarts this one) ends this clip's marks for the frame.
        var state = _state;
        if (!clip.Loop || len <= 0f)
        {
            for (var i = 0; i < events.Count; i++)
            {
                var t = events[i].Time;
                if ((inclusive ? t >= prev : t > prev) && t <= now && !Fire(events[i], state)) return;
            }
            return;
        }
        var firstLoop = (int)MathF.Floor(prev / len);
        var lastLoop = Math.Min((int)MathF.Floor(now / len), firstLoop + 100);
        for (var k = firstLoop; k <= lastLoop; k++)
        {
            for (var i = 0; i < events.Count; i++)
            {
                var t = k * len + events[i].Time;
                if ((inclusive ? t >= prev : t > prev) && t <= now && !Fire(events[i], state)) return;
            }
        }
    }

    /// <summary>Calls the mark's function; false when the call switched or restarted the state.</summary>
    private bool Fire(AnimationEvent e, AnimatorState? state)
    {
        try { GameObject.SendMessage(e.Function, e.Argument); }
        catch (Exception ex) { GameObject.Engine?.Log.Error($"Animation event {e.Function}({e.Argument}) on '{GameObject.Name}' failed: {ex.InnerException ?? ex}"); }
        return _state == state && !_fromStart && _controller is not null;
    }

    private GameObject? Target(string path)
    {
        if (path.Length == 0) return GameObject;
        // Looked up once and kept; looked up again when the kept one has been destroyed or
        // was missing (a child created later under the same name is found then).
        if (!_targets.TryGetValue(path, out var go) || go is null || go.IsDestroyed)
        {
            go = Transform.Find(path)?.GameObject;
            _targets[path] = go;
        }
        return go is { IsDestroyed: false } ? go : null;
    }

    private void Apply(AnimationClip clip, float t)
    {
        var curves = clip.Curves;
        for (var i = 0; i < curves.Count; i++)
        {
            var c = curves[i];
            var go = Target(c.Path);
            if (go is null) continue;
            var v = c.Evaluate(t);
            var tr = go.Transform;
            switch (c.Property)
            {
                case AnimProperty.PositionX: tr.LocalPosition = tr.LocalPosition with { X = v }; break;
                case AnimProperty.PositionY: tr.LocalPosition = tr.LocalPosition with { Y = v }; break;
                case AnimProperty.PositionZ: tr.LocalPosition = tr.LocalPosition with { Z = v }; break;
                case AnimProperty.ScaleX: tr.LocalScale = tr.LocalScale with { X = v }; break;
                case AnimProperty.ScaleY: tr.LocalScale = tr.LocalScale with { Y = v }; break;
                case AnimProperty.ScaleZ: tr.LocalScale = tr.LocalScale with { Z = v }; break;
                case AnimProperty.RotationX: tr.LocalEulerAngles = tr.LocalEulerAngles with { X = v }; break;
                case AnimProperty.RotationY: tr.LocalEulerAngles = tr.LocalEulerAngles with { Y = v }; break;
                case AnimProperty.RotationZ: tr.LocalEulerAngles = tr.LocalEulerAngles with { Z = v }; break;
                case AnimProperty.Active: go.SetActive(v > 0.5f); break;
                default: ApplyColor(go, c.Property, v); break;
            }
        }
        var sprites = clip.SpriteCurves;
        for (var i = 0; i < sprites.Count; i++)
        {
            var sc = sprites[i];
            var go = Target(sc.Path);
            if (go is null) continue;
            var path = sc.Evaluate(t);
            var sprite = path is null ? null : GameObject.Engine?.Resources.LoadSprite(path);
            if (go.GetComponent<SpriteRenderer>() is { } r) r.Sprite = sprite;
            else if (go.GetComponent<UIImage>() is { } img) img.Sprite = sprite;
        }
    }

    private static void ApplyColor(GameObject go, AnimProperty p, float v)
    {
        static Color Set(Color c, AnimProperty p, float v) => p switch
        {
            AnimProperty.ColorR => c with { R = v },
            AnimProperty.ColorG => c with { G = v },
            AnimProperty.ColorB => c with { B = v },
            _ => c with { A = v },
        };
        if (go.GetComponent<SpriteRenderer>() is { } r) r.Color = Set(r.Color, p, v);
        else if (go.GetComponent<UIImage>() is { } img) img.Color = Set(img.Color, p, v);
        else if (go.GetComponent<UIText>() is { } txt) txt.Color = Set(txt.Color, p, v);
        else if (go.GetComponent<WorldText>() is { } wt) wt.Color = Set(wt.Color, p, v);
    }

    protected internal override void CopySettingsFrom(Component source, CloneMap map)
    {
        var s = (Animator)source;
        Controller = s._controller;
        Speed = s.Speed;
    }
}

internal static class AnimationSystem
{
    public static void Advance(Engine engine, float dt)
    {
        var list = engine.Animators;
        var count = list.Count;
        for (var i = 0; i < count && i < list.Count; i++)
        {
            var a = list[i];
            if (a is null || a.IsRemoved || !a.IsActiveAndEnabled || a.GameObject.IsDestroyed) continue;
            a.Advance(dt);
        }
    }
}
