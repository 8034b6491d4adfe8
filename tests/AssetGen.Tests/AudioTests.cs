/*
 * Checks the audio generator by running it and measuring what comes out, with no stored reference
 * clips. The WAV tests decode the bytes the encoder returns, while the effect and music tests
 * measure rendered sample buffers for peak, loudness, length and quiet ends. Expected values are
 * written into the assertions, so a deliberate change to the clip list, the levels or the song
 * lengths has to be made here as well. The tests share no mutable state of their own and can run
 * in any order.
 */
using System.Buffers.Binary;
using CutletDiner.AssetGen.Audio;
using CutletDiner.AssetGen.Audio.Effects;
using CutletDiner.AssetGen.Audio.Music;
using CutletDiner.AssetGen.Audio.Synth;
using Xunit;

namespace CutletDiner.AssetGen.Tests;

public class WavWriterTests
{
    [Fact]
    public void Header_describes_16_bit_mono_pcm()
    {
        var bytes = WavWriter.Encode(new float[1000], 22050);
        var s = bytes.AsSpan();
        Assert.Equal("RIFF"u8.ToArray(), s[..4].ToArray());
        // The RIFF size leaves out the first 8 bytes (tag and size field): 2044 bytes in total
        // give 2036 here.
        Assert.Equal(bytes.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(s[4..]));
        Assert.Equal("WAVE"u8.ToArray(), s[8..12].ToArray());
        Assert.Equal("fmt "u8.ToArray(), s[12..16].ToArray());
        Assert.Equal(16, BinaryPrimitives.ReadInt32LittleEndian(s[16..]));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(s[20..]));     // PCM
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(s[22..]));     // mono
        Assert.Equal(22050, BinaryPrimitives.ReadInt32LittleEndian(s[24..]));
        Assert.Equal(44100, BinaryPrimitives.ReadInt32LittleEndian(s[28..])); // byte rate
        Assert.Equal(2, BinaryPrimitives.ReadInt16LittleEndian(s[32..]));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(s[34..]));
        Assert.Equal("data"u8.ToArray(), s[36..40].ToArray());
        Assert.Equal(2000, BinaryPrimitives.ReadInt32LittleEndian(s[40..]));
        Assert.Equal(44 + 2000, bytes.Length);
    }

    [Fact]
    public void Samples_are_rounded_and_clamped_to_the_16_bit_range()
    {
        // Full scale is 32767 on both sides, so -1 gives -32767 and not -32768. 0.5 scales to
        // 16383.5 and must round to 16384; truncation would give 16383. The inputs 3 and -3 must
        // saturate, not wrap round.
        var bytes = WavWriter.Encode([0f, 0.5f, -0.5f, 1f, -1f, 3f, -3f], 22050);
        short At(int i) => BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44 + i * 2));
        Assert.Equal(0, At(0));
        Assert.Equal(16384, At(1));
        Assert.Equal(-16384, At(2));
        Assert.Equal(32767, At(3));
        Assert.Equal(-32767, At(4));
        Assert.Equal(32767, At(5));
        Assert.Equal(-32767, At(6));
    }
}

public class EffectTests
{
    /// <summary>
    /// Hands out names, not effects, so each clip is its own test case and a failure says which
    /// one.
    /// </summary>
    public static TheoryData<string> Names()
    {
        var d = new TheoryData<string>();
        foreach (var e in EffectSounds.All) d.Add(e.Name);
        return d;
    }

    /// <summary>
    /// Single throws when a name is missing or occurs twice, so a lookup can't quietly pick the
    /// wrong clip.
    /// </summary>
    private static SoundBuffer Make(string name) => EffectSounds.All.Single(e => e.Name == name).Make();

