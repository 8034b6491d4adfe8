using System.Buffers.Binary;

namespace CutletDiner.Desktop.Audio;

/// <summary>
/// The samples of a 16-bit PCM RIFF WAV file, read from disk a piece at a time instead of decoded
/// whole: only the header is read when the stream opens. Reads always end on a whole sample frame;
/// a looping read that reaches the end of the data goes on from its start in the same piece, so the
/// pieces joined are the file's samples end to start with nothing between them. A file shorter than
/// its header says plays what it has. Not to be shared between threads.
/// </summary>
public sealed class WavStream : IDisposable
{
    /// <summary>The rates the sound library streams at.</summary>
    public const int MinSampleRate = 8000;
    public const int MaxSampleRate = 48000;

    private readonly Stream _file;
    private readonly long _dataStart;
    private long _position;

    private WavStream(Stream file, int sampleRate, int channels, long dataStart, long dataLength)
    {
        _file = file;
        SampleRate = sampleRate;
        Channels = channels;
        _dataStart = dataStart;
        DataLength = dataLength;
    }

    public int SampleRate { get; }

    /// <summary>1 (mono) or 2 (stereo).</summary>
    public int Channels { get; }

    /// <summary>Bytes of one sample frame (every channel's sample at one moment).</summary>
    public int BlockAlign => Channels * 2;

    /// <summary>Bytes of sound data: whole frames, no more than the file really holds.</summary>
    public long DataLength { get; private set; }

    /// <summary>Opens <paramref name="path"/> and reads its header. A file that is not RIFF WAV, or
    /// has no sound data, throws <see cref="InvalidDataException"/>; a WAV file in another encoding
    /// than 16-bit PCM, mono or stereo, at a rate the library streams, throws
    /// <see cref="NotSupportedException"/> (it can still be decoded whole).</summary>
    public static WavStream Open(string path) =>
        Open(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0));

    /// <summary>The same from a seekable stream, which the WAV stream then owns (disposed with it,
    /// or at once when the header is refused).</summary>
    public static WavStream Open(Stream file)
    {
        try
        {
            return ReadHeader(file);
        }
        catch
        {
            file.Dispose();
            throw;
        }
    }

    private static WavStream ReadHeader(Stream file)
    {
        Span<byte> riff = stackalloc byte[12];
        if (Fill(file, riff) < 12 || !riff[..4].SequenceEqual("RIFF"u8) || !riff[8..12].SequenceEqual("WAVE"u8))
            throw new InvalidDataException("not a RIFF WAV file");
        Span<byte> chunk = stackalloc byte[8];
        Span<byte> fmt = stackalloc byte[16];
        Span<byte> extension = stackalloc byte[10];
        int format = 0, channels = 0, rate = 0, bits = 0;
        var haveFormat = false;
        while (Fill(file, chunk) == 8)
        {
            var size = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
            var bodyStart = file.Position;
            if (chunk[..4].SequenceEqual("fmt "u8))
            {
                if (size < 16 || Fill(file, fmt) < 16) throw new InvalidDataException("the format chunk is cut short");
                format = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(fmt[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);
                // An extensible header names its real encoding in its sub-format.
                if (format == 0xFFFE && size >= 26)
                {
                    if (Fill(file, extension) == 10) format = BinaryPrimitives.ReadUInt16LittleEndian(extension[8..]);
                }
                haveFormat = true;
            }
            else if (chunk[..4].SequenceEqual("data"u8))
            {
                if (!haveFormat) throw new InvalidDataException("the sound data comes before its format");
                if (format != 1 || bits != 16 || channels is < 1 or > 2 || rate is < MinSampleRate or > MaxSampleRate)
                    throw new NotSupportedException($"{(format == 1 ? "PCM" : $"encoding {format}")}, {bits} bits, {channels} channels at {rate} Hz is not streamed");
                var blockAlign = channels * 2;
                var available = Math.Min(size, Math.Max(0, file.Length - bodyStart));
                var length = available - available % blockAlign;
                if (length <= 0) throw new InvalidDataException("no sound data");
                return new WavStream(file, rate, channels, bodyStart, length);
            }
            file.Position = bodyStart + size + (size & 1);
        }
        throw new InvalidDataException("no sound data");
    }

    /// <summary>Reads the next samples into <paramref name="into"/> (its length rounded down to whole
    /// frames) and returns how many bytes it wrote. With <paramref name="loop"/> the end of the data
    /// is followed by its start, so the piece is filled; without, a read at the end returns what is
    /// left, then 0. A read error throws <see cref="IOException"/>.</summary>
    public int Read(Span<byte> into, bool loop)
    {
        var want = into.Length - into.Length % BlockAlign;
        var written = 0;
        while (written < want)
        {
            if (_position >= DataLength)
            {
                if (!loop || DataLength == 0) break;
                _position = 0;
            }
            var piece = (int)Math.Min(want - written, DataLength - _position);
            if (_file.Position != _dataStart + _position) _file.Position = _dataStart + _position;
            var got = Fill(_file, into.Slice(written, piece));
            if (got < piece)
            {
                // The file is shorter than it was: its end is where the data ends now.
                DataLength = _position + got - (_position + got) % BlockAlign;
                got = (int)(DataLength - _position);
                if (got < 0) got = 0;
            }
            _position += got;
            written += got;
            if (DataLength == 0) break;
        }
        return written;
    }

    /// <summary>Back to the first sample.</summary>
    public void Rewind() => _position = 0;

    public void Dispose() => _file.Dispose();

    private static int Fill(Stream stream, Span<byte> into)
    {
        var total = 0;
        while (total < into.Length)
        {
            var n = stream.Read(into[total..]);
            if (n == 0) break;
            total += n;
        }
        return total;
    }
}
