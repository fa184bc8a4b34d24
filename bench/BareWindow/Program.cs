using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

// A bare window of the game's size and window flags:
//   (no options)      present one frame, print startup_s (process start to the end of that frame), quit
//   --fps SECONDS     uncapped, one full-window texture per frame; print fps
//   --seconds S       60 frames a second with the same texture for S seconds (for memory comparisons)
int width = 1280, height = 720;
double fpsSeconds = 0, runSeconds = 0;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--size":
            var v = args[++i].Split('x');
            width = int.Parse(v[0], CultureInfo.InvariantCulture);
            height = int.Parse(v[1], CultureInfo.InvariantCulture);
            break;
        case "--fps": fpsSeconds = double.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--seconds": runSeconds = double.Parse(args[++i], CultureInfo.InvariantCulture); break;
        default: Console.Error.WriteLine($"bare-window: unknown option {args[i]}"); return 2;
    }
}

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow); // as the game's window
Raylib.InitWindow(width, height, "bare");
if (!Raylib.IsWindowReady()) { Console.Error.WriteLine("bare-window: no window"); return 1; }

if (fpsSeconds <= 0 && runSeconds <= 0)
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(Color.SkyBlue);
    Raylib.EndDrawing();
    var since = DateTime.Now - Process.GetCurrentProcess().StartTime;
    Console.Out.WriteLine(FormattableString.Invariant($"startup_s: {since.TotalSeconds:F4}"));
    Raylib.CloseWindow();
    return 0;
}

var img = Raylib.GenImageGradientLinear(width, height, 45, Color.SkyBlue, Color.DarkGreen);
var tex = Raylib.LoadTextureFromImage(img);
Raylib.UnloadImage(img);
Raylib.SetTargetFPS(fpsSeconds > 0 ? 0 : 60);
var clock = Stopwatch.StartNew();
double limit = fpsSeconds > 0 ? fpsSeconds : runSeconds;
long frames = 0;
while (clock.Elapsed.TotalSeconds < limit && !Raylib.WindowShouldClose())
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(Color.Black);
    Raylib.DrawTexture(tex, 0, 0, Color.White);
    Raylib.EndDrawing();
    frames++;
}
if (fpsSeconds > 0) Console.Out.WriteLine(FormattableString.Invariant($"fps: {frames / clock.Elapsed.TotalSeconds:F1}"));
Raylib.UnloadTexture(tex);
Raylib.CloseWindow();
return 0;
