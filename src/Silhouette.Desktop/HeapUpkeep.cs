namespace Silhouette.Desktop;

/// <summary>
/// Keeps the managed garbage of play from piling up. Play frames allocate nothing, but every level
/// built does (its map read and its objects made, 140–180 KB), and the collector's first budget is
/// so large that over dozens of levels none comes by itself: each level's garbage landed on fresh
/// pages, 5 MB of resident memory over 30 levels. Between frames, once half a megabyte has been
/// allocated on the frame's thread since the last collection, a young collection runs (the live
/// heap is small, so it takes a fraction of a millisecond), and the next levels reuse the pages it
/// freed. Only the frame's thread counts: a worker that allocates a lot (the puzzle maker) brings
/// collections by itself, and counting it would collect in nearly every frame.
/// </summary>
internal sealed class HeapUpkeep
{
    private const long CollectEveryBytes = 512L << 10;
    private long allocatedAtLast = GC.GetAllocatedBytesForCurrentThread();

    /// <summary>Between frames, on the frame's thread: a young collection when it allocated half a megabyte since the last.</summary>
    public void BetweenFrames()
    {
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        if (allocated - allocatedAtLast < CollectEveryBytes) return;
        GC.Collect(1, GCCollectionMode.Forced, blocking: true, compacting: false);
        allocatedAtLast = GC.GetAllocatedBytesForCurrentThread();
    }
}
