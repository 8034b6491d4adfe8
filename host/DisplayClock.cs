using System.Diagnostics;

namespace CutletDiner.Desktop;

/// <summary>The time at which each displayed frame begins, in seconds from an arbitrary start.
/// The window reads a stopwatch; tests drive a display of any rate by hand.</summary>
public abstract class DisplayClock
{
    /// <summary>Seconds since the clock's start, never decreasing.</summary>
    public abstract double Now { get; }
}

/// <summary>Real time, from the system's high-resolution stopwatch.</summary>
public sealed class StopwatchClock : DisplayClock
{
    private readonly long _start = Stopwatch.GetTimestamp();

    public override double Now => Stopwatch.GetElapsedTime(_start).TotalSeconds;
}
