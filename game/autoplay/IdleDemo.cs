using System.Numerics;
using CutletDiner.Platform;

namespace CutletDiner;

/// <summary>
/// The top menu's idle timer, on the top scene's object "IdleDemo": after
/// <see cref="IdleSeconds"/> without a press, a key or a move of the pointer, while no panel is
/// open and the menu is not leaving, it starts a demo play of the stage chosen on the map
/// (<see cref="DemoPlay"/>).
/// </summary>
public class IdleDemo : Component
{
    public float IdleSeconds = 30f;

    private float mIdle;
    private Vector3 mLastPointer;
    private bool mSeenPointer;

    /// <summary>Seconds without input so far.</summary>
    public float Idle => mIdle;

    protected override void Update()
    {
        if (DemoPlay.Current is not null) return;
        var input = Input;
        var pointer = input.MousePosition;
        var moved = mSeenPointer && pointer != mLastPointer;
        mLastPointer = pointer;
        mSeenPointer = true;
        if (moved || input.GetMouseButton(0) || input.TouchCount > 0 || DemoInput.AnyKey(input) || Busy())
        {
            mIdle = 0f;
            return;
        }
        mIdle += Time.UnscaledDeltaTime;
        if (mIdle < IdleSeconds) return;
        mIdle = 0f;
        DemoPlay.Begin(Engine, SaveData.PlayStage);
    }

    /// <summary>A panel is open or the menu is on its way to another scene.</summary>
    private bool Busy()
    {
        if (Find(TopMenuScene.FirstMenuName) is not null || Find(TopMenuScene.TopMenuName) is not null || Find(MenuKit.PlayCountErrorName) is not null) return true;
        return Find(MenuButton.DefaultReceiverName)?.GetComponent<TopMenuScene>() is { IsLeaving: true };
    }
}

/// <summary>
/// A demo play: the top menu fades out, the play scene of the chosen stage opens and the bot
/// (<see cref="AutoPlayer"/>) plays it, with a "demo" bar and its pointer shown. Any press or key
/// ends it and goes back to the top menu; so does the end of the play, in place of the result
/// screen. It spends no play and saves nothing: the result screen, which scores, unlocks and
/// saves, is never reached, a play left for the top menu is not kept as a replay, and the save
/// values it touches (the stage to play, the play's result) are put back. It lives on a kept
/// object "DemoPlay" while it runs.
/// </summary>
public sealed class DemoPlay : Component
{
    private static DemoPlay? s_current;

    /// <summary>The demo running now in the running engine, if any.</summary>
    public static DemoPlay? Current =>
        s_current is { } d && d.GameObject.IsAlive && d.Engine == Engine.Current ? d : null;

    public int Stage;

    private IInputSource? mLive;
    private AutoPlayer? mBot;
    private int mSavedStage;
    private float mSavedResult;
    private bool mStopping;
    private bool mFinished;

    /// <summary>The bot's pointer in screen pixels, and whether it is pressed.</summary>
    public (Vector2 Screen, bool Held) Pointer => mBot is null ? default : (mBot.Hand.Position, mBot.Hand.Held);

    /// <summary>The demo has been asked to end (a press or a key) and is on its way back.</summary>
    public bool Stopping => mStopping;

    public static DemoPlay Begin(Engine engine, int stage)
    {
        var go = new GameObject("DemoPlay");
        var demo = go.AddComponent<DemoPlay>();
        demo.Stage = Math.Clamp(stage, 1, ResultScene.LastStage);
        engine.Spawn(go);
        engine.DontDestroyOnLoad(go);
        demo.Run();
        return demo;
    }

