/*
 * Turns a Song into one finished mono buffer. Render walks the sections bar by bar, has Drums,
 * Bass and Chords fill each bar, then lays the section's melody from Composer.Tune over the same
 * stretch of time. Voices add to what the buffer already holds, so layers overlap freely, but the
 * mastering steps must follow the last note. Times are passed in seconds and pitches as MIDI
 * numbers.
 */
using CutletDiner.AssetGen.Audio.Synth;

namespace CutletDiner.AssetGen.Audio.Music;

/// <summary>Plays a song's sections into a buffer: drums, bass, chords, the tune, and a ringing final chord.</summary>
internal static class Arranger
{
    public const int Rate = Mix.Rate;

    public static SoundBuffer Render(Song song)
    {
        var buf = new SoundBuffer(Rate, song.Seconds);
        var beat = song.Beat;
        var barStart = 0;
        // Drums raises this for each noise hit, so successive hits differ while the same song
        // still renders the same samples.
        uint seed = 1;
        foreach (var s in song.Sections)
        {
            var t0 = barStart * song.Bar;
            var key = song.Key + s.Transpose;
            for (var bar = 0; bar < s.Bars; bar++)
            {
                var chord = s.Progression[bar % s.Progression.Length];
                var tb = t0 + bar * song.Bar;
                var lastBarOfSong = barStart + bar == song.TotalBars - 1;
                Drums(buf, s, song, tb, beat, bar, lastBarOfSong, ref seed);
                Bass(buf, s, song, tb, beat, key, chord, lastBarOfSong);
                Chords(buf, s, song, tb, beat, key, chord, lastBarOfSong);
            }
            if (s.Feel is not (Feel.Intro or Feel.Break or Feel.Outro))
                foreach (var n in Composer.Tune(s, song.Key))
                    PlayLead(buf, s.Lead, t0 + n.Beat * beat, n.Midi, n.Length * beat, song.Busy);
            if (s.Feel == Feel.Outro || s.Feel == Feel.Intro)
                foreach (var n in Composer.Tune(s with { Bars = Math.Min(4, s.Bars) }, song.Key).Where(n => n.Beat < s.Bars * 4 - 4))
                    Inst.Bell(buf, t0 + n.Beat * beat, n.Midi + 12, 0.5, 0.12f, 2, 0.5);
            barStart += s.Bars;
        }
        // the ending: a tonic chord that rings out
        var end = song.TotalBars * song.Bar;
        var k = song.Key + song.Sections[^1].Transpose;
        foreach (var n in new[] { 0, 4, 7, 12, 16 }) Inst.Keys(buf, end, k + n, 1.6, 0.12f);
        foreach (var n in new[] { 0, 7, 12 }) Inst.Pad(buf, end, k + n, 2.2, 0.06f);
        Inst.Bass(buf, end, k - 12, 1.5, 0.35f);
        Inst.Bell(buf, end, k + 24, 2.5, 0.1f, 2, 0.6);
        Inst.Kick(buf, end, 0.5f);
        // Order matters: the echo must exist before levels are set, and the loudness step comes
        // last because it measures and limits the faded signal. It throws if the target cannot be
        // reached under the ceiling.
        buf.Echo(beat * 0.75, 0.3f, 0.25f);
        buf.RemoveDc();
        buf.NormalizePeak(-6);
        buf.Fades(0.02, Math.Min(2.0, song.Tail * 0.6));
        buf.MasterLoudness(Mix.MusicFileLufs, Mix.PeakCeiling);
        return buf;
    }

    private static void Drums(SoundBuffer b, Section s, Song song, double tb, double beat, int bar, bool last, ref uint seed)
    {
        if (s.Feel == Feel.Fanfare)
        {
            Inst.Kick(b, tb, 0.5f); Inst.Snare(b, tb + beat * 2, 0.25f, seed++);
            // Four sixteenths on the fourth beat form a roll that grows from 0.12 to 0.24.
            for (var i = 0; i < 4; i++) Inst.Snare(b, tb + beat * (3 + i * 0.25), 0.12f + i * 0.04f, seed++);
            return;
        }
        // The song's last bar stops after its first beat, leaving a gap before the final chord;
        // Bass and Chords thin out there too.
        if (last) { Inst.Kick(b, tb, 0.55f); Inst.Snare(b, tb, 0.2f, seed++); return; }
        var light = s.Feel is Feel.Intro or Feel.Break or Feel.Outro or Feel.Bridge;
        var busy = song.Busy && !light;
        for (var q = 0; q < 4; q++)
        {
            var t = tb + q * beat;
            // Kicks fall on beats one and three; busy sections add beat four in every second bar,
            // counted from the section's start.
            if (q == 0 || q == 2 || (busy && q == 3 && bar % 2 == 1)) Inst.Kick(b, t, light ? 0.35f : 0.55f);
            if (busy && q == 1 && bar % 4 == 3) Inst.Kick(b, t + beat * 0.5, 0.4f);
            if ((q == 1 || q == 3) && s.Feel != Feel.Intro) Inst.Snare(b, t, song.Busy ? 0.3f : 0.16f, seed++);
            var hats = busy ? 4 : 2;
            for (var h = 0; h < hats; h++)
                if (song.Busy || s.Feel != Feel.Intro)
                    Inst.Hat(b, t + h * beat / hats, (h % 2 == 0 ? 0.11f : 0.07f) * (light ? 0.7f : 1f), seed++, song.Busy ? 0.02 : 0.035);
            if (!song.Busy && s.Feel is Feel.Chorus or Feel.Verse) Inst.Shaker(b, t + beat * 0.5, 0.06f, seed++);
        }
        // a fill at the end of each 8 bars
        if (bar % 8 == 7 && !light && song.Busy)
            for (var i = 0; i < 4; i++) Inst.Snare(b, tb + beat * (3 + i * 0.25), 0.14f + i * 0.04f, seed++);
    }

