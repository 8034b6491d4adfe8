using System.Globalization;
using System.Numerics;
using CutletDiner.Platform;

namespace CutletDiner;

/// <summary>How an <see cref="AutoPlayer"/> run goes on after a play.</summary>
public sealed record AutoPlayOptions
{
    /// <summary>Quit once the result screen of the first play has been shown (a run of one stage).</summary>
    public bool StopAtResult { get; init; }

    /// <summary>Quit at the top menu when today's plays are used up (nothing more to play).</summary>
    public bool QuitWhenNoPlays { get; init; } = true;

    /// <summary>Only play the kitchen; leave the menus alone (a demo play).</summary>
    public bool KitchenOnly { get; init; }

    /// <summary>Write a line per play to the log.</summary>
    public bool Report { get; init; } = true;
}

/// <summary>One play the bot finished: the stage, the points against the target, and how it went.</summary>
public sealed record AutoPlayResult(int Stage, int Points, int Target, bool Cleared, IReadOnlyList<int> Grades, int Timeouts, IReadOnlyList<float> Waits)
{
    /// <summary>The mean and the longest wait for a meal, in seconds.</summary>
    public (float Mean, float Longest) WaitSummary => Waits.Count == 0 ? (0f, 0f) : (Waits.Average(), Waits.Max());
}

/// <summary>
/// The game playing itself: an input source that, instead of a mouse, presses, drags and lets go
/// where a practised player would. Each frame it reads the scene it is in and, whenever its hand
/// is free, plans the next gesture: through the menus (the welcome panel, Start, the result
/// screen's Next), and in the play scene through the kitchen (<see cref="KitchenBrain"/>). It acts
/// only through the pointer it reports; it never changes anything in the scene. Its choices and
/// its timing come from its own seeded random numbers, so a run is the same for the same seed.
/// </summary>
public sealed class AutoPlayer : IInputSource
{
    private readonly Hand _hand;
    private readonly Gestures _g;
    private readonly KitchenBrain _kitchen;
    private readonly IInputSource? _live;
    private readonly RawInput _liveRaw = new();
    private readonly AutoPlayOptions _options;
    private const string PlayCountNotice = MenuKit.PlayCountErrorName;
    private string _scene = "";
    private long _sceneStart;
    private bool _reported;
    private bool _pressedLeave;

    /// <param name="seed">Seed of the bot's own choices and timing (the game's random numbers are left alone).</param>
    /// <param name="live">The person's own input, whose keys still reach the game (M mutes); its pointer is ignored.</param>
    public AutoPlayer(int seed, AutoPlayOptions? options = null, IInputSource? live = null, HandSkill? skill = null)
    {
        _options = options ?? new AutoPlayOptions();
        _live = live;
        _hand = new Hand(new Vector2(300f, 600f));
        _g = new Gestures(_hand, skill ?? HandSkill.Skilled, new Random(seed));
        _kitchen = new KitchenBrain(_g);
    }

    /// <summary>Every play finished so far, in order.</summary>
    public List<AutoPlayResult> Results { get; } = new();

    public KitchenBrain Kitchen => _kitchen;

    /// <summary>Gestures made so far (menus included).</summary>
    public int GesturesMade => _g.Made;

    /// <summary>The bot's pointer.</summary>
    public Hand Hand => _hand;

    public void Sample(Engine engine, RawInput raw)
    {
        if (_live is not null)
        {
            _liveRaw.KeysHeld.Clear();
            _liveRaw.Touches.Clear();
            _live.Sample(engine, _liveRaw);
            raw.KeysHeld.CopyFrom(_liveRaw.KeysHeld);
        }
        else raw.KeysHeld.Clear();
        raw.Touches.Clear();

        var scene = engine.Scenes.CurrentSceneName;
        if (scene != _scene) EnterScene(engine, scene);
        if (scene == Scenes.PlayScene) _kitchen.Look(engine);
        // The result screen shows its points at once.
        if (scene == Scenes.PlayResult && !_reported && !_options.KitchenOnly && SceneFrames(engine) >= 2)
        {
            _reported = true;
            Report(engine);
        }
        if (_hand.Idle) Decide(engine, scene);
        _hand.Next(raw);
    }

    private void EnterScene(Engine engine, string scene)
    {
        _scene = scene;
        _sceneStart = engine.Time.FrameCount;
        _hand.Cancel();
        _reported = false;
        _pressedLeave = false;
        if (scene == Scenes.PlayScene) _kitchen.Reset();
    }

    private long SceneFrames(Engine engine) => engine.Time.FrameCount - _sceneStart;

