/*
 * Holds a sound's path, length and format as values fixed at construction, and can work out length
 * and format from a WAV file's headers without reading its samples. The constructor does not call
 * TryReadWavInfo; it keeps the numbers it is given.
 */
using System.Buffers.Binary;

namespace CutletDiner.Platform;

/// <summary>A sound loaded by path. The engine knows its length; the host's backend decodes the file.</summary>
public sealed class AudioClip
{
    public AudioClip(string path, string? filePath, float length, int sampleRate = 22050, int channels = 1)
    {
        Path = path;
        FilePath = filePath;
        Length = length;
        SampleRate = sampleRate;
        Channels = channels;
        var slash = path.LastIndexOf('/');
        Name = slash >= 0 ? path[(slash + 1)..] : path;
    }

    /// <summary>The clip's own name: the resource path without its folder ("Sounds/SE/fry" is "fry").</summary>
    public string Name { get; }

    public string Path { get; }

    public string? FilePath { get; }

    /// <summary>Duration in seconds.</summary>
    public float Length { get; }

    public int SampleRate { get; }

    public int Channels { get; }

    public override string ToString() => Name;

    /// <summary>Reads the format and length of a RIFF WAV file.</summary>
    public static bool TryReadWavInfo(string file, out float length, out int sampleRate, out int channels)
    {
        // On a false return these may already hold the format, if "fmt " was read before the
        // failure; only true vouches for them.
        length = 0; sampleRate = 0; channels = 0;
        try
        {
            using var fs = File.OpenRead(file);
            Span<byte> h = stackalloc byte[12];
            if (fs.Read(h) < 12 || h[0] != 'R' || h[1] != 'I' || h[2] != 'F' || h[3] != 'F' || h[8] != 'W' || h[9] != 'A') return false;
            int bytesPerSecond = 0;
            Span<byte> chunk = stackalloc byte[8];
            Span<byte> fmt = stackalloc byte[16];
            // Each chunk starts with a 4-byte id and a little-endian size; a short read here means
            // the file ended without a "data" chunk.
            while (fs.Read(chunk) == 8)
            {
                var id = System.Text.Encoding.ASCII.GetString(chunk[..4]);
                var size = BinaryPrimitives.ReadInt32LittleEndian(chunk[4..8]);
                if (id == "fmt ")
                {
                    if (fs.Read(fmt) < 16) return false;
                    channels = BinaryPrimitives.ReadInt16LittleEndian(fmt[2..4]);
                    sampleRate = BinaryPrimitives.ReadInt32LittleEndian(fmt[4..8]);
                    bytesPerSecond = BinaryPrimitives.ReadInt32LittleEndian(fmt[8..12]);
                    // Skips what the chunk holds beyond the 16 bytes read, plus the pad byte after
                    // an odd size: 18 skips 2, 16 skips none.
                    fs.Seek(size - 16 + (size & 1), SeekOrigin.Current);
                }
                else if (id == "data")
                {
                    // Still 0 when "data" comes before "fmt ", which would leave nothing to divide
                    // by.
                    if (bytesPerSecond <= 0) return false;
                    // For example, 88200 bytes at 44100 bytes per second last 2 seconds.
                    length = size / (float)bytesPerSecond;
                    return true;
                }
                else fs.Seek(size + (size & 1), SeekOrigin.Current);
            }
        }
        catch (IOException) { }
        // Reached at the end of the file or after an I/O error, such as a missing file.
        return false;
    }
}
