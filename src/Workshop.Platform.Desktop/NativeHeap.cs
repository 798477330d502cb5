using System.Runtime.InteropServices;

namespace Workshop.Platform.Desktop;

/// <summary>
/// How the C heap (the GL driver's, the sound decoder's, the picture library's) keeps memory.
/// By default glibc gives each thread that contends for it an arena of its own, up to eight a
/// core, and every arena keeps what was freed in it; and once a big buffer was freed it serves
/// later big ones from the heap too, where they stay. The game's handful of busy threads do with
/// two arenas, and buffers of a megabyte or more are mapped and given back when freed.
/// </summary>
public static partial class NativeHeap
{
    private const int ArenaMax = -8;
    private const int MmapThreshold = -3;

    /// <summary>Sets the limits; call it before the window and the worker threads start. Elsewhere than glibc it does nothing.</summary>
    public static void KeepSmall()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            MallOpt(ArenaMax, 2);
            MallOpt(MmapThreshold, 1 << 20);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library: its own defaults stand.
        }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int parameter, int value);
}