    private void Decide(Engine engine, string scene)
    {
        if (_options.KitchenOnly && scene != Scenes.PlayScene)
        {
            _g.Pause(10);
            return;
        }
        switch (scene)
        {
            case Scenes.PlayScene:
                if (engine.Find(PlayMenuScene.PlayMenuName) is not null && PressButton(engine, "MenuButton_Resume")) return;
                // The first moment of a play: a look at the room before the first reach.
                if (SceneFrames(engine) < 12) _g.Pause(12);
                else _kitchen.Decide(engine);
                return;
            case Scenes.Title:
                DecideTop(engine);
                return;
            case Scenes.PlayResult:
                DecideResult(engine);
                return;
            default:
                _g.Pause(10);
                return;
        }
    }

    private void DecideTop(Engine engine)
    {
        // The fade-in, and a moment to look.
        if (SceneFrames(engine) < 80 || _pressedLeave)
        {
            _g.Pause(20);
            return;
        }
        if (engine.Find(TopMenuScene.FirstMenuName) is { } welcome && PressButtonUnder(engine, welcome, "SkipButton")) return;
        if (engine.Find(PlayCountNotice) is not null)
        {
            _g.Tap(engine, Vector2.Zero);
            return;
        }
        var plays = engine.Find("PlayCountText")?.GetComponent<UIText>()?.Text ?? "";
        if (plays == "0")
        {
            if (_options.QuitWhenNoPlays)
            {
                if (_options.Report) engine.Log.Info("AutoPlay: no plays left today; the run ends.");
                engine.Quit();
            }
            _g.Pause(60);
            return;
        }
        if (PressButton(engine, "PlayButton")) _pressedLeave = true;
        else _g.Pause(20);
    }

    private void DecideResult(Engine engine)
    {
        // The score counts up and the jingle plays: a person watches it before going on.
        if (SceneFrames(engine) < 150 || _pressedLeave)
        {
            _g.Pause(20);
            return;
        }
        if (_options.StopAtResult)
        {
            engine.Quit();
            _g.Pause(10);
            return;
        }
        if (engine.Find(PlayCountNotice) is not null)
        {
            _g.Tap(engine, Vector2.Zero);
            _g.Pause(20);
            if (PressButton(engine, "MenuButton_Back")) _pressedLeave = true;
            return;
        }
        if (PressButton(engine, "MenuButton_Next") || PressButton(engine, "MenuButton_Retry"))
        {
            // The press may find no plays left; then the notice comes up and the next decision goes back.
            _g.Pause(40);
            return;
        }
        if (PressButton(engine, "MenuButton_Back")) _pressedLeave = true;
        else _g.Pause(20);
    }

    private void Report(Engine engine)
    {
        var points = ReadInt(engine.Find("ResultPoint")?.GetComponent<UIText>()?.Text);
        var target = ReadInt(engine.Find("BasePoint")?.GetComponent<UIText>()?.Text?.TrimStart('/', ' '));
        var cleared = engine.Find("clear") is not null;
        var result = new AutoPlayResult(SaveData.PlayStage, points, target, cleared, _kitchen.Grades.ToArray(), _kitchen.Timeouts, _kitchen.Waits.ToArray());
        Results.Add(result);
        if (!_options.Report) return;
        var grades = string.Join(" ", result.Grades.Select(g => g.ToString(CultureInfo.InvariantCulture)));
        var (mean, longest) = result.WaitSummary;
        engine.Log.Info(FormattableString.Invariant(
            $"AutoPlay: stage {result.Stage}: {points} points, target {target}, {(cleared ? "cleared" : "not cleared")} (grades {grades}; {result.Timeouts} ran out of patience; meals came {mean:F1} s after the customer, at most {longest:F1} s)."));
    }

    private static int ReadInt(string? text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : -1;

    /// <summary>Taps the face of the active button named <paramref name="name"/>; false when there is none.</summary>
    private bool PressButton(Engine engine, string name) =>
        engine.Find(name) is { } button && PressFace(engine, button);

    private bool PressButtonUnder(Engine engine, GameObject parent, string name) =>
        parent.Transform.Find(name)?.GameObject is { } button && button.ActiveInHierarchy && PressFace(engine, button);

    private bool PressFace(Engine engine, GameObject button)
    {
        var face = button.FindChild(MenuButton.FaceName) ?? button;
        if (!face.ActiveInHierarchy) return false;
        _g.Tap(engine, face.Transform.Position.XY(), 0.15f);
        return true;
    }
}
