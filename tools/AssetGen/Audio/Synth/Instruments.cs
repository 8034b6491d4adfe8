/*
 * Synthesises single notes and drum hits and mixes them into a SoundBuffer. Each voice prepares
 * its frequency, filter or noise source, then hands SoundBuffer.Add a function of x, the seconds
 * since the note began. Add calls it once per sample in rising order and clips the note to the
 * buffer. Voices that keep a running phase, filter state or random generator depend on that order,
 * and each note creates its own, so notes do not disturb one another.
 */
namespace CutletDiner.AssetGen.Audio.Synth;

/// <summary>The synthesiser's voices. Each adds one note (or hit) into a buffer at a time in seconds.</summary>
internal static class Inst
{
    /// <summary>FM bell: bright ding with a decaying inharmonic modulator.</summary>
    public static void Bell(SoundBuffer b, double t, double midi, double len, float gain, double ratio = 3.5, double index = 2.2)
    {
        var f = Osc.Freq(midi);
        // Here len is the whole ring, and the decay constant is 0.3 of it, so about 4 % of the
        // level is left at the cut.
        b.Add(t, len, x =>
        {
            var env = Env.Perc(x, 0.002, len * 0.3);
            // The modulation fades with a time constant of 1/6 s, so the tone starts bright and
            // ends near a pure sine. A whole-number ratio keeps the overtones harmonic.
            var mod = Math.Sin(2 * Math.PI * f * ratio * x) * index * Math.Exp(-x * 6);
            return (float)(Math.Sin(2 * Math.PI * f * x + mod) * env * gain);
        });
    }

    /// <summary>Marimba-like mallet: sine with a quickly fading fourth partial.</summary>
    public static void Mallet(SoundBuffer b, double t, double midi, double len, float gain)
    {
        var f = Osc.Freq(midi);
        // The decay is fixed at 0.28 s whatever the length; len only moves the point where the
        // ring is cut.
        b.Add(t, len + 0.4, x =>
        {
            var env = Env.Perc(x, 0.003, 0.28);
            var v = Math.Sin(2 * Math.PI * f * x) + 0.35 * Math.Sin(2 * Math.PI * f * 4 * x) * Math.Exp(-x * 30) + 0.15 * Math.Sin(2 * Math.PI * f * 2 * x) * Math.Exp(-x * 8);
            return (float)(v * env * gain);
        });
    }

    /// <summary>Plucky square lead with a touch of delayed vibrato.</summary>
    public static void Lead(SoundBuffer b, double t, double midi, double len, float gain, int harmonics = 3)
    {
        var f = Osc.Freq(midi);
        // Phase is summed sample by sample because vibrato changes the frequency; multiplying the
        // current frequency by x would make the phase swing ever wider as the note goes on.
        double ph = 0;
        var dt = 1.0 / b.Rate;
        var lp = new OnePole(b.Rate, 3500);
        // The extra 0.12 s leaves room for the 0.1 s release, which starts at len. The other Adsr
        // voices extend their length for the same reason.
        b.Add(t, len + 0.12, x =>
        {
            // Vibrato is absent up to 0.15 s and reaches its full 0.5 % at 0.4 s, so short notes
            // stay steady.
            var vib = 1 + 0.005 * Math.Sin(2 * Math.PI * 5.5 * x) * Math.Min(1, Math.Max(0, (x - 0.15) * 4));
            ph += f * vib * dt;
            var env = Env.Adsr(x, len, 0.008, 0.12, 0.55, 0.1);
            return lp.Process(Osc.Square(ph, harmonics) * env * gain);
        });
    }

    /// <summary>Soft electric-piano voice: sine with a bell-like attack.</summary>
    public static void Keys(SoundBuffer b, double t, double midi, double len, float gain)
    {
        var f = Osc.Freq(midi);
        b.Add(t, len + 0.5, x =>
        {
            var env = Env.Adsr(x, len, 0.004, 0.6, 0.35, 0.45);
            // The modulator runs at the note's own frequency, so the bright attack stays harmonic
            // as it fades.
            var mod = Math.Sin(2 * Math.PI * f * x) * 1.2 * Math.Exp(-x * 5);
            return (float)(Math.Sin(2 * Math.PI * f * x + mod) * env * gain);
        });
    }

    /// <summary>Round bass: triangle plus sine, short pluck.</summary>
    public static void Bass(SoundBuffer b, double t, double midi, double len, float gain)
    {
        var f = Osc.Freq(midi);
        b.Add(t, len + 0.08, x =>
        {
            var env = Env.Adsr(x, len, 0.006, 0.2, 0.6, 0.07);
            var ph = f * x;
            return (Osc.Triangle(ph) * 0.6f + Osc.Sine(ph) * 0.6f) * env * gain;
        });
    }

