using System.Diagnostics;
using Xunit;

namespace ForestFeast.Tests.Window;

/// <summary>A window shown in parts (only what changed is put on screen) must still show all of itself again soon after
/// it was uncovered on a desktop that keeps no copy of it, as Xvfb without a compositor is: what lay under another
/// window, or off the screen, is not drawn again by anyone else.</summary>
public class UncoveredWindowTests
{
    /// <summary>The share of pure black pixels in a binary PPM (what an uncovered, undrawn window shows here).</summary>
    private static double BlackShare(byte[] ppm)
    {
        int pos = 0, fields = 0;
        var header = new int[3];
        while (fields < 4)
        {
            while (char.IsWhiteSpace((char)ppm[pos])) pos++;
            int start = pos;
            while (!char.IsWhiteSpace((char)ppm[pos])) pos++;
            string token = System.Text.Encoding.ASCII.GetString(ppm, start, pos - start);
            if (fields > 0) header[fields - 1] = int.Parse(token);
            fields++;
        }
        pos++;
        int pixels = header[0] * header[1], black = 0;
        for (int i = 0; i < pixels; i++, pos += 3)
            if (ppm[pos] == 0 && ppm[pos + 1] == 0 && ppm[pos + 2] == 0) black++;
        return (double)black / pixels;
    }

    [WindowFact]
    public void The_menu_left_alone_and_moved_off_the_screen_and_back_shows_all_of_itself_within_a_second()
    {
        const int at = 5; // the menu calm by then: only its animated parts change
        string xdotool = XTools.Find("xdotool"), import = XTools.Find("import");
        if (xdotool == null || import == null) return; // .ci/run installs xdotool, and ImageMagick in CI
        var display = Display.Instance.Name;
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { GameProcess.Dll, "--scene", "Menu", "--seed", "1", "--size", "1280x720", "--seconds", "30" })
            psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        psi.Environment.Remove("WAYLAND_DISPLAY");
        psi.Environment["FOREST_FEAST_CONFIG_DIR"] = Path.Combine(Path.GetTempPath(), "ff-uncover-" + Guid.NewGuid().ToString("N"));
        psi.Environment["XDG_CACHE_HOME"] = Path.Combine(Path.GetTempPath(), "ff-cache-tests");
        using var game = Process.Start(psi)!;
        game.ErrorDataReceived += (_, _) => { };
        game.OutputDataReceived += (_, _) => { };
        game.BeginErrorReadLine();
        game.BeginOutputReadLine();
        var shot = Path.Combine(Path.GetTempPath(), $"ff-uncover-{Guid.NewGuid():N}.ppm");
        try
        {
            Thread.Sleep(at * 1000);
            string window = XTools.Run(xdotool, display, "search", "--pid", game.Id.ToString()).Split('\n').LastOrDefault();
            Assert.False(string.IsNullOrEmpty(window), "the game's window was not found");
            XTools.Run(xdotool, display, "windowmove", window, "1900", "1060");
            Thread.Sleep(300);
            XTools.Run(xdotool, display, "windowmove", window, "0", "0");
            Thread.Sleep(1000);
            Assert.False(game.HasExited, "the game ended before the window was read");
            XTools.Run(import, display, "-window", "root", "-crop", "1280x720+0+0", shot);
            double black = BlackShare(File.ReadAllBytes(shot));
            Assert.True(black < 0.01, $"{black:P1} of the window still black a second after it was uncovered");
        }
        finally
        {
            try { game.Kill(); game.WaitForExit(5000); } catch (InvalidOperationException) { }
            File.Delete(shot);
        }
    }
}
