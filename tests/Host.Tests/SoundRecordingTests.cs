using System.Buffers.Binary;

namespace CutletDiner.Desktop.Tests;

/// <summary>What the window really plays, recorded through OpenAL's wave-file driver.</summary>
[Collection("HostProcess")]
public sealed class SoundRecordingTests : TempFolderTest
{
    private float RecordPeak(string script) => Peak(Record("DemoScene", script).Channels);

    /// <summary>Runs <paramref name="scene"/> in the window with the script, recording what it plays;
    /// returns the run and every channel of the recording.</summary>
    private (HostRun Run, float[][] Channels, int Rate) Record(string scene, string script, string? assets = null)
    {
        var wav = Path.Combine(Dir, "out.wav");
        var conf = Path.Combine(Dir, "alsoft.conf");
        File.WriteAllText(conf, $"[wave]\nfile = {wav}\n");
        var scriptFile = Path.Combine(Dir, "script.txt");
        File.WriteAllText(scriptFile, script);
        var env = new Dictionary<string, string> { ["ALSOFT_DRIVERS"] = "wave", ["ALSOFT_CONF"] = conf };
        if (assets is not null) env["CUTLET_ASSETS"] = assets;
        var run = Host.Run(window: true, ["--scene", scene, "--save-dir", Path.Combine(Dir, "save"), "--script", scriptFile], env);
        Assert.True(run.ExitCode == 0, run.ToString());
        var (channels, rate) = ReadChannels(wav);
        return (run, channels, rate);
    }

    [WindowFact]
    public void The_demo_scene_s_start_sound_is_heard() => Assert.True(RecordPeak("60 quit\n") > 0.05f);

    [WindowFact]
    public void M_mutes_what_is_already_playing() => Assert.True(RecordPeak("1 key M\n60 quit\n") < 0.001f);

    /// <summary>The top menu's music is streamed from its file: it goes on well past the second the
    /// stream queues at once, so the window keeps topping it up.</summary>
    [WindowFact]
    public void The_top_menu_s_music_streams_on_past_what_is_queued()
    {
        var (run, channels, rate) = Record("TopScene", "300 quit\n");
        // The music starts with the first sound in any channel.
        var onset = channels.Select(c => Array.FindIndex(c, v => Math.Abs(v) > 0.01f)).Where(i => i >= 0).DefaultIfEmpty(-1).Min();
        Assert.True(onset >= 0, "nothing was heard\n" + run);
        // Seconds 2 to 3 of the music: what was queued at the load lasts one.
        var length = channels[0].Length;
        Assert.True(onset + 3 * rate <= length, $"the recording ends {length / (double)rate:0.0} s in\n{run}");
        Assert.True(channels.Max(c => Rms(c.AsSpan(onset + 2 * rate, rate))) > 0.01f, "the music stopped\n" + run);
        Assert.DoesNotContain("[warn]", run.StdOut + run.StdErr);
    }

    public static TheoryData<string, byte[]> DamagedMusic() => new()
    {
        // A download cut short: the header promises two minutes, nothing follows it.
        { "cut short", WavHeader(format: 1, bits: 16, dataBytes: 88200 * 120) },
        // An encoding the sound library neither streams nor decodes.
        { "unknown encoding", [.. WavHeader(format: 0x55, bits: 16, dataBytes: 88200 * 12), .. new byte[88200 * 12]] },
    };

    /// <summary>A music file that cannot be played is warned about once, by name, and the game runs
    /// on with its other sounds (the sound as a whole does not go silent).</summary>
    [WindowTheory]
    [MemberData(nameof(DamagedMusic))]
    public void A_damaged_music_file_is_warned_about_once_and_stays_silent(string what, byte[] file)
    {
        var assets = AssetsWithMusic("topBGM.wav", file);
        var (run, channels, _) = Record("TopScene", "120 quit\n", assets);
        var log = run.StdOut + run.StdErr;
        Assert.True(Count(log, "Sound: cannot read \"Sounds/BGM/topBGM\"") == 1, what + ": " + run);
        Assert.True(Count(log, "[warn]") == 1, what + ": " + run);
        Assert.True(Peak(channels) < 0.001f, what + ": something was heard");
    }

