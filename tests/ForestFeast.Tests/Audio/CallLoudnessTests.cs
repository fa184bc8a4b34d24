/*
 * Checks that the animals' calls come out about equally loud, and checks the meter that decides
 * it. Each call is decoded to mono samples, weighted by two filters and cut into blocks of mean
 * power, which give a gated average and a loudest block; the row's volume is then added in dB. The
 * sine test holds the same meter to known readings, so an error in a filter or gate shows up there
 * and not as a puzzling spread between calls.
 */
using Raylib_cs;
using Xunit;

namespace ForestFeast.Tests.Audio;

/// <summary>The twelve calls as a child hears them: each committed clip, decoded as the game decodes it, at the
/// source volume the game plays it at.</summary>
public class CallLoudnessTests
{
    const double MaxSpreadDb = 3.0;

    [Fact]
    public void Every_call_as_heard_is_within_3_dB_of_every_other()
    {
        using var w = new TestWorld();
        // The list is walked three times below; left as a lazy query, it would load and measure
        // the clips again on each walk.
        var calls = AnimalTable.Rows.Select(row =>
        {
            var clip = w.Rt.Resources.LoadClip(row.CallClip);
            Assert.True(clip != null, row.CallClip + " is missing");
            var (x, rate) = Decode(clip.FilePath);
            // A volume of 0.5 gives -6.02 dB. Scaling the samples would shift the reading by the
            // same amount, so it can be added afterwards; only the -70 gate sees the clip at its
            // full level.
            double gain = 20 * Math.Log10(row.CallVolume);
            return (row.Name, Heard: Loudness.Integrated(x, rate) + gain, Loudest: Loudness.MomentaryMax(x, rate) + gain);
        }).ToList();

        string table = string.Join("\n", calls.Select(c => $"{c.Name,-10} {c.Heard,6:F1} LUFS, loudest 400 ms {c.Loudest,6:F1}"));
        Assert.True(Spread(calls.Select(c => c.Heard)) <= MaxSpreadDb, "integrated loudness as heard:\n" + table);
        Assert.True(Spread(calls.Select(c => c.Loudest)) <= MaxSpreadDb, "loudest 400 ms as heard:\n" + table);
    }

    [Theory]
    [InlineData(44100)]
    [InlineData(48000)]
    public void The_measure_reads_a_full_scale_1_kHz_sine_at_minus_3_LUFS_and_gates_out_silence(int rate)
    {
        // Near 1 kHz the filters' gain cancels the -0.691 offset, so a full-scale sine, mean power
        // 0.5, reads 10 * log10(0.5) = -3.01.
        var sine = Enumerable.Range(0, 2 * rate).Select(i => (float)Math.Sin(2 * Math.PI * 997 * i / rate)).ToArray();
        Assert.Equal(-3.01, Loudness.Integrated(sine, rate), 0.02);
        Assert.Equal(-3.01, Loudness.MomentaryMax(sine, rate), 0.02);
        // 2 s of sine and 3 s of silence: the 17 blocks inside the sine and the 3 that overlap its end count
        // (18.5 of 20 blocks full: 0.34 dB under the sine alone); the silent ones fall under the gates
        var padded = sine.Concat(new float[3 * rate]).ToArray();
        Assert.Equal(-3.35, Loudness.Integrated(padded, rate), 0.02);
    }

    static double Spread(IEnumerable<double> values) => values.Max() - values.Min();

    static unsafe (float[] Samples, int Rate) Decode(string path)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var wave = Raylib.LoadWave(path);
        try
        {
            Assert.True(wave.SampleCount > 0 && wave.Channels == 1, $"{path}: {wave.SampleCount} samples, {wave.Channels} channels");
            float* data = Raylib.LoadWaveSamples(wave);
            // ToArray copies the samples into managed memory before the finally blocks free the
            // native buffer and the wave.
            try { return (new ReadOnlySpan<float>(data, (int)wave.SampleCount).ToArray(), (int)wave.SampleRate); }
            finally { Raylib.UnloadWaveSamples(data); }
        }
        finally { Raylib.UnloadWave(wave); }
    }

    /// <summary>ITU-R BS.1770 loudness of a mono signal: K-weighted, in 400 ms blocks overlapping by 75 %.</summary>
    static class Loudness
    {
        public static double Integrated(float[] x, int rate)
        {
            // Digital silence has power 0 and reads minus infinity, so this gate drops it; a clip
            // with nothing above -70 returns minus infinity.
            var kept = BlockPowers(x, rate).Where(p => Lufs(p) > -70).ToList();
            if (kept.Count == 0) return double.NegativeInfinity;
            // Powers are averaged, not dB values. The loudest block is never below the average, so
            // it passes this gate and the next average has at least one block.
            double gate = Lufs(kept.Average()) - 10;
            return Lufs(kept.Where(p => Lufs(p) > gate).Average());
        }

        public static double MomentaryMax(float[] x, int rate) => Lufs(BlockPowers(x, rate).Max());

        static double Lufs(double power) => -0.691 + 10 * Math.Log10(power);

        static List<double> BlockPowers(float[] x, int rate)
        {
            var y = KWeight(x, rate);
            int block = (int)Math.Round(0.4 * rate), step = (int)Math.Round(0.1 * rate);
            // Running sums of the squares: sum[i] covers the samples before i, so a block's energy
            // is one subtraction.
            var sum = new double[y.Length + 1];
            for (int i = 0; i < y.Length; i++) sum[i + 1] = sum[i] + y[i] * y[i];
            // A clip no longer than one block counts as a single block over its own length, so
            // callers get at least one power; an empty one gives 0.
            if (y.Length <= block) return [sum[^1] / Math.Max(1, y.Length)];
            var powers = new List<double>();
            // Only whole blocks count. At 48 kHz, 96000 samples give starts 0 to 76800 in steps of
            // 4800, which is 17 blocks.
            for (int i = 0; i + block <= y.Length; i += step) powers.Add((sum[i + block] - sum[i]) / block);
            return powers;
        }

        // The pre-filter: a high shelf of about +4 dB above 1.7 kHz, then a high pass at 38 Hz,
        // its coefficients derived for the clip's rate.
        static double[] KWeight(float[] x, int rate)
        {
            double k = Math.Tan(Math.PI * 1681.974450955533 / rate), q = 0.7071752369554196;
            double vh = Math.Pow(10, 3.999843853973347 / 20), vb = Math.Pow(vh, 0.4996667741545416);
            double a0 = 1 + k / q + k * k;
            var shelf = Filter(x.Select(v => (double)v).ToArray(),
                ((vh + vb * k / q + k * k) / a0, 2 * (k * k - vh) / a0, (vh - vb * k / q + k * k) / a0),
                (2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0));
            k = Math.Tan(Math.PI * 38.13547087602444 / rate);
            q = 0.5003270373238773;
            a0 = 1 + k / q + k * k;
            return Filter(shelf, (1, -2, 1), (2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0));
        }

        static double[] Filter(double[] x, (double B0, double B1, double B2) b, (double A1, double A2) a)
        {
            var y = new double[x.Length];
            double x1 = 0, x2 = 0, y1 = 0, y2 = 0;
            for (int i = 0; i < x.Length; i++)
            {
                y[i] = b.B0 * x[i] + b.B1 * x1 + b.B2 * x2 - a.A1 * y1 - a.A2 * y2;
                (x2, x1, y2, y1) = (x1, x[i], y1, y[i]);
            }
            return y;
        }
    }
}
