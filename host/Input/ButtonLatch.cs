namespace CutletDiner.Desktop.Input;

/// <summary>
/// The mouse buttons' presses and releases as the window reports them, kept until the frames
/// take them. A frame reads the buttons' state once; a click whose press and release both come
/// between two frames (a touchpad's tap, a quick click while a frame is slow) would leave the
/// state as it was and never reach the game. Here each frame takes the oldest change waiting, if
/// any, with the pointer where it happened: such a click arrives as a press on one frame and the
/// release on the next. With nothing waiting, the live state stands.
/// </summary>
public sealed class ButtonLatch
{
    /// <summary>How many changes can wait; past that the oldest are dropped (after a long stall,
    /// a few clicks are plenty to replay).</summary>
    public const int Capacity = 16;

    /// <summary>The buttons as the engine numbers them: left, right, middle.</summary>
    public const int Buttons = 3;

    private readonly Change[] _changes = new Change[Capacity];
    private readonly Lock _gate = new();
    private int _first;
    private int _count;

    private readonly record struct Change(int Button, bool Down, int X, int Y);

    /// <summary>How many changes wait for frames.</summary>
    public int Waiting
    {
        get { lock (_gate) return _count; }
    }

    /// <summary>A press (<paramref name="down"/>) or release of <paramref name="button"/> (0 left,
    /// 1 right, 2 middle) with the pointer at (<paramref name="x"/>, <paramref name="y"/>) in window units.</summary>
    public void Add(int button, bool down, int x, int y)
    {
        if ((uint)button >= Buttons) return;
        lock (_gate)
        {
            if (_count == Capacity)
            {
                _first = (_first + 1) % Capacity;
                _count--;
            }
            _changes[(_first + _count) % Capacity] = new Change(button, down, x, y);
            _count++;
        }
    }

    /// <summary>Forgets every change waiting (the window lost the focus).</summary>
    public void Clear()
    {
        lock (_gate) _first = _count = 0;
    }

    /// <summary>This frame's buttons: <paramref name="held"/> comes in as the live state and
    /// leaves with the oldest waiting change applied; when that change is the left button's,
    /// (<paramref name="x"/>, <paramref name="y"/>) become where it happened.</summary>
    public void Take(Span<bool> held, ref int x, ref int y)
    {
        Change c;
        lock (_gate)
        {
            if (_count == 0) return;
            c = _changes[_first];
            _first = (_first + 1) % Capacity;
            _count--;
        }
        held[c.Button] = c.Down;
        if (c.Button == 0) (x, y) = (c.X, c.Y);
    }
}
