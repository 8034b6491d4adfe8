namespace CutletDiner.AssetGen.Audio.Synth;

/// <summary>Deterministic random numbers for noise (xorshift), so every render is identical.</summary>
internal sealed class Rng(uint seed)
{
    private uint mState = seed == 0 ? 0x9E3779B9u : seed;

    public uint Next()
    {
        var x = mState;
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        mState = x;
        return x;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float Float() => (Next() >> 8) * (1f / 16777216f);

    /// <summary>Uniform in [-1, 1): white noise.</summary>
    public float Noise() => Float() * 2f - 1f;

    public int Range(int min, int maxExclusive) => min + (int)(Next() % (uint)(maxExclusive - min));
}

/// <summary>Oscillator shapes, as functions of a phase in cycles (0..1 repeating).</summary>
internal static class Osc
{
    public static float Sine(double ph) => (float)Math.Sin(ph * 2 * Math.PI);

    public static float Triangle(double ph)
    {
        var f = ph - Math.Floor(ph);
        return (float)(f < 0.5 ? 4 * f - 1 : 3 - 4 * f);
    }

    /// <summary>A mellow pulse: a few odd harmonics (band-limited enough at our rates).</summary>
    public static float Square(double ph, int harmonics = 5)
    {
        double s = 0;
        for (var k = 1; k <= harmonics * 2; k += 2) s += Math.Sin(ph * 2 * Math.PI * k) / k;
        return (float)(s * 0.9);
    }

    /// <summary>Saw from a handful of harmonics, for brass and strings.</summary>
    public static float Saw(double ph, int harmonics = 8)
    {
        double s = 0;
        for (var k = 1; k <= harmonics; k++) s += Math.Sin(ph * 2 * Math.PI * k) / k;
        return (float)(s * 0.6);
    }

    public static double Freq(double midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);
}

/// <summary>Envelopes as functions of time in seconds.</summary>
internal static class Env
{
    /// <summary>Attack then exponential decay with the given time constant.</summary>
    public static float Perc(double t, double attack, double decay)
    {
        if (t < 0) return 0;
        if (t < attack) return (float)(t / attack);
        return (float)Math.Exp(-(t - attack) / decay);
    }

    /// <summary>Attack, decay to sustain, held until the note's length, then release.</summary>
    public static float Adsr(double t, double length, double a, double d, double s, double r)
    {
        if (t < 0) return 0;
        double v;
        if (t < a) v = t / a;
        else if (t < a + d) v = 1 - (1 - s) * (t - a) / d;
        else v = s;
        if (t > length)
        {
            var held = length < a ? length / a : length < a + d ? 1 - (1 - s) * (length - a) / d : s;
            v = held * Math.Max(0, 1 - (t - length) / r);
        }
        return (float)v;
    }
}

/// <summary>RBJ biquad filter (low-pass, high-pass, band-pass), direct form I.</summary>
internal sealed class Biquad
{
    private double mB0, mB1, mB2, mA1, mA2, mX1, mX2, mY1, mY2;
    private readonly int mRate;
    private readonly char mKind;

    private Biquad(char kind, int rate) { mKind = kind; mRate = rate; }

    public static Biquad LowPass(int rate, double f, double q = 0.707) { var b = new Biquad('l', rate); b.Set(f, q); return b; }
    public static Biquad HighPass(int rate, double f, double q = 0.707) { var b = new Biquad('h', rate); b.Set(f, q); return b; }
    public static Biquad BandPass(int rate, double f, double q = 1) { var b = new Biquad('b', rate); b.Set(f, q); return b; }

    /// <summary>Changes the cut-off (for sweeps), keeping the state.</summary>
    public void Set(double f, double q)
    {
        f = Math.Clamp(f, 10, mRate * 0.45);
        var w = 2 * Math.PI * f / mRate;
        var cw = Math.Cos(w); var alpha = Math.Sin(w) / (2 * q);
        double b0, b1, b2;
        switch (mKind)
        {
            case 'l': b0 = (1 - cw) / 2; b1 = 1 - cw; b2 = (1 - cw) / 2; break;
            case 'h': b0 = (1 + cw) / 2; b1 = -(1 + cw); b2 = (1 + cw) / 2; break;
            default: b0 = alpha; b1 = 0; b2 = -alpha; break;
        }
        var a0 = 1 + alpha;
        mB0 = b0 / a0; mB1 = b1 / a0; mB2 = b2 / a0; mA1 = -2 * cw / a0; mA2 = (1 - alpha) / a0;
    }

    public float Process(float x)
    {
        var y = mB0 * x + mB1 * mX1 + mB2 * mX2 - mA1 * mY1 - mA2 * mY2;
        mX2 = mX1; mX1 = x; mY2 = mY1; mY1 = y;
        return (float)y;
    }
}

/// <summary>One-pole smoothing low-pass, cheap.</summary>
internal sealed class OnePole(int rate, double cutoff)
{
    private readonly float mA = (float)Math.Exp(-2 * Math.PI * cutoff / rate);
    private float mY;
    public float Process(float x) { mY = x + (mY - x) * mA; return mY; }
}