    /// <summary>A recording is judged in every channel: sound in one channel only is sound, and
    /// silence is silence in all of them.</summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(12000, 0)]
    [InlineData(0, 12000)]
    public void A_stereo_recording_is_read_in_both_channels(short left, short right)
    {
        const int frames = 100;
        var data = new byte[frames * 4];
        for (var k = 0; k < frames; k++)
        {
            var sign = k % 2 == 0 ? 1 : -1;
            BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(k * 4), (short)(sign * left));
            BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(k * 4 + 2), (short)(sign * right));
        }
        var file = F("stereo.wav");
        File.WriteAllBytes(file, [.. WavHeader(format: 1, bits: 16, dataBytes: data.Length, channels: 2), .. data]);
        var (channels, rate) = ReadChannels(file);
        Assert.Equal(44100, rate);
        Assert.Equal([frames, frames], channels.Select(c => c.Length));
        Assert.Equal([left / 32768f, right / 32768f], channels.Select(c => Peak([c])));
        Assert.Equal(Math.Max(left, right) / 32768f, Peak(channels));
    }

    /// <summary>The game's assets with one music file replaced (the rest linked, not copied).</summary>
    private string AssetsWithMusic(string name, byte[] content)
    {
        var real = Path.Combine(Host.RepoRoot, "assets");
        var copy = Path.Combine(Dir, "assets");
        Directory.CreateDirectory(Path.Combine(copy, "Sounds", "BGM"));
        foreach (var entry in Directory.EnumerateFileSystemEntries(real))
            if (Path.GetFileName(entry) != "Sounds") Link(entry, Path.Combine(copy, Path.GetFileName(entry)));
        Link(Path.Combine(real, "Sounds", "SE"), Path.Combine(copy, "Sounds", "SE"));
        foreach (var music in Directory.EnumerateFiles(Path.Combine(real, "Sounds", "BGM"), "*.wav"))
            if (Path.GetFileName(music) != name) Link(music, Path.Combine(copy, "Sounds", "BGM", Path.GetFileName(music)));
        File.WriteAllBytes(Path.Combine(copy, "Sounds", "BGM", name), content);
        return copy;
    }

    private static void Link(string target, string path)
    {
        if (Directory.Exists(target)) Directory.CreateSymbolicLink(path, target);
        else File.CreateSymbolicLink(path, target);
    }

    private static byte[] WavHeader(int format, int bits, int dataBytes, int channels = 1)
    {
        var h = new byte[44];
        var s = h.AsSpan();
        "RIFF"u8.CopyTo(s);
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(s[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], (short)format);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], 44100);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], 44100 * channels * bits / 8);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], (short)(channels * bits / 8));
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], (short)bits);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        return h;
    }

    private static int Count(string text, string what)
    {
        var n = 0;
        for (var at = text.IndexOf(what, StringComparison.Ordinal); at >= 0; at = text.IndexOf(what, at + what.Length, StringComparison.Ordinal)) n++;
        return n;
    }

    /// <summary>The loudest sample in any channel: silence only when every channel is silent.</summary>
    private static float Peak(float[][] channels)
    {
        var peak = 0f;
        foreach (var channel in channels)
            foreach (var v in channel) peak = Math.Max(peak, Math.Abs(v));
        return peak;
    }

    private static float Rms(ReadOnlySpan<float> samples)
    {
        double sum = 0;
        foreach (var v in samples) sum += v * v;
        return samples.Length == 0 ? 0f : (float)Math.Sqrt(sum / samples.Length);
    }

    /// <summary>Every channel (-1 to 1, one array each) and the rate of a 16-bit, 8-bit or 32-bit
    /// float WAV file.</summary>
    private static (float[][] Channels, int Rate) ReadChannels(string file)
    {
        var d = File.ReadAllBytes(file);
        int bits = 0, format = 0, channels = 1, rate = 0, pos = 12;
        while (pos + 8 <= d.Length)
        {
            var id = System.Text.Encoding.ASCII.GetString(d, pos, 4);
            var size = BinaryPrimitives.ReadInt32LittleEndian(d.AsSpan(pos + 4));
            var body = pos + 8;
            if (id == "fmt ")
            {
                format = BinaryPrimitives.ReadUInt16LittleEndian(d.AsSpan(body));
                channels = Math.Max(1, (int)BinaryPrimitives.ReadUInt16LittleEndian(d.AsSpan(body + 2)));
                rate = BinaryPrimitives.ReadInt32LittleEndian(d.AsSpan(body + 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(d.AsSpan(body + 14));
                // An extensible header names the real format in its sub-format.
                if (format == 0xFFFE && size >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(d.AsSpan(body + 24));
            }
            else if (id == "data")
            {
                // The recording may end before its header's length was written.
                var end = size <= 0 || body + size > d.Length ? d.Length : body + size;
                var step = bits / 8 * channels;
                var frames = Math.Max(0, (end - body) / step);
                var samples = new float[channels][];
                for (var c = 0; c < channels; c++)
                {
                    samples[c] = new float[frames];
                    for (var k = 0; k < frames; k++)
                    {
                        var i = body + k * step + c * (bits / 8);
                        samples[c][k] = (format, bits) switch
                        {
                            (1, 16) => BinaryPrimitives.ReadInt16LittleEndian(d.AsSpan(i)) / 32768f,
                            (3, 32) => BinaryPrimitives.ReadSingleLittleEndian(d.AsSpan(i)),
                            (1, 8) => (d[i] - 128) / 128f,
                            _ => throw new InvalidDataException($"WAV format {format} with {bits} bits is not read here"),
                        };
                    }
                }
                return (samples, rate);
            }
            pos = body + size + (size & 1);
        }
        throw new InvalidDataException("no data in " + file);
    }
}
