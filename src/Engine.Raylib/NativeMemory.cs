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

    [LibraryImport("libc", EntryPoint = "madvise")]
    private static partial int MAdvise(nint address, nuint length, int advice);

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

    /// <summary>Seconds between the trims of <see cref="TrimNowAndThen"/>, and before the first one: soon after the
    /// first frame, when the start's code is no longer run. Until then the start's pages are all resident (about 7 MB
    /// more than the game runs on); any still in use after the first trim come back at their next touch.</summary>
    public const double TrimPeriod = 5, FirstTrimAfter = 0.3;

    private static long _lastTrim;
    private static int _trimming;

    /// <summary>Trims the C heap and lets the program's unchanged pages go (<see cref="ReleaseProgramPages"/>) on a pool
    /// thread every <see cref="TrimPeriod"/> seconds when called each frame. Memory that threads freed into their arena
    /// (the just-in-time compiler's on its background thread, decoding and drawing on the worker threads) stays resident
    /// in scattered free blocks that glibc hands back only when asked: several megabytes after the first minute of
    /// play.</summary>
    public static void TrimNowAndThen()
    {
        long now = Stopwatch.GetTimestamp();
        if (_lastTrim == 0) _lastTrim = now - (long)((TrimPeriod - FirstTrimAfter) * Stopwatch.Frequency);
        if (Stopwatch.GetElapsedTime(_lastTrim, now).TotalSeconds < TrimPeriod || Interlocked.Exchange(ref _trimming, 1) == 1) return;
        _lastTrim = now;
        ThreadPool.UnsafeQueueUserWorkItem(static _ =>
        {
            Trim();
            ReleaseProgramPages();
            Volatile.Write(ref _trimming, 0);
        }, null);
    }

    public static void Trim()
    {
        if (Platform.Current.Kind != SystemKind.Linux) return; // glibc's heap
        try { _ = MallocTrim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { } // not glibc
    }

    /// <summary>The native libraries shipped with the game (extracted beside it or from the single-file bundle): their
    /// start's code (the window's opening, the picture decoder, Skia's rasteriser on a first play) is let go with the
    /// program's.</summary>
    public static readonly string[] ShippedLibraries = ["libraylib.so", "libSkiaSharp.so", "libHarfBuzzSharp.so"];

    /// <summary>Lets the kernel drop the resident pages of the program file and of <see cref="ShippedLibraries"/> that
    /// the process never changed (their precompiled code, the runtime, the assemblies' metadata; the mappings stay). The kernel maps a file's cached
    /// pages around each one touched, and the pages only the start ran (and the precompiled code of methods compiled
    /// again since) would stay counted against the game for the rest of the session. Pages still in use come back
    /// from the page cache at their next touch (a minor fault for each 64 KB or so); mappings holding pages the
    /// process wrote (relocated data) are left alone.</summary>
    public static void ReleaseProgramPages()
    {
        const int DontNeed = 4; // MADV_DONTNEED
        if (Platform.Current.Kind != SystemKind.Linux || Environment.ProcessPath is not string program) return;
        try
        {
            foreach (var (start, length) in UnchangedMappings(File.ReadLines("/proc/self/smaps"), f => IsReleased(f, program)))
                _ = MAdvise(start, length, DontNeed);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException) { }
    }

    /// <summary>Whether the pages of the file at <paramref name="path"/> are let go: the program's and the shipped
    /// libraries' (not a file replaced since it was mapped, which smaps shows as "(deleted)").</summary>
    public static bool IsReleased(string path, string program) =>
        path == program || Array.IndexOf(ShippedLibraries, Path.GetFileName(path)) >= 0;

    /// <summary>From the lines of a <c>/proc/PID/smaps</c>: the mappings of <paramref name="file"/> that are not
    /// writable and hold no anonymous (copied on write) pages, as start address and length.</summary>
    public static List<(nint Start, nuint Length)> UnchangedMappings(IEnumerable<string> smaps, string file) =>
        UnchangedMappings(smaps, f => f == file);

    /// <summary>The same for the mappings of every file <paramref name="released"/> accepts.</summary>
    public static List<(nint Start, nuint Length)> UnchangedMappings(IEnumerable<string> smaps, Func<string, bool> released)
    {
        var found = new List<(nint, nuint)>();
        (nint Start, nuint Length)? candidate = null;
        bool anonymous = false;
        void Close()
        {
            if (candidate is { } c && !anonymous) found.Add(c);
            candidate = null;
        }
        foreach (var line in smaps)
        {
            int dash = line.IndexOf('-'), space = line.IndexOf(' ');
            if (dash > 0 && space > dash && IsHex(line.AsSpan(0, dash)))
            {
                Close();
                // start-end perms offset dev inode path
                var fields = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
                if (fields.Length == 6 && released(fields[5].Trim()) && fields[1].Length >= 4 && fields[1][1] != 'w'
                    && ulong.TryParse(line.AsSpan(0, dash), System.Globalization.NumberStyles.HexNumber, null, out var from)
                    && ulong.TryParse(line.AsSpan(dash + 1, space - dash - 1), System.Globalization.NumberStyles.HexNumber, null, out var to)
                    && to > from)
                    candidate = ((nint)from, (nuint)(to - from));
                anonymous = false;
                continue;
            }
            if (candidate != null && line.StartsWith("Anonymous:", StringComparison.Ordinal)
                && !line.AsSpan("Anonymous:".Length).Trim().StartsWith("0 ", StringComparison.Ordinal))
                anonymous = true;
        }
        Close();
        return found;
    }

    private static bool IsHex(ReadOnlySpan<char> s)
    {
        foreach (var ch in s)
            if (!char.IsAsciiHexDigit(ch)) return false;
        return s.Length > 0;
    }
}
