using CutletDiner.Platform;

namespace CutletDiner;

/// <summary>
/// The player's settings beyond the design's one sound volume: the music and effects volumes,
/// calmer motion, and the language. The master volume is <see cref="SaveData.SoundVolume"/> in the
/// setting record; the others live in the option record beside it (<see cref="SaveData.saveOptionData"/>).
/// At their defaults (everything at full volume, full motion, Japanese) the game sounds, moves and
/// reads as it always has. Settings take effect through <see cref="Apply"/> and last through
/// <see cref="Save"/>.
/// </summary>
public static class GameSettings
{
    /// <summary>Music volume, 0 to 1, on top of the master volume.</summary>
    public static float MusicVolume { get; set; } = 1f;

    /// <summary>Effects volume, 0 to 1, on top of the master volume.</summary>
    public static float EffectsVolume { get; set; } = 1f;

    /// <summary>
    /// Calmer motion: no confetti, flowers that open without spinning, no bobbing of the order
    /// bubbles and the chosen stage circle, and screen fades cut down to a short cross-fade at the
    /// end of the usual wait. The timing of play itself does not change.
    /// </summary>
    public static bool ReducedMotion { get; set; }

    /// <summary>The language chosen in the settings (a text table's code).</summary>
    public static string Language { get; set; } = Texts.DefaultLanguage;

    /// <summary>How long a screen fade takes under reduced motion.</summary>
    public const float CalmFadeSeconds = 0.25f;

    /// <summary>A stored level brought into 0 to 1 (a damaged one counts as full).</summary>
    public static float Level(float value) => float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;

    /// <summary>Reads both records: the setting record's sound volume, then the option record.</summary>
    public static void Load()
    {
        SaveData.loadSettingData();
        SaveData.SoundVolume = Level(SaveData.SoundVolume);
        SaveData.loadOptionData();
    }

    /// <summary>Writes both records.</summary>
    public static void Save()
    {
        SaveData.saveSettingData();
        SaveData.saveOptionData();
    }

    /// <summary>Puts the settings into effect: the engine's master volume, the music and effects
    /// levels of the sound set, and the language (when its table is loaded).</summary>
    public static void Apply(Engine engine)
    {
        ApplySound(engine);
        if (!Texts.SetLanguage(Language)) Language = Texts.Language;
    }

    /// <summary>Puts the volumes into effect (the language stays as it is shown, which a run's
    /// <c>--lang</c> may have chosen).</summary>
    public static void ApplySound(Engine engine)
    {
        engine.Audio.MasterVolume = Level(SaveData.SoundVolume);
        ApplyMix(AppSound.instance);
    }

    /// <summary>Sets the music and effects levels on every source of the sound set's two managers.</summary>
    public static void ApplyMix(AppSound? sound)
    {
        if (sound is null) return;
        SetMix(sound.fm, EffectsVolume);
        SetMix(sound.bdmFm, MusicVolume);
    }

    private static readonly List<AudioSource> s_sources = new();

    private static void SetMix(SoundManager? manager, float level)
    {
        if (manager is null) return;
        manager.GameObject.GetComponentsInChildren(s_sources, includeInactive: true);
        foreach (var s in s_sources) s.Mix = level;
        s_sources.Clear();
    }

    /// <summary>Back to the defaults (a fresh run or test).</summary>
    public static void Reset()
    {
        MusicVolume = 1f;
        EffectsVolume = 1f;
        ReducedMotion = false;
        Language = Texts.DefaultLanguage;
    }
}
