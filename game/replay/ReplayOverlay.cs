using System.Globalization;
using System.Numerics;
using CutletDiner.Platform;

namespace CutletDiner;

/// <summary>
/// What a replay adds to the play scene, above everything but the fade: the recorded pointer (a
/// pointing hand, with a ring while it is pressed), a bar of controls on the dining floor's open
/// boards (pause and go on, speed ×1 ×2 ×4, back), and the panel shown when the play's time is up.
/// Nothing here has a collider or a tag, so the play itself cannot notice it: the controls test
/// the host's own pointer against their rectangles. Every object's name starts with "Replay".
/// </summary>
public static class ReplayOverlay
{
    public const int BarOrder = 5000;
    public const int ControlOrder = 5001;
    public const int PointerOrder = 5100;
    public const int EndDimOrder = 5200;
    public const int EndPanelOrder = 5201;
    public const int EndContentOrder = 5202;

    public static readonly Vector2 BarCentre = new(12.8f, 20.0f);
    public static readonly Vector2 LabelAt = new(1.6f, 20.55f);
    public static readonly Vector2 DetailAt = new(1.6f, 19.25f);
    public static readonly Vector2 PauseAt = new(10.6f, 20.0f);
    public static readonly float[] SpeedXs = [13.6f, 16.3f, 19.0f];
    public static readonly int[] Speeds = [1, 2, 4];
    public static readonly Vector2 BackAt = new(22.7f, 20.0f);

    /// <summary>Round buttons show at 0.85 of their menu size, the back pill at 0.6.</summary>
    public const float RoundScale = PlaySceneLayout.MenuPictureScale * 0.85f;
    public const float PillScale = PlaySceneLayout.MenuPictureScale * 0.6f;
    public const float HandScale = 2.2f;

    public static void Build(SceneBuilder b)
    {
        var res = b.Engine.Resources;
        var replay = ReplaySession.Watching!;
        var root = b.Root("ReplayOverlay");

        var bar = SceneBuilder.Child(root, "ReplayBar");
        bar.Transform.Position = new Vector3(BarCentre, 0f);
        bar.AddSprite(res, "Sprites/UI/replay_bar", BarOrder);

        var label = SceneBuilder.Child(root, "ReplayLabel");
        label.Transform.Position = new Vector3(LabelAt, 0f);
        label.AddWorldText("", 1.15f, Palette.Cream, ControlOrder, Palette.Ink, TextAlign.Left).Localize("replay.label", LabelBox);
        var detail = SceneBuilder.Child(root, "ReplayDetail");
        detail.Transform.Position = new Vector3(DetailAt, 0f);
        detail.AddWorldText("", 0.7f, Color.FromHex("#FFD24D"), ControlOrder, Palette.Ink, TextAlign.Left)
            .Localize("replay.detail", LabelBox, replay.Stage.ToString(CultureInfo.InvariantCulture), replay.Points.ToString(CultureInfo.InvariantCulture));

        Control(root, res, "ReplayPause", "Sprites/UI/button_pause", PauseAt, RoundScale);
        Control(root, res, "ReplayGoOn", "Sprites/UI/button_replay_play", PauseAt, RoundScale).SetActive(false);
        for (var i = 0; i < Speeds.Length; i++)
            Control(root, res, "ReplaySpeed" + Speeds[i].ToString(CultureInfo.InvariantCulture), "Sprites/UI/button_speed" + Speeds[i].ToString(CultureInfo.InvariantCulture) + "x", new Vector2(SpeedXs[i], PauseAt.Y), RoundScale);
        Control(root, res, "ReplayBack", "Sprites/UI/button_back", BackAt, PillScale);

        var pointer = SceneBuilder.Child(root, "ReplayPointer");
        var ring = SceneBuilder.Child(pointer, "ReplayPointerRing");
        ring.Transform.LocalScale = new Vector3(1.6f, 1.6f, 1f);
        ring.AddSprite(res, "Sprites/Tutorial/ring", PointerOrder);
        var hand = SceneBuilder.Child(pointer, "ReplayPointerHand");
        hand.Transform.LocalScale = new Vector3(HandScale, HandScale, 1f);
        hand.AddSprite(res, "Sprites/hand", PointerOrder + 1);

        BuildEnd(root, res, replay);
        root.AddComponent<ReplayControls>();
    }

