using System.Globalization;
using System.Numerics;
using CutletDiner.Platform;

namespace CutletDiner;

/// <summary>
/// The settings panel over the top menu's menu overlay or the pause overlay: the master, music
/// and effects volumes, calmer motion and the language. Every change takes effect at once; it is
/// stored when a slider is let go or a choice is tapped. While the panel is open the buttons
/// beneath it do nothing; closing it (its close button) gives them back.
/// </summary>
public class SettingsPanel : Component
{
    public const string Template = "Prefabs/SettingsPanel";
    public const string ObjectName = "SettingsPanel(Clone)";

    /// <summary>Buttons of the scene that the panel silenced, to wake when it closes.</summary>
    private readonly List<MenuButton> mSilenced = new();

    /// <summary>The music the overlay beneath paused, playing while the panel is open.</summary>
    private AudioSource? mResumedMusic;

    /// <summary>Opens the panel at <paramref name="centre"/>, at <paramref name="scale"/> times its menu size; a panel already open stays.</summary>
    public static SettingsPanel? Open(Component owner, Vector2 centre, float scale = 1f)
    {
        if (owner.Engine.Find(ObjectName) is { } open) return open.GetComponent<SettingsPanel>();
        if (owner.Engine.Resources.LoadTemplate(Template) is not { } template) return null;
        var go = owner.Instantiate(template, new Vector3(centre, 0f), Vector3.Zero,
            configure: g => g.Transform.LocalScale = new Vector3(scale, scale, 1f));
        return go.GetComponent<SettingsPanel>();
    }

    protected override void Awake()
    {
        foreach (var go in Engine.Objects)
        {
            if (!go.ActiveInHierarchy || go.Transform.IsChildOf(Transform)) continue;
            if (go.GetComponent<MenuButton>() is { Enabled: true } button)
            {
                button.Enabled = false;
                mSilenced.Add(button);
            }
        }
        // The overlay beneath paused the scene's music; it plays while the panel is open so that
        // its level can be heard.
        var sound = AppSound.instance;
        foreach (var music in new[] { sound?.BGM_Top, sound?.BGM_PlayGame })
        {
            if (music is not { IsPaused: true }) continue;
            music.UnPause();
            mResumedMusic = music;
        }
    }

    /// <summary>The close button's message.</summary>
    public void OnCloseSettings(MenuButton button) => Destroy(GameObject);

    protected override void OnDestroy()
    {
        foreach (var b in mSilenced)
            if (b.GameObject.IsAlive) b.Enabled = true;
        mSilenced.Clear();
        if (mResumedMusic is { IsPlaying: true } music) music.Pause();
    }
}

/// <summary>Which setting a <see cref="SettingSlider"/> sets.</summary>
public enum SettingLevel
{
    Master = 0,
    Music = 1,
    Effects = 2,
}

/// <summary>
/// A volume slider of the settings panel: press on its track and drag the knob; the level goes
/// in steps of 5 % and takes effect as it moves, and is stored (with a sample sound) when let go.
/// </summary>
public class SettingSlider : Component
{
    public SettingLevel setting;

    /// <summary>Length of the track in the slider's own units; its middle is the slider's origin.</summary>
    public float width = SettingsLayout.TrackWidth;

    private GameObject? mTrack;
    private Transform? mKnob;
    private LocalizedText? mValueText;
    private bool isDragging;

    public float Value
    {
        get => setting switch
        {
            SettingLevel.Master => SaveData.SoundVolume,
            SettingLevel.Music => GameSettings.MusicVolume,
            _ => GameSettings.EffectsVolume,
        };
        set
        {
            var v = MathF.Round(GameSettings.Level(value) * 20f) / 20f;
            switch (setting)
            {
                case SettingLevel.Master: SaveData.SoundVolume = v; break;
                case SettingLevel.Music: GameSettings.MusicVolume = v; break;
                default: GameSettings.EffectsVolume = v; break;
            }
            GameSettings.ApplySound(Engine);
            Show();
        }
    }

