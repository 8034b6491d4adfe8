using System.Numerics;
using CutletDiner.Platform;

namespace CutletDiner;

/// <summary>
/// The bot's finger: a pointer in screen pixels that is moved, pressed and released one frame at
/// a time from a queue of planned frames. It is all the bot has to act with, so everything it
/// does reaches the game the way a person's mouse does.
/// </summary>
public sealed class Hand
{
    // Room for the longest gestures (a few seconds of frames), so planning one makes nothing new.
    private readonly Queue<(Vector2 At, bool Held)> _frames = new(256);

    /// <summary>Where the pointer is now (screen pixels, top-left origin), after the frames handed out so far.</summary>
    public Vector2 Position { get; private set; }

    /// <summary>Whether the pointer is held now.</summary>
    public bool Held { get; private set; }

    /// <summary>Where the pointer will be when the planned frames have run.</summary>
    public Vector2 PlannedPosition { get; private set; }

    private bool _plannedHeld;

    /// <summary>Frames still planned.</summary>
    public int Pending => _frames.Count;

    public bool Idle => _frames.Count == 0;

    public Hand(Vector2 start)
    {
        Position = start;
        PlannedPosition = start;
    }

    /// <summary>Forgets every planned frame and lets go.</summary>
    public void Cancel()
    {
        _frames.Clear();
        PlannedPosition = Position;
        _plannedHeld = false;
        if (Held) _frames.Enqueue((Position, false));
    }

    /// <summary>Stays where it is, held or not, for <paramref name="frames"/> frames.</summary>
    public Hand Wait(int frames)
    {
        for (var i = 0; i < frames; i++) _frames.Enqueue((PlannedPosition, _plannedHeld));
        return this;
    }

    /// <summary>Goes to <paramref name="to"/> over <paramref name="frames"/> frames, easing in and out,
    /// with the sideways sag of <paramref name="bow"/> pixels at the middle of the way (a hand's arc).</summary>
    public Hand MoveTo(Vector2 to, int frames, float bow = 0f)
    {
        var from = PlannedPosition;
        frames = Math.Max(1, frames);
        var along = to - from;
        var side = along.LengthSquared() > 1e-6f ? Vector2.Normalize(new Vector2(-along.Y, along.X)) : Vector2.Zero;
        for (var i = 1; i <= frames; i++)
        {
            var t = i / (float)frames;
            var eased = t * t * (3f - 2f * t);
            var sag = 4f * t * (1f - t) * bow;
            _frames.Enqueue((from + along * eased + side * sag, _plannedHeld));
        }
        PlannedPosition = to;
        return this;
    }

    /// <summary>Presses where it is (one frame).</summary>
    public Hand Press()
    {
        _plannedHeld = true;
        _frames.Enqueue((PlannedPosition, true));
        return this;
    }

    /// <summary>Lets go where it is (one frame).</summary>
    public Hand Release()
    {
        _plannedHeld = false;
        _frames.Enqueue((PlannedPosition, false));
        return this;
    }

    /// <summary>Hands out the next frame into <paramref name="raw"/>; with nothing planned it stays as it is.</summary>
    public void Next(RawInput raw)
    {
        if (_frames.TryDequeue(out var f))
        {
            Position = f.At;
            Held = f.Held;
        }
        raw.MousePosition = Position;
        raw.MouseHeld[0] = Held;
        raw.MouseHeld[1] = false;
        raw.MouseHeld[2] = false;
    }
}

/// <summary>
/// How quickly and how surely the bot's hand moves: the pause before each move, the time a move
/// takes over a distance (longer and more carefully aimed moves take longer), and how far off the
/// aimed point a press or a drop lands.
/// </summary>
public sealed record HandSkill(
    int ReactionMin,
    int ReactionMax,
    float FramesPerLog2,
    float DragFramesPerPixel,
    float AimScatter,
    float LapseChance,
    int LapseMin,
    int LapseMax)
{
    /// <summary>A practised player: quick, but a person (a fifth of a second to see and start, a third
    /// of a second for a drag across the kitchen, a moment's lapse now and then).</summary>
    public static HandSkill Skilled { get; } = new(6, 14, 3.2f, 0.045f, 0.22f, 0.04f, 20, 60);

    /// <summary>An unhurried player who knows the recipes: about half again as long for every move, and more lapses.</summary>
    public static HandSkill Steady { get; } = new(12, 24, 4.5f, 0.07f, 0.3f, 0.08f, 30, 90);

    /// <summary>A slow beginner: more than twice as long for every move as the practised hand.</summary>
    public static HandSkill Slow { get; } = new(20, 36, 6f, 0.1f, 0.35f, 0.1f, 40, 120);

    /// <summary>Frames to move the pointer, unpressed, over <paramref name="pixels"/>: a pause to see and start, then a reach that grows with the log of the distance.</summary>
    public int ApproachFrames(Random rng, float pixels) =>
        rng.Next(ReactionMin, ReactionMax + 1) + (int)MathF.Round(FramesPerLog2 * MathF.Log2(1f + pixels / 24f));

    /// <summary>Frames for a drag over <paramref name="pixels"/>.</summary>
    public int DragFrames(Random rng, float pixels) => 5 + (int)MathF.Round(pixels * DragFramesPerPixel * (0.85f + 0.3f * (float)rng.NextDouble()));

    /// <summary>Some frames of hesitation now and then, or none.</summary>
    public int Lapse(Random rng) => rng.NextDouble() < LapseChance ? rng.Next(LapseMin, LapseMax + 1) : 0;

    /// <summary>An offset of up to <see cref="AimScatter"/> world units each way.</summary>
    public Vector2 Scatter(Random rng, float scale = 1f) =>
        new(((float)rng.NextDouble() * 2f - 1f) * AimScatter * scale, ((float)rng.NextDouble() * 2f - 1f) * AimScatter * scale);
}
