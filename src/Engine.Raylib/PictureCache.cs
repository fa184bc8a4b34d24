using System.Numerics;
using Raylib_cs;

namespace ForestFeast.Engine.RaylibBackend;

/// <summary>
/// The pictures of the frame as textures. A picture first wanted is taken from the disk cache when it can, otherwise
/// rasterised (by the helper process when one is set, else here with Skia) and written to the cache in the
/// background. Hashing, decoding and rasterising run in parallel; only the uploads happen on the window's thread.
/// Pictures not drawn for half a minute are released; the disk cache brings them back quickly.
/// </summary>
internal sealed class PictureCache : IDisposable
{
    public sealed class Tex
    {
        public Texture2D Texture;
        public float U0, V0, U1, V1; // the texture's area as fractions of the canvas
        public OpaqueBands.Band[] Bands; // where it may be drawn unblended, or null
    }

    private readonly Dictionary<ArtKey, Tex> _textures = new();
    private readonly IdleTracker<ArtKey> _textureUse = new(30);
    private readonly HashSet<ArtKey> _missing = new();
    private readonly List<Task> _cacheWrites = new();
    private List<(string Key, RasterImage Raster)> _heldWrites = new(); // until the first frame is on screen
    private readonly string _artCacheDir;
    private readonly SvgRasterizer _rasterizer;
    private readonly Log _log;
    private double _now;
    private bool _pipelineWarm, _cacheBroken;
    private Task _prefetch;
    private readonly System.Collections.Concurrent.ConcurrentQueue<(ArtKey Art, Found Found)> _prefetched = new(); // each as it is made
    private string _hintPath, _shippedHintPath;

    public PictureCache(string artCacheDir, Log log)
    {
        _artCacheDir = artCacheDir;
        _rasterizer = new SvgRasterizer(artCacheDir);
        _log = log;
    }

    /// <summary>See <see cref="RaylibWindow.ExternalRasterizer"/>; set to null when the helper cannot run.</summary>
    public Func<string, IReadOnlyList<string>, bool> ExternalRasterizer { get; set; }

    public int Count => _textures.Count;

    /// <summary>Called every few milliseconds on the window's thread while it waits for pictures (the helper, the
    /// rasterising threads), so input that arrives meanwhile is read as it comes rather than all at once later.</summary>
    public Action WhileWaiting { get; set; }

    private void Await(Task task)
    {
        while (!task.Wait(8)) WhileWaiting?.Invoke();
    }

    /// <summary>The window's size at the start: the list of the first frame's pictures is kept per size.</summary>
    public void FirstFrameAt(int width, int height)
    {
        if (width <= 0 || height <= 0) return;
        var name = FormattableString.Invariant($"{width}x{height}");
        if (_artCacheDir != null) _hintPath = Path.Combine(_artCacheDir, $"first-frame-{name}.txt");
        _shippedHintPath = Path.Combine(AssetRoot.Folder, "first-frames", $"{name}.txt");
    }

    /// <summary>Starts making, on other threads, the pictures that the first frame at this window size wanted the last
    /// time (a short list kept in the art cache) or, on a first start, those the game's own list for that size names
    /// (which pictures at which scales, no pixels): cached ones are decoded, the others rasterised, so that the work
    /// overlaps the window's opening and the scene's building instead of following them. The first frame takes what it
    /// wants of them and makes the rest as usual. False when there was no list (nothing started).</summary>
    public bool PrefetchFirstFrame()
    {
        var hint = _hintPath == null ? Array.Empty<ArtKey>() : FirstFrameList.Read(_hintPath);
        if (hint.Length == 0 && _shippedHintPath != null) hint = FirstFrameList.Read(_shippedHintPath);
        if (hint.Length == 0) return false;
        _prefetch = Task.Run(() =>
            SvgRasterizer.InOrder(SvgRasterizer.LargestFirst(hint.Select(a => AssetRoot.Art(a.Path)).ToArray()), i =>
            {
                var f = Find(hint[i]);
                if (f.Full != null && f.Image.Width == 0) f.Raster = SvgRasterizer.TrimTransparent(SvgRasterizer.Rasterize(f.Full, hint[i].PixelsPerUnit));
                _prefetched.Enqueue((hint[i], f));
            }));
        return true;
    }