    private static void Bass(SoundBuffer b, Section s, Song song, double tb, double beat, int key, Chord c, bool last)
    {
        // The root sits two octaves under the key: key 60 with V (7) gives 43.
        var root = key - 24 + c.Root;
        if (root < key - 26) root += 12;
        if (last) { Inst.Bass(b, tb, root, beat * 2, 0.4f); return; }
        if (s.Feel == Feel.Intro && !song.Busy) { Inst.Bass(b, tb, root, beat * 3.5, 0.3f); return; }
        if (song.Busy && s.Feel is not (Feel.Break or Feel.Intro))
        {
            int[] pattern = [0, 12, 7, 12, 0, 12, 7, 10];
            // The last eighth is a minor seventh over minor chords and a major sixth over major
            // ones. The array is new on each call, so this write does not reach later bars.
            if (!c.Minor) pattern[7] = 9;
            for (var e = 0; e < 8; e++) Inst.Bass(b, tb + e * beat * 0.5, root + pattern[e], beat * 0.4, 0.42f);
        }
        else
        {
            int[] pattern = [0, 7, 12, 7];
            for (var q = 0; q < 4; q++) Inst.Bass(b, tb + q * beat, root + pattern[q], beat * 0.85, 0.36f);
        }
    }

    private static void Chords(SoundBuffer b, Section s, Song song, double tb, double beat, int key, Chord c, bool last)
    {
        // Tones more than a fifth above the tonic drop an octave, which keeps chord changes close
        // together: vi (9, 12, 16) becomes -3, 0, 4. The array is therefore not always in rising
        // order.
        var tones = c.Tones.Select(t => key + t + (t > 7 ? -12 : 0)).ToArray();
        if (last) return;
        if (s.Feel == Feel.Fanfare)
        {
            foreach (var t in tones) Inst.Brass(b, tb, t, beat * 1.5, 0.1f);
            foreach (var t in tones) Inst.Brass(b, tb + beat * 2, t, beat * 0.8, 0.09f);
            return;
        }
        if (song.Busy)
        {
            // bouncy off-beat stabs
            for (var q = 0; q < 4; q++)
                foreach (var t in tones) Inst.Keys(b, tb + q * beat + beat * 0.5, t, beat * 0.3, 0.07f);
            if (s.Feel is Feel.Bridge or Feel.Break)
                foreach (var t in tones) Inst.Pad(b, tb, t + 12, beat * 3.8, 0.05f);
        }
        else
        {
            foreach (var t in tones) Inst.Pad(b, tb, t, beat * 3.9, 0.055f);
            // gentle arpeggio on the keys
            int[] order = [0, 1, 2, 1, 0, 2, 1, 2];
            for (var e = 0; e < 8; e++)
                Inst.Keys(b, tb + e * beat * 0.5, tones[order[e]] + 12, beat * 0.45, e % 2 == 0 ? 0.07f : 0.05f);
        }
    }

    private static void PlayLead(SoundBuffer b, Lead lead, double t, int midi, double len, bool busy)
    {
        switch (lead)
        {
            case Lead.Square: Inst.Lead(b, t, midi, len, busy ? 0.2f : 0.16f, 3); break;
            case Lead.Mallet: Inst.Mallet(b, t, midi, len, 0.3f); Inst.Mallet(b, t, midi + 12, len, 0.08f); break;
            case Lead.Keys: Inst.Keys(b, t, midi, len, 0.26f); break;
            // The bell's decay scales with its length, so the 0.4 s minimum keeps short notes from
            // shrinking to a click; the keys beneath carry the written pitch.
            case Lead.Bell: Inst.Bell(b, t, midi + 12, Math.Max(0.4, len), 0.18f, 2, 0.8); Inst.Keys(b, t, midi, len, 0.12f); break;
            default: Inst.Brass(b, t, midi, len, 0.2f); break;
        }
    }
}