    private void Run()
    {
        s_current = this;
        mSavedStage = SaveData.PlayStage;
        mSavedResult = SaveData.PlayResult;
        mLive = Engine.Input.Source;
        mBot = new AutoPlayer((int)(Engine.Time.FrameCount & 0x7fffffff), new AutoPlayOptions { KitchenOnly = true, QuitWhenNoPlays = false, Report = false });
        Engine.Input.Source = new DemoInput(Engine, mLive, mBot, this);
        Engine.SceneLoadRequested += OnLoadRequested;
        Engine.Scenes.Building += OnBuilding;
        Log.Info($"DemoPlay: the top menu was left alone; a demo of stage {Stage} begins.");
        FadeFilter.instance?.FadeOut(Color.White, 1f);
        Invoke(nameof(OpenPlay), MenuKit.SceneJumpDelay);
    }

    /// <summary>The delayed step into the play: the stage is set and the play scene loaded.</summary>
    public void OpenPlay()
    {
        if (mStopping) return;
        AppSound.instance?.BGM_Top?.Stop();
        SaveData.PlayStage = Stage;
        Engine.Scenes.Load(Scenes.PlayScene);
    }

    /// <summary>Ends the demo at a press or a key: back to the top menu.</summary>
    public void Stop()
    {
        if (mStopping || mFinished) return;
        mStopping = true;
        if (Engine.Scenes.CurrentSceneName != Scenes.PlayScene)
        {
            // Still on the top menu, fading out: it comes back as it was.
            CancelInvoke(nameof(OpenPlay));
            FadeFilter.instance?.FadeIn(Color.White, 0.3f);
            Finish();
            return;
        }
        AppSound.instance?.SE_FRY?.Stop();
        FadeFilter.instance?.FadeOut(Color.White, 0.6f);
        Invoke(nameof(BackToTop), 0.6f);
    }

    /// <summary>The delayed step back to the top menu.</summary>
    public void BackToTop()
    {
        AppSound.instance?.BGM_PlayGame?.Stop();
        Engine.Scenes.Load(Scenes.Title);
    }

    private void OnLoadRequested(string scene)
    {
        // The play is over: the demo goes back to the top menu instead of the result screen.
        if (scene == Scenes.PlayResult && !mFinished) Engine.Scenes.Load(Scenes.Title);
    }

    private void OnBuilding(string scene)
    {
        if (scene != Scenes.PlayScene && scene != Scenes.Title) Log.Warning($"DemoPlay: '{scene}' opened during the demo.");
        if (scene != Scenes.PlayScene) Finish();
    }

    private void Finish()
    {
        if (mFinished) return;
        mFinished = true;
        Engine.SceneLoadRequested -= OnLoadRequested;
        Engine.Scenes.Building -= OnBuilding;
        if (Engine.Input.Source is DemoInput) Engine.Input.Source = mLive;
        SaveData.PlayStage = mSavedStage;
        SaveData.PlayResult = mSavedResult;
        if (s_current == this) s_current = null;
        Log.Info("DemoPlay: the demo is over.");
        Destroy(GameObject);
    }

    protected override void OnDestroy()
    {
        Finish();
    }
}

/// <summary>
/// The input of a demo: the bot's pointer goes to the game, the person's keys too (M still mutes),
/// and the person's first press or key ends the demo (that press does nothing else).
/// </summary>
public sealed class DemoInput : IInputSource
{
    private readonly IInputSource? _live;
    private readonly AutoPlayer _bot;
    private readonly DemoPlay _demo;
    private readonly RawInput _liveRaw = new();
    private readonly KeySet _lastKeys = new();
    private bool _lastHeld;

    public DemoInput(Engine engine, IInputSource? live, AutoPlayer bot, DemoPlay demo)
    {
        _live = live;
        _bot = bot;
        _demo = demo;
        _lastHeld = engine.Input.GetMouseButton(0);
        for (var k = 1; k < KeySet.Count; k++) _lastKeys[(Key)k] = engine.Input.GetKey((Key)k);
    }

    /// <summary>Any key is held this frame.</summary>
    public static bool AnyKey(Input input)
    {
        for (var k = 1; k < KeySet.Count; k++)
            if (input.GetKey((Key)k)) return true;
        return false;
    }

