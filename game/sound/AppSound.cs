using CutletDiner.Platform;

namespace CutletDiner;

/// <summary>
/// The game's fixed set of sounds: one sound source per slot, reached through the one global
/// <see cref="instance"/>. Other components play, stop, pause and resume the slots directly.
/// The effects live in the group "SE" of the manager <see cref="fm"/>, the music in the group
/// "BGM" of <see cref="bdmFm"/>; both managers keep their sources across scene loads, so a sound
/// goes on into the next scene unless something stops it. No slot loops.
/// </summary>
public class AppSound : Component
{
    /// <summary>The sound set of the running game; set once at start-up and never replaced.</summary>
    public static AppSound? instance;

    /// <summary>The effects manager, on the object named "SoundManager".</summary>
    public SoundManager? fm;

    /// <summary>The music manager, on the object named "BGMSoundManager".</summary>
    public SoundManager? bdmFm;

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

    /// <summary>Name of the object that carries the effects manager.</summary>
    public const string EffectManagerName = "SoundManager";

    /// <summary>Name of the object that carries the music manager.</summary>
    public const string MusicManagerName = "BGMSoundManager";

    public const string EffectGroup = "SE";
    public const string MusicGroup = "BGM";

    /// <summary>Loads every clip once into its slot. The two managers must already be in the scene
    /// (<see cref="Create"/> puts them there); without them the set stays empty and silent.</summary>
    protected override void Awake()
    {
        fm = SoundManager.GetInstance(Engine, EffectManagerName);
        bdmFm = SoundManager.GetInstance(Engine, MusicManagerName);
        if (fm is null || bdmFm is null)
        {
            Log.Warning($"AppSound: no \"{EffectManagerName}\" or \"{MusicManagerName}\" object with a sound manager; the game runs without sound.");
            return;
        }
        fm.CreateGroup(EffectGroup);
        fm.SoundFolder = EffectFolder;
        bdmFm.CreateGroup(MusicGroup);
        bdmFm.SoundFolder = MusicFolder;
        foreach (var (slot, clip, volume) in EffectClips) SetSlot(slot, Load(fm, EffectGroup, clip, volume));
        foreach (var (slot, clip, volume) in MusicClips) SetSlot(slot, Load(bdmFm, MusicGroup, clip, volume));
        instance = this;
    }

    private static AudioSource? Load(SoundManager manager, string group, string clip, float volume)
    {
        var source = manager.LoadResourcesSound(group, clip);
        if (source is not null) source.Volume = volume;
        return source;
    }

    private void SetSlot(string slot, AudioSource? source) =>
        typeof(AppSound).GetField(slot)!.SetValue(this, source);

    /// <summary>Creates the sound set once for the whole run: the effects and music managers, each
    /// on an object kept across scene loads, then the set itself, which fills them.</summary>
    public static AppSound Create(Engine engine)
    {
        if (instance is { } existing && existing.GameObject.IsAlive && existing.GameObject.Engine == engine) return existing;
        if (engine.FindComponent<AppSound>() is { fm: not null } running) return instance = running;
        SpawnManager(engine, EffectManagerName);
        SpawnManager(engine, MusicManagerName);
        var go = new GameObject("AppSound");
        var set = go.AddComponent<AppSound>();
        engine.Spawn(go);
        engine.DontDestroyOnLoad(go);
        return set;
    }

    private static void SpawnManager(Engine engine, string name)
    {
        if (SoundManager.GetInstance(engine, name) is not null) return;
        var go = new GameObject(name);
        go.AddComponent<SoundManager>();
        engine.Spawn(go);
    }

    /// <summary>Plays a slot from its beginning, if the slot exists.</summary>
    public static void Play(AudioSource? slot) => slot?.Play();

    /// <summary>The picking-up sound of everything the player takes in hand.</summary>
    public static void PlayGrab() => PlayOneShot(instance?.SE_GRAB, GrabSoundScale);

    /// <summary>Scale of the picking-up sound over its preset volume.</summary>
    public const float GrabSoundScale = 0.85f;

    /// <summary>Plays a slot once over at a scale, if the slot exists.</summary>
    public static void PlayOneShot(AudioSource? slot, float scale) => slot?.PlayOneShot(slot.Clip, scale);
}
