/*
 * Tests the sound tools first and then the mix that rests on them. LoudnessTests feeds synthetic
 * tones to the loudness meter, LimiterTests checks limiting and mastering on generated buffers,
 * and MixTests measures the game's sound files against the Mix table. In MixTests, the loudness
 * heard in the game is the file's measured loudness plus the gain the table gives for the clip.
 * The files are read once and shared, so tests must not alter those buffers.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using CutletDiner.AssetGen.Audio;
using CutletDiner.AssetGen.Audio.Effects;
using CutletDiner.AssetGen.Audio.Music;
using CutletDiner.AssetGen.Audio.Synth;
using Xunit;

namespace CutletDiner.AssetGen.Tests;

public class LoudnessTests
{
    /// <summary>
    /// The sample count is cut to a whole number: 0.1 s at 44100 Hz gives 4410 samples.
    /// </summary>
    private static float[] Tone(double hz, double amplitude, double seconds, int rate = 44100) =>
        Enumerable.Range(0, (int)(seconds * rate)).Select(i => (float)(amplitude * Math.Sin(2 * Math.PI * hz * i / rate))).ToArray();

    [Theory]
    [InlineData(44100)]
    [InlineData(48000)]
    [InlineData(22050)]
    public void A_full_scale_1_khz_sine_reads_minus_3_lufs_at_any_rate(int rate)
    {
        // the reference point of the measure: a 997 Hz sine peaking at 0 dBFS in one channel is -3.01 LUFS
        Assert.InRange(Loudness.Integrated(Tone(997, 1, 3, rate), rate), -3.11, -2.91);
        // A tenth of the amplitude is 20 dB less, so the reading must move from -3.01 to -23.01;
        // this shows the scale is right as well as the reference point.
        Assert.InRange(Loudness.Integrated(Tone(997, 0.1, 3, rate), rate), -23.11, -22.91);
    }

    [Fact]
    public void K_weighting_lifts_the_treble_and_drops_the_deep_bass()
    {
        // The readings below are taken relative to this tone of equal amplitude, so only the
        // effect of the frequency weighting is left.
        var mid = Loudness.Integrated(Tone(1000, 0.5, 2), 44100);
        Assert.InRange(Loudness.Integrated(Tone(5000, 0.5, 2), 44100) - mid, 3, 4.5);
        Assert.True(Loudness.Integrated(Tone(20, 0.5, 2), 44100) - mid < -10);
    }

    [Fact]
    public void Silence_and_quiet_stretches_are_gated_out()
    {
        var tone = Tone(1000, 0.5, 3);
        var alone = Loudness.Integrated(tone, 44100);
        // silence after the tone passes neither gate, a part 30 dB down fails the relative gate;
        // an ungated mean would read both 3 dB lower
        var withSilence = tone.Concat(new float[tone.Length]).ToArray();
        // The factor 0.0316 is 10^(-30/20), the amplitude ratio for 30 dB down.
        var withQuiet = tone.Concat(Tone(1000, 0.5 * 0.0316, 3)).ToArray();
        // The lower bound leaves some room because blocks across the join hold part tone and part
        // silence and can still pass the gates, pulling the mean down a little.
        Assert.InRange(Loudness.Integrated(withSilence, 44100), alone - 0.35, alone + 0.01);
        Assert.InRange(Loudness.Integrated(withQuiet, 44100), alone - 0.35, alone + 0.01);
        // With each block gated out there is nothing to average; the result must be negative
        // infinity, not NaN or an exception.
        Assert.Equal(double.NegativeInfinity, Loudness.Integrated(new float[44100], 44100));
    }

    [Fact]
    public void A_clip_shorter_than_a_block_is_measured_over_its_own_length()
    {
        // 0.1 s is a quarter of the 400 ms block used in standard loudness measurement.
        var tick = Tone(1000, 0.5, 0.1);
        Assert.InRange(Loudness.Integrated(tick, 44100), Loudness.Integrated(Tone(1000, 0.5, 2), 44100) - 0.2, 0);
    }
}

public class LimiterTests
{
    [Fact]
    public void Limiting_holds_the_ceiling_and_leaves_quiet_passages_alone()
    {
        var b = new SoundBuffer(44100, 2.0);
        b.Add(0, 2, t => (float)(0.2 * Math.Sin(2 * Math.PI * 440 * t)));
        // Added on top of the tone, the burst can reach 1.7, while a ceiling of -1 dB is about
        // 0.891.
        b.Add(0.5, 0.01, t => (float)(1.5 * Math.Sin(2 * Math.PI * 440 * t))); // a burst far over the ceiling
        // Limit changes the buffer in place, so the comparison below needs a copy taken
        // beforehand.
        var before = (float[])b.Data.Clone();
        b.Limit(-1);
        // Turns the ceiling from decibels into amplitude, with a small allowance for float
        // rounding.
        Assert.True(b.Peak() <= (float)Math.Pow(10, -1 / 20.0) + 1e-6f);
        // a second after the burst the gain has recovered: the tone is untouched
        for (var i = b.Index(1.6); i < b.Index(1.9); i++) Assert.Equal(before[i], b.Data[i], 4);
    }

    [Fact]
    public void Mastering_reaches_a_loudness_that_needs_limiting()
    {
        var b = new SoundBuffer(44100, 1.0);
        // A fixed seed gives the same noise on each run, so the narrow loudness range below cannot
        // fail by chance.
        var rng = new Rng(3);
        b.Add(0, 1, t => rng.Noise() * 0.3f);
        b.MasterLoudness(-10, -1);
        Assert.InRange(Loudness.Integrated(b), -10.05, -9.95);
        Assert.True(b.Peak() <= (float)Math.Pow(10, -1 / 20.0) + 1e-6f);
    }
}

/// <summary>The mix as heard in the game, measured on the sound files the game loads.</summary>
public class MixTests
{
    private static readonly string Root = FindRoot();

    private static string FindRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "CutletDiner.sln"))) dir = dir.Parent;
        return dir?.FullName ?? throw new DirectoryNotFoundException("repository root not found");
    }

    /// <summary>
    /// Keyed by clip name for effects and music alike. Loading waits for the first test that needs
    /// a sound, and a missing effect file makes that test fail, whereas missing music is rendered.
    /// </summary>
    private static readonly Lazy<Dictionary<string, SoundBuffer>> Files = new(() =>
    {
        var files = new Dictionary<string, SoundBuffer>();
        foreach (var row in Mix.Effects) files[row.Clip] = WavWriter.Read(Path.Combine(Root, "assets", "Sounds", "SE", row.Clip + ".wav"));
        // music is rendered by the game's build; when it has not run, render the tracks here
        foreach (var song in Songs.All)
        {
            var file = Path.Combine(Root, "assets", "Sounds", "BGM", song.Name + ".wav");
            files[song.Name] = File.Exists(file) ? WavWriter.Read(file) : Arranger.Render(song);
        }
        return files;
    });

    /// <summary>
    /// Gains in decibels add to loudness: a file at -20 LUFS with a gain of -6 dB is heard at -26.
    /// </summary>
    private static double InGame(string clip) => Loudness.Integrated(Files.Value[clip]) + Mix.Of(clip).GameGainDb;

    /// <summary>
    /// The cases come from the Mix table itself, so a row added there is tested without a change
    /// here.
    /// </summary>
    public static TheoryData<string> Clips()
    {
        var d = new TheoryData<string>();
        foreach (var r in Mix.Effects.Concat(Mix.Music)) d.Add(r.Clip);
        return d;
    }

    [Theory]
    [MemberData(nameof(Clips))]
    public void Each_file_sits_at_its_level_in_the_game_at_44_1_khz_under_minus_1_dbfs(string clip)
    {
        var b = Files.Value[clip];
        var row = Mix.Of(clip);
        Assert.Equal(44100, b.Rate);
        // Full scale is 0 dBFS, so a peak of 0.891 reads about -1; the check allows 0.01 dB above
        // that.
        var peakDb = 20 * Math.Log10(b.Peak());
        Assert.True(peakDb <= -0.99, $"{clip} peaks at {peakDb:0.00} dBFS");
        // A row whose InGame is null has no level to aim for and takes the other branch, which
        // checks the file's own peak and loudness.
        if (row.InGame is { } level)
            Assert.InRange(InGame(clip), level - 2, level + 2);
        else
        {
            // too quiet a slot for its row: the file is as loud as the ceiling allows, compressed
            Assert.True(peakDb > -1.2, $"{clip} peaks at {peakDb:0.00} dBFS");
            Assert.InRange(Loudness.Integrated(b), Mix.LoudestFile - 0.5, 0);
        }
    }

    [Fact]
    public void The_table_holds_the_levels_the_mix_is_built_on()
    {
        // Only for clips that have a level: on a null InGame, Value throws and the test fails.
        double Level(string clip) => Mix.Of(clip).InGame!.Value;
        Assert.Equal(-22, Level("playGame")); Assert.Equal(-22, Level("topBGM")); Assert.Equal(-22, Level("successBGM"));
        Assert.Equal(-26, Level("fry"));
        foreach (var clip in new[] { "frySignal", "select", "click", "doorOpen", "Cash", "throw", "eat" })
            Assert.InRange(Level(clip), -19, -16);
        Assert.Equal([-21.0, -19, -17, -15, -13], new[] { "toobad", "bad", "good", "excellent", "marvelous" }.Select(Level));
        Assert.Equal(-16, Level("timeup"));
        Assert.Null(Mix.Of("grab").InGame);
    }

    [Fact]
    public void The_ding_stands_clear_of_the_frying_bed_and_the_music_and_the_stingers_climb()
    {
        // Measured on the sounds because the table leaves too much play: with 2 dB of tolerance
        // each way, a ding at -19 and a frying bed at -26 could end up only 3 dB apart.
        Assert.True(InGame("frySignal") > InGame("fry") + 6);
        Assert.True(InGame("frySignal") > InGame("playGame") + 4);
        var stingers = new[] { "toobad", "bad", "good", "excellent", "marvelous" }.Select(InGame).ToArray();
        // The table sets these 2 dB apart, yet each file may be 2 dB off its level, so the climb
        // has to be checked on measured values.
        for (var i = 1; i < stingers.Length; i++) Assert.True(stingers[i] > stingers[i - 1] + 1, string.Join(", ", stingers));
    }

    [Fact]
    public void Preset_volumes_are_the_sound_sets_own()
    {
        // Reads the game's source as text, so the test depends on how the presets are written
        // there: a quoted name starting with SE_ or BGM_, a quoted clip, then a number ending in
        // f.
        var source = File.ReadAllText(Path.Combine(Root, "game", "sound", "AppSound.cs"));
        // The key is the clip and the value its volume, parsed with a decimal point whatever the
        // machine's culture. A clip listed twice makes ToDictionary throw.
        var presets = Regex.Matches(source, @"\(""(?:SE|BGM)_\w+"", ""(\w+)"", ([0-9.]+)f\)")
            .ToDictionary(m => m.Groups[1].Value, m => float.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));
        // Equal counts catch a preset that has no row in the table; the loop below catches a row
        // with no preset or with another volume.
        Assert.Equal(Mix.Effects.Length + Mix.Music.Length, presets.Count);
        foreach (var row in Mix.Effects.Concat(Mix.Music)) Assert.Equal(presets[row.Clip], row.Preset);
    }

    [Fact]
    public void Committed_effect_files_are_what_the_generator_makes()
    {
        foreach (var (name, make) in EffectSounds.All)
        {
            var made = make();
            var onDisk = File.ReadAllBytes(Path.Combine(Root, "assets", "Sounds", "SE", name + ".wav"));
            // Compares the encoded bytes, header included, so any change in an effect's code that
            // alters a sample calls for new files.
            Assert.True(WavWriter.Encode(made.Data, made.Rate).AsSpan().SequenceEqual(onDisk), name + ".wav is out of date: regenerate the effects");
        }
    }

    [Fact]
    public void Time_up_swells_in_rather_than_starting_on_a_hard_edge()
    {
        // the loudest 5 ms window is reached no sooner than 30 ms after the sound starts
        var b = Files.Value["timeup"];
        // Around 220 samples at 44.1 kHz. Win sums the squares over one such window without
        // dividing, which is enough to compare windows of equal length.
        var w = b.Index(0.005);
        double Win(int i) { double s = 0; for (var k = i; k < i + w; k++) s += b.Data[k] * (double)b.Data[k]; return s; }
        // Skips leading silence: the first window with energy above 1e-6 marks the start, turned
        // from a window number back into a sample index. A silent file makes First throw.
        var first = Enumerable.Range(0, b.Length / w - 1).First(k => Win(k * w) > 1e-6) * w;
        // The loudest of the roughly six windows that fill the first 30 ms of sound.
        var rise = Enumerable.Range(0, b.Index(0.03) / w).Select(k => Win(first + k * w)).Max();
        var peak = Enumerable.Range(0, b.Length / w - 1).Select(k => Win(k * w)).Max();
        // These are energies, so 0.7 means the opening must stay about 1.5 dB below the loudest
        // window.
        Assert.True(rise < peak * 0.7, $"{rise} vs {peak}");
    }
}
