/*
 * Synthesises the game's sound effects and lists them by clip name. Each maker allocates a buffer,
 * adds Inst voices or filtered noise to it, and returns it through Done, which evens out the raw
 * clip. All wraps each maker so that Mix.Master then sets the final loudness from the clip's row
 * in the mix. Nothing is rendered until a Make delegate is invoked, and each invocation renders
 * afresh. Random generators and filters are created inside the makers with constant seeds and
 * settings, so clips share no state and can be rendered in any order.
 */
using CutletDiner.AssetGen.Audio.Synth;

namespace CutletDiner.AssetGen.Audio.Effects;

/// <summary>The nineteen sound effects of the game, each a short dry synthesised clip.</summary>
internal static class EffectSounds
{
    public const int Rate = Mix.Rate;

    /// <summary>Clip name and its maker (mastered to the clip's place in the mix), in the order of the sound slots.</summary>
    public static readonly (string Name, Func<SoundBuffer> Make)[] All = Raw.Select(r => (r.Name, (Func<SoundBuffer>)(() => Mix.Master(r.Name, r.Make())))).ToArray();

    /// <summary>
    /// This is a property, not a field, because static field initialisers run in textual order: a
    /// field declared here would still be null when All reads it. Each name must match exactly one
    /// Mix row, including case, as in "Cash"; otherwise Mix.Of throws when the clip is made.
    /// </summary>
    private static (string Name, Func<SoundBuffer> Make)[] Raw =>
    [
        ("fry", Fry), ("frySignal", FrySignal), ("select", Select), ("grab", Grab), ("click", Click), ("doorOpen", DoorOpen),
        ("eat", Eat), ("toobad", TooBad), ("bad", Bad), ("good", Good), ("excellent", Excellent), ("marvelous", Marvelous),
        ("timeup", TimeUp), ("success", Success), ("fail", Fail), ("throw", Throw), ("Cash", Cash), ("heartbreak", HeartBreak),
        ("unselectable", Unselectable),
    ];

    /// <summary>Finishes a clip before mastering: DC removal, a working level, fades.</summary>
    private static SoundBuffer Done(SoundBuffer b, double fadeIn = 0.004, double fadeOut = 0.02)
    {
        // The order matters. An offset would skew the peak measurement, and removing it after the
        // fades would lift the silent ends away from zero and cause clicks. The buffer is changed
        // in place, and its final loudness is set later by Mix.Master.
        b.RemoveDc();
        b.NormalizePeak(-6);
        b.Fades(fadeIn, fadeOut);
        return b;
    }

    /// <summary>Crackling oil: a bed of filtered noise with random pops, several seconds.</summary>
    private static SoundBuffer Fry()
    {
        var b = new SoundBuffer(Rate, 5.0);
        var rng = new Rng(11);
        var bp = Biquad.BandPass(Rate, 3800, 0.6);
        var hp = Biquad.HighPass(Rate, 1200);
        var wobble = new OnePole(Rate, 3);
        for (var i = 0; i < b.Length; i++)
        {
            // The one-pole filter turns noise into a slow drift, and Abs keeps the bed from
            // dropping below 0.18. Both noise draws per sample come from the same generator, so
            // their order affects the result.
            var amp = 0.18f + 0.1f * MathF.Abs(wobble.Process(rng.Noise() * 8));
            b.Data[i] = hp.Process(bp.Process(rng.Noise())) * amp;
        }
        // A separate generator keeps the pop pattern independent of how many draws the bed makes.
        var pops = new Rng(12);
        for (var k = 0; k < 260; k++)
        {
            var t = pops.Float() * 4.9;
            var loud = pops.Float();
            // Squaring the draw favours quiet pops: 0.5 gives a level of 0.4 + 0.25 * 1.6 = 0.8,
            // while 1 gives 2.0.
            Inst.NoiseHit(b, t, 0.03, 2500 + pops.Float() * 4500, 1.5, 0.4f + loud * loud * 1.6f, (uint)(100 + k), 0.0005, 0.004 + pops.Float() * 0.006);
        }
        return Done(b, 0.08, 0.15);
    }

    private static SoundBuffer FrySignal()
    {
        var b = new SoundBuffer(Rate, 0.7);
        Inst.Bell(b, 0, 91, 0.65, 0.8f, 3.01, 1.2);  // G6
        Inst.Bell(b, 0, 103, 0.4, 0.25f, 2.0, 0.5);  // octave shimmer
        return Done(b);
    }

    private static SoundBuffer Select()
    {
        var b = new SoundBuffer(Rate, 0.16);
        // The pitch rises an octave, 76 to 88. Doubling the phase adds a quieter partial one
        // octave above the glide.
        Inst.Glide(b, 0, 76, 88, 0.12, 0.8f, ph => Osc.Sine(ph) + 0.2f * Osc.Sine(ph * 2), 0.003, 0.06);
        Inst.Bell(b, 0.03, 96, 0.12, 0.2f, 2, 0.6);
        return Done(b, 0.002, 0.01);
    }

