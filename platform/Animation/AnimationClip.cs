namespace CutletDiner.Platform;

/// <summary>What a curve of a clip drives on its target object.</summary>
public enum AnimProperty
{
    PositionX = 0,
    PositionY,
    PositionZ,
    ScaleX,
    ScaleY,
    ScaleZ,
    RotationX,
    RotationY,
    RotationZ,
    ColorR,
    ColorG,
    ColorB,
    ColorA,
    /// <summary>The active flag: a value above 0.5 is active.</summary>
    Active,
}

/// <summary>How a curve moves from a key to the next.</summary>
public enum Ease
{
    Linear = 0,
    /// <summary>Holds the key's value until the next key.</summary>
    Step,
    EaseIn,
    EaseOut,
    EaseInOut,
}

public readonly record struct Keyframe(float Time, float Value, Ease Ease = Ease.Linear);

/// <summary>Keys of one property of one object (by path relative to the animated object; "" is itself).</summary>
public sealed class AnimationCurve(string path, AnimProperty property, Keyframe[] keys)
{
    public string Path { get; } = path;
    public AnimProperty Property { get; } = property;
    public Keyframe[] Keys { get; } = keys;

    public float Evaluate(float t)
    {
        var k = Keys;
        if (k.Length == 0) return 0f;
        if (t <= k[0].Time) return k[0].Value;
        if (t >= k[^1].Time) return k[^1].Value;
        var i = 1;
        while (i < k.Length && k[i].Time < t) i++;
        var a = k[i - 1];
        var b = k[i];
        var span = b.Time - a.Time;
        if (span <= 0f) return b.Value;
        var u = (t - a.Time) / span;
        u = a.Ease switch
        {
            Ease.Step => 0f,
            Ease.EaseIn => u * u,
            Ease.EaseOut => 1f - (1f - u) * (1f - u),
            Ease.EaseInOut => u * u * (3f - 2f * u),
            _ => u,
        };
        return a.Value + (b.Value - a.Value) * u;
    }
}

/// <summary>Sprite swaps of one object over time; each key holds until the next.</summary>
public sealed class SpriteCurve(string path, (float Time, string? SpritePath)[] keys)
{
    public string Path { get; } = path;
    public (float Time, string? SpritePath)[] Keys { get; } = keys;

    public string? Evaluate(float t)
    {
        var k = Keys;
        if (k.Length == 0) return null;
        var v = k[0].SpritePath;
        for (var i = 0; i < k.Length && k[i].Time <= t; i++) v = k[i].SpritePath;
        return v;
    }
}

/// <summary>A marked frame: at <see cref="Time"/> the clip calls <see cref="Function"/> with
/// <see cref="Argument"/> on every component of the animated object that has it.</summary>
public readonly record struct AnimationEvent(float Time, string Function, string? Argument);

/// <summary>Keyframed motion of an object and its descendants, as data.</summary>
public sealed class AnimationClip
{
    private readonly List<AnimationCurve> _curves = new();
    private readonly List<SpriteCurve> _spriteCurves = new();
    private readonly List<AnimationEvent> _events = new();

    public AnimationClip(string name, float length, bool loop = false)
    {
        Name = name;
        Length = length;
        Loop = loop;
    }

    public string Name { get; }

    /// <summary>Length in seconds.</summary>
    public float Length { get; }

    public bool Loop { get; }

    public IReadOnlyList<AnimationCurve> Curves => _curves;
    public IReadOnlyList<SpriteCurve> SpriteCurves => _spriteCurves;
    public IReadOnlyList<AnimationEvent> Events => _events;

    /// <summary>Adds a curve: <c>clip.Key("arm", AnimProperty.RotationZ, (0, -10), (0.5f, 10))</c>.</summary>
    public AnimationClip Key(string path, AnimProperty property, params (float time, float value)[] keys) =>
        Key(path, property, Ease.Linear, keys);

    public AnimationClip Key(string path, AnimProperty property, Ease ease, params (float time, float value)[] keys)
    {
        var k = new Keyframe[keys.Length];
        for (var i = 0; i < keys.Length; i++) k[i] = new Keyframe(keys[i].time, keys[i].value, ease);
        _curves.Add(new AnimationCurve(path, property, k));
        return this;
    }

    public AnimationClip Curve(AnimationCurve curve)
    {
        _curves.Add(curve);
        return this;
    }

    /// <summary>Sprite swaps: <c>clip.Sprites("", (0, "Sprites/a"), (0.1f, "Sprites/b"))</c>.</summary>
    public AnimationClip Sprites(string path, params (float time, string? sprite)[] keys)
    {
        _spriteCurves.Add(new SpriteCurve(path, keys));
        return this;
    }

    /// <summary>A marked frame calling <paramref name="function"/>(<paramref name="argument"/>).</summary>
    public AnimationClip Event(float time, string function, string? argument = null)
    {
        _events.Add(new AnimationEvent(time, function, argument));
        _events.Sort(static (a, b) => a.Time.CompareTo(b.Time));
        return this;
    }

    /// <summary>A marked frame calling Message(text), the game's relay convention.</summary>
    public AnimationClip Message(float time, string text) => Event(time, "Message", text);
}
