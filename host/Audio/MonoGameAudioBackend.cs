using CutletDiner.Platform;
using Microsoft.Xna.Framework.Audio;

namespace CutletDiner.Desktop.Audio;

/// <summary>
/// Plays the engine's sound sources through MonoGame. Each short clip file is decoded once, when a
/// scene that has it loads (<see cref="LoadScene"/>), and each of the scene's sources gets its voice
/// (a sound effect instance) then too, so that a first play costs no more than any other. Music
/// (a clip longer than <see cref="Resources.MusicSeconds"/>) is never decoded whole: a source that
/// plays it streams it from its file (<see cref="MusicStream"/>), opened and primed at the scene's
/// load and topped up by <see cref="Update"/> every frame. A clip first heard without that is
/// decoded (or opened) on the spot and counted (<see cref="DecodedOnDemand"/>). Every play once
/// over takes a voice of its own, kept for the next play of the same clip when it ends. A file that
/// cannot be read is logged once and stays silent; with no sound device, or when anything in the
/// sound library fails, the backend goes silent and logs one warning.
/// </summary>
public sealed class MonoGameAudioBackend : IAudioBackend
{
    private readonly Log _log;
    private readonly Dictionary<string, SoundEffect?> _effects = new(StringComparer.Ordinal);
    private readonly Dictionary<AudioSource, Voice> _voices = new();
    private readonly List<SoundEffectInstance> _oneShots = new();
    private readonly List<SoundEffectInstance> _heldBySuspend = new();
    private readonly Dictionary<SoundEffect, Stack<SoundEffectInstance>> _idleOneShots = new();
    private readonly Dictionary<SoundEffectInstance, SoundEffect> _oneShotEffect = new();
    private readonly Dictionary<AudioSource, MusicVoice> _streams = new();
    private readonly HashSet<string> _unreadable = new(StringComparer.Ordinal);
    private readonly List<MusicStream> _streamsHeldBySuspend = new();
    private bool _loadingScene;
    private float _master = 1f;
    private bool _suspended;

    public MonoGameAudioBackend(Log log)
    {
        _log = log;
        try
        {
            // Touching the master volume opens the device: a machine without one fails here.
            SoundEffect.MasterVolume = 1f;
        }
        catch (Exception e)
        {
            GoSilent(e);
        }
    }

    /// <summary>Sound failed once and the game runs silent.</summary>
    public bool IsSilent { get; private set; }

    /// <summary>Clip files decoded because they were played without having been loaded with a scene.</summary>
    public int DecodedOnDemand { get; private set; }

    /// <summary>Clip files decoded with a scene's load.</summary>
    public int DecodedWithScene { get; private set; }

    /// <summary>Decodes the clips a scene is known to play and gives each of its sources that holds
    /// one of them its voice, before the scene's first frame. Music the scene does not name and
    /// that is not playing is let go (a piece of music is the biggest thing the game holds).</summary>
    public void LoadScene(IReadOnlyCollection<AudioClip> clips, IEnumerable<AudioSource> sources) => Guard(() =>
    {
        _loadingScene = true;
        try
        {
            _wantedFiles.Clear();
            foreach (var clip in clips)
            {
                if (clip.FilePath is { } file) _wantedFiles.Add(file);
                if (!Streams(clip)) EffectFor(clip);
            }
            ReleaseMusicNotWanted();
            foreach (var source in sources)
            {
                if (source.Clip is not { FilePath: { } file } clip || !_wantedFiles.Contains(file)) continue;
                if (Streams(clip))
                {
                    MusicVoiceFor(source)?.Music.Prime();
                    // A file that cannot be streamed is decoded whole after all.
                    if (!Streams(clip)) VoiceFor(source);
                }
                else VoiceFor(source);
            }
        }
        finally { _loadingScene = false; }
    });

    private readonly HashSet<string> _wantedFiles = new(StringComparer.Ordinal);
    private readonly List<string> _releasing = new();
    private readonly List<AudioSource> _releasingStreams = new();

