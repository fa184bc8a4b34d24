/*
 * Starts the game as a separate process on the shared X display, steers it with xdotool commands,
 * and judges the outcome by the JSON lines the game writes to its trace file. Both tests take the
 * same path: give the process its own trace and config paths, poll the trace until the game is far
 * enough along, send pointer or key input to its window, then reread the trace for the expected
 * events. Without xdotool they return early and pass. The finally blocks end the process before
 * they delete its trace.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Xunit;

namespace ForestFeast.Tests.Window;

/// <summary>The real mouse path: the X pointer, moved with xdotool, drags the right food onto the animal's head.</summary>
public class MouseDragTests
{
    private static string Xdotool => XTools.Find("xdotool");

    private static string Run(string display, params string[] args) => XTools.Run(Xdotool, display, args);

    /// <summary>
    /// Rereads the whole trace from its start at each call, so callers see earlier events again, in
    /// file order. A trace that does not exist yet, or fails midway, gives the events read so far,
    /// possibly none.
    /// </summary>
    private static List<JsonElement> Read(string trace)
    {
        var list = new List<JsonElement>();
        try
        {
            // The game may still have the file open for writing; ReadWrite sharing lets both hold
            // it at once.
            using var fs = new FileStream(trace, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            using var r = new StreamReader(fs);
            string line;
            while ((line = r.ReadLine()) != null)
            {
                // The last line may be half written: it fails to parse, is dropped here and turns
                // up whole in a later read. Clone detaches the element from its document.
                try { list.Add(JsonDocument.Parse(line).RootElement.Clone()); } catch (JsonException) { }
            }
        }
        catch (IOException) { }
        return list;
    }

    [WindowFact]
    public void Dragging_the_right_food_with_the_real_mouse_feeds_the_animal()
    {
        if (Xdotool == null) return; // .ci/run installs xdotool with Xvfb
        var display = Display.Instance.Name;
        var trace = Path.Combine(Path.GetTempPath(), $"ff-drag-{Guid.NewGuid():N}.jsonl");
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { GameProcess.Dll, "--scene", "Prototype", "--seed", "3", "--trace", trace, "--seconds", "70" }) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        psi.Environment["FOREST_FEAST_CONFIG_DIR"] = Path.Combine(Path.GetTempPath(), "ff-drag-" + Guid.NewGuid().ToString("N"));
        using var game = Process.Start(psi)!;
        // An empty handler is enough: reading standard error keeps its pipe from filling up and
        // blocking the game.
        game.ErrorDataReceived += (_, _) => { };
        game.BeginErrorReadLine();
        try
        {
            JsonElement shown = default;
            string animal = null;
            var deadline = DateTime.UtcNow.AddSeconds(60);
            while (DateTime.UtcNow < deadline && shown.ValueKind == JsonValueKind.Undefined)
            {
                Thread.Sleep(250);
                // There is no break, so the latest matching events win: animal and shown end up as
                // the last ones in the trace at that read.
                foreach (var e in Read(trace))
                {
                    var kind = e.GetProperty("kind").GetString();
                    var name = e.TryGetProperty("name", out var n) ? n.GetString() : null;
                    if (kind == "broadcast" && name == "SetNameString") animal = e.GetProperty("target").GetString();
                    if (kind == "active" && name == "FoodSlot1" && e.GetProperty("value").GetBoolean()) shown = e;
                }
            }
            Assert.True(shown.ValueKind != JsonValueKind.Undefined && animal != null, "the foods never appeared");
            Thread.Sleep(1500); // the foods fade in and become draggable

            string template = animal.Replace("(Clone)", "");
            Assert.True(Food.Picker.TryLookUp(animal, out _, out float zoom));
            // The window is 720 pixels high and shows 2 * zoom world units: a zoom of 5 would give
            // 72 pixels per unit, putting a head 2 units to the right at 640 + 144 = 784.
            float ppu = 720f / (2 * zoom);
            var head = ForestFeast.Scenes.Animals.HeadOffset(template);
            // The camera stands centred on the animal at the glide height.
            float camY = ForestFeast.Scenes.Kit.CameraY;
            // World y grows upwards and window y downwards, so the height above the camera is
            // subtracted from the middle row, 360.
            float hx = 640 + head.X * ppu, hy = 360 - (ForestFeast.Scenes.Kit.GroundY + head.Y - camY) * ppu;
            float fx = 640 + ForestFeast.Scenes.PrototypeScene.FoodX * ppu, fy = 360 - (shown.GetProperty("y").GetSingle() - camY) * ppu;

            var win = Run(display, "search", "--sync", "--name", "Forest Feast").Split('\n')[0];
            string S(float v) => ((int)v).ToString(CultureInfo.InvariantCulture);
            Run(display, "mousemove", "--window", win, S(fx), S(fy));
            Thread.Sleep(150);
            Run(display, "mousedown", "1");
            // Twenty steps about 30 ms apart make a drag the game can follow over several frames.
            // At i = 10 the pointer is halfway; at i = 20, u is 1 and it is on the head.
            for (int i = 1; i <= 20; i++)
            {
                float u = i / 20f;
                Run(display, "mousemove", "--window", win, S(fx + (hx - fx) * u), S(fy + (hy - fy) * u));
                Thread.Sleep(30);
            }
            Thread.Sleep(200);
            Run(display, "mouseup", "1");

            bool ate = false;
            var until = DateTime.UtcNow.AddSeconds(10);
            while (!ate && DateTime.UtcNow < until)
            {
                Thread.Sleep(250);
                ate = Read(trace).Any(e => e.GetProperty("kind").GetString() == "broadcast" && e.TryGetProperty("name", out var n) && n.GetString() == "Eat");
            }
            Assert.True(ate, "no Eat after the drag");
        }
        finally
        {
            // Kill(true) ends child processes as well. An InvalidOperationException here must not
            // keep the trace from being deleted.
            try { if (!game.HasExited) game.Kill(true); } catch (InvalidOperationException) { }
            File.Delete(trace);
        }
    }
    [WindowFact]
    public void The_pause_button_takes_a_click_from_the_start_even_when_the_pointer_moves_to_it_in_the_same_frame()
    {
        if (Xdotool == null) return; // .ci/run installs xdotool with Xvfb
        var display = Display.Instance.Name;
        var trace = Path.Combine(Path.GetTempPath(), $"ff-pause-{Guid.NewGuid():N}.jsonl");
        // One folder holds both the config and the cache, so a single recursive delete removes
        // them.
        var home = Path.Combine(Path.GetTempPath(), "ff-pause-" + Guid.NewGuid().ToString("N"));
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { GameProcess.Dll, "--scene", "Prototype", "--seed", "3", "--trace", trace, "--seconds", "30" }) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        psi.Environment["FOREST_FEAST_CONFIG_DIR"] = Path.Combine(home, "config");
        psi.Environment["XDG_CACHE_HOME"] = Path.Combine(home, "cache"); // an empty art cache: the first seconds have long frames
        using var game = Process.Start(psi)!;
        game.ErrorDataReceived += (_, _) => { };
        game.BeginErrorReadLine();
        try
        {
            var win = Run(display, "search", "--sync", "--name", "Forest Feast").Split('\n')[0];
            var deadline = DateTime.UtcNow.AddSeconds(20);
            while (DateTime.UtcNow < deadline && Read(trace).Count == 0) Thread.Sleep(50);
            Thread.Sleep(1000); // the first frame is on the window
            // The pause button: reference canvas (1800, 120) in the 1280 x 720 window. The pointer rests elsewhere
            // first, then moves and presses at once, and lets go after a short tap or at once (a tap that begins and
            // ends between two reads of the input, as any tap shorter than a long frame does); the back key, tapped
            // quickly, continues.
            const int rounds = 6;
            for (int i = 0; i < rounds; i++)
            {
                Run(display, "mousemove", "--window", win, "640", "500");
                Thread.Sleep(150);
                // Even rounds hold the button for 60 ms plus the time xdotool takes to start; odd
                // rounds press and release in one xdotool run, almost without a gap. 1200, 80 is
                // 1800, 120 scaled by 1280 / 1920.
                if (i % 2 == 0)
                {
                    Run(display, "mousemove", "--window", win, "1200", "80", "mousedown", "1");
                    Thread.Sleep(60);
                    Run(display, "mouseup", "1");
                }
                else Run(display, "mousemove", "--window", win, "1200", "80", "mousedown", "1", "mouseup", "1");
                Thread.Sleep(300);
                // The next round needs a running game again, and the resume this causes is counted
                // below.
                Run(display, "key", "Escape");
                Thread.Sleep(300);
            }
            // The right button held on the pause button and moved a little over it is no tap at all.
            Run(display, "mousemove", "--window", win, "1200", "80", "mousedown", "3");
            for (int i = 0; i < 5; i++)
            {
                Thread.Sleep(80);
                Run(display, "mousemove", "--window", win, (1200 + 2 * i).ToString(), "80");
            }
            Run(display, "mouseup", "3");
            Thread.Sleep(500);
            var events = Read(trace);
            // The exact comparison below also catches the right-button drag being taken as a tap:
            // that would make seven.
            int clicks = events.Count(e => e.GetProperty("kind").GetString() == "click" && e.GetProperty("name").GetString() == "pause");
            int resumes = events.Count(e => e.GetProperty("kind").GetString() == "timescale" && e.GetProperty("value").GetDouble() == 1);
            Assert.True(clicks == rounds, $"{clicks} of {rounds} clicks on the pause button were taken");
            Assert.True(resumes == rounds, $"{resumes} of {rounds} quick back keys continued the game");
        }
        finally
        {
            try { if (!game.HasExited) game.Kill(true); } catch (InvalidOperationException) { }
            File.Delete(trace);
            try { Directory.Delete(home, true); } catch (IOException) { }
        }
    }
}