    [Fact]
    public void All_nineteen_clips_of_the_sound_set_are_made()
    {
        string[] expected = ["fry", "frySignal", "select", "grab", "click", "doorOpen", "eat", "toobad", "bad", "good", "excellent",
            "marvelous", "timeup", "success", "fail", "throw", "Cash", "heartbreak", "unselectable"];
        // The comparison covers order and letter case too: "Cash" has its capital, and a reordered
        // list fails.
        Assert.Equal(expected, EffectSounds.All.Select(e => e.Name));
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Effect_is_rendered_at_44_1_khz_unclipped_audible_and_fades_at_both_ends(string name)
    {
        var b = Make(name);
        Assert.Equal(44100, b.Rate);
        Assert.InRange(b.Seconds, 0.05, 6);
        // The ceiling is -1 dBFS, about 0.891 of full scale, plus a small tolerance.
        Assert.True(b.Peak() <= Math.Pow(10, -1 / 20.0) + 1e-4, $"{name} peaks at {20 * Math.Log10(b.Peak()):0.00} dBFS");
        Assert.True(20 * Math.Log10(b.Rms()) > -40, "clip is nearly silent");
        Assert.Equal(0f, b.Data[0]);
        Assert.Equal(0f, b.Data[^1]);
        // Eight samples last about 0.18 ms at 44.1 kHz.
        Assert.True(b.Data.Take(8).All(v => MathF.Abs(v) < 0.05f), "no click at the start");
        Assert.True(b.Data.TakeLast(8).All(v => MathF.Abs(v) < 0.01f), "no click at the end");
    }

    [Fact]
    public void Effects_are_deterministic()
    {
        foreach (var name in new[] { "fry", "Cash", "marvelous" })
            Assert.Equal(Make(name).Data, Make(name).Data);
    }

    [Fact]
    public void Grade_stingers_climb_in_pitch_from_toobad_to_marvelous()
    {
        // zero-crossing rate as a rough brightness measure
        double Zcr(SoundBuffer b) => b.Data.Zip(b.Data.Skip(1)).Count(p => p.First < 0 != p.Second < 0) / b.Seconds;
        // Zero counts as non-negative, so passing from below through an exact 0 is one crossing,
        // not two. Dividing by the length lets clips of different durations be compared.
        var rates = new[] { "toobad", "good", "marvelous" }.Select(n => Zcr(Make(n))).ToArray();
        Assert.True(rates[0] < rates[1] && rates[1] < rates[2], string.Join(", ", rates));
    }
}

public class MusicTests
{
    /// <summary>
    /// Builds a new Song at each call, so the two renders compared below share no Song object.
    /// </summary>
    private static Song Short() => new("test", 140, 60, true,
    [
        new(Feel.Verse, 2, [Chord.I, Chord.V], 0, 5, Lead.Square),
        new(Feel.Chorus, 1, [Chord.IV], 0, 6, Lead.Mallet),
    ], 1.5);

    [Fact]
    public void A_short_song_renders_at_the_music_loudness_with_clean_ends()
    {
        var b = Arranger.Render(Short());
        Assert.Equal(44100, b.Rate);
        Assert.Equal(Short().Seconds, b.Seconds, 2);
        Assert.InRange(Loudness.Integrated(b), Mix.MusicFileLufs - 0.1, Mix.MusicFileLufs + 0.1);
        Assert.True(b.Peak() <= Math.Pow(10, -1 / 20.0) + 1e-4, "music peaks at or below -1 dBFS");
        Assert.Equal(0f, b.Data[0]);
        // 50 samples are about 1.1 ms; unlike the effects, the last sample need not be exactly
        // zero.
        Assert.True(b.Data.TakeLast(50).All(v => MathF.Abs(v) < 0.005f));
    }

    [Fact]
    public void Rendering_is_deterministic()
    {
        Assert.Equal(Arranger.Render(Short()).Data, Arranger.Render(Short()).Data);
    }

    [Fact]
    public void Tracks_are_long_enough_for_their_scenes()
    {
        // The length is read from the Song without rendering it; the short-song test is what ties
        // Seconds to the rendered length.
        Assert.True(Songs.PlayGame().Seconds >= 185, "playGame at least 3:05");
        Assert.True(Songs.Top().Seconds >= 120, "topBGM at least 2:00");
        Assert.True(Songs.Success().Seconds >= 30, "successBGM at least 0:30");
    }

    [Fact]
    public void Tunes_stay_in_a_singable_range_and_end_on_the_tonic()
    {
        var s = new Section(Feel.Verse, 8, [Chord.I, Chord.V, Chord.vi, Chord.IV], 0, 11, Lead.Square);
        var notes = Composer.Tune(s, 60);
        Assert.NotEmpty(notes);
        Assert.All(notes, n => Assert.InRange(n.Midi, 55, 100));
        // A remainder of 0 accepts the tonic in whichever octave: 60, 72 or 84 pass, while 67
        // leaves 7 and fails.
        Assert.Equal(0, (notes[^1].Midi - 60) % 12);
    }
}
