using System.Buffers.Binary;

namespace CutletDiner.Desktop.Tests;

/// <summary>What the window really plays, recorded through OpenAL's wave-file driver.</summary>
[Collection("HostProcess")]
public sealed class SoundRecordingTests : IDisposable
{
    private readonly string _dir = Host.TempDir();

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private float RecordPeak(string script)
    {
        var wav = Path.Combine(_dir, "out.wav");
        var conf = Path.Combine(_dir, "alsoft.conf");
        File.WriteAllText(conf, $"[wave]\nfile = {wav}\n");
        var scriptFile = Path.Combine(_dir, "script.txt");
        File.WriteAllText(scriptFile, script);
        var env = new Dictionary<string, string> { ["ALSOFT_DRIVERS"] = "wave", ["ALSOFT_CONF"] = conf };
        var run = Host.Run(window: true, ["--scene", "DemoScene", "--save-dir", Path.Combine(_dir, "save"), "--script", scriptFile], env);
        Assert.True(run.ExitCode == 0, run.ToString());
        return Peak(wav);
    }

    [WindowFact]
    public void The_demo_scene_s_start_sound_is_heard() => Assert.True(RecordPeak("60 quit\n") > 0.05f);

    [WindowFact]
    public void M_mutes_what_is_already_playing() => Assert.True(RecordPeak("1 key M\n60 quit\n") < 0.001f);

    /// <summary>The largest sample magnitude (0 to 1) of a 16-bit or 32-bit float WAV file.</summary>
    private static float Peak(string file)
    {
        var d = File.ReadAllBytes(file);
        int bits = 0, format = 0, pos = 12;
        var peak = 0f;
        while (pos + 8 <= d.Length)
        {
            var id = System.Text.Encoding.ASCII.GetString(d, pos, 4);
            var size = BinaryPrimitives.ReadInt32LittleEndian(d.AsSpan(pos + 4));
            var body = pos + 8;
            if (id == "fmt ")
            {
                format = BinaryPrimitives.ReadUInt16LittleEndian(d.AsSpan(body));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(d.AsSpan(body + 14));
                // An extensible header names the real format in its sub-format.
                if (format == 0xFFFE && size >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(d.AsSpan(body + 24));
            }
            else if (id == "data")
            {
                // The recording may end before its header's length was written.
                var end = size <= 0 || body + size > d.Length ? d.Length : body + size;
                for (var i = body; i + bits / 8 <= end; i += bits / 8)
                {
                    var v = (format, bits) switch
                    {
                        (1, 16) => Math.Abs(BinaryPrimitives.ReadInt16LittleEndian(d.AsSpan(i)) / 32768f),
                        (3, 32) => Math.Abs(BinaryPrimitives.ReadSingleLittleEndian(d.AsSpan(i))),
                        (1, 8) => Math.Abs((d[i] - 128) / 128f),
                        _ => throw new InvalidDataException($"WAV format {format} with {bits} bits is not read here"),
                    };
                    if (v > peak) peak = v;
                }
                return peak;
            }
            pos = body + size + (size & 1);
        }
        throw new InvalidDataException("no data in " + file);
    }
}
