/*
 * Collects the cost of each frame in fixed arrays and prints a summary at the end of the run. Add
 * turns three Stopwatch timestamps into two durations, leaving out the first 120 frames; Report
 * then reads entries 0 to frames - 1, the filled part. The arrays have their full size from the
 * start, so recording adds no allocation to the frames it measures.
 */
using System.Diagnostics;

namespace Orvanel.Desktop;

/// <summary>Frame costs of a run, for --measure: the game's update and the drawing with its swap, on this CPU.</summary>
sealed class FrameMeter
{
    /// <summary>
    /// 65536 frames, about 18 minutes at 60 a second; once the arrays are full, later frames are
    /// left out.
    /// </summary>
    const int Capacity = 1 << 16;
    const int Warmup = 120;
    readonly double[] update = new double[Capacity], draw = new double[Capacity];
    readonly long[] allocated = new long[Capacity];
    int frames, seen, skipped;

    public void Add(long start, long updated, long drawn, long bytes, bool drew)
    {
        if (!drew) { skipped++; }
        // The first frames build textures and caches; they are not the steady state.
        if (seen++ < Warmup || frames >= Capacity) return;
        update[frames] = Stopwatch.GetElapsedTime(start, updated).TotalMilliseconds;
        draw[frames] = Stopwatch.GetElapsedTime(updated, drawn).TotalMilliseconds;
        allocated[frames] = bytes;
        frames++;
    }

    public void Report(DesktopHost host, StartTimes? start)
    {
        start?.Report();
        Console.Out.WriteLine($"frames drawn {host.FramesDrawn}, skipped as unchanged {host.FramesSkipped}");
        if (frames == 0)
        {
            Console.Out.WriteLine("frame costs: no frame past the warm-up");
            return;
        }
        // Added frame by frame, because the median of the sums is not the sum of the two medians.
        var total = new double[frames];
        for (int i = 0; i < frames; i++) total[i] = update[i] + draw[i];
        long bytes = 0;
        int allocating = 0;
        for (int i = 0; i < frames; i++)
        {
            bytes += allocated[i];
            if (allocated[i] > 0) allocating++;
        }
        Console.Out.WriteLine($"frame costs over {frames} frames: update {Line(update)}; drawing {Line(draw)}; " +
                              $"both {Line(total)}; {bytes / (double)frames:0.0} bytes allocated per frame, in {allocating} of the frames");
    }

    /// <summary>
    /// Sorts a copy of the filled part only; the zeros behind it would pull the median down. Needs
    /// at least one frame, which Report checks first. With an even count the upper middle value is
    /// taken: index 2 of 4.
    /// </summary>
    string Line(double[] values)
    {
        var v = values.AsSpan(0, frames).ToArray();
        Array.Sort(v);
        return $"median {v[frames / 2]:0.000} ms, worst {v[^1]:0.000} ms";
    }
}