    private void ReleaseMusicNotWanted()
    {
        // Streams of music the scene does not name, and that is not playing, close their files.
        _releasingStreams.Clear();
        foreach (var (source, stream) in _streams)
            if (!_wantedFiles.Contains(stream.File) && !stream.Music.IsSounding) _releasingStreams.Add(source);
        foreach (var source in _releasingStreams)
        {
            _streams[source].Music.Dispose();
            _streams.Remove(source);
        }
        _releasing.Clear();
        foreach (var (file, effect) in _effects)
        {
            if (_wantedFiles.Contains(file) || effect is null || effect.Duration.TotalSeconds <= Resources.MusicSeconds) continue;
            var sounding = false;
            foreach (var v in _voices.Values)
                if (v.File == file && v.Instance.State != SoundState.Stopped) sounding = true;
            if (!sounding) _releasing.Add(file);
        }
        foreach (var file in _releasing)
        {
            foreach (var (source, v) in _voices)
                if (v.File == file) v.Instance.Dispose();
            foreach (var source in _voices.Where(p => p.Value.File == file).Select(p => p.Key).ToList()) _voices.Remove(source);
            if (_effects[file] is { } effect && _idleOneShots.Remove(effect, out var idle))
                foreach (var i in idle) { _oneShotEffect.Remove(i); i.Dispose(); }
            _effects[file]?.Dispose();
            _effects.Remove(file);
        }
    }

    /// <summary>Voices that play once over and have not ended yet.</summary>
    public int OneShotsSounding
    {
        get
        {
            Prune();
            return _oneShots.Count;
        }
    }

    private sealed class Voice(SoundEffectInstance instance, string file)
    {
        public SoundEffectInstance Instance { get; } = instance;
        public string File { get; } = file;
    }

    /// <summary>A source's voice for music: its stream and the file it streams.</summary>
    private sealed class MusicVoice(MusicStream music, string file)
    {
        public MusicStream Music { get; } = music;
        public string File { get; } = file;
    }

    /// <summary>Music streams open (each holds its file open and a second of sound queued).</summary>
    public int StreamsOpen => _streams.Count;

    /// <summary>Tops up every playing music stream from its file: once a frame, on the main thread.</summary>
    public void Update()
    {
        if (IsSilent || _streams.Count == 0) return;
        try
        {
            foreach (var stream in _streams.Values) stream.Music.Update();
        }
        catch (Exception e)
        {
            GoSilent(e);
        }
    }

    public void Play(AudioSource source) => Guard(() =>
    {
        if (source.Clip is { } clip && Streams(clip))
        {
            if (MusicVoiceFor(source) is { } stream)
            {
                _streamsHeldBySuspend.Remove(stream.Music);
                stream.Music.Play(Clamp(source.HeardVolume), source.Loop, start: !_suspended);
                // Made ready in the background: it starts when the window returns.
                if (_suspended) _streamsHeldBySuspend.Add(stream.Music);
                return;
            }
            // A file that cannot be read stays silent; one that cannot be streamed is decoded whole.
            if (Streams(clip)) return;
        }
        var voice = VoiceFor(source);
        if (voice is null) return;
        var i = voice.Instance;
        // A playing instance ignores play: stop first so that play always starts from the top.
        i.Stop();
        i.IsLooped = source.Loop;
        i.Volume = Clamp(source.HeardVolume);
        if (_suspended) return;
        i.Play();
    });

    public void PlayOneShot(AudioSource source, AudioClip clip, float volume) => Guard(() =>
    {
        if (_suspended) return;
        var effect = EffectFor(clip);
        if (effect is null) return;
        Prune();
        SoundEffectInstance i;
        if (_idleOneShots.TryGetValue(effect, out var idle) && idle.Count > 0) i = idle.Pop();
        else
        {
            i = effect.CreateInstance();
            _oneShotEffect[i] = effect;
        }
        i.Volume = Clamp(volume);
        i.Play();
        _oneShots.Add(i);
    });