    /// <summary>Keeps the first frame's pictures as the list <see cref="PrefetchFirstFrame"/> reads next time (in the
    /// background; only when it changed).</summary>
    private void RememberFirstFrame(List<ArtKey> wanted)
    {
        if (_hintPath == null || _cacheBroken) return;
        var text = FirstFrameList.Format(wanted);
        var path = _hintPath;
        _cacheWrites.Add(Task.Run(() =>
        {
            try
            {
                if (File.Exists(path) && File.ReadAllText(path) == text) return;
                AtomicFile.Write(path, System.Text.Encoding.UTF8.GetBytes(text));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }));
    }

    /// <summary>What the prefetch made of the pictures wanted (the rest are found now); what it made that is not wanted
    /// is let go. While the last of them are still being made, the ones done are uploaded already (the window's thread
    /// would only wait otherwise); those come back marked as uploaded.</summary>
    private Found[] FindWanted(List<ArtKey> wanted)
    {
        var found = new Found[wanted.Count];
        var have = new bool[wanted.Count];
        if (_prefetch != null)
        {
            var at = new Dictionary<ArtKey, int>();
            for (int i = 0; i < wanted.Count; i++) at[wanted[i]] = i;
            void Take()
            {
                while (_prefetched.TryDequeue(out var p))
                {
                    if (!at.TryGetValue(p.Art, out var i) || have[i])
                    {
                        if (p.Found.Image.Width > 0) Raylib.UnloadImage(p.Found.Image);
                        continue;
                    }
                    have[i] = true;
                    found[i] = p.Found;
                    if (p.Found.Image.Width > 0) UploadDecoded(p.Art, p.Found);
                    else if (p.Found.Raster != null) UploadAndKeep(p.Art, p.Found.Raster, p.Found.CacheKey);
                    else continue;
                    found[i].Uploaded = true;
                }
            }
            // A prefetch that failed leaves the pictures it did not make to be found below.
            while (!((IAsyncResult)_prefetch).AsyncWaitHandle.WaitOne(2))
            {
                Take();
                WhileWaiting?.Invoke();
            }
            Take();
            _prefetch = null;
        }
        var rest = new List<int>();
        for (int i = 0; i < wanted.Count; i++)
            if (!have[i]) rest.Add(i);
        // The largest first (their PNGs take longest to decode), each taken by the next free thread.
        var order = SvgRasterizer.LargestFirst(rest.Select(i => AssetRoot.Art(wanted[i].Path)).ToArray());
        SvgRasterizer.InOrder(order, k => found[rest[k]] = Find(wanted[rest[k]]));
        return found;
    }

    public bool TryGet(ArtKey art, out Tex t) => _textures.TryGetValue(art, out t);

    /// <summary>The part of a picture's canvas its texture covers, as fractions (the whole canvas when not loaded).</summary>
    public Vector4 VisibleArea(ArtKey art) =>
        _textures.TryGetValue(art, out var t) ? new Vector4(t.U0, t.V0, t.U1, t.V1) : new Vector4(0, 0, 1, 1);

    /// <summary>Makes sure every picture of the frame has a texture, and releases those idle for long.
    /// <paramref name="firstFrame"/>: nothing is on the window yet, so a helper's own start would only delay it.</summary>
    public void Prepare(RenderList list, bool firstFrame)
    {
        _now = Raylib.GetTime();
        if (_rasterizer.StoreProblem is string problem) CacheCannotHold(problem);
        Load(list, firstFrame);
        ReleaseIdle();
    }

    private void Load(RenderList list, bool firstFrame)
    {
        List<ArtKey> wanted = null;
        HashSet<ArtKey> seen = null;
        foreach (var cmd in list.Commands)
        {
            if (cmd.Kind != DrawKind.Quad) continue;
            if (_textures.ContainsKey(cmd.Art)) { _textureUse.Used(cmd.Art, _now); continue; }
            if (_missing.Contains(cmd.Art)) continue;
            if ((seen ??= new()).Add(cmd.Art)) (wanted ??= new()).Add(cmd.Art);
        }
        if (wanted == null) return;
        var found = FindWanted(wanted);
        if (firstFrame)
        {
            StartupPhases.Mark("cache_read");
            RememberFirstFrame(wanted);
        }
        List<(ArtKey Key, string Full, string CacheKey)> todo = null;
        for (int i = 0; i < wanted.Count; i++)
        {
            var art = wanted[i];
            var f = found[i];
            if (f.Uploaded) continue;
            if (f.Full == null) { _missing.Add(art); _log.Once("art:" + art.Path, $"missing picture {art.Path}"); continue; }
            if (f.Image.Width > 0) UploadDecoded(art, f);
            else if (f.Raster != null) UploadAndKeep(art, f.Raster, f.CacheKey);
            else (todo ??= new()).Add((art, f.Full, f.CacheKey));
        }
        if (todo == null) return;
        var unique = todo.GroupBy(t => t.Key).Select(g => g.First()).ToArray();
        if (ExternalRasterizer != null && _artCacheDir != null && !firstFrame)
        {
            if (RasterizeInHelper(unique)) return;
            // The helper cannot run here, or the cache cannot hold what it made: rasterise in this process from now on.
            CacheCannotHold(null);
        }
        RasterizeHere(unique);
    }

    /// <summary>The disk cache cannot hold pictures (a full disk, a file where the folder should be, no write
    /// permission): from now on they are rasterised here and kept in memory only; said once.</summary>
    private void CacheCannotHold(string why)
    {
        ExternalRasterizer = null;
        _cacheBroken = true;
        _log.Once("art-cache", why == null
            ? $"the art cache {_artCacheDir} could not be filled; pictures are drawn in memory instead"
            : $"the art cache {_artCacheDir} cannot hold pictures ({why}); pictures are drawn in memory instead");
    }

    /// <summary>Has the helper process rasterise the pictures into the disk cache, then loads them from there.</summary>
    private bool RasterizeInHelper((ArtKey Key, string Full, string CacheKey)[] unique)
    {
        var jobs = unique.Select(u => FormattableString.Invariant($"{u.CacheKey}\t{u.Key.PixelsPerUnit}\t{u.Full}")).ToList();
        var helper = ExternalRasterizer;
        var run = Task.Run(() => helper(_artCacheDir, jobs));
        Await(run);
        if (!run.Result) return false;
        _rasterizer.Rescan();
        foreach (var u in unique)
        {
            var f = new Found { Full = u.Full, CacheKey = u.CacheKey };
            Decode(u.Key, ref f);
            if (f.Image.Width > 0) UploadDecoded(u.Key, f);
            else { _missing.Add(u.Key); _log.Once("art:" + u.Key.Path, $"unreadable picture {u.Key.Path}"); }
        }
        return true;
    }

    /// <summary>Rasterises the pictures in this process, on worker threads, and stores them in the disk cache.</summary>
    private void RasterizeHere((ArtKey Key, string Full, string CacheKey)[] unique)
    {
        var results = new RasterImage[unique.Length];
        var order = SvgRasterizer.LargestFirst(unique.Select(u => u.Full).ToArray());
        var rasterising = Task.Run(() => SvgRasterizer.InOrder(order, i => results[i] = SvgRasterizer.TrimTransparent(SvgRasterizer.Rasterize(unique[i].Full, unique[i].Key.PixelsPerUnit))));
        WarmPipeline();
        Await(rasterising);
        rasterising.GetAwaiter().GetResult();
        StartupPhases.Mark("rasterised");
        for (int i = 0; i < unique.Length; i++)
        {
            var r = results[i];
            if (r == null) { _missing.Add(unique[i].Key); _log.Once("art:" + unique[i].Key.Path, $"unreadable picture {unique[i].Key.Path}"); continue; }
            UploadAndKeep(unique[i].Key, r, unique[i].CacheKey);
        }
    }

    /// <summary>Uploads a picture rasterised here and stores it in the disk cache in the background; the first frame's
    /// are stored once it is on screen (see <see cref="FirstFrameShown"/>).</summary>
    private void UploadAndKeep(ArtKey art, RasterImage r, string cacheKey)
    {
        UploadRaster(art, r);
        if (_cacheBroken) return;
        if (_heldWrites != null) _heldWrites.Add((cacheKey, r));
        else Keep(cacheKey, r);
    }

    private void Keep(string cacheKey, RasterImage r)
    {
        _cacheWrites.RemoveAll(t => t.IsCompleted);
        _cacheWrites.Add(Task.Run(() => _rasterizer.Store(cacheKey, r)));
    }

    /// <summary>Stores the first frame's pictures made here, held back until now: encoding them (PNG, a good part of
    /// the work of making them) would take cores from the pictures still being made and from the window's thread
    /// while the first frame waits for both, most of all on a machine with two cores.</summary>
    public void FirstFrameShown()
    {
        var held = _heldWrites;
        _heldWrites = null;
        if (held == null || _cacheBroken) return;
        foreach (var (key, r) in held) Keep(key, r);
    }

    /// <summary>Has the software renderer compile the shader of pictures and fills (see <see cref="Painter.WarmPipeline"/>),
    /// once: right after the window opens, while the first frame's pictures are made on other threads.</summary>
    public void WarmPipeline()
    {
        if (_pipelineWarm) return;
        _pipelineWarm = true;
        Painter.WarmPipeline();
        StartupPhases.Mark("pipeline_warm");
    }

    private struct Found
    {
        public string Full, CacheKey; // Full is null when the picture's file is missing or unreadable
        public Image Image;           // width 0 when not in the disk cache (or the cached file is unreadable)
        public RasterImage Raster;    // rasterised ahead of the first frame when it was not cached
        public bool Uploaded;         // made ahead of the first frame and already a texture
        public float X, Y, W, H, CanvasW, CanvasH;
    }

    /// <summary>A picture's cache key and, when cached, its PNG decoded. Touches no graphics state, so it runs on
    /// worker threads.</summary>
    private Found Find(ArtKey art)
    {
        var f = new Found();
        var full = AssetRoot.Art(art.Path);
        try
        {
            if (!File.Exists(full)) return f;
            f.CacheKey = SvgRasterizer.ContentKey(full, art.PixelsPerUnit);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return f; }
        f.Full = full;
        Decode(art, ref f);
        return f;
    }

    /// <summary>Decodes the picture's cached PNG, if the cache has one for its key that checks out: a cached file
    /// that is unreadable, or whose crop or size does not fit the picture, is removed and the picture made afresh.</summary>
    private void Decode(ArtKey art, ref Found f)
    {
        if (!_rasterizer.TryCached(f.CacheKey, out var png, out var crop)) return;
        var img = Raylib.LoadImage(png);
        if (img.Width <= 0 || !CachedEntry.Fits(crop, img.Width, img.Height, art.PixelsPerUnit, Sprite.ReadCanvas(art.Path)))
        {
            if (img.Width > 0) Raylib.UnloadImage(img);
            _rasterizer.Discard(f.CacheKey, png);
            return;
        }
        // Cached rasters were trimmed to their visible pixels before they were stored.
        (f.Image, f.X, f.Y, f.W, f.H, f.CanvasW, f.CanvasH) = (img, crop[0], crop[1], crop[2], crop[3], crop[4], crop[5]);
    }

    private void UploadDecoded(ArtKey art, in Found f)
    {
        var t = Upload(art, f.Image, f.X, f.Y, f.W, f.H, f.CanvasW, f.CanvasH);
        var img = f.Image;
        if (t.Texture.Id == 0 || img.Format != PixelFormat.UncompressedR8G8B8A8 || img.Mipmaps != 1)
        {
            Raylib.UnloadImage(img);
            return;
        }
        // Where it may be drawn unblended is found on another thread; until then it is drawn blended throughout.
        Task.Run(() =>
        {
            try { Volatile.Write(ref t.Bands, OpaqueBands.Find(img)); }
            finally { Raylib.UnloadImage(img); }
        });
    }

    private void ReleaseIdle()
    {
        var idle = _textureUse.TakeIdle(_now);
        if (idle.Count == 0) return;
        foreach (var k in idle)
            if (_textures.Remove(k, out var t)) Raylib.UnloadTexture(t.Texture);
        NativeMemory.Trim();
    }

    private unsafe void UploadRaster(ArtKey art, RasterImage r)
    {
        fixed (byte* p = r.Pixels)
        {
            var img = new Image { Data = p, Width = r.Width, Height = r.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var t = Upload(art, img, r.CropX, r.CropY, r.CropW, r.CropH, r.CanvasW, r.CanvasH);
            Task.Run(() => Volatile.Write(ref t.Bands, OpaqueBands.Find(r.Pixels, r.Width, r.Height)));
        }
    }

    private unsafe Tex Upload(ArtKey art, Image img, float cx, float cy, float cw, float ch, float canvasW, float canvasH)
    {
        bool rgba = img.Format == PixelFormat.UncompressedR8G8B8A8 && img.Mipmaps == 1;
        var tex = rgba ? WindowOrder.Load((byte*)img.Data, img.Width, img.Height) : default;
        if (tex.Id == 0) tex = Raylib.LoadTextureFromImage(img);
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        _textureUse.Used(art, _now);
        _textures[art] = new Tex
        {
            Texture = tex,
            U0 = canvasW > 0 ? cx / canvasW : 0, V0 = canvasH > 0 ? cy / canvasH : 0,
            U1 = canvasW > 0 ? (cx + cw) / canvasW : 1, V1 = canvasH > 0 ? (cy + ch) / canvasH : 1,
        };
        return _textures[art];
    }

    /// <summary>Drops textures of an old window size so a resize re-rasterises at the new one.</summary>
    public void TrimTextures(RenderList list)
    {
        var used = new HashSet<ArtKey>(list.Commands.Where(c => c.Kind == DrawKind.Quad).Select(c => c.Art));
        foreach (var k in _textures.Keys.Where(k => !used.Contains(k)).ToList())
        {
            Raylib.UnloadTexture(_textures[k].Texture);
            _textures.Remove(k);
            _textureUse.Forget(k);
        }
        NativeMemory.Trim();
    }

    /// <summary>Waits (a while) for the cache writes still running, then releases every texture.</summary>
    public void Dispose()
    {
        FirstFrameShown();
        Task.WaitAll(_cacheWrites.ToArray(), TimeSpan.FromSeconds(5));
        foreach (var t in _textures.Values) Raylib.UnloadTexture(t.Texture);
        _textures.Clear();
    }
}
