namespace CutletDiner.Platform;

/// <summary>
/// Plays a clip on its object. Play starts from the beginning (restarting a playing clip);
/// play once over layers a copy at volume × scale without touching the loop flag; stop ends what
/// play started; pause and resume keep the position. Sound runs in real time: pausing the game's
/// time scale does not pause sound.
/// </summary>
public sealed class AudioSource : Component, ISystemComponent
{
    private float _volume = 1f;
    private float _mix = 1f;
    private bool _loop;

    public AudioClip? Clip { get; set; }

    /// <summary>Volume from 0 to 1; values outside are clamped.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = MathUtil.Clamp01(float.IsNaN(value) ? 0f : value);
            Backend?.SetVolume(this, HeardVolume);
        }
    }

    /// <summary>
    /// The listener's level for this source (a music or effects volume setting), 0 to 1, on top of
    /// <see cref="Volume"/>: the game's own fades and presets work on <see cref="Volume"/> and never
    /// see it. What is heard is <see cref="HeardVolume"/>.
    /// </summary>
    public float Mix
    {
        get => _mix;
        set
        {
            _mix = MathUtil.Clamp01(float.IsNaN(value) ? 1f : value);
            Backend?.SetVolume(this, HeardVolume);
        }
    }

    /// <summary>The volume the backend plays at: <see cref="Volume"/> × <see cref="Mix"/>.</summary>
    public float HeardVolume => _volume * _mix;

    public bool Loop
    {
        get => _loop;
        set
        {
            _loop = value;
            Backend?.SetLoop(this, value);
        }
    }

    /// <summary>Starts playing when the object joins the scene.</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>The clip that play started is sounding (not paused, not finished).</summary>
    public bool IsPlaying { get; private set; }

    public bool IsPaused { get; private set; }

    /// <summary>Position in the clip that play started, in seconds.</summary>
    public float PlaybackTime { get; private set; }

    /// <summary>How often play has been called; for tests and diagnostics.</summary>
    public int PlayCount { get; private set; }

    /// <summary>How many copies play once over has started.</summary>
    public int OneShotCount { get; private set; }

    /// <summary>Handle the backend keeps for this source.</summary>
    public object? BackendData { get; set; }

    private AudioSystem? _system;

    private IAudioBackend? Backend => _system?.Backend;

    public void Play()
    {
        PlayCount++;
        PlaybackTime = 0f;
        IsPaused = false;
        IsPlaying = Clip is not null;
        _system?.Record(AudioEventKind.Play, this, Clip, HeardVolume);
        if (Clip is not null) Backend?.Play(this);
    }

    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null) return;
        OneShotCount++;
        var v = MathUtil.Clamp01(_volume * volumeScale) * _mix;
        _system?.Record(AudioEventKind.OneShot, this, clip, v);
        Backend?.PlayOneShot(this, clip, v);
    }

    public void Stop()
    {
        var was = IsPlaying || IsPaused;
        IsPlaying = false;
        IsPaused = false;
        PlaybackTime = 0f;
        if (was) _system?.Record(AudioEventKind.Stop, this, Clip, _volume);
        Backend?.Stop(this);
    }

    public void Pause()
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        IsPaused = true;
        _system?.Record(AudioEventKind.Pause, this, Clip, _volume);
        Backend?.Pause(this);
    }

    /// <summary>Goes on from where the playback was paused.</summary>
    public void UnPause()
    {
        if (!IsPaused) return;
        IsPaused = false;
        IsPlaying = true;
        _system?.Record(AudioEventKind.Resume, this, Clip, _volume);
        Backend?.Resume(this);
    }

    internal void Advance(float seconds)
    {
        if (!IsPlaying || Clip is null) return;
        PlaybackTime += seconds;
        if (PlaybackTime < Clip.Length) return;
        if (_loop && Clip.Length > 0f) PlaybackTime %= Clip.Length;
        else { IsPlaying = false; PlaybackTime = 0f; }
    }

    protected internal override void Start()
    {
        if (PlayOnAwake) Play();
    }

    void ISystemComponent.OnJoin(Engine engine)
    {
        _system = engine.Audio;
        _system.Add(this);
    }

    void ISystemComponent.OnLeave(Engine engine)
    {
        if (IsPlaying) Backend?.Stop(this);
        _system?.Remove(this);
        _system = null;
    }

    protected internal override void CopySettingsFrom(Component source, CloneMap map)
    {
        var s = (AudioSource)source;
        Clip = s.Clip;
        _volume = s._volume;
        _mix = s._mix;
        _loop = s._loop;
        PlayOnAwake = s.PlayOnAwake;
    }
}