    private static SoundBuffer Grab()
    {
        var b = new SoundBuffer(Rate, 0.12);
        // The pitch falls here, where Select rises, and the noise burst starts with it to give a
        // sharp attack.
        Inst.Glide(b, 0, 82, 69, 0.09, 0.9f, Osc.Sine, 0.002, 0.04);
        Inst.NoiseHit(b, 0, 0.03, 3000, 1.2, 0.5f, 3, 0.0005, 0.006);
        return Done(b, 0.002, 0.01);
    }

    private static SoundBuffer Click()
    {
        var b = new SoundBuffer(Rate, 0.06);
        Inst.NoiseHit(b, 0, 0.04, 4000, 2, 1f, 5, 0.0005, 0.005);
        Inst.Glide(b, 0, 96, 93, 0.03, 0.4f, Osc.Sine, 0.001, 0.02);
        // The clip lasts only 0.06 s, so the default 0.02 s fade-out would cover a third of it.
        return Done(b, 0.001, 0.008);
    }

    /// <summary>Shop-door chime: two falling bell notes ("pin-pon").</summary>
    private static SoundBuffer DoorOpen()
    {
        var b = new SoundBuffer(Rate, 1.6);
        Inst.Bell(b, 0, 88, 1.0, 0.7f, 1.0, 1.4);    // E6
        // The second note enters while the first is still ringing and ends at 1.57 s, just inside
        // the buffer.
        Inst.Bell(b, 0.42, 84, 1.15, 0.7f, 1.0, 1.4); // C6
        return Done(b, 0.003, 0.1);
    }

    /// <summary>Munching: crunchy filtered bursts in a chewing rhythm.</summary>
    private static SoundBuffer Eat()
    {
        var b = new SoundBuffer(Rate, 1.5);
        var rng = new Rng(21);
        for (var k = 0; k < 5; k++)
        {
            // Bites start every 0.28 s from 0.02 to 1.14. Bursts scatter over 0.17 s and last 0.1
            // s, so each bite ends before the next begins.
            var t = 0.02 + k * 0.28;
            for (var j = 0; j < 14; j++)
                Inst.NoiseHit(b, t + rng.Float() * 0.17, 0.1, 1300 + rng.Float() * 3000, 1.4, 0.5f + rng.Float() * 0.6f, (uint)(200 + k * 10 + j), 0.001, 0.028);
            Inst.Glide(b, t, 45, 41, 0.1, 0.25f, Osc.Sine, 0.005, 0.05); // the soft thump of the jaw
        }
        return Done(b, 0.003, 0.05);
    }

    private static SoundBuffer TooBad()
    {
        var b = new SoundBuffer(Rate, 1.2);
        Inst.Glide(b, 0, 55, 55, 0.4, 0.6f, ph => Osc.Square(ph, 3), 0.01, 0.08, 0.004);  // G3
        // Starting at 0.42 leaves a 0.02 s gap after the first note; the slide to 48.5 is one and
        // a half semitones.
        Inst.Glide(b, 0.42, 50, 48.5, 0.7, 0.6f, ph => Osc.Square(ph, 3), 0.01, 0.3, 0.01); // D3 sagging
        return Done(b, 0.004, 0.06);
    }

    private static SoundBuffer Bad()
    {
        var b = new SoundBuffer(Rate, 0.85);
        // The two notes fall a major third, and the triangle below doubles the second an octave
        // lower.
        Inst.Mallet(b, 0, 64, 0.2, 0.8f); // E4
        Inst.Mallet(b, 0.2, 60, 0.4, 0.8f); // C4
        Inst.Glide(b, 0.2, 48, 47.5, 0.5, 0.25f, Osc.Triangle, 0.01, 0.2);
        return Done(b, 0.003, 0.06);
    }

    private static SoundBuffer Good()
    {
        var b = new SoundBuffer(Rate, 0.85);
        Inst.Mallet(b, 0, 72, 0.15, 0.7f);  // C5
        // The notes rise a fifth, the opposite direction to Bad; the bell lands with the second
        // note, an octave above it.
        Inst.Mallet(b, 0.13, 79, 0.4, 0.8f); // G5
        Inst.Bell(b, 0.13, 91, 0.4, 0.15f, 2, 0.5);
        return Done(b, 0.003, 0.06);
    }

