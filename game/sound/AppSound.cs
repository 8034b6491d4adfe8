using CutletDiner.Platform;

namespace CutletDiner;

/// <summary>
/// The game's fixed set of sounds: one sound source per slot, reached through the one global
/// <see cref="instance"/>. Other components play, stop, pause and resume the slots directly.
/// </summary>
public class AppSound : Component
{
    /// <summary>The sound set of the running game; set once at start-up and never replaced.</summary>
    public static AppSound? instance;

    public AudioSource? SE_FRY;
    public AudioSource? SE_FRY_SIGNAL;
    public AudioSource? SE_SELECT;
    public AudioSource? SE_GRAB;
    public AudioSource? SE_CLICK;
    public AudioSource? SE_DOOR_OPEN;
    public AudioSource? SE_EAT;
    public AudioSource? SE_Toobad;
    public AudioSource? SE_Bad;
    public AudioSource? SE_Good;
    public AudioSource? SE_Excellent;
    public AudioSource? SE_Marvelous;
    public AudioSource? SE_Timeup;
    public AudioSource? SE_Success;
    public AudioSource? SE_Fail;
    public AudioSource? SE_Throw;
    public AudioSource? SE_Cash;
    public AudioSource? SE_Heartbreak;
    public AudioSource? SE_Unselectable;
    public AudioSource? BGM_PlayGame;
    public AudioSource? BGM_Top;
    public AudioSource? BGM_Success;

    /// <summary>Effect clips by slot, in declaration order, with their preset volumes.</summary>
    public static readonly (string Slot, string Clip, float Volume)[] EffectClips =
    [
        ("SE_FRY", "fry", 1f), ("SE_FRY_SIGNAL", "frySignal", 1f), ("SE_SELECT", "select", 1f), ("SE_GRAB", "grab", 0.1f),
        ("SE_CLICK", "click", 1f), ("SE_DOOR_OPEN", "doorOpen", 1f), ("SE_EAT", "eat", 1f), ("SE_Toobad", "toobad", 1f),
        ("SE_Bad", "bad", 1f), ("SE_Good", "good", 1f), ("SE_Excellent", "excellent", 1f), ("SE_Marvelous", "marvelous", 1f),
        ("SE_Timeup", "timeup", 1f), ("SE_Success", "success", 1f), ("SE_Fail", "fail", 1f), ("SE_Throw", "throw", 0.6f),
        ("SE_Cash", "Cash", 0.6f), ("SE_Heartbreak", "heartbreak", 1f), ("SE_Unselectable", "unselectable", 1f),
    ];

    /// <summary>Music clips by slot, in declaration order.</summary>
    public static readonly (string Slot, string Clip, float Volume)[] MusicClips =
    [
        ("BGM_PlayGame", "playGame", 0.5f), ("BGM_Top", "topBGM", 0.5f), ("BGM_Success", "successBGM", 0.5f),
    ];

    public const string EffectFolder = "Sounds/SE/";
    public const string MusicFolder = "Sounds/BGM/";

    protected override void Awake()
    {
        var effects = Transform.Find("SoundGroup_SE")?.GameObject ?? Engine.CreateObject("SoundGroup_SE", Transform);
        var music = Transform.Find("SoundGroup_BGM")?.GameObject ?? Engine.CreateObject("SoundGroup_BGM", Transform);
        foreach (var (slot, clip, volume) in EffectClips) SetSlot(slot, Load(effects, EffectFolder + clip, volume));
        foreach (var (slot, clip, volume) in MusicClips) SetSlot(slot, Load(music, MusicFolder + clip, volume));
        instance = this;
    }

    private AudioSource Load(GameObject group, string path, float volume)
    {
        var source = group.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Clip = Resources.LoadAudioClip(path);
        source.Volume = volume;
        return source;
    }

    private void SetSlot(string slot, AudioSource source) =>
        typeof(AppSound).GetField(slot)!.SetValue(this, source);

    /// <summary>Creates the sound set once for the whole run, on an object kept across scene loads.</summary>
    public static AppSound Create(Engine engine)
    {
        if (instance is { } existing && existing.GameObject.IsAlive && existing.GameObject.Engine == engine) return existing;
        var go = new GameObject("AppSound");
        var set = go.AddComponent<AppSound>();
        engine.Spawn(go);
        engine.DontDestroyOnLoad(go);
        return set;
    }

    /// <summary>Plays a slot from its beginning, if the slot exists.</summary>
    public static void Play(AudioSource? slot) => slot?.Play();

    /// <summary>Plays a slot once over at a scale, if the slot exists.</summary>
    public static void PlayOneShot(AudioSource? slot, float scale) => slot?.PlayOneShot(slot.Clip, scale);
}
