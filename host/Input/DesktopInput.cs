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
public sealed class DesktopInput(GameWindow window, Func<Point> backBufferSize) : IInputSource
{
    private readonly Dictionary<int, Vector2> _lastTouch = new();
    private readonly HashSet<int> _seen = new();

    /// <summary>False while the window is in the background: nothing counts as held then.</summary>
    public bool Enabled { get; set; } = true;

    public void Sample(Engine engine, RawInput raw)
    {
        var scale = PixelScale();
        var mouse = Mouse.GetState(window);
        raw.MousePosition = new System.Numerics.Vector2(mouse.X * scale.X, mouse.Y * scale.Y);
        raw.MouseHeld[0] = Enabled && mouse.LeftButton == ButtonState.Pressed;
        raw.MouseHeld[1] = Enabled && mouse.RightButton == ButtonState.Pressed;
        raw.MouseHeld[2] = Enabled && mouse.MiddleButton == ButtonState.Pressed;

        raw.KeysHeld.Clear();
        if (Enabled)
            foreach (var k in Keyboard.GetState().GetPressedKeys()) raw.KeysHeld.Add(k.ToString());

        SampleTouches(raw, scale);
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
        foreach (var id in _lastTouch.Keys.ToArray())
            if (!_seen.Contains(id)) _lastTouch.Remove(id);
    }

    /// <summary>Back-buffer pixels per window unit (1 unless the display scales the window).</summary>
    private Vector2 PixelScale()
    {
        var b = window.ClientBounds;
        var size = backBufferSize();
        if (b.Width <= 0 || b.Height <= 0) return Vector2.One;
        return new Vector2(size.X / (float)b.Width, size.Y / (float)b.Height);
    }
}
