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

    /// <summary>Caps the C heap at two arenas. The software GL driver draws on one thread per core, and glibc would give
    /// each of them an arena of its own whose partly used pages all stay resident; two are plenty for a 2D game.</summary>
    public static void LimitArenas()
    {
        const int ArenaMax = -8; // M_ARENA_MAX
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("MALLOC_ARENA_MAX") != null) return;
        try { MallOpt(ArenaMax, 2); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { } // not glibc
    }

    public static void Trim()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { MallocTrim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { } // not glibc
    }
}
