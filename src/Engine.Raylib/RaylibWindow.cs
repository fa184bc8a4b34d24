using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace ForestFeast.Engine.RaylibBackend;

/// <summary>Raised when there is no display to open a window on.</summary>
public sealed class NoDisplayException : Exception
{
    public NoDisplayException(string message) : base(message) { }
}

/// <summary>The real window: resizable, at most 60 frames a second unless uncapped, F11 for fullscreen, the mouse as
/// pointer and finger 0, touches, Escape and Backspace, focus and minimise reported to the engine.
/// No multisampling: every picture is a texture with its own antialiased, transparent edge, so multisampling would
/// smooth nothing and costs about half the frame rate on a software renderer; dots are drawn as an antialiased disc
/// texture for the same reason.</summary>
public sealed class RaylibWindow : IBackend
{
    private sealed class Tex
    {
        public Texture2D Texture;
        public float U0, V0, U1, V1; // the texture's area as fractions of the canvas
    }

    private readonly Dictionary<ArtKey, Tex> _textures = new();
    private readonly HashSet<ArtKey> _missing = new();
    private readonly SvgRasterizer _rasterizer;
    private readonly RaylibAudio _audio;
    private readonly Log _log;
    private readonly TextRenderer _text;
    private bool _mouseDown;
    private bool _focused = true, _minimised;
    private readonly HashSet<int> _touchIds = new();
    private readonly List<Task> _cacheWrites = new();
    private Texture2D _disc; // made when the first dot is drawn: most scenes draw none
    private int _presentedW, _presentedH;

