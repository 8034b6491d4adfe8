using System.Numerics;
using CutletDiner.Platform;

namespace CutletDiner.Tests.AutoPlay;

/// <summary>
/// A careless player: the bot's own hand and pace (<see cref="HandSkill.Skilled"/>), but every
/// gesture goes anywhere: a tap or a drag (sometimes flung) between random points of the play
/// scene, with no look at what is there.
/// </summary>
public sealed class CarelessPlayer : IInputSource
{
    private readonly Hand _hand = new(new Vector2(300f, 600f));
    private readonly Gestures _g;
    private readonly Random _rng;

    public CarelessPlayer(int seed)
    {
        _rng = new Random(seed);
        _g = new Gestures(_hand, HandSkill.Skilled, _rng);
    }

    /// <summary>Gestures made so far.</summary>
    public int Gestures { get; private set; }

    public void Sample(Engine engine, RawInput raw)
    {
        raw.KeysHeld.Clear();
        raw.Touches.Clear();
        if (_hand.Idle && engine.Scenes.CurrentSceneName == Scenes.PlayScene)
        {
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
