using System.Runtime.InteropServices;

namespace Silhouette.Desktop;

/// <summary>
/// Hands the C heap's free memory back to the system after a burst of picture decoding. Decoding
/// a picture takes several megabytes for a moment (the whole image, then its mipmaps) that are freed
/// again once it is on the GPU; glibc keeps freed memory for later instead of returning it, and with
/// a software renderer the textures themselves are allocated in between, so the holes stay. Only
/// on Linux with glibc; elsewhere (or on another C library) it does nothing.
/// </summary>
internal static class NativeHeap
{
    [DllImport("libc", EntryPoint = "malloc_trim")]
    private static extern int MallocTrim(nuint pad);

    private static bool available = OperatingSystem.IsLinux();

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
