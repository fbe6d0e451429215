using System.Diagnostics;

namespace Bench;

/// <summary>Timing helpers: medians of repeated runs, interleaved pairs, allocation counts.</summary>
public static class Measure
{
    /// <summary>Median seconds per call of <paramref name="body"/> over <paramref name="samples"/> samples of <paramref name="iterations"/> calls.</summary>
    public static double Median(Action body, int iterations, int samples = 7, int warmup = 1)
    {
        for (int i = 0; i < warmup * iterations; i++) body();
        var times = new double[samples];
        for (int s = 0; s < samples; s++)
        {
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < iterations; i++) body();
            times[s] = sw.Elapsed.TotalSeconds / iterations;
        }
        Array.Sort(times);
        return times[samples / 2];
    }

    /// <summary>Times two bodies in alternation and returns their medians (seconds per call).</summary>
    public static (double a, double b) Interleaved(Action a, Action b, int iterations, int samples = 9)
    {
        for (int i = 0; i < iterations; i++) { a(); b(); }
        var ta = new double[samples];
        var tb = new double[samples];
        for (int s = 0; s < samples; s++)
        {
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < iterations; i++) a();
            ta[s] = sw.Elapsed.TotalSeconds / iterations;
            sw.Restart();
            for (int i = 0; i < iterations; i++) b();
            tb[s] = sw.Elapsed.TotalSeconds / iterations;
        }
        Array.Sort(ta);
        Array.Sort(tb);
        return (ta[samples / 2], tb[samples / 2]);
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