    private static SoundBuffer Excellent()
    {
        var b = new SoundBuffer(Rate, 1.1);
        double[] notes = [72, 76, 79, 84];
        // The last note is held for 0.6 s instead of 0.2. It starts at 3 * 0.09 = 0.27, the time
        // written out for the bell and chord below, so a new spacing must change those too.
        for (var i = 0; i < notes.Length; i++) Inst.Mallet(b, i * 0.09, notes[i], 0.2 + (i == 3 ? 0.4 : 0), 0.6f);
        Inst.Bell(b, 0.27, 96, 0.7, 0.3f, 2, 0.8);
        Inst.Keys(b, 0.27, 72, 0.5, 0.2f); Inst.Keys(b, 0.27, 76, 0.5, 0.2f); Inst.Keys(b, 0.27, 79, 0.5, 0.2f);
        return Done(b, 0.003, 0.08);
    }

    /// <summary>Rising arpeggio with a sparkle on top.</summary>
    private static SoundBuffer Marvelous()
    {
        var b = new SoundBuffer(Rate, 1.7);
        double[] notes = [72, 76, 79, 84, 88, 91, 96];
        for (var i = 0; i < notes.Length; i++) Inst.Mallet(b, i * 0.065, notes[i], 0.15, 0.5f);
        // The chord enters one step after the last note, at 7 * 0.065 = 0.455 s. It follows the
        // array's length, but the buffer length does not.
        var end = notes.Length * 0.065;
        foreach (var n in new double[] { 72, 76, 79, 84 }) Inst.Brass(b, end, n, 0.6, 0.14f);
        var rng = new Rng(31);
        for (var k = 0; k < 14; k++) Inst.Bell(b, end + rng.Float() * 0.8, 96 + rng.Range(0, 4) * 3, 0.35, 0.12f, 2.0, 0.4);
        return Done(b, 0.003, 0.1);
    }

    /// <summary>
    /// Time's up: two rounded whistle blasts over a warm two-note chime. The whistle swells in and
    /// dies away (no hard edges), warbles with a smooth vibrato instead of a switched trill, and
    /// carries only a breath of low-passed air, so it reads as "finished" without buzzing.
    /// </summary>
    private static SoundBuffer TimeUp()
    {
        var b = new SoundBuffer(Rate, 1.5);
        var rng = new Rng(41);
        var air = Biquad.LowPass(Rate, 2600);
        foreach (var (t0, len, midi) in new[] { (0.0, 0.3, 93.0), (0.4, 0.8, 91.0) })
        {
            double ph = 0;
            var f = Osc.Freq(midi);
            // The callback carries the phase and filter state from sample to sample, so it relies
            // on being called in time order. Accumulating the phase keeps the wave continuous
            // while the warble bends the pitch.
            b.Add(t0, len, x =>
            {
                var warble = 1 + 0.012 * Math.Sin(2 * Math.PI * 11 * x) * Math.Min(1, x / 0.08);
                ph += f * warble / Rate;
                var swell = Math.Sin(Math.PI / 2 * Math.Min(1, x / 0.045));
                var fall = Math.Sin(Math.PI / 2 * Math.Min(1, (len - x) / 0.14));
                // Both factors reach zero at their own end of the blast, and squaring them
                // flattens the slope there. In the 0.3 s blast the swell is complete at 0.045 s
                // and the fall starts at 0.16 s.
                var env = swell * swell * fall * fall;
                var tone = Math.Sin(2 * Math.PI * ph) + 0.12 * Math.Sin(4 * Math.PI * ph);
                return (float)((tone * 0.7 + air.Process(rng.Noise()) * 0.08) * env);
            });
        }
        // the chime under the blasts gives them body at the low end
        Inst.Mallet(b, 0, 72, 0.3, 0.45f);
        Inst.Mallet(b, 0.4, 67, 0.7, 0.5f);
        Inst.Keys(b, 0.4, 60, 0.7, 0.25f);
        return Done(b, 0.003, 0.15);
    }

    /// <summary>Fanfare: brass triplet pickup into a held major chord.</summary>
    private static SoundBuffer Success()
    {
        var b = new SoundBuffer(Rate, 2.8);
        double[] line = [67, 67, 67, 72];
        double[] at = [0, 0.12, 0.24, 0.42];
        double[] len = [0.1, 0.1, 0.14, 1.6];
        for (var i = 0; i < line.Length; i++)
        {
            Inst.Brass(b, at[i], line[i], len[i], 0.45f);
            // A quieter second voice runs a fourth below: 62 under 67, then 67 under 72.
            Inst.Brass(b, at[i], line[i] - 5, len[i], 0.2f);
        }
        // The chord and kick coincide with the final melody note, so 0.42 must stay equal to the
        // last entry of the start times.
        foreach (var n in new double[] { 60, 64, 67, 76 }) Inst.Brass(b, 0.42, n, 1.6, 0.16f);
        Inst.Kick(b, 0.42, 0.5f);
        var rng = new Rng(51);
        for (var k = 0; k < 10; k++) Inst.Bell(b, 0.45 + rng.Float() * 1.4, 96 + rng.Range(0, 5) * 2, 0.4, 0.08f, 2, 0.4);
        return Done(b, 0.004, 0.3);
    }

