using System.Runtime.InteropServices;

namespace Silhouette.Desktop;

/// <summary>
/// The C heap's settings for a program whose big blocks come and go (<see cref="Configure"/>), and
/// its free memory handed back to the system after a burst of picture decoding. Decoding
/// a picture takes several megabytes for a moment (the whole image, then its mipmaps) that are freed
/// again once it is on the GPU; glibc keeps freed memory for later instead of returning it, and with
/// a software renderer the textures themselves are allocated in between, so the holes stay. Only
/// on Linux with glibc; elsewhere (or on another C library) it does nothing.
/// </summary>
internal static class NativeHeap
{
    [DllImport("libc", EntryPoint = "malloc_trim")]
    private static extern int MallocTrim(nuint pad);

    [DllImport("libc", EntryPoint = "mallopt")]
    private static extern int MallOpt(int parameter, int value);

    private const int M_MMAP_THRESHOLD = -3;
    private const int M_ARENA_MAX = -8;

    /// <summary>Blocks at least this large get pages of their own, given back as soon as they are freed.</summary>
    private const int OwnPagesBytes = 128 * 1024;

    /// <summary>Heap arenas for the threads to share.</summary>
    private const int Arenas = 2;

    private static bool available = OperatingSystem.IsLinux();

    /// <summary>
    /// Before any other thread starts. glibc gives a large block (a decoded picture, a texture the
    /// software renderer holds, a font's atlas) pages of its own only until one such block is freed;
    /// from then on it raises that bar to the freed block's size, and later pictures land in the heap
    /// between smaller blocks, where their pages stay resident after they are freed. The bar stays at
    /// 128 KB here. And each thread that allocates (the renderer's fifteen, the workers decoding
    /// pictures side by side) would get an arena of its own, each keeping its freed pages; two shared
    /// arenas hold what these threads allocate at once. On the published build under a software
    /// renderer the two together took 7–10 MB off the peak resident memory of a run of levels.
    /// </summary>
    public static void Configure()
    {
        if (!available) return;
        try
        {
            MallOpt(M_MMAP_THRESHOLD, OwnPagesBytes);
            MallOpt(M_ARENA_MAX, Arenas);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            available = false;
        }
    }

    /// <summary>Returns the free pages of every heap arena to the system.</summary>
    public static void Trim()
    {
        if (!available) return;
        try
        {
            MallocTrim(0);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            available = false;
        }
    }
}
