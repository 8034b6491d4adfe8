using Microsoft.Xna.Framework.Audio;

namespace CutletDiner.Desktop.Audio;

/// <summary>Where a <see cref="MusicStream"/> sends its pieces: a voice that plays queued buffers
/// one after the other with no gap between them (the sound library's dynamic sound instance).</summary>
public interface IStreamOutput : IDisposable
{
    /// <summary>Buffers queued and not yet played to their end.</summary>
    int PendingBufferCount { get; }

    /// <summary>Queues <paramref name="count"/> bytes of <paramref name="buffer"/>; the output copies
    /// them, so the buffer can be filled again at once.</summary>
    void Submit(byte[] buffer, int count);

    void Play();

    void Pause();

    /// <summary>Goes on after <see cref="Pause"/>.</summary>
    void Resume();

    /// <summary>Stops and drops every queued buffer.</summary>
    void Stop();

    /// <summary>0 to 1, under the master volume.</summary>
    float Volume { set; }

    /// <summary>Raised when the queue runs low (the output asks for more).</summary>
    event Action? BufferNeeded;
}

/// <summary>
/// One piece of music played from its file on disk through a small queue of short buffers,
/// instead of decoded whole: <see cref="Depth"/> pieces of <see cref="PieceSeconds"/> each are
/// queued at most (a second of sound), topped up by <see cref="Update"/> once a frame and whenever
/// the output asks. Nothing is read in a frame but a piece or two.
/// <see cref="Prime"/> (at a scene's load) queues the first pieces so that play starts at once;
/// play always starts from the top; a loop goes on from the file's start in the same piece, so the
/// loop point has no gap; pause and resume keep the position; stop drops what is queued. A file
/// that cannot be read further is reported once through <see cref="Failed"/> and the music falls
/// silent. Used on the main thread only (the output's requests arrive there too).
/// </summary>
public sealed class MusicStream : IDisposable
{
    /// <summary>Seconds of sound in one queued piece (22 KB of 44.1 kHz mono). Each piece costs the
    /// sound library a small allocation, so pieces are not made shorter than they need be.</summary>
    public const float PieceSeconds = 0.25f;

    /// <summary>Pieces queued at most: a frame stalled for most of a second still does not break
    /// the music off.</summary>
    public const int Depth = 4;

    /// <summary>Pieces queued by a play that finds nothing primed (the rest follow over the next frames).</summary>
    public const int PlayPieces = 2;

    /// <summary>Pieces one top-up reads at most, so that no frame reads much.</summary>
    public const int PiecesPerUpdate = 2;

    private readonly WavStream _wav;
    private readonly IStreamOutput _output;
    private readonly byte[] _piece;
    private readonly Action _onBufferNeeded;
    private State _state = State.Stopped;
    private bool _outputStarted;
    private bool _primedAtTop;
    private bool _ended;
    private bool _broken;
    private bool _disposed;

    private enum State { Stopped, Playing, Paused }

    public MusicStream(WavStream wav, IStreamOutput output)
    {
        _wav = wav;
        _output = output;
        var frames = Math.Max(1, (int)(wav.SampleRate * PieceSeconds));
        _piece = new byte[frames * wav.BlockAlign];
        _onBufferNeeded = Update;
        _output.BufferNeeded += _onBufferNeeded;
    }

    /// <summary>Set when reading the file failed: the music is silent from then on.</summary>
    public event Action<Exception>? Failed;

    /// <summary>The end of the file is followed by its start. Read as each piece is queued, so a
    /// change holds from the next piece on.</summary>
    public bool Loop { get; set; }

    /// <summary>Playing or paused (not stopped, not played to its end).</summary>
    public bool IsSounding => _state != State.Stopped;

    public bool IsPlaying => _state == State.Playing;

    public bool IsPaused => _state == State.Paused;

    /// <summary>Queues the first pieces from the top, so that the next play starts at once.
    /// Nothing happens to music that is playing or paused.</summary>
    public void Prime()
    {
        if (_broken || _disposed || _state != State.Stopped || _primedAtTop) return;
        Rewind();
        // Read as if it did not loop, which holds either way: what is queued never wraps (a piece
        // of music is longer than the queue), and a play that loops goes on from the end.
        TopUp(Depth, loop: false);
        _primedAtTop = !_broken;
    }

