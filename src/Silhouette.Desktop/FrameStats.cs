using System.Diagnostics;
using System.Globalization;

namespace Silhouette.Desktop;

/// <summary>
/// Frame measurements for bench/run, kept without allocating in the frame loop: times go into fixed
/// histograms and the largest is kept exactly. The floor program compiles this same file, so both are
/// measured the same way. Lines go to standard output as "stats KEY VALUE", one figure a line.
/// </summary>
internal sealed class FrameStats
{
    /// <summary>Times in 10 µs buckets up to 250 ms; anything longer lands in the last one (the maximum stays exact).</summary>
    internal sealed class Histogram
    {
        private const double BucketMs = 0.01;
        private readonly int[] buckets = new int[25_000];

        public long Count { get; private set; }
        public double Sum { get; private set; }
        public double Max { get; private set; }

        public void Add(double ms)
        {
            buckets[Math.Clamp((int)(ms / BucketMs), 0, buckets.Length - 1)]++;
            Count++;
            Sum += ms;
            if (ms > Max) Max = ms;
        }

        public void Clear()
        {
            Array.Clear(buckets);
            Count = 0;
            Sum = 0;
            Max = 0;
        }

        /// <summary>The upper edge of the bucket holding the q-quantile.</summary>
        public double Percentile(double q)
        {
            long rank = Math.Max(1, (long)Math.Ceiling(q * Count));
            long seen = 0;
            for (int i = 0; i < buckets.Length; i++)
            {
                seen += buckets[i];
                if (seen >= rank) return (i + 1) * BucketMs;
            }
            return buckets.Length * BucketMs;
        }
    }

    private readonly TextWriter output;
    private readonly Histogram frames = new();
    private readonly Histogram cpu = new();
    private readonly Histogram playCpu = new();
    private readonly Histogram wall = new();
    private readonly Histogram playWall = new();
    private long lastPresent;
    private long allocBytes, allocatingFrames;
    private long playAllocBytes, playAllocatingFrames;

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
        if (lastPresent != 0) frames.Add(Stopwatch.GetElapsedTime(lastPresent, now).TotalMilliseconds);
        lastPresent = now;
    }

    /// <summary>Forgets the frame times so far; the next <see cref="Presented"/> starts the clock again.</summary>
    public void ResetFrames()
    {
        frames.Clear();
        lastPresent = 0;
    }

    /// <summary>
    /// The game's own work in one frame (update and building the draw list) and what it allocated;
    /// a play frame is one with a level on the board that the player can play.
    /// </summary>
    public void GameWork(double ms, double wallMs, long allocatedBytes, bool play)
    {
        cpu.Add(ms);
        wall.Add(wallMs);
        if (play) playWall.Add(wallMs);
        allocBytes += allocatedBytes;
        if (allocatedBytes > 0) allocatingFrames++;
        if (!play) return;
        playCpu.Add(ms);
        playAllocBytes += allocatedBytes;
        if (allocatedBytes > 0) playAllocatingFrames++;
    }

    public void Report()
    {
        Print("frames", frames.Count);
        if (frames.Count > 0)
        {
            Print("frame-ms-p50", frames.Percentile(0.50));
            Print("frame-ms-p95", frames.Percentile(0.95));
            Print("frame-ms-p99", frames.Percentile(0.99));
            Print("frame-ms-max", frames.Max);
        }
        Work("", cpu, wall, allocBytes, allocatingFrames);
        Work("play-", playCpu, playWall, playAllocBytes, playAllocatingFrames);
        Print("gc-gen0", GC.CollectionCount(0));
        Print("gc-gen2", GC.CollectionCount(2));
        output.Flush();
    }

    private void Work(string prefix, Histogram h, Histogram wallTimes, long bytes, long allocating)
    {
        if (h.Count == 0) return;
        Print(prefix + "work-frames", h.Count);
        Print(prefix + "cpu-ms-mean", h.Sum / h.Count);
        Print(prefix + "cpu-ms-p50", h.Percentile(0.50));
        Print(prefix + "cpu-ms-p99", h.Percentile(0.99));
        Print(prefix + "cpu-ms-max", h.Max);
        Print(prefix + "wall-ms-mean", wallTimes.Sum / Math.Max(1, wallTimes.Count));
        Print(prefix + "wall-ms-p99", wallTimes.Percentile(0.99));
        Print(prefix + "alloc-bytes-per-frame", bytes / (double)h.Count);
        Print(prefix + "allocating-frames", allocating);
    }

    public void Print(string key, double value) =>
        output.WriteLine("stats " + key + " " + value.ToString("0.####", CultureInfo.InvariantCulture));
}
