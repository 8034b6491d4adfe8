using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using CutletDiner.Platform;

namespace CutletDiner;

/// <summary>
/// One finished play, enough to play it again exactly: the stage, the random generator's state at
/// the start of the play (its seed and the samples drawn before), the game version, the result it
/// reached, when it finished, and the pointer on every fixed 1/60 s step of the play (changes only).
/// </summary>
public sealed class Replay
{
    /// <summary>The version of the game that recorded it; only the same version can play it back.</summary>
    public string GameVersion { get; init; } = CutletDiner.GameVersion.Current;
    public int Stage { get; init; }
    public int Seed { get; init; }
    public long Draws { get; init; }

    /// <summary>The play's result (0 to 1) as the play scene handed it over.</summary>
    public float Result { get; init; }

    public int Points => ResultScene.ToPoints(Result);

    /// <summary>Local date and time the play finished.</summary>
    public DateTime Finished { get; init; }

    public PointerTimeline Timeline { get; init; } = new();
}

/// <summary>The game's version: raise it with any change that can make a recorded play end
/// differently, so that older recordings are refused instead of played wrong.</summary>
public static class GameVersion
{
    public const string Current = "1.0.0";
}

/// <summary>A recording that cannot be played: <see cref="Key"/> names the text table's reason
/// for the screen (with <see cref="Args"/> as its format values); the message is for the log.</summary>
public sealed class ReplayRefusedException(string key, string message, params string[] args) : Exception(message)
{
    public string Key { get; } = key;
    public string[] Args { get; } = args;
}

/// <summary>
/// The replay file: little-endian binary, "CDREPLAY", the format's version (2 bytes), the game
/// version (a length byte and UTF-8), the stage (1 byte), the seed (4), the draws before the
/// play (8), the result (4, a real), the finish time (8, ticks), the frame count (4), the view
/// changes, the pointer changes and the frames where the window lost the focus (each a count,
/// then frame steps as variable-length numbers), and a CRC-32 of everything before it (4). Any damage shows as a checksum or a shape that does
/// not add up, and the file is refused.
/// </summary>
public static class ReplayFile
{
    public const string Extension = ".cdreplay";
    public const ushort FormatVersion = 2;
    private static readonly byte[] sMagic = "CDREPLAY"u8.ToArray();

    /// <summary>A pointer change stores its position only when it moved.</summary>
    private const byte HeldFlag = 1;
    private const byte MovedFlag = 2;

