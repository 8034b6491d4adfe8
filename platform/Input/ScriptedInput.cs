using System.Numerics;

namespace CutletDiner.Platform;

/// <summary>
/// Input for tests, scripts and replays: a pointer that is moved, pressed and released by calls,
/// in screen pixels or in world units of the main camera, plus keys and touches.
/// Changes take effect at the next frame's sampling.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private Vector2 _screen;
    private Vector2? _world;
    private bool _held;
    private readonly KeySet _keys = new();
    private readonly List<Touch> _touches = new();
    private readonly List<Key> _tapKeys = new();

    public bool Held => _held;

    /// <summary>Moves the pointer to a world point (converted through the main camera when sampled).</summary>
    public ScriptedInput MoveWorld(float x, float y)
    {
        _world = new Vector2(x, y);
        return this;
    }

    public ScriptedInput MoveWorld(Vector2 p) => MoveWorld(p.X, p.Y);

    /// <summary>Moves the pointer to screen pixels.</summary>
    public ScriptedInput MoveScreen(float x, float y)
    {
        _world = null;
        _screen = new Vector2(x, y);
        return this;
    }

    public ScriptedInput Down()
    {
        _held = true;
        return this;
    }

    public ScriptedInput Up()
    {
        _held = false;
        return this;
    }

    public ScriptedInput DownAtWorld(float x, float y) => MoveWorld(x, y).Down();

    public ScriptedInput KeyDown(Key key)
    {
        _keys[key] = true;
        return this;
    }

    public ScriptedInput KeyUp(Key key)
    {
        _keys[key] = false;
        return this;
    }

    /// <summary>Holds a key for exactly one frame.</summary>
    public ScriptedInput TapKey(Key key)
    {
        _keys[key] = true;
        _tapKeys.Add(key);
        return this;
    }

    /// <summary>The touches reported at the next sampling (and until changed).</summary>
    public ScriptedInput SetTouches(params Touch[] touches)
    {
        _touches.Clear();
        _touches.AddRange(touches);
        return this;
    }

    public void Sample(Engine engine, RawInput raw)
    {
        if (_world is { } w && engine.MainCamera is { } cam)
        {
            var s = cam.WorldToScreenPoint(new Vector3(w, 0f));
            _screen = new Vector2(s.X, s.Y);
        }
        raw.MousePosition = _screen;
        raw.MouseHeld[0] = _held;
        raw.KeysHeld.CopyFrom(_keys);
        foreach (var k in _tapKeys) _keys[k] = false;
        _tapKeys.Clear();
        raw.Touches.AddRange(_touches);
    }
}