    /// <summary>The width the bar's label and detail may take, left of the pause button.</summary>
    public const float LabelBox = 7.4f;

    /// <summary>The width the end panel's texts may take.</summary>
    public const float EndBox = 14f;

    private static GameObject Control(GameObject root, Resources res, string name, string sprite, Vector2 at, float scale)
    {
        var go = SceneBuilder.Child(root, name);
        go.Transform.Position = new Vector3(at, 0f);
        go.Transform.LocalScale = new Vector3(scale, scale, 1f);
        go.AddSprite(res, sprite, ControlOrder);
        return go;
    }

    /// <summary>The end of the replay: a dim, a panel with the caption and the points reached, and
    /// Again and Back; hidden until the play's time is up.</summary>
    private static void BuildEnd(GameObject root, Resources res, Replay replay)
    {
        var centre = PlaySceneLayout.CameraPosition;
        var end = SceneBuilder.Child(root, "ReplayEnd");
        end.Transform.Position = new Vector3(centre, 0f);
        var dim = SceneBuilder.Child(end, "ReplayEndDim");
        var shade = dim.AddSprite(res, "Sprites/white", EndDimOrder);
        shade.DrawSize = new Vector2(PlaySceneLayout.ViewWidth * 3f, PlaySceneLayout.ViewHeight * 2f);
        shade.Color = new Color(0.1f, 0.05f, 0.02f, 0.55f);
        var panel = SceneBuilder.Child(end, "ReplayEndPanel");
        panel.Transform.LocalScale = new Vector3(PlaySceneLayout.MenuPictureScale * 0.8f, PlaySceneLayout.MenuPictureScale * 0.62f, 1f);
        panel.AddSprite(res, "Sprites/UI/panel_plain", EndPanelOrder);
        var caption = SceneBuilder.Child(end, "ReplayEndCaption");
        caption.Transform.LocalPosition = new Vector3(0f, 4.6f, 0f);
        caption.AddWorldText("", 1.7f, Palette.Ink, EndContentOrder).Localize("replay.end", EndBox);
        var points = SceneBuilder.Child(end, "ReplayEndPoints");
        points.Transform.LocalPosition = new Vector3(0f, 1.4f, 0f);
        points.AddWorldText("", 2.6f, Palette.Vermilion, EndContentOrder, Palette.Ink).Localize("replay.points", EndBox, replay.Points.ToString(CultureInfo.InvariantCulture));
        var again = Control(end, res, "ReplayAgain", "Sprites/UI/button_retry", centre + new Vector2(0f, -2.2f), PlaySceneLayout.MenuPictureScale * 0.9f);
        again.GetComponent<SpriteRenderer>()!.SortingOrder = EndContentOrder;
        var back = Control(end, res, "ReplayEndBack", "Sprites/UI/button_back", centre + new Vector2(0f, -5.4f), PlaySceneLayout.MenuPictureScale * 0.9f);
        back.GetComponent<SpriteRenderer>()!.SortingOrder = EndContentOrder;
        end.SetActive(false);
    }
}

/// <summary>
/// The replay's controls, worked by the host's own pointer and keys (Space pauses and goes on,
/// Escape leaves): pause holds the recorded pointer and stops game time; ×2 and ×4 run two or
/// four fixed steps for each frame of the host; back leaves at once for the scene the replay was
/// opened from. It also moves the drawn pointer to the recorded one and opens the end panel when
/// the recording is used up.
/// </summary>
public class ReplayControls : Component
{
    public bool isPaused;
    public int speed = 1;
    public bool isEnded;