    public static byte[] Encode(Replay replay)
    {
        using var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(sMagic);
            w.Write(FormatVersion);
            var version = Encoding.UTF8.GetBytes(replay.GameVersion);
            w.Write((byte)Math.Min(version.Length, 255));
            w.Write(version, 0, Math.Min(version.Length, 255));
            w.Write((byte)replay.Stage);
            w.Write(replay.Seed);
            w.Write(replay.Draws);
            w.Write(replay.Result);
            w.Write(replay.Finished.Ticks);
            var t = replay.Timeline;
            w.Write(t.FrameCount);

            w.Write7BitEncodedInt(t.Views.Count);
            var last = 0;
            foreach (var v in t.Views)
            {
                w.Write7BitEncodedInt(v.Frame - last);
                last = v.Frame;
                w.Write(v.View.ScreenWidth);
                w.Write(v.View.ScreenHeight);
                w.Write(v.View.CameraPosition.X);
                w.Write(v.View.CameraPosition.Y);
                w.Write(v.View.OrthographicSize);
            }

            w.Write7BitEncodedInt(t.Changes.Count);
            last = 0;
            var position = new Vector2(float.NaN);
            foreach (var c in t.Changes)
            {
                w.Write7BitEncodedInt(c.Frame - last);
                last = c.Frame;
                var moved = !c.Position.Equals(position);
                w.Write((byte)((c.Held ? HeldFlag : 0) | (moved ? MovedFlag : 0)));
                if (moved)
                {
                    w.Write(c.Position.X);
                    w.Write(c.Position.Y);
                    position = c.Position;
                }
            }

            w.Write7BitEncodedInt(t.FocusLosses.Count);
            last = 0;
            foreach (var f in t.FocusLosses)
            {
                w.Write7BitEncodedInt(f - last);
                last = f;
            }
        }
        var body = ms.ToArray();
        var file = new byte[body.Length + 4];
        body.CopyTo(file, 0);
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(body.Length), Crc32.Compute(body));
        return file;
    }

    /// <summary>Reads a replay file's bytes; throws <see cref="ReplayRefusedException"/> naming the
    /// reason when the file is damaged, of another format or of another game version.</summary>
    public static Replay Decode(ReadOnlySpan<byte> file)
    {
        if (file.Length < sMagic.Length + 2 + 4 || !file[..sMagic.Length].SequenceEqual(sMagic))
            throw new ReplayRefusedException("replay.notReplay", "not a replay file");
        var body = file[..^4];
        if (Crc32.Compute(body) != BinaryPrimitives.ReadUInt32LittleEndian(file[^4..]))
            throw new ReplayRefusedException("replay.damaged", "the checksum does not match");
        try
        {
            using var r = new BinaryReader(new MemoryStream(body.ToArray()), Encoding.UTF8);
            r.ReadBytes(sMagic.Length);
            var format = r.ReadUInt16();
            if (format != FormatVersion) throw new ReplayRefusedException("replay.format", "file format " + format + " is not supported");
            var version = Encoding.UTF8.GetString(r.ReadBytes(r.ReadByte()));
            if (version != GameVersion.Current)
                throw new ReplayRefusedException("replay.version", $"recorded by version {version}, this is {GameVersion.Current}", version);
            var stage = (int)r.ReadByte();
            if (stage is < 1 or > ResultScene.LastStage) throw new InvalidDataException("stage " + stage);
            var seed = r.ReadInt32();
            var draws = r.ReadInt64();
            var result = r.ReadSingle();
            var finished = new DateTime(r.ReadInt64());
            var timeline = new PointerTimeline { FrameCount = r.ReadInt32() };
            if (draws < 0 || timeline.FrameCount < 0 || !float.IsFinite(result)) throw new InvalidDataException("header");

            var views = r.Read7BitEncodedInt();
            var frame = 0;
            for (var i = 0; i < views; i++)
            {
                frame = Step(r, frame, timeline.FrameCount);
                var view = new PointerView(r.ReadInt32(), r.ReadInt32(), new Vector2(r.ReadSingle(), r.ReadSingle()), r.ReadSingle());
                timeline.Views.Add(new ViewChange(frame, view));
            }
            var changes = r.Read7BitEncodedInt();
            frame = 0;
            var position = Vector2.Zero;
            for (var i = 0; i < changes; i++)
            {
                frame = Step(r, frame, timeline.FrameCount);
                var flags = r.ReadByte();
                if ((flags & MovedFlag) != 0) position = new Vector2(r.ReadSingle(), r.ReadSingle());
                timeline.Changes.Add(new PointerChange(frame, (flags & HeldFlag) != 0, position));
            }
            var losses = r.Read7BitEncodedInt();
            frame = 0;
            for (var i = 0; i < losses; i++)
            {
                frame = Step(r, frame, timeline.FrameCount);
                timeline.FocusLosses.Add(frame);
            }
            if (r.BaseStream.Position != r.BaseStream.Length) throw new InvalidDataException("trailing bytes");
            return new Replay { GameVersion = version, Stage = stage, Seed = seed, Draws = draws, Result = result, Finished = finished, Timeline = timeline };
        }
        catch (Exception e) when (e is EndOfStreamException or InvalidDataException or FormatException or ArgumentException or IOException)
        {
            throw new ReplayRefusedException("replay.damaged", "the recording does not add up (" + e.Message + ")");
        }
    }

    private static int Step(BinaryReader r, int frame, int frameCount)
    {
        var step = r.Read7BitEncodedInt();
        var next = frame + step;
        if (step < 0 || next < frame || next > frameCount) throw new InvalidDataException("frame");
        return next;
    }

    /// <summary>Reads a replay from a file.</summary>
    public static Replay Read(string path)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            throw new ReplayRefusedException("replay.unreadable", e.Message);
        }
        return Decode(bytes);
    }

    /// <summary>Writes a replay beside any earlier one of that name: a temporary file, forced to
    /// disk, then moved over the old one, so a crash leaves the old or the new file whole.</summary>
    public static void Write(string path, Replay replay)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var tmp = path + ".tmp";
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(Encode(replay));
            fs.Flush(flushToDisk: true);
        }
        File.Move(tmp, path, overwrite: true);
    }
}

/// <summary>CRC-32 (the polynomial of zip and PNG).</summary>
internal static class Crc32
{
    private static readonly uint[] sTable = BuildTable();

    public static uint Compute(ReadOnlySpan<byte> data)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in data) crc = sTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return ~crc;
    }

    private static uint[] BuildTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
