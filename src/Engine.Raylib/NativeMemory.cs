using System.Runtime.InteropServices;

namespace ForestFeast.Engine.RaylibBackend;

/// <summary>Hands freed C heap memory back to the system. The software GL driver keeps textures in the C heap, and
/// after a batch of them is released the freed pages would otherwise stay counted against the game.</summary>
internal static partial class NativeMemory
{
    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);

    public static void Trim()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { MallocTrim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { } // not glibc
    }
}