    private float mScaleBeforePause = 1f;
    private bool mLeaving;
    private bool mSpaceBefore = true;
    private bool mEscapeBefore = true;
    private GameObject? mPointer;
    private GameObject? mRing;
    private GameObject? mPause;
    private GameObject? mGoOn;
    private GameObject? mEnd;
    private readonly GameObject?[] mSpeeds = new GameObject?[ReplayOverlay.Speeds.Length];
    private readonly List<SpriteRenderer> mBarSprites = new();
    private readonly List<WorldText> mBarTexts = new();
    private float mBarAlpha = 1f;

    /// <summary>How see-through the bar goes while something carried passes behind it.</summary>
    public const float CarriedPastAlpha = 0.3f;

    protected override void Awake()
    {
        mPointer = Find("ReplayPointer");
        mRing = mPointer?.FindChild("ReplayPointerRing");
        mPause = Find("ReplayPause");
        mGoOn = FindIncludingInactive("ReplayGoOn");
        mEnd = FindIncludingInactive("ReplayEnd");
        for (var i = 0; i < mSpeeds.Length; i++) mSpeeds[i] = Find("ReplaySpeed" + ReplayOverlay.Speeds[i].ToString(CultureInfo.InvariantCulture));
        foreach (var child in Transform.Children)
        {
            var go = child.GameObject;
            if (go.Name is "ReplayPointer" or "ReplayEnd") continue;
            if (go.GetComponent<SpriteRenderer>() is { } r) mBarSprites.Add(r);
            if (go.GetComponent<WorldText>() is { } t) mBarTexts.Add(t);
        }
        ShowSpeed();
    }

    private GameObject? FindIncludingInactive(string name) => Engine.FindIncludingInactive(name);

    protected override void Update()
    {
        if (ReplaySession.Playback is not { } playback || mLeaving) return;
        FollowPointer(playback);

        if (!isEnded && playback.Finished && ReplaySession.Result is not null) End();

        var keys = playback.Live.KeysHeld;
        var space = keys[Key.Space];
        var escape = keys[Key.Escape];
        var spacePressed = space && !mSpaceBefore;
        var escapePressed = escape && !mEscapeBefore;
        mSpaceBefore = space;
        mEscapeBefore = escape;

        if (escapePressed) { Leave(); return; }
        if (isEnded)
        {
            if (!playback.LivePressed) return;
            if (Hit("ReplayAgain", playback)) WatchAgain();
            else if (Hit("ReplayEndBack", playback)) Leave();
            return;
        }
        if (spacePressed) SetPaused(!isPaused);
        if (!playback.LivePressed) return;
        if (Hit(isPaused ? "ReplayGoOn" : "ReplayPause", playback)) SetPaused(!isPaused);
        else if (Hit("ReplayBack", playback)) Leave();
        else
        {
            for (var i = 0; i < mSpeeds.Length; i++)
                if (Hit(mSpeeds[i], playback)) SetSpeed(ReplayOverlay.Speeds[i]);
        }
    }

    /// <summary>Pauses or goes on: the recorded pointer holds and game time stands still.</summary>
    public void SetPaused(bool paused)
    {
        if (paused == isPaused || ReplaySession.Playback is not { } playback) return;
        isPaused = paused;
        playback.Holding = paused;
        if (paused)
        {
            mScaleBeforePause = Time.TimeScale;
            Time.TimeScale = 0f;
        }
        else Time.TimeScale = mScaleBeforePause;
        mPause?.SetActive(!paused);
        mGoOn?.SetActive(paused);
        AppSound.Play(AppSound.instance?.SE_SELECT);
    }

    /// <summary>Runs 1, 2 or 4 fixed steps for each of the host's frames.</summary>
    public void SetSpeed(int stepsPerFrame)
    {
        speed = stepsPerFrame;
        Time.StepsPerFrame = stepsPerFrame;
        ShowSpeed();
        AppSound.Play(AppSound.instance?.SE_SELECT);
    }