    public void Stop(AudioSource source) => Guard(() =>
    {
        if (_streams.TryGetValue(source, out var s))
        {
            s.Music.Stop();
            _streamsHeldBySuspend.Remove(s.Music);
        }
        if (_voices.TryGetValue(source, out var v)) v.Instance.Stop();
        _heldBySuspend.RemoveAll(i => _voices.TryGetValue(source, out var w) && w.Instance == i);
    });

    public void Pause(AudioSource source) => Guard(() =>
    {
        if (_streams.TryGetValue(source, out var s))
        {
            // Paused by the game while the window is away: it stays paused when the window returns.
            s.Music.Pause();
            _streamsHeldBySuspend.Remove(s.Music);
        }
        if (_voices.TryGetValue(source, out var v) && v.Instance.State == SoundState.Playing) v.Instance.Pause();
    });

    public void Resume(AudioSource source) => Guard(() =>
    {
        if (_streams.TryGetValue(source, out var s) && s.Music.IsPaused)
        {
            if (_suspended)
            {
                if (!_streamsHeldBySuspend.Contains(s.Music)) _streamsHeldBySuspend.Add(s.Music);
            }
            else s.Music.Resume();
        }
        if (_suspended || !_voices.TryGetValue(source, out var v)) return;
        if (v.Instance.State == SoundState.Paused) v.Instance.Resume();
    });

    public void SetVolume(AudioSource source, float volume) => Guard(() =>
    {
        if (_streams.TryGetValue(source, out var s)) s.Music.SetVolume(Clamp(volume));
        if (_voices.TryGetValue(source, out var v)) v.Instance.Volume = Clamp(volume);
    });

    // The loop flag of a short clip is read at its next play: an instance that is already playing
    // keeps its own. Streamed music follows it from the next piece on.
    public void SetLoop(AudioSource source, bool loop)
    {
        if (_streams.TryGetValue(source, out var s)) s.Music.Loop = loop;
    }

    public void SetMasterVolume(float volume) => Guard(() =>
    {
        _master = Clamp(volume);
        SoundEffect.MasterVolume = _master;
    });

    public void SetSuspended(bool suspended) => Guard(() =>
    {
        if (_suspended == suspended) return;
        _suspended = suspended;
        if (suspended)
        {
            _streamsHeldBySuspend.Clear();
            foreach (var s in _streams.Values)
                if (s.Music.IsPlaying) { s.Music.Pause(); _streamsHeldBySuspend.Add(s.Music); }
            _heldBySuspend.Clear();
            foreach (var v in _voices.Values)
                if (v.Instance.State == SoundState.Playing) { v.Instance.Pause(); _heldBySuspend.Add(v.Instance); }
            Prune();
            foreach (var i in _oneShots)
                if (i.State == SoundState.Playing) { i.Pause(); _heldBySuspend.Add(i); }
        }
        else
        {
            foreach (var i in _heldBySuspend)
                if (!i.IsDisposed && i.State == SoundState.Paused) i.Resume();
            _heldBySuspend.Clear();
            foreach (var music in _streamsHeldBySuspend) music.Resume();
            _streamsHeldBySuspend.Clear();
        }
    });

    public void Dispose()
    {
        try
        {
            foreach (var i in _oneShots) i.Dispose();
            foreach (var idle in _idleOneShots.Values)
                foreach (var i in idle) i.Dispose();
            foreach (var v in _voices.Values) v.Instance.Dispose();
            foreach (var s in _streams.Values) s.Music.Dispose();
            foreach (var e in _effects.Values) e?.Dispose();
        }
        catch (Exception e)
        {
            _log.Warning($"Sound: releasing the sound device failed ({e.Message}).");
        }
        _oneShots.Clear();
        _idleOneShots.Clear();
        _oneShotEffect.Clear();
        _voices.Clear();
        _streams.Clear();
        _streamsHeldBySuspend.Clear();
        _effects.Clear();
    }

    /// <summary>Music is streamed unless its file cannot be (another encoding than 16-bit PCM):
    /// that file is decoded whole, as a short clip is.</summary>
    private bool Streams(AudioClip clip) =>
        clip.Length > Resources.MusicSeconds && clip.FilePath is { } file && !_decodeWhole.Contains(file);