    /// <summary>Plays from the top at <paramref name="volume"/>; with <paramref name="start"/> false
    /// it is made ready and held paused (the game is in the background) until <see cref="Resume"/>.</summary>
    public void Play(float volume, bool loop, bool start = true)
    {
        if (_broken || _disposed) return;
        Loop = loop;
        if (!_primedAtTop || _state != State.Stopped)
        {
            Rewind();
            TopUp(PlayPieces, loop);
            if (_broken) return;
        }
        else if (loop) _ended = false;
        _primedAtTop = false;
        _output.Volume = volume;
        if (start)
        {
            _output.Play();
            _outputStarted = true;
            _state = State.Playing;
        }
        else _state = State.Paused;
    }

    public void Pause()
    {
        if (_state != State.Playing) return;
        _output.Pause();
        _state = State.Paused;
    }

    public void Resume()
    {
        if (_state != State.Paused || _broken) return;
        if (_outputStarted) _output.Resume();
        else
        {
            _output.Play();
            _outputStarted = true;
        }
        _state = State.Playing;
    }

    public void Stop()
    {
        if (_disposed) return;
        if (_state != State.Stopped || _outputStarted || _primedAtTop) _output.Stop();
        _state = State.Stopped;
        _outputStarted = false;
        _primedAtTop = false;
        _ended = false;
    }

    public void SetVolume(float volume)
    {
        if (!_disposed) _output.Volume = volume;
    }

    /// <summary>Keeps the queue full while playing (a few pieces at most), and notices the end of
    /// music that does not loop.</summary>
    public void Update()
    {
        if (_disposed || _state != State.Playing) return;
        if (_ended && Loop) _ended = false;
        if (_ended)
        {
            if (_output.PendingBufferCount == 0) Stop();
            return;
        }
        TopUp(PiecesPerUpdate, Loop);
    }

    private void Rewind()
    {
        if (_outputStarted || _primedAtTop || _output.PendingBufferCount > 0) _output.Stop();
        _outputStarted = false;
        _primedAtTop = false;
        _ended = false;
        _wav.Rewind();
    }

    private void TopUp(int most, bool loop)
    {
        for (var i = 0; i < most && !_ended && _output.PendingBufferCount < Depth; i++)
        {
            int n;
            try
            {
                n = _wav.Read(_piece, loop);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                Break(e);
                return;
            }
            if (n > 0) _output.Submit(_piece, n);
            if (n < _piece.Length) _ended = true;
        }
    }

    private void Break(Exception e)
    {
        _broken = true;
        _output.Stop();
        _state = State.Stopped;
        _outputStarted = false;
        _primedAtTop = false;
        Failed?.Invoke(e);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _output.BufferNeeded -= _onBufferNeeded;
        _output.Dispose();
        _wav.Dispose();
    }
}

/// <summary>The sound library's dynamic sound instance as a <see cref="MusicStream"/>'s output.</summary>
public sealed class DynamicStreamOutput : IStreamOutput
{
    private readonly DynamicSoundEffectInstance _instance;
    private readonly EventHandler<EventArgs> _onNeeded;

    public DynamicStreamOutput(int sampleRate, int channels)
    {
        _instance = new DynamicSoundEffectInstance(sampleRate, channels == 2 ? AudioChannels.Stereo : AudioChannels.Mono);
        _onNeeded = (_, _) =>
        {
            // Raised from the game's tick, outside the sound backend's guard: a failure here must
            // not end the run. The frame's own top-up, guarded, meets it a moment later and turns
            // the sound off with a warning.
            try { BufferNeeded?.Invoke(); }
            catch (Exception) { }
        };
        _instance.BufferNeeded += _onNeeded;
    }

    public event Action? BufferNeeded;

    public int PendingBufferCount => _instance.PendingBufferCount;

    public float Volume { set => _instance.Volume = value; }

    public void Submit(byte[] buffer, int count) => _instance.SubmitBuffer(buffer, 0, count);

    public void Play() => _instance.Play();

    public void Pause() => _instance.Pause();

    public void Resume() => _instance.Resume();

    public void Stop() => _instance.Stop();

    public void Dispose()
    {
        _instance.BufferNeeded -= _onNeeded;
        _instance.Dispose();
    }
}
