/*
 * Runs a body on the calling thread, first unmeasured as a warm-up and then for the given count,
 * prints one aligned line and returns the figure so that callers can form ratios. One method times
 * each call by itself, the other averages allocation over the whole loop.
 */
using System.Diagnostics;

namespace Orvanel.Bench;

/// <summary>A small timing harness: runs a body many times and reports the median and worst.</summary>
public static class Harness
{
    public sealed record Result(string Name, double MedianMs, double WorstMs, double P99Ms, int Runs)
    {
        public override string ToString() =>
            $"{Name,-48} median {MedianMs * 1000,9:0.0} µs   p99 {P99Ms * 1000,9:0.0} µs   worst {WorstMs * 1000,9:0.0} µs   ({Runs} runs)";
    }

    public static Result Measure(string name, int runs, Action body, int warmup = 50)
    {
        for (int i = 0; i < warmup; i++) body();
        var times = new double[runs];
        var sw = new Stopwatch();
        for (int i = 0; i < runs; i++)
        {
            sw.Restart();
            body();
            sw.Stop();
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        Array.Sort(times);
        // With 3000 runs the sorted array is read at 1500 for the median, 2970 for p99 and 2999
        // for the worst; zero runs would throw here.
        var r = new Result(name, times[runs / 2], times[^1], times[(int)(runs * 0.99)], runs);
        Console.WriteLine(r);
        return r;
    }

    /// <summary>Bytes allocated on this thread per call of <paramref name="body"/>, after a warm-up.</summary>
    public static double AllocatedPerCall(string name, int runs, Action body, int warmup = 200)
    {
        for (int i = 0; i < warmup; i++) body();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < runs; i++) body();
        // The cast keeps fractions: 100 bytes over 3000 calls is about 0.03, not 0.
        double per = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)runs;
        Console.WriteLine($"{name,-48} {per,9:0.0} bytes allocated per call ({runs} calls)");
        return per;
    }
}