    private readonly HashSet<string> _decodeWhole = new(StringComparer.Ordinal);

    /// <summary>The source's voice for music, its stream opened (its header read, nothing decoded)
    /// when first asked for; null when the file cannot be read (logged once) or is to be decoded whole.</summary>
    private MusicVoice? MusicVoiceFor(AudioSource source)
    {
        if (source.Clip is not { FilePath: { } file } clip) return null;
        if (_streams.TryGetValue(source, out var s))
        {
            if (s.File == file) return s;
            _streamsHeldBySuspend.Remove(s.Music);
            s.Music.Dispose();
            _streams.Remove(source);
        }
        if (_unreadable.Contains(file) || _decodeWhole.Contains(file)) return null;
        if (_loadingScene) DecodedWithScene++;
        else DecodedOnDemand++;
        WavStream wav;
        try
        {
            wav = WavStream.Open(file);
        }
        catch (NotSupportedException)
        {
            _decodeWhole.Add(file);
            return null;
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            _unreadable.Add(file);
            _log.Warning($"Sound: cannot read \"{clip.Path}\" ({ex.Message}).");
            return null;
        }
        MusicStream music;
        try
        {
            music = new MusicStream(wav, new DynamicStreamOutput(wav.SampleRate, wav.Channels));
        }
        catch
        {
            wav.Dispose();
            throw;
        }
        music.Failed += e =>
        {
            if (_unreadable.Add(file)) _log.Warning($"Sound: cannot read \"{clip.Path}\" ({e.Message}).");
        };
        s = new MusicVoice(music, file);
        _streams[source] = s;
        return s;
    }

    private Voice? VoiceFor(AudioSource source)
    {
        var clip = source.Clip;
        if (clip?.FilePath is not { } file) return null;
        if (_voices.TryGetValue(source, out var v))
        {
            if (v.File == file) return v;
            v.Instance.Dispose();
            _voices.Remove(source);
        }
        var effect = EffectFor(clip);
        if (effect is null) return null;
        v = new Voice(effect.CreateInstance(), file);
        _voices[source] = v;
        return v;
    }

    private SoundEffect? EffectFor(AudioClip clip)
    {
        if (clip.FilePath is not { } file) return null;
        if (_effects.TryGetValue(file, out var e)) return e;
        if (_loadingScene) DecodedWithScene++;
        else DecodedOnDemand++;
        try
        {
            e = SoundEffect.FromFile(file);
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or ArgumentException or NotSupportedException)
        {
            _log.Warning($"Sound: cannot read \"{clip.Path}\" ({ex.Message}).");
            e = null;
        }
        _effects[file] = e;
        return e;
    }

    private void Prune()
    {
        for (var k = _oneShots.Count - 1; k >= 0; k--)
        {
            var i = _oneShots[k];
            if (i.State != SoundState.Stopped) continue;
            _oneShots.RemoveAt(k);
            // Kept for the clip's next play, a few per clip (the most that overlap in practice).
            if (_oneShotEffect.TryGetValue(i, out var effect) && !effect.IsDisposed)
            {
                if (!_idleOneShots.TryGetValue(effect, out var idle)) _idleOneShots[effect] = idle = new Stack<SoundEffectInstance>();
                if (idle.Count < MaxIdlePerClip)
                {
                    idle.Push(i);
                    continue;
                }
            }
            _oneShotEffect.Remove(i);
            i.Dispose();
        }
    }

    private const int MaxIdlePerClip = 6;

    private static float Clamp(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);

    private void Guard(Action action)
    {
        if (IsSilent) return;
        try { action(); }
        catch (Exception e) { GoSilent(e); }
    }

    private void GoSilent(Exception e)
    {
        if (IsSilent) return;
        IsSilent = true;
        var what = e is NoAudioHardwareException ? "no sound device" : e.GetType().Name + ": " + e.Message;
        _log.Warning($"Sound: {what}; the game runs silent.");
    }
}
