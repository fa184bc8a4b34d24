using System.Diagnostics;
using System.Runtime.InteropServices;

namespace ForestFeast.Engine.RaylibBackend;

/// <summary>Hands freed C heap memory back to the system. The software GL driver keeps textures in the C heap, and
/// after a batch of them is released the freed pages would otherwise stay counted against the game.</summary>
public static partial class NativeMemory
{
    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int param, int value);

    /// <summary>Caps the C heap at two arenas and keeps large blocks out of it. The software GL driver draws on one
    /// thread per core, and glibc would give each of them an arena of its own whose partly used pages all stay
    /// resident; two are plenty for a 2D game. Textures and decoded pictures are large blocks that come and go; with a
    /// fixed threshold each gets its own mapping, returned to the system when freed, instead of glibc raising the
    /// threshold after the first free and keeping them in the heap (about 4 MB less, measured).</summary>
    public static void ConfigureHeap()
    {
        const int MmapThreshold = -3, ArenaMax = -8; // M_MMAP_THRESHOLD, M_ARENA_MAX
        if (Platform.Current.Kind != SystemKind.Linux) return; // glibc's heap
        try
        {
            if (Environment.GetEnvironmentVariable("MALLOC_ARENA_MAX") == null) _ = MallOpt(ArenaMax, 2);
            if (Environment.GetEnvironmentVariable("MALLOC_MMAP_THRESHOLD_") == null) _ = MallOpt(MmapThreshold, 256 * 1024);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { } // not glibc
    }

    /// <summary>Seconds between the trims of <see cref="TrimNowAndThen"/>.</summary>
    public const double TrimPeriod = 5;

    private static long _lastTrim;
    private static int _trimming;

    /// <summary>Trims the C heap on a pool thread every <see cref="TrimPeriod"/> seconds when called each frame. Memory
    /// that threads freed into their arena (the just-in-time compiler's on its background thread, decoding and drawing
    /// on the worker threads) stays resident in scattered free blocks that glibc hands back only when asked: several
    /// megabytes after the first minute of play.</summary>
    public static void TrimNowAndThen()
    {
        long now = Stopwatch.GetTimestamp();
        if (_lastTrim == 0) _lastTrim = now;
        if (Stopwatch.GetElapsedTime(_lastTrim, now).TotalSeconds < TrimPeriod || Interlocked.Exchange(ref _trimming, 1) == 1) return;
        _lastTrim = now;
        ThreadPool.UnsafeQueueUserWorkItem(static _ =>
        {
            Trim();
            Volatile.Write(ref _trimming, 0);
        }, null);
    }

    public static void Trim()
    {
        if (Platform.Current.Kind != SystemKind.Linux) return; // glibc's heap
        try { _ = MallocTrim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { } // not glibc
    }
}