    /// <summary>Soft pad / chord tone with a slow swell.</summary>
    public static void Pad(SoundBuffer b, double t, double midi, double len, float gain)
    {
        var f = Osc.Freq(midi);
        b.Add(t, len + 0.4, x =>
        {
            var env = Env.Adsr(x, len, 0.12, 0.3, 0.7, 0.35);
            var ph = f * x;
            // The third oscillator is 0.3 % sharp and beats slowly against the first: at 220 Hz,
            // about 0.66 times a second.
            return (Osc.Triangle(ph) * 0.7f + Osc.Sine(ph * 2.0) * 0.15f + Osc.Triangle(ph * 1.003) * 0.3f) * env * gain;
        });
    }

    /// <summary>Brass-like fanfare voice: saw harmonics, swelling, with vibrato.</summary>
    public static void Brass(SoundBuffer b, double t, double midi, double len, float gain)
    {
        var f = Osc.Freq(midi);
        double ph = 0;
        var dt = 1.0 / b.Rate;
        var lp = new OnePole(b.Rate, 2600);
        b.Add(t, len + 0.15, x =>
        {
            var vib = 1 + 0.006 * Math.Sin(2 * Math.PI * 5 * x) * Math.Min(1, x * 3);
            ph += f * vib * dt;
            var env = Env.Adsr(x, len, 0.035, 0.1, 0.8, 0.12);
            return lp.Process(Osc.Saw(ph, 7) * env * gain);
        });
    }

    /// <summary>Note sliding from one pitch to another (trombone, whistle, falling tones).</summary>
    public static void Glide(SoundBuffer b, double t, double midiFrom, double midiTo, double len, float gain, Func<double, float> wave, double attack = 0.01, double release = 0.08, double vibrato = 0)
    {
        double ph = 0;
        var dt = 1.0 / b.Rate;
        b.Add(t, len, x =>
        {
            // The slide is even in semitones, not in hertz: halfway from 60 to 72 is 66.
            var k = Math.Clamp(x / len, 0, 1);
            var f = Osc.Freq(midiFrom + (midiTo - midiFrom) * k) * (1 + vibrato * Math.Sin(2 * Math.PI * 6 * x));
            ph += f * dt;
            // The release lies inside len, unlike in the Adsr voices. If attack and release
            // together exceed len, the note never reaches full level.
            var env = Math.Min(1, x / attack) * Math.Min(1, (len - x) / release);
            return (float)(wave(ph) * env * gain);
        });
    }

    public static void Kick(SoundBuffer b, double t, float gain)
    {
        double ph = 0;
        var dt = 1.0 / b.Rate;
        b.Add(t, 0.32, x =>
        {
            // Pitch drops from 138 Hz towards 48 Hz with a time constant of 1/30 s, which gives
            // the thump its punch.
            var f = 48 + 90 * Math.Exp(-x * 30);
            ph += f * dt;
            return (float)(Math.Sin(2 * Math.PI * ph) * Env.Perc(x, 0.002, 0.11) * gain);
        });
    }

    /// <summary>
    /// Mixes band-passed noise with a 190 Hz tone that dies sooner. The same seed repeats the same
    /// noise, so callers vary it between hits.
    /// </summary>
    public static void Snare(SoundBuffer b, double t, float gain, uint seed)
    {
        var rng = new Rng(seed);
        var bp = Biquad.BandPass(b.Rate, 2200, 0.7);
        b.Add(t, 0.22, x =>
        {
            var n = bp.Process(rng.Noise()) * Env.Perc(x, 0.001, 0.055);
            var tone = Math.Sin(2 * Math.PI * 190 * x) * Env.Perc(x, 0.001, 0.03);
            return (float)((n * 1.4 + tone * 0.5) * gain);
        });
    }

    public static void Hat(SoundBuffer b, double t, float gain, uint seed, double decay = 0.022)
    {
        var rng = new Rng(seed);
        var hp = Biquad.HighPass(b.Rate, 6500, 0.7);
        // Five decay constants leave under 1 % of the level at the cut, so a longer decay also
        // lengthens the hit.
        b.Add(t, decay * 5, x => hp.Process(rng.Noise()) * Env.Perc(x, 0.001, decay) * gain);
    }

    public static void Shaker(SoundBuffer b, double t, float gain, uint seed)
    {
        var rng = new Rng(seed);
        var bp = Biquad.BandPass(b.Rate, 5000, 1.2);
        // A half sine swells to its peak at 45 ms and returns to zero at 90 ms, softer than the
        // struck envelopes.
        b.Add(t, 0.09, x => bp.Process(rng.Noise()) * (float)(Math.Sin(Math.PI * Math.Min(1, x / 0.09))) * gain);
    }

    /// <summary>Filtered noise burst (pops, crunches, thuds).</summary>
    public static void NoiseHit(SoundBuffer b, double t, double len, double freq, double q, float gain, uint seed, double attack = 0.001, double decay = 0.03)
    {
        var rng = new Rng(seed);
        var bp = Biquad.BandPass(b.Rate, freq, q);
        // Decay does not follow len, so a longer burst needs both raised.
        b.Add(t, len, x => bp.Process(rng.Noise()) * Env.Perc(x, attack, decay) * gain);
    }
}
