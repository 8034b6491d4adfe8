using CutletDiner.Platform;

namespace CutletDiner;

/// <summary>What the screen fade is doing.</summary>
public enum VEILFADE_STATE
{
    /// <summary>No fade running.</summary>
    NON = 0,

    /// <summary>Fading in: the overlay clears.</summary>
    IN = 1,

    /// <summary>Fading out: the overlay covers.</summary>
    OUT = 2,
}

/// <summary>
/// The screen fade that covers every scene change: a full-screen overlay in one colour whose
/// opacity ramps over game time. A fade-out covers the screen and stays covering; a fade-in starts
/// covering, clears and then hides the overlay. The filter created last is the one every scene
/// controller calls, through <see cref="instance"/>.
/// </summary>
public class FadeFilter : Component
{
    /// <summary>The filter created most recently.</summary>
    public static FadeFilter? instance;

    /// <summary>The overlay: an object covering the view, tinted in the fade colour.</summary>
    public GameObject? fadeFilterObject;

    /// <summary>Name of the scene object whose position the overlay takes in each scene.</summary>
    public string attacheObject = "FadeFilterPoint";

    /// <summary>When true, the UI canvases are hidden while a fade runs.</summary>
    public bool hideCanvas;

    public VEILFADE_STATE fadeState;
    public float startTime;
    public float fadeTime;
    public Color fadeColor;
    public string prevSceneName = "(non)";

    private static readonly List<GameObject> s_canvases = new();

    protected override void Awake()
    {
        instance = this;
        fadeState = VEILFADE_STATE.NON;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Starts a fade-in of <paramref name="time"/> seconds: the overlay starts covering in <paramref name="color"/> and clears.</summary>
    public void FadeIn(Color color, float time)
    {
        showCanvas(false);
        SetFadeAction(VEILFADE_STATE.IN, color, time);
    }

    /// <summary>Starts a fade-out of <paramref name="time"/> seconds: the overlay starts clear and ends covering in <paramref name="color"/>.</summary>
    public void FadeOut(Color color, float time)
    {
        showCanvas(false);
        SetFadeAction(VEILFADE_STATE.OUT, color, time);
    }

    /// <summary>Shows or hides the canvas of every object tagged "UICanvas", when this filter hides canvases at all.</summary>
    public void showCanvas(bool enable)
    {
        if (!hideCanvas) return;
        Engine.FindAllWithTag("UICanvas", s_canvases);
        foreach (var go in s_canvases)
        {
            if (go.GetComponent<Canvas>() is { } canvas) canvas.Enabled = enable;
        }
        s_canvases.Clear();
    }

    internal void SetFadeAction(VEILFADE_STATE state, Color color, float time)
    {
        fadeState = state;
        startTime = Time.TimeSinceStart;
        fadeTime = time;
        fadeColor = color;
        // Reduced motion: a short cross-fade instead of the long one. A fade-out then waits and
        // ends when the long one would have, so the scene changes when it always did.
        if (GameSettings.ReducedMotion && time > GameSettings.CalmFadeSeconds)
        {
            if (state == VEILFADE_STATE.OUT) startTime += time - GameSettings.CalmFadeSeconds;
            fadeTime = GameSettings.CalmFadeSeconds;
        }
    }

    internal void SetFadeFilterColor(bool enabled, Color color)
    {
        if (fadeFilterObject is null || !fadeFilterObject.IsAlive) return;
        // The overlay's one sprite display is both its drawable (material colour) and its sprite
        // (tint); the two multiply, so the cover grows with the square of the ramp.
        if (fadeFilterObject.GetComponent<SpriteRenderer>() is { } sprite)
        {
            sprite.Enabled = enabled;
            sprite.MaterialColor = color;
            sprite.Color = color;
            fadeFilterObject.SetActive(enabled);
        }
    }

    protected override void Update()
    {
        PlaceOverlay();
        switch (fadeState)
        {
            case VEILFADE_STATE.OUT:
            {
                // A calm fade-out that has not begun yet (see SetFadeAction).
                if (Time.TimeSinceStart < startTime) break;
                var alpha = (Time.TimeSinceStart - startTime) / fadeTime;
                if (alpha > 1f || alpha < 0f)
                {
                    alpha = 1f;
                    fadeState = VEILFADE_STATE.NON;
                }
                SetFadeFilterColor(true, fadeColor.WithAlpha(alpha));
                break;
            }
            case VEILFADE_STATE.IN:
            {
                var alpha = 1f - (Time.TimeSinceStart - startTime) / fadeTime;
                if (alpha > 1f || alpha < 0f)
                {
                    fadeState = VEILFADE_STATE.NON;
                    SetFadeFilterColor(false, fadeColor.WithAlpha(0f));
                    showCanvas(true);
                    break;
                }
                SetFadeFilterColor(true, fadeColor.WithAlpha(alpha));
                break;
            }
        }
    }

    private void PlaceOverlay()
    {
        if (string.IsNullOrEmpty(attacheObject)) return;
        var scene = Engine.Scenes.CurrentSceneName;
        if (scene == prevSceneName) return;
        var point = Find(attacheObject);
        if (point is null) return;
        if (fadeFilterObject is not null && fadeFilterObject.IsAlive) fadeFilterObject.Transform.Position = point.Transform.Position;
        prevSceneName = scene;
    }
}
