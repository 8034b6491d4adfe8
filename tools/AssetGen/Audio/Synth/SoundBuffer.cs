namespace CutletDiner.AssetGen.Audio.Synth;

/// <summary>A mono float buffer with the mastering steps every clip goes through.</summary>
internal sealed class SoundBuffer
{
    public int Rate { get; }
    public float[] Data { get; }

    public SoundBuffer(int rate, double seconds)
    {
        Rate = rate;
        Data = new float[(int)Math.Ceiling(seconds * rate)];
    }

    public int Length => Data.Length;
    public double Seconds => (double)Data.Length / Rate;

    public int Index(double t) => (int)Math.Round(t * Rate);

    /// <summary>Adds samples made by gen(t, i) from time start for dur seconds.</summary>
    public void Add(double start, double dur, Func<double, float> gen)
    {
        var i0 = Math.Max(0, Index(start));
        var i1 = Math.Min(Length, Index(start + dur));
        for (var i = i0; i < i1; i++) Data[i] += gen((double)i / Rate - start);
    }

    public float Peak()
    {
        float p = 0;
        foreach (var v in Data) p = MathF.Max(p, MathF.Abs(v));
        return p;
    }

    public double Rms()
    {
        double s = 0;
        foreach (var v in Data) s += v * (double)v;
        return Math.Sqrt(s / Math.Max(1, Data.Length));
    }

    public void Gain(float g)
    {
        for (var i = 0; i < Data.Length; i++) Data[i] *= g;
    }

    /// <summary>Scales so the peak sits at the given level in dBFS.</summary>
    public void NormalizePeak(double dbfs)
    {
        var p = Peak();
        if (p > 0) Gain((float)(Math.Pow(10, dbfs / 20) / p));
    }

    /// <summary>Scales to an RMS level, then softly limits any peak above the ceiling.</summary>
    public void NormalizeRms(double rmsDb, double ceilingDb)
    {
        var r = Rms();
        if (r <= 0) return;
        Gain((float)(Math.Pow(10, rmsDb / 20) / r));
        var ceiling = (float)Math.Pow(10, ceilingDb / 20);
        var knee = ceiling * 0.7f;
        for (var i = 0; i < Data.Length; i++)
        {
            var v = Data[i]; var a = MathF.Abs(v);
            if (a > knee) Data[i] = MathF.Sign(v) * (knee + (ceiling - knee) * MathF.Tanh((a - knee) / (ceiling - knee)));
        }
    }

    /// <summary>Raised-cosine fades at both ends so nothing clicks.</summary>
    public void Fades(double fadeIn, double fadeOut)
    {
        var n = Math.Min(Length, Index(fadeIn));
        for (var i = 0; i < n; i++) Data[i] *= (float)(0.5 - 0.5 * Math.Cos(Math.PI * i / n));
        var m = Math.Min(Length, Index(fadeOut));
        for (var i = 0; i < m; i++) Data[Length - 1 - i] *= (float)(0.5 - 0.5 * Math.Cos(Math.PI * i / m));
        if (Length > 0) { Data[0] = 0; Data[^1] = 0; }
    }

    /// <summary>Removes any DC offset.</summary>
    public void RemoveDc()
    {
        var hp = Biquad.HighPass(Rate, 25);
        for (var i = 0; i < Data.Length; i++) Data[i] = hp.Process(Data[i]);
    }

    /// <summary>A simple feedback echo for space (music).</summary>
    public void Echo(double delay, float feedback, float mix)
    {
        var d = Index(delay);
        var wet = new float[Length];
        for (var i = d; i < Length; i++) wet[i] = (Data[i - d] + wet[i - d] * feedback) * 0.5f;
        var lp = new OnePole(Rate, 3000);
        for (var i = 0; i < Length; i++) Data[i] += lp.Process(wet[i]) * mix;
    }
}
