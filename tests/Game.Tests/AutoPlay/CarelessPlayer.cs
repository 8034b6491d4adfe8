using System.Numerics;
using CutletDiner.Platform;

namespace CutletDiner.Tests.AutoPlay;

/// <summary>
/// A careless player: the bot's own hand (<see cref="HandSkill.Skilled"/>) at the bot's rate of
/// gestures, but every gesture goes anywhere: a tap or a drag between random points of the play
/// scene, with no look at what is there.
/// </summary>
public sealed class CarelessPlayer(int seed, float gesturesPerSecond) : IInputSource
{
    private readonly Hand _hand = new(new Vector2(300f, 600f));
    private readonly Random _rng = new(seed);
    private Gestures? _g;
    private long _start = -1;

    /// <summary>Gestures made so far.</summary>
    public int Gestures { get; private set; }

    public void Sample(Engine engine, RawInput raw)
    {
        raw.KeysHeld.Clear();
        raw.Touches.Clear();
        _g ??= new Gestures(_hand, HandSkill.Skilled, _rng);
        if (_hand.Idle && engine.Scenes.CurrentSceneName == Scenes.PlayScene)
        {
            if (_start < 0) _start = engine.Time.FrameCount;
            // Ahead of the pace: a moment's rest.
            if (Gestures > gesturesPerSecond * (engine.Time.FrameCount - _start) / 60f)
            {
                _g.Pause(_rng.Next(5, 30));
                _hand.Next(raw);
                return;
            }
            var from = Anywhere();
            if (_rng.NextDouble() < 0.4) _g.Tap(engine, from);
            else _g.Drag(engine, from, Anywhere());
            Gestures++;
        }
        _hand.Next(raw);
    }

    // Anywhere in the kitchen and the dining floor below the top band.
    private Vector2 Anywhere() => new((float)_rng.NextDouble() * PlaySceneLayout.ViewWidth, (float)_rng.NextDouble() * 34f);
}
