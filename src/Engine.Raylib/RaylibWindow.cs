using System.Diagnostics;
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
    /// <summary>Pictures not drawn for half a minute are released; the disk cache brings them back quickly.</summary>
    private readonly IdleTracker<ArtKey> _textureUse = new(30);
    private double _now;
    private long _presentedFrames;
    private readonly string _artCacheDir;
    private readonly HashSet<ArtKey> _missing = new();
    private readonly SvgRasterizer _rasterizer;
    private readonly RaylibAudio _audio;
    private readonly Log _log;
    private readonly TextRenderer _text;
    private bool _mouseDown, _mouseSeen;
    private Vector2 _lastMouse;
    private bool _focused = true, _minimised;
    private readonly HashSet<int> _touchIds = new();
    private readonly List<Task> _cacheWrites = new();
    private Texture2D _disc; // made when the first dot is drawn: most scenes draw none
    private int _presentedW, _presentedH;

    // Frame pacing is done here rather than by raylib so that a frame can be left undrawn and still take its time.
    private const double FramePeriod = 1.0 / 60;
    private readonly bool _capped;
    private long _frameEnd, _lastFrameStart;
    // The last drawn frame: a frame that would look the same is not drawn again while the window is calm.
    private DrawCommand[] _shown = Array.Empty<DrawCommand>();
    private int _shownCount, _shownW, _shownH;
    private Rgba _shownClear;
    private long _shownAt, _lastInput;
    private readonly Func<ArtKey, Vector4> _visibleArea;
    // While calm: the last drawn frame, kept so that only what changed is drawn again, and the areas to draw.
    private RenderTexture2D _canvas;
    private bool _canvasValid;
    private readonly List<PixelRect> _dirty = new();
    /// <summary>Seconds without input after which the window is calm.</summary>
    public const double CalmAfter = 2.0;
    /// <summary>While calm, a frame is drawn only when something moved at least this many pixels since the last drawn
    /// frame (or changed colour, picture, text, size or order): slow drift still moves evenly in small steps.</summary>
    public const float CalmShiftPx = 1f;
    /// <summary>Even a still picture is drawn again this often, in case the window system lost it.</summary>
    public const double RefreshSeconds = 0.5;

    public bool IsWindow => true;
    public (int Width, int Height) Size => (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    public IAudioOutput Audio => _audio;
    public bool CloseRequested => Raylib.WindowShouldClose();
    public int TexturesLoaded => _textures.Count;

    /// <summary>Starts a helper process that rasterises the given jobs (see <see cref="SvgRasterizer.RasterizeToCache"/>)
    /// into the art cache and waits for it; false when it could not. Skia, the SVG parser and their working memory then
    /// never enter the game's process (about 50 MB that would otherwise stay for the rest of the session) when a
    /// picture is first needed during play; without it, and for the first frame, pictures are rasterised in the
    /// game's process.</summary>
    public Func<string, IReadOnlyList<string>, bool> ExternalRasterizer { get; set; }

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
        _capped = !uncapped;
        _visibleArea = art => _textures.TryGetValue(art, out var t) ? new Vector4(t.U0, t.V0, t.U1, t.V1) : new Vector4(0, 0, 1, 1);
        _artCacheDir = artCacheDir ?? SvgRasterizer.DefaultCacheDir();
        _rasterizer = new SvgRasterizer(_artCacheDir);
        _audio = new RaylibAudio(log);
        _text = new TextRenderer(log);
    }

    public double NextFrame(Runtime rt)
    {
        long start = Stopwatch.GetTimestamp();
        double dt = _lastFrameStart == 0 ? FramePeriod : Stopwatch.GetElapsedTime(_lastFrameStart, start).TotalSeconds;
        _lastFrameStart = start;
        if (_lastInput == 0) _lastInput = start;
        var mouseDelta = Raylib.GetMouseDelta();
        if (mouseDelta.X != 0 || mouseDelta.Y != 0 || Raylib.GetMouseWheelMove() != 0 || Raylib.GetKeyPressed() != 0) _lastInput = start;
        int queued = rt.Input.Pending;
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
        if (down && !_mouseDown)
        {
            // A press and a move that arrive in the same frame are a press where the pointer was, then the move: a drag
            // starts on what was under the pointer when the button went down.
            var at = _mouseSeen && mouseDelta != Vector2.Zero ? _lastMouse : mouse;
            rt.Input.Enqueue(new InputEvent(InputEventType.Down, at.X, at.Y, 0));
            if (at != mouse) rt.Input.Enqueue(new InputEvent(InputEventType.Move, mouse.X, mouse.Y, 0));
        }
        else if (down) { if (mouseDelta != Vector2.Zero) rt.Input.Enqueue(new InputEvent(InputEventType.Move, mouse.X, mouse.Y, 0)); }
        else if (_mouseDown) rt.Input.Enqueue(new InputEvent(InputEventType.Up, mouse.X, mouse.Y, 0));
        _mouseDown = down;
        (_lastMouse, _mouseSeen) = (mouse, true);

        bool focused = Raylib.IsWindowFocused();
        if (focused != _focused) { _focused = focused; rt.Input.Enqueue(new InputEvent(InputEventType.Focus, Value: focused)); }
        bool minimised = Raylib.IsWindowMinimized();
        if (minimised != _minimised) { _minimised = minimised; rt.Input.Enqueue(new InputEvent(InputEventType.Suspend, Value: minimised)); }
        if (rt.Input.Pending != queued) _lastInput = start;
        return dt;
    }

    /// <summary>Waits out the rest of the frame period (when capped), then reads the input of the next frame.</summary>
    private void EndFrame()
    {
        if (_capped)
        {
            // Sleep whole milliseconds, then let raylib finish the last one (it spins the final 5 % of what it waits,
            // which over a whole frame would cost a few percent of a core).
            double left = FramePeriod - Stopwatch.GetElapsedTime(_frameEnd).TotalSeconds;
            if (left > 0.002) Thread.Sleep((int)((left - 0.001) * 1000));
            left = FramePeriod - Stopwatch.GetElapsedTime(_frameEnd).TotalSeconds;
            if (left > 0) Raylib.WaitTime(left);
        }
        _frameEnd = Stopwatch.GetTimestamp();
        Raylib.PollInputEvents();
    }

    /// <summary>Capped and left alone for a while: nobody is waiting on the next frame.</summary>
    private bool IsCalm() => _capped && Stopwatch.GetElapsedTime(_lastInput).TotalSeconds >= CalmAfter;

    /// <summary>Whether the frame can be left undrawn: the picture on screen still shows it, and is not too old.</summary>
    private bool CanSkip(RenderList list)
    {
        if (_shownAt == 0) return false;
        if (Stopwatch.GetElapsedTime(_shownAt).TotalSeconds >= RefreshSeconds) return false;
        return list.LooksLike(_shown.AsSpan(0, _shownCount), _shownW, _shownH, _shownClear, CalmShiftPx, _visibleArea);
    }

    private void RememberShown(RenderList list)
    {
        if (_shown.Length < list.Commands.Count) _shown = new DrawCommand[list.Commands.Count * 2];
        list.Commands.CopyTo(_shown);
        (_shownCount, _shownW, _shownH, _shownClear) = (list.Commands.Count, list.Width, list.Height, list.ClearColor);
        _shownAt = Stopwatch.GetTimestamp();
    }

    public void Present(RenderList list, string screenshotPath = null)
    {
        bool calm = IsCalm();
        if (screenshotPath == null && calm && CanSkip(list))
        {
            EndFrame();
            return;
        }
        // After a resize the pictures are wanted at other scales: release the ones of the old size.
        if (list.Width != _presentedW || list.Height != _presentedH)
        {
            if (_presentedW != 0) TrimTextures(list);
            (_presentedW, _presentedH) = (list.Width, list.Height);
        }
        PrepareTextures(list);
        _text.Prepare(list);
        // While calm and little changes, the frame is kept in a canvas of its own and only the parts that changed are
        // drawn again. When much changes (the guide walking, the camera moving) it is drawn straight to the window.
        bool useCanvas = calm && list.Width > 0 && list.Height > 0 && ChangedAreas(list, _dirty);
        bool canvasWhole = true;
        if (useCanvas)
        {
            if (_canvas.Id == 0 || _canvas.Texture.Width != list.Width || _canvas.Texture.Height != list.Height)
            {
                if (_canvas.Id != 0) Raylib.UnloadRenderTexture(_canvas);
                _canvas = ColourTarget(list.Width, list.Height);
                Raylib.SetTextureFilter(_canvas.Texture, TextureFilter.Point);
                _canvasValid = false;
            }
            canvasWhole = !_canvasValid;
        }
        RememberShown(list);
        Raylib.BeginDrawing();
        if (!useCanvas)
        {
            _canvasValid = false;
            DrawList(list);
        }
        else
        {
            Raylib.BeginTextureMode(_canvas);
            if (canvasWhole) DrawList(list);
            else
                foreach (var r in _dirty)
                {
                    Raylib.BeginScissorMode(r.X, r.Y, r.W, r.H);
                    DrawList(list, r);
                    Raylib.EndScissorMode();
                }
            Raylib.EndTextureMode();
            _canvasValid = true;
            CopyCanvas(list.Width, list.Height);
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
        // What EndDrawing would do, with this window's own pacing.
        Rlgl.DrawRenderBatchActive();
        Raylib.SwapScreenBuffer();
        _presentedFrames++;
        EndFrame();
    }

    /// <summary>Draws the frame's commands; with <paramref name="clip"/>, only those that reach into it (each clipped
    /// pass would otherwise send every vertex of the frame again).</summary>
    private void DrawList(RenderList list, PixelRect? clip = null)
    {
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
            if (clip is PixelRect c && cmd.Kind != DrawKind.Text && !c.Touches(Bounds(cmd, list.Width, list.Height))) continue;
            switch (cmd.Kind)
            {
                case DrawKind.Quad: DrawQuad(cmd); break;
                case DrawKind.Rect:
                    DrawGradient(cmd.P0, cmd.P2, Conv(cmd.Color), Conv(cmd.Color)); // the same way as gradients: one shader variant fewer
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
    }

    /// <summary>The window areas where this frame differs from the last drawn one (old and new places of everything
    /// that changed), merged into a few rectangles; false when that is most of the window or cannot be told
    /// (different things, changed text).</summary>
    private bool ChangedAreas(RenderList list, List<PixelRect> areas)
    {
        areas.Clear();
        if (_shownCount != list.Commands.Count || _shownW != list.Width || _shownH != list.Height || _shownClear != list.ClearColor) return false;
        for (int i = 0; i < _shownCount; i++)
        {
            var a = _shown[i];
            var b = list.Commands[i];
            if (a.Kind == b.Kind && a.Art == b.Art && a.Color == b.Color && a.Color2 == b.Color2 && a.P0 == b.P0 && a.P1 == b.P1 && a.P2 == b.P2 && a.P3 == b.P3
                && a.FontSize == b.FontSize && a.Text == b.Text && a.FallbackText == b.FallbackText && a.Align == b.Align) continue;
            if (a.Kind == DrawKind.Text || b.Kind == DrawKind.Text) return false;
            AddArea(areas, Bounds(a, list.Width, list.Height));
            AddArea(areas, Bounds(b, list.Width, list.Height));
            if (areas.Count > 8) return false;
        }
        long total = 0;
        foreach (var r in areas) total += (long)r.W * r.H;
        return total * 2 < (long)list.Width * list.Height;
    }

    /// <summary>A render target with a colour texture and no depth buffer (2D drawing never tests depth, and a depth
    /// buffer the size of the window would cost as much memory again); raylib's own target if that fails.</summary>
    private static unsafe RenderTexture2D ColourTarget(int w, int h)
    {
        uint fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) return Raylib.LoadRenderTexture(w, h);
        var tex = new Texture2D { Id = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1), Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Rlgl.EnableFramebuffer(fbo);
        Rlgl.FramebufferAttach(fbo, tex.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        bool ok = tex.Id != 0 && Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        if (ok) return new RenderTexture2D { Id = fbo, Texture = tex };
        Rlgl.UnloadFramebuffer(fbo);
        if (tex.Id != 0) Rlgl.UnloadTexture(tex.Id);
        return Raylib.LoadRenderTexture(w, h);
    }

    private static unsafe delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> _glBlit;
    private static bool _blitLooked;

    /// <summary>Puts the canvas on the window: a framebuffer blit where raylib's GL loader has one (cheaper than
    /// drawing, as nothing is sampled or blended), otherwise an unblended copy drawn as a picture.</summary>
    private unsafe void CopyCanvas(int w, int h)
    {
        if (!_blitLooked)
        {
            _blitLooked = true;
            try
            {
                var lib = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
                if (NativeLibrary.TryGetExport(lib, "glad_glBlitFramebuffer", out var slot))
                    _glBlit = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)Marshal.ReadIntPtr(slot);
            }
            catch (DllNotFoundException) { }
        }
        Rlgl.DrawRenderBatchActive();
        if (_glBlit != null)
        {
            const uint ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, Framebuffer = 0x8D40, ColorBit = 0x4000, Nearest = 0x2600;
            Rlgl.BindFramebuffer(ReadFramebuffer, _canvas.Id);
            Rlgl.BindFramebuffer(DrawFramebuffer, 0);
            _glBlit(0, 0, w, h, 0, 0, w, h, ColorBit, Nearest);
            Rlgl.BindFramebuffer(Framebuffer, 0);
            return;
        }
        // The canvas is opaque and covers the window, and render textures are stored upside down.
        Rlgl.DisableColorBlend();
        Raylib.DrawTextureRec(_canvas.Texture, new Rectangle(0, 0, w, -h), Vector2.Zero, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    private readonly record struct PixelRect(int X, int Y, int W, int H)
    {
        public bool Touches(PixelRect o) => X <= o.X + o.W && o.X <= X + W && Y <= o.Y + o.H && o.Y <= Y + H;
        public PixelRect Union(PixelRect o)
        {
            int x = Math.Min(X, o.X), y = Math.Min(Y, o.Y);
            return new(x, y, Math.Max(X + W, o.X + o.W) - x, Math.Max(Y + H, o.Y + o.H) - y);
        }
    }

    /// <summary>Adds a rectangle, merging it with any it touches (repeatedly, as a merge can reach further ones).</summary>
    private static void AddArea(List<PixelRect> areas, PixelRect r)
    {
        if (r.W <= 0 || r.H <= 0) return;
        for (int i = 0; i < areas.Count; i++)
        {
            if (!areas[i].Touches(r)) continue;
            r = r.Union(areas[i]);
            areas.RemoveAt(i);
            i = -1;
        }
        areas.Add(r);
    }

    /// <summary>Window pixels a command can touch, with a margin for filtering, clipped to the window.</summary>
    private PixelRect Bounds(in DrawCommand c, int w, int h)
    {
        Vector2 min, max;
        switch (c.Kind)
        {
            case DrawKind.Quad:
                var v = _visibleArea(c.Art);
                var d = c;
                Vector2 At(float u, float t) => d.P0 + (d.P1 - d.P0) * u + (d.P3 - d.P0) * t;
                Vector2 p0 = At(v.X, v.Y), p1 = At(v.Z, v.Y), p2 = At(v.Z, v.W), p3 = At(v.X, v.W);
                min = Vector2.Min(Vector2.Min(p0, p1), Vector2.Min(p2, p3));
                max = Vector2.Max(Vector2.Max(p0, p1), Vector2.Max(p2, p3));
                break;
            case DrawKind.Circle:
                min = c.P0 - new Vector2(c.FontSize);
                max = c.P0 + new Vector2(c.FontSize);
                break;
            default:
                min = Vector2.Min(c.P0, c.P2);
                max = Vector2.Max(c.P0, c.P2);
                break;
        }
        int x0 = Math.Max(0, (int)MathF.Floor(min.X) - 2), y0 = Math.Max(0, (int)MathF.Floor(min.Y) - 2);
        int x1 = Math.Min(w, (int)MathF.Ceiling(max.X) + 2), y1 = Math.Min(h, (int)MathF.Ceiling(max.Y) + 2);
        return new PixelRect(x0, y0, x1 - x0, y1 - y0);
    }

    private static Color Conv(Rgba c) => new((byte)Math.Clamp(c.R * 255, 0, 255), (byte)Math.Clamp(c.G * 255, 0, 255), (byte)Math.Clamp(c.B * 255, 0, 255), (byte)Math.Clamp(c.A * 255, 0, 255));

    private void DrawQuad(DrawCommand cmd)
    {
        if (!_textures.TryGetValue(cmd.Art, out var t)) return;
        // Map the texture's crop area onto the matching part of the quad (the quad is an affine image of the canvas).
        Vector2 At(float u, float v) => cmd.P0 + (cmd.P1 - cmd.P0) * u + (cmd.P3 - cmd.P0) * v;
        var tl = At(t.U0, t.V0); var tr = At(t.U1, t.V0); var br = At(t.U1, t.V1); var bl = At(t.U0, t.V1);
        TexturedQuad(t.Texture.Id, Conv(cmd.Color), tl, tr, br, bl);
    }

    /// <summary>The whole texture on a quad given by its corners, tinted.</summary>
    private static void TexturedQuad(uint texture, Color c, Vector2 tl, Vector2 tr, Vector2 br, Vector2 bl)
    {
        Rlgl.SetTexture(texture);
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

    private bool _pipelineWarm;

    /// <summary>Draws, fully transparent, the kinds of quad a frame is made of: pictures (the software renderer compiles
    /// one variant for each mix of power-of-two and other sides) and untextured ones. With an empty shader cache that
    /// compiling takes a few hundred milliseconds; done here it overlaps the rasterising of the first frame's pictures
    /// on other threads instead of following it. The frame clears the window before it draws.</summary>
    private unsafe void WarmPipeline()
    {
        _pipelineWarm = true;
        var px = stackalloc byte[3 * 3 * 4];
        var clear = new Color(255, 255, 255, 0);
        foreach (var (w, h) in new[] { (3, 3), (3, 2), (2, 3), (2, 2) })
        {
            var tex = Raylib.LoadTextureFromImage(new Image { Data = px, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
            Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
            TexturedQuad(tex.Id, clear, new(0, 0), new(2, 0), new(2, 2), new(0, 2));
            Rlgl.DrawRenderBatchActive();
            Raylib.UnloadTexture(tex);
        }
        DrawGradient(Vector2.Zero, new Vector2(2, 2), clear, clear);
        Rlgl.DrawRenderBatchActive();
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
        TexturedQuad(_disc.Id, c, centre + new Vector2(-radius, -radius), centre + new Vector2(radius, -radius),
            centre + new Vector2(radius, radius), centre + new Vector2(-radius, radius));
    }

    /// <summary>Makes sure every picture of the frame has a texture: from the disk cache when it can, otherwise
    /// rasterised with Skia and written to the cache in the background. Hashing, decoding and rasterising run in
    /// parallel; only the uploads happen here.</summary>
    private void PrepareTextures(RenderList list)
    {
        _now = Raylib.GetTime();
        LoadTextures(list);
        ReleaseIdleTextures();
    }

    private void LoadTextures(RenderList list)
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
        // The first frame rasterises here: a helper's own start would only delay the window on a first run.
        if (ExternalRasterizer != null && _presentedFrames > 0)
        {
            var jobs = unique.Select(u => FormattableString.Invariant($"{u.CacheKey}\t{u.Key.PixelsPerUnit}\t{u.Full}")).ToList();
            if (ExternalRasterizer(_artCacheDir, jobs))
            {
                _rasterizer.Rescan();
                foreach (var u in unique)
                {
                    var f = new Found { Full = u.Full, CacheKey = u.CacheKey };
                    Decode(ref f);
                    if (f.Image.Width > 0)
                    {
                        Upload(u.Key, f.Image, f.X, f.Y, f.W, f.H, f.CanvasW, f.CanvasH);
                        Raylib.UnloadImage(f.Image);
                    }
                    else { _missing.Add(u.Key); _log.Once("art:" + u.Key.Path, $"unreadable picture {u.Key.Path}"); }
                }
                return;
            }
            ExternalRasterizer = null; // the helper cannot run here: rasterise in this process from now on
        }
        var results = new RasterImage[unique.Length];
        var rasterising = Task.Run(() => Parallel.For(0, unique.Length, i => results[i] = TrimTransparent(SvgRasterizer.Rasterize(unique[i].Full, unique[i].Key.PixelsPerUnit))));
        if (!_pipelineWarm) WarmPipeline();
        rasterising.GetAwaiter().GetResult();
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
        Decode(ref f);
        return f;
    }

    /// <summary>Decodes the picture's cached PNG, if the cache has one for its key.</summary>
    private void Decode(ref Found f)
    {
        if (!_rasterizer.TryCached(f.CacheKey, out var png, out var crop)) return;
        var img = Raylib.LoadImage(png);
        if (img.Width <= 0) return;
        // Cached rasters were trimmed to their visible pixels before they were stored.
        (f.Image, f.X, f.Y, f.W, f.H, f.CanvasW, f.CanvasH) = (img, crop[0], crop[1], crop[2], crop[3], crop[4], crop[5]);
    }

    private void ReleaseIdleTextures()
    {
        var idle = _textureUse.TakeIdle(_now);
        if (idle.Count == 0) return;
        foreach (var k in idle)
            if (_textures.Remove(k, out var t)) Raylib.UnloadTexture(t.Texture);
        NativeMemory.Trim();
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
        _textureUse.Used(art, _now);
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
            _textureUse.Forget(k);
        }
        NativeMemory.Trim();
    }

    public void Dispose()
    {
        Task.WaitAll(_cacheWrites.ToArray(), TimeSpan.FromSeconds(5));
        foreach (var t in _textures.Values) Raylib.UnloadTexture(t.Texture);
        _textures.Clear();
        _text.Dispose();
        if (_canvas.Id != 0) Raylib.UnloadRenderTexture(_canvas);
        if (_disc.Id != 0) Raylib.UnloadTexture(_disc);
        _audio.Close();
        Raylib.CloseWindow();
    }
}