    protected override void Awake()
    {
        mTrack = GameObject.FindChild("track");
        mKnob = Transform.Find("knob");
        mValueText = GameObject.FindChild("value")?.GetComponent<LocalizedText>();
        Show();
    }

    protected override void Update()
    {
        if (!isDragging)
        {
            if (mTrack is null || !CommonUtils.IsClickedObject(mTrack)) return;
            isDragging = true;
        }
        if (Input.GetMouseButton(0) || Input.GetMouseButtonDown(0))
        {
            Value = ValueAt(Input.PointerWorld);
            return;
        }
        isDragging = false;
        GameSettings.Save();
        AppSound.Play(AppSound.instance?.SE_SELECT);
    }

    /// <summary>The level at a world point along the track.</summary>
    public float ValueAt(Vector2 world)
    {
        var scale = MathF.Abs(Transform.LossyScale.X);
        var local = (world.X - Transform.Position.X) / (scale > 0f ? scale : 1f);
        return Math.Clamp(local / width + 0.5f, 0f, 1f);
    }

    private void Show()
    {
        var v = Value;
        if (mKnob is not null) mKnob.LocalPosition = new Vector3((v - 0.5f) * width, 0f, 0f);
        mValueText?.Set("settings.percent", MathF.Round(v * 100f).ToString(CultureInfo.InvariantCulture));
    }
}

/// <summary>The reduced-motion switch: a tap on its chip turns it on or off, at once and stored.</summary>
public class MotionToggle : Component
{
    private SpriteRenderer? mChip;
    private LocalizedText? mLabel;

    protected override void Awake()
    {
        mChip = GetComponent<SpriteRenderer>();
        mLabel = GameObject.FindChild("label")?.GetComponent<LocalizedText>();
        Show();
    }

    protected override void Update()
    {
        if (!CommonUtils.IsClickedObject(GameObject)) return;
        GameSettings.ReducedMotion = !GameSettings.ReducedMotion;
        GameSettings.Save();
        AppSound.Play(AppSound.instance?.SE_SELECT);
        Show();
    }

    private void Show()
    {
        var on = GameSettings.ReducedMotion;
        if (mChip is not null) mChip.Sprite = Resources.LoadSprite(on ? SettingsLayout.ChipOnSprite : SettingsLayout.ChipSprite);
        mLabel?.Set(on ? "settings.on" : "settings.off");
        if (mLabel?.GetComponent<WorldText>() is { } text) text.Color = on ? Palette.Cream : Palette.Ink;
    }
}

/// <summary>
/// One language's chip (the settings panel, the first launch's welcome): it shows the language's
/// own name, stands out while that language is shown, and a tap switches to it, stored at once.
/// </summary>
public class LanguageChoice : Component
{
    /// <summary>The language's code (a text table's name).</summary>
    public string language = Texts.DefaultLanguage;

    private SpriteRenderer? mChip;
    private int mShownVersion = -1;

    protected override void Awake()
    {
        mChip = GetComponent<SpriteRenderer>();
        if (GameObject.FindChild("label")?.GetComponent<WorldText>() is { } label)
            label.Text = Texts.Get(Texts.LanguageNameKey, language);
        Show();
    }

    protected override void Update()
    {
        if (mShownVersion != Texts.Version) Show();
        if (!CommonUtils.IsClickedObject(GameObject)) return;
        AppSound.Play(AppSound.instance?.SE_SELECT);
        if (language == Texts.Language) return;
        GameSettings.Language = language;
        GameSettings.Apply(Engine);
        LocalizedText.RefreshAll(Engine);
        GameSettings.Save();
        Show();
    }

    private void Show()
    {
        mShownVersion = Texts.Version;
        var chosen = language == Texts.Language;
        if (mChip is not null) mChip.Sprite = Resources.LoadSprite(chosen ? SettingsLayout.ChipOnSprite : SettingsLayout.ChipSprite);
        if (GameObject.FindChild("label")?.GetComponent<WorldText>() is { } label) label.Color = chosen ? Palette.Cream : Palette.Ink;
    }
}
