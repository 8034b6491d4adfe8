namespace CutletDiner.Platform;

/// <summary>A key of the keyboard, by the name scripts write it with ("M", "Escape", "F11").</summary>
public enum Key
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    Space, Enter, Escape, Tab, Back, Delete, Insert, Home, End, PageUp, PageDown,
    Left, Right, Up, Down,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
}

/// <summary>The keys held at one moment: a fixed set of flags, copied and compared without allocating.</summary>
public sealed class KeySet
{
    /// <summary>How many keys there are (the largest <see cref="Key"/> value plus one).</summary>
    public const int Count = (int)Key.RightAlt + 1;

    private readonly bool[] _held = new bool[Count];

    public bool this[Key key]
    {
        get => (uint)key < Count && _held[(int)key];
        set
        {
            if (key != Key.None && (uint)key < Count) _held[(int)key] = value;
        }
    }

    public void Clear() => Array.Clear(_held);

    public void CopyFrom(KeySet other) => Array.Copy(other._held, _held, Count);
}
