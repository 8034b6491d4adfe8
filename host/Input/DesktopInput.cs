using CutletDiner.Platform;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;
using Touch = CutletDiner.Platform.Touch;
using TouchPhase = CutletDiner.Platform.TouchPhase;

namespace CutletDiner.Desktop.Input;

/// <summary>
/// The window's mouse, touch panel and keyboard as the engine's raw input. Positions are pixels
/// of the drawable area (the back buffer), so that on a high-density display the pointer lands
/// where the picture is.
/// </summary>
public sealed class DesktopInput : IInputSource
{
    private readonly GameWindow _window;
    private readonly Func<Point> _backBufferSize;
    private readonly KeySet _pressedSinceSample = new();
    private readonly Dictionary<int, Vector2> _lastTouch = new();
    private readonly HashSet<int> _seen = new();
    private readonly List<int> _lost = new();
    private Keys[] _pressed = new Keys[8];

    /// <summary>The engine's key for each of the window's keys (None for keys the engine does not name).</summary>
    private static readonly Key[] s_keyMap = BuildKeyMap();

    private readonly ButtonLatch? _buttons = SdlPointer.WatchButtons();

    public DesktopInput(GameWindow window, Func<Point> backBufferSize)
    {
        _window = window;
        _backBufferSize = backBufferSize;
        // A key pressed and let go between two frames (a quick tap while a frame is slow) is
        // gone from the keyboard's state by the next frame; it counts as held for that one.
        window.KeyDown += (_, e) =>
        {
            var k = (int)e.Key;
            if ((uint)k < (uint)s_keyMap.Length) _pressedSinceSample[s_keyMap[k]] = true;
        };
    }

    /// <summary>False while the window is in the background: nothing counts as held then.</summary>
    public bool Enabled { get; set; } = true;

    public void Sample(Engine engine, RawInput raw)
    {
        var scale = PixelScale();
        var mouse = Mouse.GetState(_window);
        // The position from SDL's own window state where it can be read (it follows warped
        // pointers and Wayland); the buttons from MonoGame's.
        if (!SdlPointer.TryGetPosition(out var x, out var y)) (x, y) = (mouse.X, mouse.Y);
        Span<bool> held = [mouse.LeftButton == ButtonState.Pressed, mouse.RightButton == ButtonState.Pressed, mouse.MiddleButton == ButtonState.Pressed];
        // A click that began and ended since the last frame still arrives, one change a frame.
        if (_buttons is { } latch)
        {
            if (Enabled) latch.Take(held, ref x, ref y);
            else latch.Clear();
        }
        raw.MousePosition = new System.Numerics.Vector2(x * scale.X, y * scale.Y);
        for (var b = 0; b < ButtonLatch.Buttons; b++) raw.MouseHeld[b] = Enabled && held[b];

        raw.KeysHeld.Clear();
        if (Enabled) SampleKeys(raw.KeysHeld);
        _pressedSinceSample.Clear();

        SampleTouches(raw, scale);
    }

    /// <summary>The held keys as the engine's keys, read into a reused buffer.</summary>
    private void SampleKeys(KeySet held)
    {
        for (var k = 1; k < KeySet.Count; k++)
            if (_pressedSinceSample[(Key)k]) held[(Key)k] = true;
        var state = Keyboard.GetState();
        var count = state.GetPressedKeyCount();
        if (count == 0) return;
        if (_pressed.Length < count) _pressed = new Keys[Math.Max(count, _pressed.Length * 2)];
        state.GetPressedKeys(_pressed);
        for (var i = 0; i < count; i++)
        {
            var k = (int)_pressed[i];
            if ((uint)k < (uint)s_keyMap.Length) held[s_keyMap[k]] = true;
        }
    }

    private static Key[] BuildKeyMap()
    {
        var map = new Key[256];
        foreach (var k in Enum.GetValues<Keys>())
            if ((int)k is > 0 and < 256 && Enum.TryParse<Key>(k.ToString(), out var key)) map[(int)k] = key;
        return map;
    }

    private void SampleTouches(RawInput raw, Vector2 scale)
    {
        TouchCollection touches;
        try { touches = TouchPanel.GetState(); }
        catch (InvalidOperationException) { return; }
        _seen.Clear();
        foreach (var t in touches)
        {
            var pos = new System.Numerics.Vector2(t.Position.X * scale.X, t.Position.Y * scale.Y);
            var last = _lastTouch.TryGetValue(t.Id, out var l) ? new System.Numerics.Vector2(l.X, l.Y) : pos;
            var phase = t.State switch
            {
                TouchLocationState.Pressed => TouchPhase.Began,
                TouchLocationState.Moved => pos == last ? TouchPhase.Stationary : TouchPhase.Moved,
                TouchLocationState.Released => TouchPhase.Ended,
                _ => TouchPhase.Canceled,
            };
            raw.Touches.Add(new Touch(t.Id, phase, pos, pos - last));
            _seen.Add(t.Id);
            if (phase is TouchPhase.Ended or TouchPhase.Canceled) _lastTouch.Remove(t.Id);
            else _lastTouch[t.Id] = new Vector2(pos.X, pos.Y);
        }
        // Fingers the panel lost without a release.
        _lost.Clear();
        foreach (var id in _lastTouch.Keys)
            if (!_seen.Contains(id)) _lost.Add(id);
        foreach (var id in _lost) _lastTouch.Remove(id);
    }

    /// <summary>Back-buffer pixels per window unit (1 unless the display scales the window).</summary>
    private Vector2 PixelScale()
    {
        var b = _window.ClientBounds;
        var size = _backBufferSize();
        if (b.Width <= 0 || b.Height <= 0) return Vector2.One;
        return new Vector2(size.X / (float)b.Width, size.Y / (float)b.Height);
    }
}
