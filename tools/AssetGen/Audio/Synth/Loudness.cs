namespace CutletDiner.AssetGen.Audio.Synth;

/// <summary>
/// Integrated loudness of a mono clip in LUFS, measured the broadcast way: the signal is K-weighted
/// (a high shelf of about +4 dB above 1.7 kHz for the head, then a 38 Hz high-pass), cut into
/// 400 ms blocks that overlap by 75 %, and the mean power is taken over the blocks that pass two
/// gates: an absolute one at -70 LUFS (silence) and a relative one 10 LU under the loudness of the
/// blocks that passed the first. A clip shorter than one block is measured as one block of its own
/// length, so a 60 ms tick reads as loud as it sounds while it plays, not averaged into silence.
/// </summary>
internal static class Loudness
{
    public const double BlockSeconds = 0.4;
    public const double AbsoluteGate = -70;
    public const double RelativeGate = -10;

    /// <summary>Integrated loudness in LUFS; negative infinity for silence.</summary>
    public static double Integrated(ReadOnlySpan<float> samples, int rate)
    {
        if (samples.Length == 0) return double.NegativeInfinity;
        var weighted = KWeighted(samples, rate);
        var block = (int)Math.Round(BlockSeconds * rate);
        var powers = new List<double>();
        if (weighted.Length <= block) powers.Add(MeanSquare(weighted, 0, weighted.Length));
        else
        {
            var hop = block / 4;
            for (var start = 0; start + block <= weighted.Length; start += hop) powers.Add(MeanSquare(weighted, start, block));
        }
        var loud = powers.Where(p => ToLufs(p) > AbsoluteGate).ToList();
        if (loud.Count == 0) return double.NegativeInfinity;
        var gate = ToLufs(loud.Average()) + RelativeGate;
        var kept = loud.Where(p => ToLufs(p) > gate).ToList();
        return ToLufs(kept.Average());
    }

    public static double Integrated(SoundBuffer b) => Integrated(b.Data, b.Rate);

    private static double ToLufs(double meanSquare) => meanSquare <= 0 ? double.NegativeInfinity : -0.691 + 10 * Math.Log10(meanSquare);

    private static double MeanSquare(double[] x, int start, int count)
    {
        double s = 0;
        for (var i = start; i < start + count; i++) s += x[i] * x[i];
        return s / count;
    }

    /// <summary>The two K-weighting stages, their coefficients derived for any sample rate.</summary>
    public static double[] KWeighted(ReadOnlySpan<float> samples, int rate)
    {
        // stage 1: high shelf modelling the head
        var k = Math.Tan(Math.PI * 1681.974450955533 / rate);
        const double q1 = 0.7071752369554196;
        var vh = Math.Pow(10, 3.999843853973347 / 20);
        var vb = Math.Pow(vh, 0.4996667741545416);
        var a0 = 1 + k / q1 + k * k;
        var shelf = new Section((vh + vb * k / q1 + k * k) / a0, 2 * (k * k - vh) / a0, (vh - vb * k / q1 + k * k) / a0,
            2 * (k * k - 1) / a0, (1 - k / q1 + k * k) / a0);
        // stage 2: high-pass (the "RLB" curve)
        k = Math.Tan(Math.PI * 38.13547087602444 / rate);
        const double q2 = 0.5003270373238773;
        a0 = 1 + k / q2 + k * k;
        var highPass = new Section(1, -2, 1, 2 * (k * k - 1) / a0, (1 - k / q2 + k * k) / a0);
        var y = new double[samples.Length];
        for (var i = 0; i < samples.Length; i++) y[i] = highPass.Process(shelf.Process(samples[i]));
        return y;
    }

    private sealed class Section(double b0, double b1, double b2, double a1, double a2)
    {
        private double mX1, mX2, mY1, mY2;

        public double Process(double x)
        {
            var y = b0 * x + b1 * mX1 + b2 * mX2 - a1 * mY1 - a2 * mY2;
            mX2 = mX1; mX1 = x; mY2 = mY1; mY1 = y;
            return y;
        }
    }
}