    private void ShowSpeed()
    {
        for (var i = 0; i < mSpeeds.Length; i++)
        {
            if (mSpeeds[i] is not { } b) continue;
            var on = ReplayOverlay.Speeds[i] == speed;
            var s = ReplayOverlay.RoundScale * (on ? 1f : 0.78f);
            b.Transform.LocalScale = new Vector3(s, s, 1f);
            if (b.GetComponent<SpriteRenderer>() is { } r) r.Color = new Color(1f, 1f, 1f, (on ? 1f : 0.55f) * mBarAlpha);
        }
    }

    private void FollowPointer(PointerPlayback playback)
    {
        if (mPointer is null) return;
        mPointer.Transform.Position = new Vector3(playback.World, 0f);
        mRing?.SetActive(playback.Held);

        // Whatever the recorded pointer carries rides above it; while that passes behind the
        // bar, the bar lets it show through (not while paused, when the controls are being used).
        var carried = playback.World.Y + PlaySceneLayout.CarryHeight;
        var behind = playback.Held && MathF.Abs(carried - ReplayOverlay.BarCentre.Y) < 2.6f && !isEnded && !isPaused;
        var target = behind ? CarriedPastAlpha : 1f;
        if (MathF.Abs(target - mBarAlpha) < 1e-3f) return;
        mBarAlpha += Math.Clamp(target - mBarAlpha, -0.15f, 0.15f);
        foreach (var r in mBarSprites) r.Color = r.Color.WithAlpha(mBarAlpha * BaseAlpha(r));
        foreach (var t in mBarTexts) t.Color = t.Color.WithAlpha(mBarAlpha);
    }

    /// <summary>An inactive speed button is drawn half see-through even at full bar alpha.</summary>
    private float BaseAlpha(SpriteRenderer r)
    {
        for (var i = 0; i < mSpeeds.Length; i++)
            if (mSpeeds[i] == r.GameObject && ReplayOverlay.Speeds[i] != speed) return 0.55f;
        return 1f;
    }

    private void End()
    {
        isEnded = true;
        if (isPaused) SetPaused(false);
        Time.StepsPerFrame = 1;
        speed = 1;
        ShowSpeed();
        if (Find("ReplayEndPoints")?.GetComponent<LocalizedText>() is { } t && ReplaySession.Result is { } r)
            t.Set("replay.points", ResultScene.ToPoints(r).ToString(CultureInfo.InvariantCulture));
        mEnd?.SetActive(true);
    }

    private void WatchAgain()
    {
        if (ReplaySession.Watching is not { } replay) return;
        AppSound.Play(AppSound.instance?.SE_SELECT);
        mLeaving = true;
        Time.StepsPerFrame = 1;
        ReplaySession.Watch(Engine, replay, ReplaySession.ReturnScene);
    }

    /// <summary>Leaves for the scene the replay was opened from, at once.</summary>
    public void Leave()
    {
        mLeaving = true;
        AppSound.Play(AppSound.instance?.SE_SELECT);
        AppSound.instance?.BGM_PlayGame?.Stop();
        AppSound.instance?.SE_FRY?.Stop();
        Time.StepsPerFrame = 1;
        ReplaySession.Leave(Engine);
    }

    private bool Hit(string name, PointerPlayback playback) => Hit(Find(name), playback);

    /// <summary>Whether the host's pointer went down inside the control's picture.</summary>
    private bool Hit(GameObject? control, PointerPlayback playback)
    {
        if (control is null || !control.ActiveInHierarchy || Engine.MainCamera is not { } cam) return false;
        if (control.GetComponent<SpriteRenderer>() is not { Sprite: { } sprite }) return false;
        var p = cam.ScreenToWorldPoint(new Vector3(playback.Live.MousePosition, 0f)).XY();
        var centre = control.Transform.Position.XY();
        var scale = control.Transform.LossyScale;
        var half = new Vector2(sprite.WorldSize.X * MathF.Abs(scale.X), sprite.WorldSize.Y * MathF.Abs(scale.Y)) / 2f;
        return MathF.Abs(p.X - centre.X) <= half.X && MathF.Abs(p.Y - centre.Y) <= half.Y;
    }
}