    public bool IsWindow => true;
    public (int Width, int Height) Size => (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    public IAudioOutput Audio => _audio;
    public bool CloseRequested => Raylib.WindowShouldClose();
    public int TexturesLoaded => _textures.Count;

    public RaylibWindow(int width, int height, string title, bool uncapped, Log log, string artCacheDir = null)
    {
        _log = log;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            throw new NoDisplayException("no display found (DISPLAY is not set)");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(width, height, title);
        if (!Raylib.IsWindowReady()) throw new NoDisplayException("the window could not be opened");
        Raylib.SetWindowMinSize(320, 180);
        Raylib.SetExitKey(KeyboardKey.Null);
        Rlgl.DisableBackfaceCulling(); // mirrored pictures (negative scale) are drawn, not culled
        Raylib.SetTargetFPS(uncapped ? 0 : 60);
        _rasterizer = new SvgRasterizer(artCacheDir ?? SvgRasterizer.DefaultCacheDir());
        _audio = new RaylibAudio(log);
        _text = new TextRenderer(log);
    }

    public double NextFrame(Runtime rt)
    {
        rt.ScreenWidth = Raylib.GetScreenWidth();
        rt.ScreenHeight = Raylib.GetScreenHeight();
        if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();
        if (Raylib.IsKeyPressed(KeyboardKey.Escape)) rt.Input.Enqueue(new InputEvent(InputEventType.Key, Key: Key.Escape));
        if (Raylib.IsKeyPressed(KeyboardKey.Backspace)) rt.Input.Enqueue(new InputEvent(InputEventType.Key, Key: Key.Backspace));

        int touches = Raylib.GetTouchPointCount();
        var mouse = Raylib.GetMousePosition();
        // Raylib reports the mouse as touch point 0 on desktop; real touch screens report more points.
        if (touches > 1 || (touches == 1 && !Raylib.IsMouseButtonDown(MouseButton.Left)))
        {
            var now = new HashSet<int>();
            for (int i = 0; i < touches; i++)
            {
                int id = Raylib.GetTouchPointId(i) + 1;
                var p = Raylib.GetTouchPosition(i);
                now.Add(id);
                rt.Input.Enqueue(new InputEvent(_touchIds.Contains(id) ? InputEventType.Move : InputEventType.Down, p.X, p.Y, id));
            }
            foreach (var id in _touchIds.Where(id => !now.Contains(id)).ToList())
                rt.Input.Enqueue(new InputEvent(InputEventType.Up, mouse.X, mouse.Y, id));
            _touchIds.Clear();
            _touchIds.UnionWith(now);
        }
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (down && !_mouseDown) rt.Input.Enqueue(new InputEvent(InputEventType.Down, mouse.X, mouse.Y, 0));
        else if (down) { var d = Raylib.GetMouseDelta(); if (d.X != 0 || d.Y != 0) rt.Input.Enqueue(new InputEvent(InputEventType.Move, mouse.X, mouse.Y, 0)); }
        else if (_mouseDown) rt.Input.Enqueue(new InputEvent(InputEventType.Up, mouse.X, mouse.Y, 0));
        _mouseDown = down;

        bool focused = Raylib.IsWindowFocused();
        if (focused != _focused) { _focused = focused; rt.Input.Enqueue(new InputEvent(InputEventType.Focus, Value: focused)); }
        bool minimised = Raylib.IsWindowMinimized();
        if (minimised != _minimised) { _minimised = minimised; rt.Input.Enqueue(new InputEvent(InputEventType.Suspend, Value: minimised)); }
        return Raylib.GetFrameTime();
    }

    public void Present(RenderList list, string screenshotPath = null)
    {
        // After a resize the pictures are wanted at other scales: release the ones of the old size.
        if (list.Width != _presentedW || list.Height != _presentedH)
        {
            if (_presentedW != 0) TrimTextures(list);
            (_presentedW, _presentedH) = (list.Width, list.Height);
        }
        PrepareTextures(list);
        _text.Prepare(list);
        Raylib.BeginDrawing();
        var commands = list.Commands;
        int first = 0;
        var clear = list.ClearColor;
        // An opaque rectangle over the whole window right at the start is the clear colour: one full-screen fill less.
        if (commands.Count > 0 && commands[0].Kind == DrawKind.Rect && commands[0].Color.A >= 1f
            && commands[0].P0.X <= 0 && commands[0].P0.Y <= 0 && commands[0].P2.X >= list.Width && commands[0].P2.Y >= list.Height)
        {
            clear = commands[0].Color;
            first = 1;
        }
        Raylib.ClearBackground(Conv(clear));
        for (int i = first; i < commands.Count; i++)
        {
            var cmd = commands[i];
            switch (cmd.Kind)
            {
                case DrawKind.Quad: DrawQuad(cmd); break;
                case DrawKind.Rect:
                    Raylib.DrawRectangleV(cmd.P0, cmd.P2 - cmd.P0, Conv(cmd.Color));
                    break;
                case DrawKind.Gradient:
                    DrawGradient(cmd.P0, cmd.P2, Conv(cmd.Color), Conv(cmd.Color2));
                    break;
                case DrawKind.Circle:
                    DrawDisc(cmd.P0, cmd.FontSize, Conv(cmd.Color));
                    break;
                case DrawKind.Text:
                    _text.Draw(cmd.Text, cmd.FallbackText, cmd.P0, cmd.FontSize, Conv(cmd.Color), cmd.Align);
                    break;
            }
        }
        if (screenshotPath != null)
        {
            Rlgl.DrawRenderBatchActive();
            var img = Raylib.LoadImageFromScreen();
            var dir = Path.GetDirectoryName(Path.GetFullPath(screenshotPath));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            Raylib.ExportImage(img, screenshotPath);
            Raylib.UnloadImage(img);
        }
        Raylib.EndDrawing();
    }

    private static Color Conv(Rgba c) => new((byte)Math.Clamp(c.R * 255, 0, 255), (byte)Math.Clamp(c.G * 255, 0, 255), (byte)Math.Clamp(c.B * 255, 0, 255), (byte)Math.Clamp(c.A * 255, 0, 255));

    private void DrawQuad(DrawCommand cmd)
    {
        if (!_textures.TryGetValue(cmd.Art, out var t)) return;
        // Map the texture's crop area onto the matching part of the quad (the quad is an affine image of the canvas).
        Vector2 At(float u, float v) => cmd.P0 + (cmd.P1 - cmd.P0) * u + (cmd.P3 - cmd.P0) * v;
        var tl = At(t.U0, t.V0); var tr = At(t.U1, t.V0); var br = At(t.U1, t.V1); var bl = At(t.U0, t.V1);
        var c = Conv(cmd.Color);
        Rlgl.SetTexture(t.Texture.Id);
        Rlgl.Begin(7); // quads
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex2f(tl.X, tl.Y);
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex2f(bl.X, bl.Y);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex2f(br.X, br.Y);
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex2f(tr.X, tr.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>A white disc with a one-pixel soft edge, drawn tinted and scaled for round dots.</summary>
    private static unsafe Texture2D MakeDisc(int size)
    {
        var px = new byte[size * size * 4];
        float r = size / 2f - 1;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = MathF.Sqrt((x + 0.5f - size / 2f) * (x + 0.5f - size / 2f) + (y + 0.5f - size / 2f) * (y + 0.5f - size / 2f));
                int i = (y * size + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = (byte)(Math.Clamp(r - d + 0.5f, 0, 1) * 255);
            }
        Texture2D tex;
        fixed (byte* p = px)
        {
            var img = new Image { Data = p, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(img);
        }
        Raylib.GenTextureMipmaps(ref tex);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        return tex;
    }

    /// <summary>An untextured quad with its colours per corner, at exact (not rounded) pixel positions.</summary>
    private static void DrawGradient(Vector2 tl, Vector2 br, Color top, Color bottom)
    {
        Rlgl.SetTexture(0);
        Rlgl.Begin(7);
        Rlgl.Color4ub(top.R, top.G, top.B, top.A); Rlgl.Vertex2f(tl.X, tl.Y);
        Rlgl.Color4ub(bottom.R, bottom.G, bottom.B, bottom.A); Rlgl.Vertex2f(tl.X, br.Y);
        Rlgl.Vertex2f(br.X, br.Y);
        Rlgl.Color4ub(top.R, top.G, top.B, top.A); Rlgl.Vertex2f(br.X, tl.Y);
        Rlgl.End();
    }

    private void DrawDisc(Vector2 centre, float radius, Color c)
    {
        if (_disc.Id == 0) _disc = MakeDisc(64);
        Rlgl.SetTexture(_disc.Id);
        Rlgl.Begin(7);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex2f(centre.X - radius, centre.Y - radius);
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex2f(centre.X - radius, centre.Y + radius);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex2f(centre.X + radius, centre.Y + radius);
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex2f(centre.X + radius, centre.Y - radius);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>Makes sure every picture of the frame has a texture: from the disk cache when it can, otherwise
    /// rasterised with Skia and written to the cache in the background. Hashing, decoding and rasterising run in
    /// parallel; only the uploads happen here.</summary>
    private void PrepareTextures(RenderList list)
    {
        List<ArtKey> wanted = null;
        HashSet<ArtKey> seen = null;
        foreach (var cmd in list.Commands)
        {
            if (cmd.Kind != DrawKind.Quad || _textures.ContainsKey(cmd.Art) || _missing.Contains(cmd.Art)) continue;
            if ((seen ??= new()).Add(cmd.Art)) (wanted ??= new()).Add(cmd.Art);
        }
        if (wanted == null) return;
        var found = new Found[wanted.Count];
        Parallel.For(0, wanted.Count, i => found[i] = Find(wanted[i]));
        List<(ArtKey Key, string Full, string CacheKey)> todo = null;
        for (int i = 0; i < wanted.Count; i++)
        {
            var art = wanted[i];
            var f = found[i];
            if (f.Full == null) { _missing.Add(art); _log.Once("art:" + art.Path, $"missing picture {art.Path}"); continue; }
            if (f.Image.Width > 0)
            {
                Upload(art, f.Image, f.X, f.Y, f.W, f.H, f.CanvasW, f.CanvasH);
                Raylib.UnloadImage(f.Image);
            }
            else (todo ??= new()).Add((art, f.Full, f.CacheKey));
        }
        if (todo == null) return;
        var unique = todo.GroupBy(t => t.Key).Select(g => g.First()).ToArray();
        var results = new RasterImage[unique.Length];
        Parallel.For(0, unique.Length, i => results[i] = TrimTransparent(SvgRasterizer.Rasterize(unique[i].Full, unique[i].Key.PixelsPerUnit)));
        for (int i = 0; i < unique.Length; i++)
        {
            var r = results[i];
            if (r == null) { _missing.Add(unique[i].Key); _log.Once("art:" + unique[i].Key.Path, $"unreadable picture {unique[i].Key.Path}"); continue; }
            UploadRaster(unique[i].Key, r);
            var key = unique[i].CacheKey;
            _cacheWrites.RemoveAll(t => t.IsCompleted);
            _cacheWrites.Add(Task.Run(() => _rasterizer.Store(key, r)));
        }
    }

    private struct Found
    {
        public string Full, CacheKey; // Full is null when the picture's file is missing or unreadable
        public Image Image;           // width 0 when not in the disk cache (or the cached file is unreadable)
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
        if (!_rasterizer.TryCached(f.CacheKey, out var png, out var crop)) return f;
        var img = Raylib.LoadImage(png);
        if (img.Width <= 0) return f;
        // Cached rasters were trimmed to their visible pixels before they were stored.
        (f.Image, f.X, f.Y, f.W, f.H, f.CanvasW, f.CanvasH) = (img, crop[0], crop[1], crop[2], crop[3], crop[4], crop[5]);
        return f;
    }

    /// <summary>The raster cut down to its visible pixels plus a one-pixel transparent border (so filtering fades the
    /// edge out), with its canvas area adjusted to match: empty margins cost fill rate on every frame they are drawn.</summary>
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

    private static (int L, int T, int R, int B) WithMargin(int l, int t, int r, int b, int w, int h) =>
        (Math.Max(0, l - 1), Math.Max(0, t - 1), Math.Min(w, r + 1), Math.Min(h, b + 1));

    private unsafe void UploadRaster(ArtKey art, RasterImage r)
    {
        fixed (byte* p = r.Pixels)
        {
            var img = new Image { Data = p, Width = r.Width, Height = r.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Upload(art, img, r.CropX, r.CropY, r.CropW, r.CropH, r.CanvasW, r.CanvasH);
        }
    }

    private void Upload(ArtKey art, Image img, float cx, float cy, float cw, float ch, float canvasW, float canvasH)
    {
        var tex = Raylib.LoadTextureFromImage(img);
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        _textures[art] = new Tex
        {
            Texture = tex,
            U0 = canvasW > 0 ? cx / canvasW : 0, V0 = canvasH > 0 ? cy / canvasH : 0,
            U1 = canvasW > 0 ? (cx + cw) / canvasW : 1, V1 = canvasH > 0 ? (cy + ch) / canvasH : 1,
        };
    }

    /// <summary>Drops textures of an old window size so a resize re-rasterises at the new one.</summary>
    public void TrimTextures(RenderList list)
    {
        var used = new HashSet<ArtKey>(list.Commands.Where(c => c.Kind == DrawKind.Quad).Select(c => c.Art));
        foreach (var k in _textures.Keys.Where(k => !used.Contains(k)).ToList())
        {
            Raylib.UnloadTexture(_textures[k].Texture);
            _textures.Remove(k);
        }
    }

    public void Dispose()
    {
        Task.WaitAll(_cacheWrites.ToArray(), TimeSpan.FromSeconds(5));
        foreach (var t in _textures.Values) Raylib.UnloadTexture(t.Texture);
        _textures.Clear();
        _text.Dispose();
        if (_disc.Id != 0) Raylib.UnloadTexture(_disc);
        _audio.Close();
        Raylib.CloseWindow();
    }
}
