using CutletDiner.AssetGen.Audio.Synth;

namespace CutletDiner.AssetGen.Audio.Music;

/// <summary>One melody note: start and length in beats from the section's start, and a MIDI pitch.</summary>
internal readonly record struct Note(double Beat, double Length, int Midi);

/// <summary>
/// Writes tunes: a two-bar motif made from a seed (pentatonic, chord tones on the strong beats),
/// repeated and varied into an eight-bar phrase that ends on the tonic.
/// </summary>
internal static class Composer
{
    private static readonly int[] Pentatonic = [0, 2, 4, 7, 9];

    public static List<Note> Tune(Section s, int key)
    {
        var rng = new Rng((uint)(s.TuneSeed * 7919 + 13));
        // rhythm of the motif: 16 eighth-note slots over two bars
        var onsets = new bool[16];
        for (var i = 0; i < 16; i++)
        {
            var strong = i % 4 == 0; var mid = i % 2 == 0;
            onsets[i] = rng.Float() < (strong ? 0.92f : mid ? 0.55f : 0.3f);
        }
        onsets[0] = true; onsets[14] = false; onsets[15] = false;
        // contour: steps through the pentatonic ladder
        var steps = new int[16];
        for (var i = 0; i < 16; i++) steps[i] = rng.Range(-2, 3);
        var notes = new List<Note>();
        var phraseBars = Math.Min(8, s.Bars);
        var lead = key + 12 + s.Transpose;
        for (var rep = 0; rep * 8 < s.Bars; rep++)
        {
            var ladder = 7; // index into the pentatonic ladder (two octaves), start mid
            for (var bar = 0; bar < phraseBars && rep * 8 + bar < s.Bars; bar += 2)
            {
                var variant = bar / 2; // 0,1,2,3: A, A', A'', cadence
                for (var i = 0; i < 16; i++)
                {
                    var slot = i;
                    if (!onsets[slot]) continue;
                    if (variant == 3 && slot >= 8) break;
                    var b = rep * 8 + bar + slot / 8;
                    var chord = s.Progression[b % s.Progression.Length];
                    ladder = Math.Clamp(ladder + steps[(slot + variant * 3) % 16] * (variant == 2 ? -1 : 1), 2, 12);
                    var pitch = LadderPitch(ladder);
                    if (slot % 4 == 0) pitch = NearestChordTone(pitch, chord);
                    var len = 0.5;
                    var n = slot + 1;
                    while (n < 16 && !onsets[n] && len < 1.5) { len += 0.5; n++; }
                    notes.Add(new Note((rep * 8 + bar) * 4 + slot * 0.5, len * 0.92, lead + pitch));
                }
                if (variant == 3)
                {
                    // cadence: land on the tonic of the key, long
                    var landing = NearestTone(LadderPitch(ladder), 0);
                    notes.Add(new Note((rep * 8 + bar + 1) * 4, 3.5, lead + landing));
                }
            }
        }
        return notes;
    }

    private static int LadderPitch(int i) => Pentatonic[i % 5] + 12 * (i / 5) - 12;

    private static int NearestChordTone(int pitch, Chord c)
    {
        var best = pitch; var bestD = 99;
        foreach (var t in c.Tones)
            for (var o = -24; o <= 24; o += 12)
            {
                var d = Math.Abs(t + o - pitch);
                if (d < bestD) { bestD = d; best = t + o; }
            }
        return best;
    }

    private static int NearestTone(int pitch, int tone)
    {
        var best = tone; var bestD = 99;
        for (var o = -24; o <= 24; o += 12)
        {
            var d = Math.Abs(tone + o - pitch);
            if (d < bestD) { bestD = d; best = tone + o; }
        }
        return best;
    }
}
