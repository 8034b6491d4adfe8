using System.Numerics;

namespace CutletDiner.Platform;

public enum TouchPhase
{
    Began = 0,
    Moved = 1,
    Stationary = 2,
    Ended = 3,
    Canceled = 4,
}

/// <summary>One finger on the screen in this frame. Positions are screen pixels.</summary>
public readonly record struct Touch(int FingerId, TouchPhase Phase, Vector2 Position, Vector2 DeltaPosition);

/// <summary>What an input source reports for one frame: the raw pointer, touches and keys.</summary>
public sealed class RawInput
{
    /// <summary>Mouse buttons held now (0 = primary).</summary>
    public bool[] MouseHeld { get; } = new bool[3];

    /// <summary>Mouse position in screen pixels, from the top-left corner, y downward.</summary>
    public Vector2 MousePosition { get; set; }

    /// <summary>Touches on the screen this frame, in the platform's order.</summary>
    public List<Touch> Touches { get; } = new();

    /// <summary>Keys held now.</summary>
    public KeySet KeysHeld { get; } = new();
}

/// <summary>Feeds the engine's input each frame: the host's mouse and touch panel, or a script.</summary>
public interface IInputSource
{
    /// <summary>Writes the state of this frame into <paramref name="raw"/> (which holds last frame's state).</summary>
    void Sample(Engine engine, RawInput raw);
}

/// <summary>
/// The pointer and keys as the frame sees them. The first touch also reports as mouse button 0
/// (pressed this frame, held, released this frame) and as the pointer position, so mouse and
/// touch are one stream. Sampled once at the start of each frame.
/// </summary>
public sealed class Input
{
    private readonly Engine _engine;
    private readonly RawInput _raw = new();
    private readonly bool[] _held = new bool[3];
    private readonly bool[] _prevHeld = new bool[3];
    private readonly KeySet _keys = new();
    private readonly KeySet _prevKeys = new();
    private readonly List<Touch> _touches = new();
    private bool _touchDriving;

    internal Input(Engine engine) => _engine = engine;

    /// <summary>Where input comes from; null means nothing is pressed.</summary>
    public IInputSource? Source { get; set; }

    /// <summary>Pointer position in screen pixels (top-left origin, y down), z 0.</summary>
    public Vector3 MousePosition { get; private set; }

    public IReadOnlyList<Touch> Touches => _touches;

    public int TouchCount => _touches.Count;

    public Touch GetTouch(int index) => _touches[index];

    /// <summary>The running platform is a phone (Android or iPhone).</summary>
    public bool IsMobilePlatform => _engine.Platform is RuntimePlatform.Android or RuntimePlatform.IPhone;

    public bool GetMouseButton(int button) => button is >= 0 and < 3 && _held[button];

    public bool GetMouseButtonDown(int button) => button is >= 0 and < 3 && _held[button] && !_prevHeld[button];

    public bool GetMouseButtonUp(int button) => button is >= 0 and < 3 && !_held[button] && _prevHeld[button];

    public bool GetKey(Key key) => _keys[key];

    public bool GetKeyDown(Key key) => _keys[key] && !_prevKeys[key];

    public bool GetKeyUp(Key key) => !_keys[key] && _prevKeys[key];

    /// <summary>The pointer's world point through the main camera (x and y; z 0).</summary>
    public Vector2 PointerWorld
    {
        get
        {
            var cam = _engine.MainCamera;
            return cam is null ? new Vector2(MousePosition.X, MousePosition.Y) : cam.ScreenToWorldPoint(MousePosition).XY();
        }
    }

    internal void Sample()
    {
        Array.Copy(_held, _prevHeld, 3);
        _prevKeys.CopyFrom(_keys);

        _raw.Touches.Clear();
        Source?.Sample(_engine, _raw);

        _touches.Clear();
        _touches.AddRange(_raw.Touches);
        _keys.CopyFrom(_raw.KeysHeld);

        if (_touches.Count > 0 || _touchDriving)
        {
            // The first touch stands in for the mouse's primary button.
            if (_touches.Count > 0)
            {
                var t = _touches[0];
                _held[0] = t.Phase is not (TouchPhase.Ended or TouchPhase.Canceled);
                MousePosition = new Vector3(t.Position, 0f);
                _touchDriving = _held[0];
            }
            else
            {
                _held[0] = false;
                _touchDriving = false;
            }
            _held[1] = _raw.MouseHeld[1];
            _held[2] = _raw.MouseHeld[2];
        }
        else
        {
            Array.Copy(_raw.MouseHeld, _held, 3);
            MousePosition = new Vector3(_raw.MousePosition, 0f);
        }
    }
}
