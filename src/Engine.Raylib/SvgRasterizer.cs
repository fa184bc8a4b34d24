using System.Xml;
using SkiaSharp;
using Svg;
using Svg.Skia;

namespace ForestFeast.Engine.RaylibBackend;

/// <summary>RGBA pixels of an SVG's drawn area at a given scale, with where that area lies on the SVG's canvas.</summary>
public sealed class RasterImage
{
    public int Width, Height;
    public byte[] Pixels;
    /// <summary>The rasterised area on the canvas, in SVG units: left, top, width, height.</summary>
    public float CropX, CropY, CropW, CropH;
    public float CanvasW, CanvasH;
}

/// <summary>Rasterises SVG art with Skia, cropped to what is drawn, and caches the result on disk (PNG plus crop in the
/// file name) keyed by the file's content and the scale, so a second start needs no Skia at all.</summary>
public sealed class SvgRasterizer
{
    public const int MaxTexture = 4096;
    private readonly string _cacheDir;
    private Dictionary<string, string> _index;

    public SvgRasterizer(string cacheDir)
    {
        _cacheDir = cacheDir;
    }

    /// <summary>This system's art cache folder; null when it has none (then nothing is stored).</summary>
    public static string DefaultCacheDir() => Platform.Current.ArtCacheFolder;

    private readonly object _lock = new();

    private void EnsureIndex()
    {
        lock (_lock) EnsureIndexLocked();
    }

