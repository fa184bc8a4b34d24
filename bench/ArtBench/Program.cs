using System.Diagnostics;
using ForestFeast.Engine;
using ForestFeast.Engine.RaylibBackend;
using Raylib_cs;

// Rasterises every SVG under assets/art at the scale a 1280 x 720 window uses, the way the window does, and prints the
// wall time in milliseconds. "cold": nothing cached yet (rasterise, trim, store, in parallel). "warm": everything
// from the disk cache (look up, decode), one after another. The cache is $XDG_CACHE_HOME/forest-feast/art.
if (args.Length != 1 || (args[0] != "cold" && args[0] != "warm"))
{
    Console.Error.WriteLine("usage: art-bench cold|warm");
    return 2;
}
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
const float WindowHeight = 720f;
// World art: the window's pixels per world unit at the game's closest zoom, over 100 SVG units per world unit.
float worldScale = RenderContext.Bucket(WindowHeight / (2 * RenderContext.ReferenceOrthoSize) / Sprite.UnitsPerWorld);
// Interface art: drawn at its own size on the 1920 x 1080 reference canvas.
float uiScale = RenderContext.Bucket(WindowHeight / RenderContext.CanvasHeight);
string root = AssetRoot.Art("");
var files = Directory.GetFiles(root, "*.svg", SearchOption.AllDirectories).OrderBy(f => f, StringComparer.Ordinal).ToArray();
float ScaleOf(string f) => Path.GetRelativePath(root, f).StartsWith("ui" + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? uiScale : worldScale;

var cache = new SvgRasterizer(SvgRasterizer.DefaultCacheDir());
var clock = Stopwatch.StartNew();
int done = 0, failed = 0;
if (args[0] == "cold")
{
    Parallel.ForEach(files, f =>
    {
        var key = SvgRasterizer.ContentKey(f, ScaleOf(f));
        var r = SvgRasterizer.TrimTransparent(SvgRasterizer.Rasterize(f, ScaleOf(f)));
        if (r == null) { Interlocked.Increment(ref failed); return; }
        cache.Store(key, r);
        Interlocked.Increment(ref done);
    });
}
else
{
    foreach (var f in files)
    {
        var key = SvgRasterizer.ContentKey(f, ScaleOf(f));
        if (!cache.TryCached(key, out var png, out _)) { failed++; continue; }
        var img = Raylib.LoadImage(png);
        if (img.Width <= 0) failed++; else done++;
        Raylib.UnloadImage(img);
    }
}
long ms = clock.ElapsedMilliseconds;
Console.Error.WriteLine($"art-bench: {args[0]}: {done} pictures, {failed} failed, world {worldScale} px/unit, interface {uiScale} px/unit");
Console.WriteLine($"art_{args[0]}_ms: {ms}");
return failed == 0 ? 0 : 1;
