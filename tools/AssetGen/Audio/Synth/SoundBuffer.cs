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

    public SoundBuffer(int rate, float[] data)
    {
        Rate = rate;
        Data = data;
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

    /// <summary>
    /// Peak limiter: no sample leaves the ceiling (in dBFS). The gain needed at each sample is
    /// spread over a short look-ahead window on both sides, so it dips smoothly before a peak
    /// instead of bending the wave, and it recovers with the release time constant.
    /// </summary>
    public void Limit(double ceilingDb, double lookahead = 0.003, double release = 0.06)
    {
        var ceiling = (float)Math.Pow(10, ceilingDb / 20);
        var n = Data.Length;
        if (n == 0) return;
        var need = new float[n];
        for (var i = 0; i < n; i++) { var a = MathF.Abs(Data[i]); need[i] = a > ceiling ? ceiling / a : 1f; }
        var half = Math.Max(1, Index(lookahead));
        // the smallest need within +-half of each sample (monotonic queue), then its box average over
        // the same span: every sample of that span needs at most what sample i needs, so the average does too
        var low = SlidingMin(need, half);
        var sum = new double[n + 1];
        for (var i = 0; i < n; i++) sum[i + 1] = sum[i] + low[i];
        var rise = 1 - Math.Exp(-1.0 / (release * Rate));
        var g = 1.0;
        for (var i = 0; i < n; i++)
        {
            var a = Math.Max(0, i - half); var b = Math.Min(n, i + half + 1);
            var target = (sum[b] - sum[a]) / (b - a);
            g = target < g ? target : target - g < 1e-7 ? target : g + (target - g) * rise;
            Data[i] = Math.Clamp((float)(Data[i] * g), -ceiling, ceiling);
        }
    }

    private static float[] SlidingMin(float[] x, int half)
    {
        var n = x.Length;
        var result = new float[n];
        var queue = new int[n];
        int head = 0, tail = 0, next = 0;
        for (var i = 0; i < n; i++)
        {
            for (; next < n && next <= i + half; next++)
            {
                while (tail > head && x[queue[tail - 1]] >= x[next]) tail--;
                queue[tail++] = next;
            }
            while (queue[head] < i - half) head++;
            result[i] = x[queue[head]];
        }
        return result;
    }

    /// <summary>
    /// Masters the clip to an integrated loudness (LUFS) under a peak ceiling (dBFS): gain, then the
    /// limiter, measured again until the loudness sits within 0.05 LU of the target. Loud targets
    /// thus come out compressed rather than clipped.
    /// </summary>
    public void MasterLoudness(double lufs, double ceilingDb)
    {
        var source = (float[])Data.Clone();
        var now = Loudness.Integrated(this);
        if (double.IsNegativeInfinity(now)) return;
        var gainDb = lufs - now;
        double? lastGain = null, lastLoudness = null;
        for (var round = 0; round < 40; round++)
        {
            var g = (float)Math.Pow(10, gainDb / 20);
            for (var i = 0; i < Data.Length; i++) Data[i] = source[i] * g;
            Limit(ceilingDb);
            var loudness = Loudness.Integrated(this);
            var miss = lufs - loudness;
            if (Math.Abs(miss) < 0.05) return;
            // under heavy limiting a dB of gain buys less than a dB of loudness: step by the measured slope
            var slope = lastGain is { } lg && lastLoudness is { } ll && Math.Abs(gainDb - lg) > 1e-6 ? (loudness - ll) / (gainDb - lg) : 1;
            lastGain = gainDb; lastLoudness = loudness;
            gainDb += miss / Math.Clamp(slope, 0.05, 1);
            if (gainDb > 48) break;
        }
        throw new InvalidOperationException($"a clip cannot reach {lufs:0.0} LUFS under {ceilingDb} dBFS");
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
