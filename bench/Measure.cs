using System.Diagnostics;

namespace Bench;

/// <summary>Timing helpers: medians of repeated runs, interleaved pairs, allocation counts.</summary>
public static class Measure
{
    /// <summary>
    /// Run, timed, at the end of each sample of calls: a window host shows a frame's picture only as the
    /// next frame starts drawing, so a sample ends by showing its last one and pays for it.
    /// </summary>
    public static Action? EndOfSample;

    /// <summary>Median seconds per call of <paramref name="body"/> over <paramref name="samples"/> samples of <paramref name="iterations"/> calls.</summary>
    public static double Median(Action body, int iterations, int samples = 7, int warmup = 1)
    {
        for (int i = 0; i < warmup * iterations; i++) body();
        var times = new double[samples];
        for (int s = 0; s < samples; s++)
        {
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < iterations; i++) body();
            EndOfSample?.Invoke();
            times[s] = sw.Elapsed.TotalSeconds / iterations;
        }
        Array.Sort(times);
        return times[samples / 2];
    }

    /// <summary>Times two bodies in alternation and returns their medians (seconds per call).</summary>
    public static (double a, double b) Interleaved(Action a, Action b, int iterations, int samples = 9)
    {
        var r = Paired(a, b, iterations, samples);
        return (r.a, r.b);
    }

    /// <summary>
    /// Times two bodies in alternation, <paramref name="iterations"/> calls a side per sample, and
    /// returns their medians, the median of the per-sample ratios a/b and the median of the
    /// per-sample differences a−b (seconds), so load swings hit both sides of each pair alike.
    /// <paramref name="beforeA"/> and <paramref name="beforeB"/> switch the scene between sides, untimed.
    /// </summary>
    public static (double a, double b, double ratio, double diff) Paired(Action a, Action b, int iterations, int samples = 9,
        Action? beforeA = null, Action? beforeB = null)
    {
        beforeA?.Invoke();
        for (int i = 0; i < iterations; i++) a();
        beforeB?.Invoke();
        for (int i = 0; i < iterations; i++) b();
        var ta = new double[samples];
        var tb = new double[samples];
        var ratio = new double[samples];
        var diff = new double[samples];
        for (int s = 0; s < samples; s++)
        {
            // alternate which side goes first, so a drift within a sample does not favour one
            bool aFirst = s % 2 == 0;
            for (int side = 0; side < 2; side++)
            {
                bool isA = (side == 0) == aFirst;
                (isA ? beforeA : beforeB)?.Invoke();
                var body = isA ? a : b;
                var sw = Stopwatch.StartNew();
                for (int i = 0; i < iterations; i++) body();
                EndOfSample?.Invoke();
                double t = sw.Elapsed.TotalSeconds / iterations;
                if (isA) ta[s] = t; else tb[s] = t;
            }
            ratio[s] = ta[s] / tb[s];
            diff[s] = ta[s] - tb[s];
        }
        Array.Sort(ta); Array.Sort(tb); Array.Sort(ratio); Array.Sort(diff);
        return (ta[samples / 2], tb[samples / 2], ratio[samples / 2], diff[samples / 2]);
    }

    /// <summary>Bytes allocated on this thread per call, after a warm-up.</summary>
    public static double AllocatedPerCall(Action body, int iterations, int warmup = 100)
    {
        for (int i = 0; i < warmup; i++) body();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < iterations; i++) body();
        return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)iterations;
    }
}
