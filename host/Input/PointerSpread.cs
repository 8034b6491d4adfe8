using CutletDiner.Platform;

namespace CutletDiner.Desktop.Input;

/// <summary>
/// Live input sampled once per displayed frame and handed to each game step of that frame as the
/// pointer stood at that step's moment: the position is interpolated between this frame's sample
/// and the previous one, so a stroke measures the same whether a displayed frame runs one step,
/// two or none. Buttons and keys take their new state from the first step of the frame; a press
/// and release that both fall between two steps (or in a displayed frame that runs none) still
/// reach the game, as a press on one step and the release on the next.
/// </summary>
public sealed class PointerSpread(IInputSource source) : IInputSource
{
    private const int Buttons = 3;
    private readonly RawInput _now = new();
    private readonly bool[] _pressedSinceStep = new bool[Buttons];
    private readonly bool[] _lastStepHeld = new bool[Buttons];
    private readonly bool[] _keysSinceStep = new bool[KeySet.Count];
    private readonly bool[] _lastStepKeys = new bool[KeySet.Count];
    private System.Numerics.Vector2 _previousPosition;
    private bool _hasPrevious;
    private double[] _fractions = [];
    private int _stepsPlanned;
    private int _nextStep;

    /// <summary>Samples the live input for one displayed frame. <paramref name="fractions"/> tells,
    /// for each step the frame will run, where its moment lies between the previous displayed
    /// frame (0) and this one (1).</summary>
    public void BeginFrame(Engine engine, double[] fractions, int steps)
    {
        if (_hasPrevious) _previousPosition = _now.MousePosition;
        _now.Touches.Clear();
        source.Sample(engine, _now);
        if (!_hasPrevious) _previousPosition = _now.MousePosition;
        _hasPrevious = true;
        for (var b = 0; b < Buttons; b++) _pressedSinceStep[b] |= _now.MouseHeld[b];
        for (var k = 1; k < KeySet.Count; k++) _keysSinceStep[k] |= _now.KeysHeld[(Key)k];
        _fractions = fractions;
        _stepsPlanned = steps;
        _nextStep = 0;
    }

    /// <summary>Forgets the last sample (the game held still): the next frame starts afresh.</summary>
    public void Reset()
    {
        _hasPrevious = false;
        Array.Clear(_pressedSinceStep);
        Array.Clear(_keysSinceStep);
    }

    /// <summary>A button's or key's state on this step: held now, or pressed since the last step
    /// (a press the frame samples caught between steps) and not held on that one, so that such a
    /// press counts for one step.</summary>
    private static bool StepHeld(bool now, ref bool pressedSince, ref bool lastHeld)
    {
        var held = now || (pressedSince && !lastHeld);
        lastHeld = held;
        pressedSince = now;
        return held;
    }

    public void Sample(Engine engine, RawInput raw)
    {
        var i = _nextStep++;
        var t = i < _stepsPlanned && i < _fractions.Length ? _fractions[i] : 1.0;
        raw.MousePosition = System.Numerics.Vector2.Lerp(_previousPosition, _now.MousePosition, (float)Math.Clamp(t, 0.0, 1.0));
        for (var b = 0; b < Buttons; b++)
            raw.MouseHeld[b] = StepHeld(_now.MouseHeld[b], ref _pressedSinceStep[b], ref _lastStepHeld[b]);
        for (var k = 1; k < KeySet.Count; k++)
            raw.KeysHeld[(Key)k] = StepHeld(_now.KeysHeld[(Key)k], ref _keysSinceStep[k], ref _lastStepKeys[k]);
        for (var n = 0; n < _now.Touches.Count; n++)
        {
            var touch = _now.Touches[n];
            if (i == 0) raw.Touches.Add(touch);
            // Later steps of the frame see the fingers still down, resting where they are.
            else if (touch.Phase is not (TouchPhase.Ended or TouchPhase.Canceled))
                raw.Touches.Add(touch with { Phase = TouchPhase.Stationary, DeltaPosition = default });
        }
    }
}
