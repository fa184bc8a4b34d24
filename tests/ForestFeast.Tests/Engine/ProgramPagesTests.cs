/*
 * Checks how NativeMemory picks, from a listing in the format of smaps, the mappings whose pages
 * can be given back, and that giving them back lowers the resident memory. One test uses a made-up
 * listing with a mapping for each case; the other runs on the live process, where ResidentKb does
 * its own count before and after.
 */
using ForestFeast.Engine.RaylibBackend;
using Xunit;

namespace ForestFeast.Tests.Engine;

public class ProgramPagesTests
{
    /// <summary>
    /// The blank in the path matters: a parser that split the line at every blank would lose the
    /// end of it.
    /// </summary>
    private const string Program = "/opt/forest feast/forest-feast";

    /// <summary>A mapping as smaps shows it: its line, then the fields that matter here.</summary>
    private static string[] Mapping(string range, string perms, string path, int anonymousKb) =>
    [
        $"{range} {perms} 00001000 08:01 1234                       {path}",
        "Size:               2944 kB",
        "Rss:                1236 kB",
        $"Anonymous:          {anonymousKb} kB",
        "VmFlags: rd ex mr mw me",
    ];

    [Fact]
    public void Only_the_programs_and_its_libraries_unwritten_mappings_without_copied_pages_are_released()
    {
        // The ranges follow on from each other, so a mapping wrongly merged with its neighbour
        // would show in the lengths. The last one is released and has no line after it, so it is
        // lost if a mapping is only handed out when the next begins.
        var smaps = new[]
        {
            Mapping("7f0000000000-7f0000100000", "r-xp", Program, 0),        // code: released
            Mapping("7f0000100000-7f0000180000", "rw-p", Program, 412),      // relocated data: kept
            Mapping("7f0000180000-7f0000190000", "r--p", Program, 228),      // data made read-only after relocation: kept
            Mapping("7f0000190000-7f00001a0000", "r--s", Program, 0),        // metadata: released
            Mapping("7f00001a0000-7f00001b0000", "rw-s", Program, 0),        // writable: kept
            Mapping("7f00001b0000-7f00001c0000", "r-xp", "/usr/lib/libc.so.6", 0), // another file: kept
            Mapping("7f00001c0000-7f00001d0000", "r-xp", Program + " (deleted)", 0), // replaced since: kept
            Mapping("7f00001d0000-7f00001e0000", "rw-p", "", 0),             // anonymous memory: kept
            Mapping("7f00001e0000-7f00001f0000", "r-xp", Program, 4),        // a page written (a breakpoint): kept
            Mapping("7f00001f0000-7f0000200000", "r-xp", "/root/.net/forest-feast/Zq3/libraylib.so", 0), // extracted library: released
            Mapping("7f0000200000-7f0000210000", "rw-p", "/root/.net/forest-feast/Zq3/libraylib.so", 12), // its data: kept
            Mapping("7f0000210000-7f0000220000", "r-xp", "/tmp/old/libSkiaSharp.so (deleted)", 0), // replaced since: kept
            Mapping("7f0000220000-7f0000230000", "r--p", Program, 0),        // the last one: released
        }.SelectMany(m => m);

        var released = NativeMemory.UnchangedMappings(smaps, f => NativeMemory.IsReleased(f, Program));

        // The length is the end less the start: 0x7f00001a0000 - 0x7f0000190000 = 0x10000.
        Assert.Equal(
            [(0x7f0000000000, 0x100000), (0x7f0000190000, 0x10000), (0x7f00001f0000, 0x10000), (0x7f0000220000, 0x10000)],
            released.Select(r => ((long)r.Start, (long)r.Length)).ToArray());
    }

    [Fact]
    public void The_running_process_reads_its_own_mappings_and_lets_their_pages_go()
    {
        // Elsewhere there is no such listing to read, and the test passes without checking
        // anything.
        if (!OperatingSystem.IsLinux() || Environment.ProcessPath is not string program) return;
        var mine = NativeMemory.UnchangedMappings(File.ReadLines("/proc/self/smaps"), program);
        Assert.NotEmpty(mine);
        Assert.All(mine, m => Assert.True(m.Length > 0 && m.Length % 4096 == 0));
        long before = ResidentKb(program);
        NativeMemory.ReleaseProgramPages();
        long after = ResidentKb(program);
        // Only a drop is asked for, not zero, as code that runs again after the release brings its
        // pages back.
        Assert.True(after < before, $"{before} kB resident before, {after} kB after");
    }

    /// <summary>The resident kilobytes of the program's unwritten mappings.</summary>
    private static long ResidentKb(string program)
    {
        long kb = 0;
        // Set by each mapping's first line and kept for the field lines that follow, until the
        // next mapping begins.
        bool counting = false;
        foreach (var line in File.ReadLines("/proc/self/smaps"))
        {
            // At most six parts, so a path with blanks stays whole in the last one.
            var f = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
            // A first line is known by the dash in its range and its four permission letters, the
            // second of which is 'w' for writable memory. Mappings with copied pages are counted
            // too, as Anonymous is not looked at.
            if (f.Length >= 5 && f[0].Contains('-') && f[1].Length == 4) counting = f.Length == 6 && f[5].Trim() == program && f[1][1] != 'w';
            else if (counting && f.Length >= 2 && f[0] == "Rss:") kb += long.Parse(f[1]);
        }
        return kb;
    }
}