    public void Sample(Engine engine, RawInput raw)
    {
        _liveRaw.Touches.Clear();
        _live?.Sample(engine, _liveRaw);
        var pressed = _liveRaw.MouseHeld[0] && !_lastHeld;
        _lastHeld = _liveRaw.MouseHeld[0];
        foreach (var t in _liveRaw.Touches)
            if (t.Phase == TouchPhase.Began) pressed = true;
        for (var k = 1; k < KeySet.Count; k++)
        {
            var key = (Key)k;
            if (_liveRaw.KeysHeld[key] && !_lastKeys[key]) pressed = true;
        }
        _lastKeys.CopyFrom(_liveRaw.KeysHeld);
        if (pressed) _demo.Stop();

        if (_demo.Stopping)
        {
            // The bot lets go and the pointer stays where it was.
            raw.MousePosition = _bot.Hand.Position;
            raw.MouseHeld[0] = false;
            raw.Touches.Clear();
        }
        else _bot.Sample(engine, raw);
        raw.KeysHeld.CopyFrom(_liveRaw.KeysHeld);
    }
}

/// <summary>What a demo adds to the play scene, above everything but the fade: a bar on the dining
/// floor's open boards saying that this is a demo and how to end it, and the bot's pointer. Nothing
/// here has a collider or a tag, so the play cannot notice it.</summary>
public static class DemoOverlay
{
    public const int BarOrder = 5000;
    public const int TextOrder = 5001;
    public const int PointerOrder = 5100;
    public static readonly Vector2 BarCentre = new(12.8f, 20.2f);
    public static readonly Vector2 BarSize = new(24.4f, 3.6f);
    public const float TextBox = 22f;

    public static void Build(SceneBuilder b)
    {
        var res = b.Engine.Resources;
        var root = b.Root("DemoOverlay");
        var bar = SceneBuilder.Child(root, "DemoBar");
        bar.Transform.Position = new Vector3(BarCentre, 0f);
        var back = bar.AddSprite(res, "Sprites/UI/blackBack", BarOrder);
        back.DrawSize = BarSize;
        back.Color = new Color(1f, 1f, 1f, 0.82f);

        var label = SceneBuilder.Child(root, "DemoLabel");
        label.Transform.Position = new Vector3(BarCentre + new Vector2(0f, 0.55f), 0f);
        label.AddWorldText("", 1.15f, Palette.Cream, TextOrder, Palette.Ink).Localize("demo.label", TextBox);
        var hint = SceneBuilder.Child(root, "DemoHint");
        hint.Transform.Position = new Vector3(BarCentre + new Vector2(0f, -0.8f), 0f);
        hint.AddWorldText("", 0.7f, Color.FromHex("#FFD24D"), TextOrder, Palette.Ink).Localize("demo.hint", TextBox);

        var pointer = SceneBuilder.Child(root, "DemoPointer");
        var ring = SceneBuilder.Child(pointer, "DemoPointerRing");
        ring.Transform.LocalScale = new Vector3(1.6f, 1.6f, 1f);
        ring.AddSprite(res, "Sprites/Tutorial/ring", PointerOrder);
        var hand = SceneBuilder.Child(pointer, "DemoPointerHand");
        hand.Transform.LocalScale = new Vector3(2.2f, 2.2f, 1f);
        hand.AddSprite(res, "Sprites/hand", PointerOrder + 1);
        pointer.AddComponent<DemoPointer>();
    }
}

/// <summary>Puts the drawn pointer of a demo where the bot's pointer is; its ring shows while it presses.</summary>
public sealed class DemoPointer : Component
{
    private GameObject? mRing;

    protected override void Awake()
    {
        mRing = Transform.Find("DemoPointerRing")?.GameObject;
        Follow();
    }

    protected override void Update() => Follow();

    private void Follow()
    {
        if (DemoPlay.Current is not { } demo) return;
        var (screen, held) = demo.Pointer;
        var world = Gestures.ToWorld(Engine, screen);
        Transform.Position = new Vector3(world, 0f);
        mRing?.SetActive(held);
    }
}