    /// <summary>Falling "wah wah wah waaah".</summary>
    private static SoundBuffer Fail()
    {
        var b = new SoundBuffer(Rate, 2.4);
        double[] notes = [55, 54, 53];
        Func<double, float> horn = ph => Osc.Saw(ph, 5) * 0.7f;
        // Each note lasts 0.38 s of a 0.42 s step, leaving a short gap, and sags 0.4 semitones.
        // The final note continues the spacing at 3 * 0.42 = 1.26 and drops five.
        for (var i = 0; i < notes.Length; i++) Inst.Glide(b, i * 0.42, notes[i], notes[i] - 0.4, 0.38, 0.5f, horn, 0.04, 0.1, 0.004);
        Inst.Glide(b, 1.26, 52, 47, 1.05, 0.5f, horn, 0.04, 0.4, 0.012);
        // The filter runs once over the finished mix, so it must follow the last note and precede
        // the levelling in Done.
        var lp = Biquad.LowPass(Rate, 1600);
        for (var i = 0; i < b.Length; i++) b.Data[i] = lp.Process(b.Data[i]);
        return Done(b, 0.005, 0.1);
    }

    /// <summary>Whoosh: noise through a sweeping band-pass.</summary>
    private static SoundBuffer Throw()
    {
        var b = new SoundBuffer(Rate, 0.5);
        var rng = new Rng(61);
        var bp = Biquad.BandPass(Rate, 500, 1.4);
        for (var i = 0; i < b.Length; i++)
        {
            // x stays below 1, so the sine under the 1.5 power is never negative and cannot
            // produce NaN. The filter centre climbs from 400 to 3000 and returns, peaking at x of
            // about 0.42, slightly before the loudness peak at 0.5.
            var x = (double)i / b.Length;
            bp.Set(400 + 2600 * Math.Sin(Math.PI * Math.Pow(x, 0.8)), 1.4);
            b.Data[i] = bp.Process(rng.Noise()) * (float)Math.Pow(Math.Sin(Math.PI * x), 1.5);
        }
        return Done(b, 0.01, 0.04);
    }

    /// <summary>Cash register: drawer clack, a bright "ka-ching" bell and coins.</summary>
    private static SoundBuffer Cash()
    {
        var b = new SoundBuffer(Rate, 1.1);
        // Two clacks, the second lower and softer, come before the bells at 0.1 s.
        Inst.NoiseHit(b, 0, 0.05, 1800, 1.5, 1f, 71, 0.0005, 0.01);
        Inst.NoiseHit(b, 0.06, 0.05, 900, 1.5, 0.8f, 72, 0.0005, 0.015);
        Inst.Bell(b, 0.1, 100, 0.9, 0.6f, 2.76, 1.8); // E7, metallic
        Inst.Bell(b, 0.1, 93, 0.9, 0.5f, 2.76, 1.5);
        var rng = new Rng(73);
        // Coin pitches use fractional draws rather than whole semitones, so they do not settle on
        // a scale.
        for (var k = 0; k < 8; k++) Inst.Bell(b, 0.16 + rng.Float() * 0.3, 98 + rng.Float() * 8, 0.15, 0.18f, 3.3, 1.0);
        return Done(b, 0.002, 0.08);
    }

    /// <summary>Crack, then a sad falling tone.</summary>
    private static SoundBuffer HeartBreak()
    {
        var b = new SoundBuffer(Rate, 1.0);
        Inst.NoiseHit(b, 0, 0.08, 2500, 0.8, 1.2f, 81, 0.0005, 0.02);
        Inst.NoiseHit(b, 0.05, 0.08, 1500, 0.8, 0.8f, 82, 0.0005, 0.02);
        // The tone starts at 0.08 s, after both cracks have begun, and falls two octaves, from 79
        // to 55.
        Inst.Glide(b, 0.08, 79, 55, 0.85, 0.55f, ph => Osc.Square(ph, 2), 0.01, 0.25, 0.01);
        return Done(b, 0.002, 0.08);
    }

    private static SoundBuffer Unselectable()
    {
        var b = new SoundBuffer(Rate, 0.3);
        Inst.Glide(b, 0, 45, 33, 0.22, 1f, Osc.Sine, 0.002, 0.1);
        var rng = new Rng(91);
        var lp = Biquad.LowPass(Rate, 400);
        // The noise is filtered before the envelope is applied, so the low-pass does not blunt the
        // quick attack. It colours just the first 0.1 s of the octave-falling thud.
        b.Add(0, 0.1, x => lp.Process(rng.Noise()) * Env.Perc(x, 0.001, 0.025) * 1.5f);
        return Done(b, 0.002, 0.04);
    }
}
