using System.Numerics;
using CutletDiner.Platform;

namespace CutletDiner;

/// <summary>
/// Presses, taps and drags at world points of the current scene, turned into frames of the
/// <see cref="Hand"/> through the main camera, with a person's timing and aim from a
/// <see cref="HandSkill"/>. Each call plans the whole gesture, reach included, and returns the
/// frames it will take.
/// </summary>
public sealed class Gestures(Hand hand, HandSkill skill, Random rng)
{
    public Hand Hand { get; } = hand;

    public HandSkill Skill { get; } = skill;

    public Random Random { get; } = rng;

    /// <summary>Gestures begun so far (each begins with a reach).</summary>
    public int Made { get; private set; }

    /// <summary>A world point of the current scene in screen pixels (the point itself when there is no camera).</summary>
    public static Vector2 ToScreen(Engine engine, Vector2 world) =>
        engine.MainCamera is { } cam ? cam.WorldToScreenPoint(new Vector3(world, 0f)).XY() : world;

    /// <summary>A screen point in world units of the current scene.</summary>
    public static Vector2 ToWorld(Engine engine, Vector2 screen) =>
        engine.MainCamera is { } cam ? cam.ScreenToWorldPoint(new Vector3(screen, 0f)).XY() : screen;

    /// <summary>Moves, unpressed, to <paramref name="world"/> (after a lapse now and then).</summary>
    public int Reach(Engine engine, Vector2 world)
    {
        Made++;
        var to = ToScreen(engine, world);
        var lapse = Skill.Lapse(Random);
        if (lapse > 0) Hand.Wait(lapse);
        var frames = Skill.ApproachFrames(Random, Vector2.Distance(Hand.PlannedPosition, to));
        Hand.MoveTo(to, frames, Bow(frames));
        return lapse + frames;
    }

    /// <summary>A press and a release a few frames later at <paramref name="world"/>, aimed with the usual scatter.</summary>
    public int Tap(Engine engine, Vector2 world, float scatter = 1f)
    {
        var frames = Reach(engine, world + Skill.Scatter(Random, scatter));
        var hold = Random.Next(2, 5);
        Hand.Press().Wait(hold - 1).Release();
        return frames + hold + 1;
    }

    /// <summary>A press at <paramref name="from"/>, a drag to <paramref name="to"/>, a moment's rest and a release.</summary>
    public int Drag(Engine engine, Vector2 from, Vector2 to, float scatter = 1f)
    {
        var frames = Reach(engine, from + Skill.Scatter(Random, scatter));
        var end = ToScreen(engine, to + Skill.Scatter(Random, scatter));
        var move = Skill.DragFrames(Random, Vector2.Distance(Hand.PlannedPosition, end));
        var rest = Random.Next(1, 4);
        Hand.Press().MoveTo(end, move, Bow(move) * 0.5f).Wait(rest).Release();
        return frames + 1 + move + rest + 1;
    }

    /// <summary>A press at <paramref name="from"/> and a drag through <paramref name="via"/> to
    /// <paramref name="to"/> (each leg timed by its length), then a rest and a release.</summary>
    public int DragVia(Engine engine, Vector2 from, Vector2 via, Vector2 to, float scatter = 1f)
    {
        var frames = Reach(engine, from + Skill.Scatter(Random, scatter));
        Hand.Press();
        var mid = ToScreen(engine, via);
        var leg1 = Skill.DragFrames(Random, Vector2.Distance(Hand.PlannedPosition, mid));
        Hand.MoveTo(mid, leg1);
        var end = ToScreen(engine, to + Skill.Scatter(Random, scatter));
        var leg2 = Skill.DragFrames(Random, Vector2.Distance(mid, end));
        Hand.MoveTo(end, leg2);
        var rest = Random.Next(2, 5);
        Hand.Wait(rest).Release();
        return frames + 1 + leg1 + leg2 + rest + 1;
    }

    /// <summary>A press at <paramref name="from"/> and a quickening stroke of <paramref name="length"/>
    /// world units toward <paramref name="toward"/> over <paramref name="frames"/> frames, let go
    /// while still moving: a flick.</summary>
    public int Flick(Engine engine, Vector2 from, Vector2 toward, float length, int frames, float scatterDegrees)
    {
        var start = from + Skill.Scatter(Random, 0.5f);
        var reach = Reach(engine, start);
        var angle = MathF.Atan2(toward.Y - start.Y, toward.X - start.X) + ((float)Random.NextDouble() * 2f - 1f) * scatterDegrees * MathF.PI / 180f;
        var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        Hand.Press();
        for (var i = 1; i <= frames; i++)
        {
            var t = i / (float)frames;
            Hand.MoveTo(ToScreen(engine, start + dir * (length * t * t)), 1);
        }
        Hand.Release();
        return reach + 1 + frames + 1;
    }

    /// <summary>Waits, pointer still, for <paramref name="frames"/> frames.</summary>
    public int Pause(int frames)
    {
        Hand.Wait(frames);
        return frames;
    }

    private float Bow(int frames) => ((float)Random.NextDouble() * 2f - 1f) * MathF.Min(18f, frames * 1.2f);
}
