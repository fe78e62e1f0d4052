using System.Diagnostics;
using System.Globalization;

namespace Silhouette.Desktop;

/// <summary>
/// Frame measurements for bench/run, kept without allocating in the frame loop: times go into
/// fixed histograms (10 µs buckets up to 250 ms, the rest in the last bucket) and the largest is kept
/// exactly. The floor program compiles this same file, so both are measured the same way.
/// Lines go to standard output as "stats KEY VALUE", one figure a line.
/// </summary>
internal sealed class FrameStats
{
    private const double BucketMs = 0.01;
    private const int Buckets = 25_000;

    private readonly TextWriter output;
    private readonly int[] frameBuckets = new int[Buckets];
    private readonly int[] cpuBuckets = new int[Buckets];
    private long lastPresent;
    private long frames;
    private double frameMaxMs;
    private long cpuFrames;
    private double cpuSumMs;
    private double cpuMaxMs;
    private long allocFrames;
    private long allocBytes;
    private long allocatingFrames;

    public FrameStats(TextWriter output) => this.output = output;

    /// <summary>Wall-clock microseconds since the Unix epoch: comparable with the launcher's clock.</summary>
    public static long UnixMicroseconds() => (DateTime.UtcNow.Ticks - DateTime.UnixEpoch.Ticks) / 10;

    /// <summary>Prints one figure at once (and flushes, so a launcher watching the pipe sees it now).</summary>
    public void Mark(string key, long value)
    {
        output.WriteLine("stats " + key + " " + value.ToString(CultureInfo.InvariantCulture));
        output.Flush();
    }

    /// <summary>Call right after a frame was presented; the first call only starts the clock.</summary>
    public void Presented()
    {
        long now = Stopwatch.GetTimestamp();
        if (lastPresent != 0)
        {
            double ms = Stopwatch.GetElapsedTime(lastPresent, now).TotalMilliseconds;
            Add(frameBuckets, ms);
            if (ms > frameMaxMs) frameMaxMs = ms;
            frames++;
        }
        lastPresent = now;
    }

    /// <summary>Forgets the frame times so far (the loading frames before the measured part).</summary>
    public void ResetFrames()
    {
        Array.Clear(frameBuckets);
        frames = 0;
        frameMaxMs = 0;
        lastPresent = 0;
    }

    /// <summary>The game's own work in one frame (update and building the draw list), and what it allocated.</summary>
    public void GameWork(double ms, long allocatedBytes)
    {
        Add(cpuBuckets, ms);
        cpuSumMs += ms;
        if (ms > cpuMaxMs) cpuMaxMs = ms;
        cpuFrames++;
        allocFrames++;
        allocBytes += allocatedBytes;
        if (allocatedBytes > 0) allocatingFrames++;
    }

    public void Report()
    {
        Print("frames", frames);
        if (frames > 0)
        {
            Print("frame-ms-p50", Percentile(frameBuckets, frames, 0.50));
            Print("frame-ms-p95", Percentile(frameBuckets, frames, 0.95));
            Print("frame-ms-p99", Percentile(frameBuckets, frames, 0.99));
            Print("frame-ms-max", frameMaxMs);
        }
        if (cpuFrames > 0)
        {
            Print("cpu-frames", cpuFrames);
            Print("cpu-ms-mean", cpuSumMs / cpuFrames);
            Print("cpu-ms-p50", Percentile(cpuBuckets, cpuFrames, 0.50));
            Print("cpu-ms-p99", Percentile(cpuBuckets, cpuFrames, 0.99));
            Print("cpu-ms-max", cpuMaxMs);
            Print("alloc-bytes-per-frame", allocBytes / (double)allocFrames);
            Print("allocating-frames", allocatingFrames);
        }
        Print("gc-gen0", GC.CollectionCount(0));
        Print("gc-gen2", GC.CollectionCount(2));
        output.Flush();
    }

    private void Print(string key, double value) =>
        output.WriteLine("stats " + key + " " + value.ToString("0.####", CultureInfo.InvariantCulture));

    private static void Add(int[] buckets, double ms)
    {
        int b = (int)(ms / BucketMs);
        buckets[Math.Clamp(b, 0, Buckets - 1)]++;
    }

    /// <summary>The upper edge of the bucket holding the q-quantile.</summary>
    private static double Percentile(int[] buckets, long count, double q)
    {
        long rank = (long)Math.Ceiling(q * count);
        long seen = 0;
        for (int i = 0; i < buckets.Length; i++)
        {
            seen += buckets[i];
            if (seen >= rank) return (i + 1) * BucketMs;
        }
        return buckets.Length * BucketMs;
    }
}
