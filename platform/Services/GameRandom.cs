namespace CutletDiner.Platform;

/// <summary>The game's one random generator, seedable for reproducible runs. Tests may queue the
/// values the next draws return.</summary>
public class GameRandom
{
    private readonly Queue<int> _scripted = new();
    private System.Random _rng;

    public GameRandom(int? seed = null) => _rng = seed is { } s ? new System.Random(s) : new System.Random();

    public void Reseed(int seed) => _rng = new System.Random(seed);

    /// <summary>A random whole number from <paramref name="minInclusive"/> to <paramref name="maxInclusive"/>, both included.</summary>
    public virtual int Range(int minInclusive, int maxInclusive)
    {
        if (_scripted.Count > 0) return _scripted.Dequeue();
        if (maxInclusive < minInclusive) return minInclusive;
        return _rng.Next(minInclusive, maxInclusive + 1);
    }

    /// <summary>A random real from 0 (included) to 1 (excluded).</summary>
    public virtual float Value() => (float)_rng.NextDouble();

    /// <summary>Makes the next draws of <see cref="Range"/> return these values, in order.</summary>
    public void Script(params int[] values)
    {
        foreach (var v in values) _scripted.Enqueue(v);
    }

    public int ScriptedRemaining => _scripted.Count;
}

/// <summary>Local date and time, injectable so that day changes can be tested.</summary>
public interface IClock
{
    DateTime Now { get; }
}

public sealed class SystemClock : IClock
{
    public DateTime Now => DateTime.Now;
}

/// <summary>A clock that shows whatever time it is set to.</summary>
public sealed class FixedClock(DateTime now) : IClock
{
    public DateTime Now { get; set; } = now;
}
