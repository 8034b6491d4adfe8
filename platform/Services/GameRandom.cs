namespace CutletDiner.Platform;

/// <summary>The game's one random generator, seedable for reproducible runs. Tests may queue the
/// values the next draws return.
/// <para>It always has a seed (one is picked when none is given) and counts its draws, so its
/// state at any moment is the pair (<see cref="Seed"/>, <see cref="Samples"/>), which
/// <see cref="Restore"/> returns to: a recorded play starts its generator where it stood.</para></summary>
public class GameRandom
{
    private readonly Queue<int> _scripted = new();
    private System.Random _rng;

    public GameRandom(int? seed = null)
    {
        Seed = seed ?? System.Random.Shared.Next();
        _rng = new System.Random(Seed);
    }

    /// <summary>The seed the generator was last started from.</summary>
    public int Seed { get; private set; }

    /// <summary>Samples drawn since the generator was last started (queued values not counted).</summary>
    public long Samples { get; private set; }

    public void Reseed(int seed)
    {
        Seed = seed;
        Samples = 0;
        _rng = new System.Random(seed);
    }

    /// <summary>Starts the generator from <paramref name="seed"/> and skips <paramref name="samples"/>
    /// values, so that it continues exactly as it did from that state.</summary>
    public void Restore(int seed, long samples)
    {
        Reseed(seed);
        // A real takes one sample of the seeded generator; whole numbers were counted in samples.
        for (long i = 0; i < samples; i++) _rng.NextDouble();
        Samples = samples;
    }

    /// <summary>A random whole number from <paramref name="minInclusive"/> to <paramref name="maxInclusive"/>, both included.</summary>
    public virtual int Range(int minInclusive, int maxInclusive)
    {
        if (_scripted.Count > 0) return _scripted.Dequeue();
        if (maxInclusive < minInclusive) return minInclusive;
        // A seeded generator takes one sample for a range that fits a whole number, two beyond.
        Samples += (long)maxInclusive + 1 - minInclusive > int.MaxValue ? 2 : 1;
        return _rng.Next(minInclusive, maxInclusive + 1);
    }

    /// <summary>A random real from 0 (included) to 1 (excluded).</summary>
    public virtual float Value()
    {
        Samples++;
        return (float)_rng.NextDouble();
    }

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