    private void EnsureIndexLocked()
    {
        if (_index != null) return;
        _index = new Dictionary<string, string>();
        try
        {
            if (!Directory.Exists(_cacheDir)) return;
            foreach (var f in Directory.GetFiles(_cacheDir, "*.png"))
            {
                var name = Path.GetFileNameWithoutExtension(f);
                var parts = name.Split('_');
                if (parts.Length >= 7) _index[parts[0] + "_" + parts[1]] = f;
            }
            // Temporary files of writes that never finished (a full disk, a killed process): no write takes this long.
            foreach (var f in Directory.GetFiles(_cacheDir, "*.tmp"))
                if (DateTime.UtcNow - File.GetLastWriteTimeUtc(f) > StaleTemporary) File.Delete(f);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>A temporary file older than this was left by a write that failed.</summary>
    public static readonly TimeSpan StaleTemporary = TimeSpan.FromMinutes(2);

    /// <summary>Why the cache could not hold a picture (the first failure of this run), or null.</summary>
    public string StoreProblem { get; private set; }

    /// <summary>The cache key of a picture at a scale: a hash of the file's bytes (so an edited picture is drawn
    /// again) and the scale. Two 64-bit FNV-1a hashes with different bases, not a cryptographic hash: loading the
    /// crypto library alone would cost more start-up time than reading every picture.</summary>
    public static string ContentKey(string fullPath, float scale)
    {
        var bytes = File.ReadAllBytes(fullPath);
        ulong a = 14695981039346656037UL, b = 0x9E3779B97F4A7C15UL;
        foreach (byte x in bytes)
        {
            a = (a ^ x) * 1099511628211UL;
            b = (b ^ x) * 0x100000001B3UL + 0x2545F4914F6CDD1DUL;
        }
        return $"{a:x16}{b:x4}"[..20] + "_" + ((int)Math.Round(scale * 1000)).ToString();
    }

    /// <summary>Forgets the list of cached files, so files written by another process are found.</summary>
    public void Rescan()
    {
        lock (_lock) _index = null;
    }

    /// <summary>Whether the cache folder holds no picture at all (a first start after installing, or an emptied
    /// cache): then the first frame's pictures will all be rasterised.</summary>
    public static bool CacheLooksEmpty(string cacheDir)
    {
        if (cacheDir == null) return true;
        try { return !Directory.Exists(cacheDir) || !Directory.EnumerateFiles(cacheDir, "*.png").Any(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>Parses and draws a tiny SVG: the first picture rasterised in a process otherwise waits about 80 ms for
    /// Skia's native library and the SVG parser's code to load, and every thread with it. Run on a thread of its own
    /// while the window opens, that wait is over before the first frame's pictures are wanted.</summary>
    public static void WarmUp()
    {
        try
        {
            using var svg = new SKSvg();
            using var pic = svg.FromSvgDocument(OwnDocument("<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 4 4\"><path d=\"M0 0L4 1L2 4Z\" fill=\"#8c4\" stroke=\"#420\"/></svg>"));
            using var surface = SKSurface.Create(new SKImageInfo(4, 4, SKColorType.Rgba8888, SKAlphaType.Premul));
            if (pic != null) surface.Canvas.DrawPicture(pic);
            surface.Canvas.Flush();
        }
        catch (Exception e) when (e is DllNotFoundException or TypeInitializationException or InvalidOperationException or System.Xml.XmlException) { }
    }

    /// <summary>The order to rasterise pictures in, several at a time: the largest files first, so the long ones do not
    /// start last and leave one thread working while the others wait.</summary>
    public static int[] LargestFirst(IReadOnlyList<string> paths)
    {
        var size = new long[paths.Count];
        for (int i = 0; i < size.Length; i++)
            try { size[i] = new FileInfo(paths[i]).Length; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { }
        return Enumerable.Range(0, size.Length).OrderByDescending(i => size[i]).ToArray();
    }

    /// <summary>Runs <paramref name="work"/> for each index, several at a time, each taken by the next free thread
    /// in the given order (not in ranges fixed beforehand: one thread would get the large pictures after each other).</summary>
    public static void InOrder(int[] order, Action<int> work) =>
        Parallel.ForEach(System.Collections.Concurrent.Partitioner.Create(order, System.Collections.Concurrent.EnumerablePartitionerOptions.NoBuffering), work);

    /// <summary>Rasterises SVGs into the disk cache, several at a time, for another process to load. Each job is a line
    /// "cache key, tab, scale, tab, full path"; unreadable pictures are left out of the cache. Returns why the cache
    /// could not hold a picture, or null when every readable picture was stored.</summary>
    public static string RasterizeToCache(string cacheDir, IReadOnlyList<string> jobs)
    {
        var cache = new SvgRasterizer(cacheDir);
        var fields = jobs.Select(line => line.Split('\t')).ToArray();
        InOrder(LargestFirst(fields.Select(f => f.Length == 3 ? f[2] : "").ToArray()), i =>
        {
            var f = fields[i];
            if (f.Length != 3 || !float.TryParse(f[1], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var scale)) return;
            var r = TrimTransparent(Rasterize(f[2], scale));
            if (r != null) cache.Store(f[0], r);
        });
        return cache.StoreProblem;
    }

    /// <summary>A cached raster's PNG path and crop, if present.</summary>
    public bool TryCached(string key, out string png, out float[] crop)
    {
        EnsureIndex();
        crop = null;
        lock (_lock)
            if (!_index.TryGetValue(key, out png)) return false;
        if (!File.Exists(png)) return false;
        var p = Path.GetFileNameWithoutExtension(png).Split('_');
        if (p.Length != 8) return false;
        crop = new float[6];
        for (int i = 0; i < 6; i++)
        {
            if (!int.TryParse(p[i + 2], System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out int v)) return false;
            crop[i] = v / 100f;
        }
        return true;
    }

    /// <summary>Removes a cached picture that did not check out, so it is rasterised and stored afresh.</summary>
    public void Discard(string key, string png)
    {
        lock (_lock)
            if (_index != null && _index.TryGetValue(key, out var known) && known == png) _index.Remove(key);
        try { File.Delete(png); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>The SVG document of a file's text, read with no document type (so no entity defined outside or inside
    /// it) and no resolver: a reference to anything outside the file is left unresolved.</summary>
    private static SvgDocument OwnDocument(string text) => OwnSvg.Open(text);

    /// <summary>The SVG library's settings, made on the first document: kept out of this class's own start, so that a
    /// start that takes every picture from the cache never loads the library.</summary>
    private static class OwnSvg
    {
        static OwnSvg()
        {
            // Art is drawn from what its own file holds: nothing it points to is fetched, neither from the network nor
            // from another file (a picture, a shape, a whole document or an entity). These defaults and each
            // document's own policy (below) each keep that alone.
            SvgDocument.ResolveExternalImages = ExternalType.None;
            SvgDocument.ResolveExternalElements = ExternalType.None;
            SvgDocument.ResolveExternalXmlEntites = ExternalType.None;
        }

        private static readonly XmlReaderSettings OwnOnly = new() { DtdProcessing = DtdProcessing.Ignore, XmlResolver = null };

        public static SvgDocument Open(string text)
        {
            using var reader = XmlReader.Create(new StringReader(text), OwnOnly);
            var doc = SvgDocument.Open<SvgDocument>(reader);
            doc.LoadOptions = new SvgDocumentLoadOptions { ProcessingMode = SvgProcessingMode.SecureStatic, ExternalResources = SvgExternalResourcePolicy.SameDocumentAndDataOnly };
            return doc;
        }
    }

    /// <summary>Parses and draws the SVG; null when the file is missing or broken.</summary>
    public static RasterImage Rasterize(string fullPath, float scale)
    {
        try
        {
            var text = File.ReadAllText(fullPath);
            using var svg = new SKSvg();
            svg.Settings.EnableJavaScript = false;
            svg.Settings.EnableExternalJavaScript = false;
            var pic = svg.FromSvgDocument(OwnDocument(text));
            if (pic == null) return null;
            var canvasRect = pic.CullRect;
            var vb = ForestFeast.Engine.Sprite.ReadCanvas(Path.GetRelativePath(ForestFeast.Engine.AssetRoot.Art(""), fullPath));
            float cw = vb.X, ch = vb.Y;
            // Crop to what is drawn, with a margin for antialiasing, inside the canvas.
            float x0 = Math.Max(0, MathF.Floor(canvasRect.Left) - 2), y0 = Math.Max(0, MathF.Floor(canvasRect.Top) - 2);
            float x1 = Math.Min(cw, MathF.Ceiling(canvasRect.Right) + 2), y1 = Math.Min(ch, MathF.Ceiling(canvasRect.Bottom) + 2);
            if (x1 <= x0 || y1 <= y0) { x0 = 0; y0 = 0; x1 = cw; y1 = ch; }
            float s = scale;
            int w = (int)MathF.Ceiling((x1 - x0) * s), h = (int)MathF.Ceiling((y1 - y0) * s);
            if (w > MaxTexture || h > MaxTexture)
            {
                // Too big for one texture: drawn smaller, both sides alike.
                s *= MaxTexture / (float)Math.Max(w, h);
                w = Math.Min(MaxTexture, (int)MathF.Ceiling((x1 - x0) * s));
                h = Math.Min(MaxTexture, (int)MathF.Ceiling((y1 - y0) * s));
            }
            w = Math.Max(1, w); h = Math.Max(1, h);
            var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul);
            using var surface = SKSurface.Create(info);
            var c = surface.Canvas;
            c.Clear(SKColors.Transparent);
            c.Scale(s);
            c.Translate(-x0, -y0);
            c.DrawPicture(pic);
            c.Flush();
            var img = new RasterImage { Width = w, Height = h, Pixels = new byte[w * h * 4], CropX = x0, CropY = y0, CropW = x1 - x0, CropH = y1 - y0, CanvasW = cw, CanvasH = ch };
            using var snap = surface.Snapshot();
            var un = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul);
            unsafe
            {
                fixed (byte* p = img.Pixels) snap.ReadPixels(un, (IntPtr)p, w * 4, 0, 0);
            }
            return img;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Xml.XmlException or ArgumentException or InvalidOperationException or FormatException)
        {
            return null;
        }
    }

    /// <summary>Writes a raster to the disk cache as PNG: a temporary file of its own, made new (never one that is
    /// already there, nor through a link), then renamed. False when the cache cannot hold it (a full disk, a folder that
    /// cannot be made or written): the temporary file is removed and <see cref="StoreProblem"/> says why.</summary>
    public bool Store(string key, RasterImage img)
    {
        if (_cacheDir == null) return false;
        string tmp = null;
        try
        {
            Directory.CreateDirectory(_cacheDir);
            int P(float v) => (int)Math.Round(v * 100);
            var name = $"{key}_{P(img.CropX)}_{P(img.CropY)}_{P(img.CropW)}_{P(img.CropH)}_{P(img.CanvasW)}_{P(img.CanvasH)}.png";
            var path = Path.Combine(_cacheDir, name);
            tmp = $"{path}.{Guid.NewGuid():N}.tmp";
            var info = new SKImageInfo(img.Width, img.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
            using (var bmp = new SKBitmap(info))
            {
                unsafe
                {
                    fixed (byte* p = img.Pixels) Buffer.MemoryCopy(p, (void*)bmp.GetPixels(), img.Pixels.Length, img.Pixels.Length);
                }
                using var data = bmp.Encode(SKEncodedImageFormat.Png, 90);
                using var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None);
                data.SaveTo(fs);
                fs.Flush();
            }
            File.Move(tmp, path, overwrite: true);
            EnsureIndex();
            lock (_lock) _index[key] = path;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            lock (_lock) StoreProblem ??= e.Message;
            if (tmp != null)
                try { File.Delete(tmp); }
                catch (Exception d) when (d is IOException or UnauthorizedAccessException) { }
            return false;
        }
    }

    /// <summary>The raster cut down to its visible pixels plus a one-pixel transparent border (so filtering fades the
    /// edge out), with its canvas area adjusted to match: empty margins cost fill rate on every frame they are drawn.
    /// A side that comes out a power of two takes in one more clear column or row of the raster: the software renderer
    /// compiles a shader variant for each mix of such sides, and a start with an empty shader cache waits for each.</summary>
    public static RasterImage TrimTransparent(RasterImage r)
    {
        if (r == null || r.Width <= 0 || r.Height <= 0) return r;
        int minX = r.Width, minY = r.Height, maxX = -1, maxY = -1;
        for (int y = 0; y < r.Height; y++)
        {
            int row = y * r.Width * 4;
            for (int x = 0; x < r.Width; x++)
            {
                if (r.Pixels[row + x * 4 + 3] == 0) continue;
                if (x < minX) minX = x;
                if (x > maxX) maxX = x;
                if (y < minY) minY = y;
                if (y > maxY) maxY = y;
            }
        }
        if (maxX < 0) return r;
        var (l, t, rt, b) = WithMargin(minX, minY, maxX + 1, maxY + 1, r.Width, r.Height);
        (l, rt) = AvoidPowerOfTwo(l, rt, r.Width);
        (t, b) = AvoidPowerOfTwo(t, b, r.Height);
        if (l == 0 && t == 0 && rt == r.Width && b == r.Height) return r;
        int w = rt - l, h = b - t;
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++) Array.Copy(r.Pixels, ((t + y) * r.Width + l) * 4, px, y * w * 4, w * 4);
        float sx = r.CropW / r.Width, sy = r.CropH / r.Height;
        return new RasterImage
        {
            Width = w, Height = h, Pixels = px,
            CropX = r.CropX + l * sx, CropY = r.CropY + t * sy, CropW = w * sx, CropH = h * sy,
            CanvasW = r.CanvasW, CanvasH = r.CanvasH,
        };
    }

    /// <summary>The span [from, to) of a side of <paramref name="size"/> pixels, one pixel longer when its length is a
    /// power of two and the raster has a pixel more after it or before it (clear, being outside the visible ones).</summary>
    private static (int From, int To) AvoidPowerOfTwo(int from, int to, int size)
    {
        if (!IsPowerOfTwo(to - from)) return (from, to);
        if (to < size) return (from, to + 1);
        return from > 0 ? (from - 1, to) : (from, to);
    }

    private static bool IsPowerOfTwo(int v) => v > 0 && (v & (v - 1)) == 0;

    private static (int L, int T, int R, int B) WithMargin(int l, int t, int r, int b, int w, int h) =>
        (Math.Max(0, l - 1), Math.Max(0, t - 1), Math.Min(w, r + 1), Math.Min(h, b + 1));
}
