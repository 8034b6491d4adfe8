namespace CutletDiner.Platform;

public enum AudioEventKind
{
    Play = 0,
    OneShot = 1,
    Stop = 2,
    Pause = 3,
    Resume = 4,
}

/// <summary>One thing a sound source did, as tests see it.</summary>
public readonly record struct AudioEvent(long Frame, AudioEventKind Kind, string ObjectName, string? ClipName, float Volume);

/// <summary>Where sound sources sound. The headless backend is silent; the host's plays through the sound card.</summary>
public interface IAudioBackend : IDisposable
{
    void Play(AudioSource source);
    void PlayOneShot(AudioSource source, AudioClip clip, float volume);
    void Stop(AudioSource source);
    void Pause(AudioSource source);
    void Resume(AudioSource source);
    void SetVolume(AudioSource source, float volume);
    void SetLoop(AudioSource source, bool loop);

    /// <summary>All sound at once: 0 mutes, 1 is full.</summary>
    void SetMasterVolume(float volume);

    /// <summary>Holds or releases every sound (the window lost or regained focus).</summary>
    void SetSuspended(bool suspended);
}

/// <summary>Plays nothing; the engine keeps the playback state.</summary>
public sealed class HeadlessAudioBackend : IAudioBackend
{
    public void Play(AudioSource source) { }
    public void PlayOneShot(AudioSource source, AudioClip clip, float volume) { }
    public void Stop(AudioSource source) { }
    public void Pause(AudioSource source) { }
    public void Resume(AudioSource source) { }
    public void SetVolume(AudioSource source, float volume) { }
    public void SetLoop(AudioSource source, bool loop) { }
    public void SetMasterVolume(float volume) { }
    public void SetSuspended(bool suspended) { }
    public void Dispose() { }
}

/// <summary>The engine's sound sources, their clocks and a record of what they played.</summary>
public sealed class AudioSystem : IDisposable
{
    private readonly Engine _engine;
    private readonly List<AudioSource> _sources = new();
    /// <summary>The most events kept; the oldest quarter goes when it is full.</summary>
    private const int EventCapacity = 4096;

    // Full size from the start, so that recording never grows the list during play.
    private readonly List<AudioEvent> _events = new(EventCapacity);
    private bool _muted;
    private float _masterVolume = 1f;

    internal AudioSystem(Engine engine, IAudioBackend backend)
    {
        _engine = engine;
        Backend = backend;
    }

    public IAudioBackend Backend { get; private set; }

    public IReadOnlyList<AudioSource> Sources => _sources;

    /// <summary>What the sources did, oldest first (the last few thousand events).</summary>
    public IReadOnlyList<AudioEvent> Events => _events;

    public bool RecordEvents { get; set; } = true;

    public bool Muted
    {
        get => _muted;
        set
        {
            _muted = value;
            Backend.SetMasterVolume(_muted ? 0f : _masterVolume);
        }
    }

    public float MasterVolume
    {
        get => _masterVolume;
        set
        {
            _masterVolume = MathUtil.Clamp01(value);
            Backend.SetMasterVolume(_muted ? 0f : _masterVolume);
        }
    }

    /// <summary>Replaces the backend (the host does this once at start-up).</summary>
    public void UseBackend(IAudioBackend backend)
    {
        Backend.Dispose();
        Backend = backend;
    }

    public void ClearEvents() => _events.Clear();

    internal void Add(AudioSource s) => _sources.Add(s);

    internal void Remove(AudioSource s) => _sources.Remove(s);

    internal void Record(AudioEventKind kind, AudioSource source, AudioClip? clip, float volume)
    {
        if (!RecordEvents) return;
        if (_events.Count >= EventCapacity) _events.RemoveRange(0, EventCapacity / 4);
        _events.Add(new AudioEvent(_engine.Time.FrameCount, kind, source.GameObject.Name, clip?.Name, volume));
    }

    internal void Advance(float seconds)
    {
        for (var i = 0; i < _sources.Count; i++) _sources[i].Advance(seconds);
    }

    public void Dispose() => Backend.Dispose();
}
