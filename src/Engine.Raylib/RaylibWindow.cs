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
    /// <summary>Seconds without input after which the window is calm.</summary>
    public const double CalmAfter = 2.0;
    /// <summary>While calm, a frame is drawn only when something moved at least this many pixels since the last drawn
    /// frame (or changed colour, picture, text, size or order): slow drift still moves evenly in small steps.</summary>
    public const float CalmShiftPx = 1f;
    /// <summary>Even a still picture is drawn again this often, in case the window system lost it.</summary>
    public const double RefreshSeconds = 0.5;

    private readonly RaylibAudio _audio;
    private readonly TextRenderer _text;
    private readonly FramePacer _pacer;
    private readonly WindowInput _input = new();
    private readonly PictureCache _pictures;
    private readonly ChangeTracker _changes;
    private readonly Painter _painter;
    private readonly WindowCanvas _canvas = new();
    private readonly FrameTarget _frameTarget = new();
    private readonly CalmFrame _calm;
    private readonly Backdrop _backdrop;
    private readonly List<PixelRect> _dirty = new();
    private readonly List<(int Index, PixelRect Area)> _changed = new();
    private Runtime _rt;
    private long _presentedFrames;
    private int _presentedW, _presentedH;
    private bool _backKept; // the back buffer holds the frame on screen (shown from it in parts, never swapped since)
    private bool _busyKept; // the back buffer holds the busy frame's target last put there, and was never swapped since
    private readonly List<PixelRect> _busyPut = new();
    private long _shownWholeAt; // when the whole window was last shown (swapped, or shown whole from its back buffer)
    private int _backW, _backH;

    public bool IsWindow => true;
    public (int Width, int Height) Size => (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    public IAudioOutput Audio => _audio;
    public bool CloseRequested => Raylib.WindowShouldClose();
    public int TexturesLoaded => _pictures.Count;

    /// <summary>Where a screenshot's frame is saved once more, drawn whole and plainly (nothing kept from earlier
    /// frames, no fast paths: see <see cref="Backdrop.DrawPlainly"/>).</summary>
    public string WholeScreenshotPath { get; set; }

    /// <summary>Every frame advances the game by exactly 1/60 s, however long it took, as headless runs do: two runs
    /// then show the same moment at the same game time (for comparing screenshots of two builds).</summary>
    public bool FixedStep { get => _pacer.FixedStep; set => _pacer.FixedStep = value; }

    /// <summary>Starts a helper process that rasterises the given jobs (see <see cref="SvgRasterizer.RasterizeToCache"/>)
    /// into the art cache and waits for it; false when it could not. Skia, the SVG parser and their working memory then
    /// never enter the game's process (about 50 MB that would otherwise stay for the rest of the session) when a
    /// picture is first needed during play; without it, and for the first frame, pictures are rasterised in the
    /// game's process.</summary>
    public Func<string, IReadOnlyList<string>, bool> ExternalRasterizer
    {
        get => _pictures.ExternalRasterizer;
        set => _pictures.ExternalRasterizer = value;
    }

    public RaylibWindow(int width, int height, string title, bool uncapped, Log log, string artCacheDir = null)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning); // the first call: a missing library shows here, before the display
        if (Platform.Current.DisplayProblem() is string problem) throw new NoDisplayException(problem);
        // A window larger than the screen shows nothing more and costs every frame in full (16384 x 16384 took 1.5 s
        // a frame and 7 GB): one asked larger than any usual screen is opened hidden at the usual size, fitted to the
        // screen and then shown; one of a usual size opens as asked and is fitted only when the screen is smaller.
        bool large = (long)width * height > LargestUsualArea;
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (large ? ConfigFlags.HiddenWindow : 0));
        artCacheDir ??= SvgRasterizer.DefaultCacheDir();
        _pictures = new PictureCache(artCacheDir, log) { WhileWaiting = ReadInputMeanwhile };
        _pictures.FirstFrameAt(width, height);
        // Without a list of the first frame's pictures, Skia is at least loaded meanwhile when the first frame will rasterise.
        if (!_pictures.PrefetchFirstFrame() && SvgRasterizer.CacheLooksEmpty(artCacheDir)) Task.Run(SvgRasterizer.WarmUp);
        StartupPhases.Mark("runtime");
        Raylib.InitWindow(large ? Math.Min(width, UsualWidth) : width, large ? Math.Min(height, UsualHeight) : height, title);
        StartupPhases.Mark("init_window");
        if (!Raylib.IsWindowReady()) throw new NoDisplayException("the window could not be opened");
        var (w, h) = FitToScreen(width, height, log);
        if (large || (w, h) != (width, height)) Raylib.SetWindowSize(w, h);
        if (large) Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        Raylib.SetWindowMinSize(320, 180);
        Raylib.SetExitKey(KeyboardKey.Null);
        Rlgl.DisableBackfaceCulling(); // mirrored pictures (negative scale) are drawn, not culled
        _pictures.WarmPipeline();
        _pacer = new FramePacer(capped: !uncapped);
        _changes = new ChangeTracker(_pictures.VisibleArea);
        _audio = new RaylibAudio(log);
        _text = new TextRenderer(log);
        _painter = new Painter(_pictures, _text, _changes);
        _backdrop = new Backdrop(_painter, _changes, _frameTarget);
        _backdrop.Prepare(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        _calm = new CalmFrame(_painter, _frameTarget);
    }

    /// <summary>How wide a text is drawn at a letter height (see <see cref="Runtime.MeasureText"/>).</summary>
    public float MeasureText(string text, float size) => _text.Measure(text, size);

    /// <summary>The game's usual window size, and the largest window (4K) opened at once at the size asked; a larger
    /// one is opened small and fitted to the screen first.</summary>
    public const int UsualWidth = 1280, UsualHeight = 720;
    private const long LargestUsualArea = 3840L * 2160;

    /// <summary>The asked size, no larger than the screen the window is on, with a note when it had to shrink.</summary>
    private static (int W, int H) FitToScreen(int width, int height, Log log)
    {
        int monitor = Raylib.GetCurrentMonitor();
        int sw = Raylib.GetMonitorWidth(monitor), sh = Raylib.GetMonitorHeight(monitor);
        int w = sw > 0 ? Math.Min(width, sw) : width, h = sh > 0 ? Math.Min(height, sh) : height;
        if ((w, h) != (width, height)) log.Info($"the screen shows {sw}x{sh}: the window is {w}x{h} instead of {width}x{height}");
        return (w, h);
    }

    public double NextFrame(Runtime rt)
    {
        _rt = rt;
        double dt = _pacer.BeginFrame(out long start);
        if (_input.Read(rt)) _pacer.InputAt(start);
        return dt;
    }

    /// <summary>Reads the input that arrives while a frame is held up (pictures being made): a click that comes and
    /// goes within one long frame would otherwise never be seen. The events take effect in the next frame.</summary>
    private void ReadInputMeanwhile()
    {
        if (_rt == null) return;
        Raylib.PollInputEvents();
        if (_input.Read(_rt)) _pacer.InputAt(System.Diagnostics.Stopwatch.GetTimestamp());
    }

    public void Present(RenderList list, string screenshotPath = null)
    {
        // The opaque middles' own shader is compiled as the second frame begins: the first is on screen by then, and
        // a frame of the window's pacing has time to spare for it when the renderer's shader cache holds it.
        if (_presentedFrames == 1) Painter.WarmBands();
        bool calm = _pacer.IsCalm();
        NativeMemory.TrimNowAndThen();
        if (screenshotPath == null && calm && _changes.CanSkip(list))
        {
            _pacer.EndFrame();
            return;
        }
        // After a resize the pictures are wanted at other scales: release the ones of the old size.
        if (list.Width != _presentedW || list.Height != _presentedH)
        {
            if (_presentedW != 0) _pictures.TrimTextures(list);
            (_presentedW, _presentedH) = (list.Width, list.Height);
        }
        bool first = _presentedFrames == 0;
        _pictures.Prepare(list, firstFrame: first);
        if (first) StartupPhases.Mark("pictures");
        _text.Prepare(list);
        if (first) StartupPhases.Mark("text");
        // While calm and little changes, the frame is kept (in a canvas of its own, or in the back buffer) and only the
        // parts that changed are drawn again. When much changes (the guide walking, the camera moving) it is drawn
        // straight to the window.
        bool useCanvas = calm && list.Width > 0 && list.Height > 0 && _changes.ChangedAreas(list, _dirty, _changed);
        // Where the window can put parts of its back buffer on screen, the back buffer itself keeps the frame (it is
        // never swapped while calm): the changed areas are drawn there and only they are put on screen.
        bool keepInBack = useCanvas && PartialPresent.Ready()
            && Raylib.GetRenderWidth() == list.Width && Raylib.GetRenderHeight() == list.Height;
        bool backWhole = keepInBack && !(_backKept && _backW == list.Width && _backH == list.Height);
        // The canvas and the back are never held at once: each is let go before the other is made. The frame's target
        // serves the busy and the calm window alike and is let go only where neither draws in it.
        if (useCanvas) _backdrop.Release();
        if (!useCanvas || keepInBack) _canvas.Release();
        if (!keepInBack) _calm.Release();
        if (useCanvas && !keepInBack) _frameTarget.Release();
        bool canvasWhole = useCanvas && !keepInBack && _canvas.Ensure(list.Width, list.Height);
        _changes.Remember(list);
        Raylib.BeginDrawing();
        // Shown in parts, the window shows the whole frame again at least every RefreshSeconds: where another window
        // lay over this one and the desktop keeps no copy of it, what it uncovered is shown again only from the buffer.
        bool stale = System.Diagnostics.Stopwatch.GetElapsedTime(_shownWholeAt).TotalSeconds >= RefreshSeconds;
        bool presentWhole = backWhole || _dirty.Count == 0 || screenshotPath != null || stale;
        // Under the software renderer, where the window can show parts of its back buffer, a busy frame is not swapped
        // either: the back buffer then keeps it, and the next frame puts there, and shows, only the places where the
        // two can differ (the guide, the animal, the clouds while the forest stands).
        bool busyParts = false;
        if (!useCanvas)
            busyParts = _backdrop.Draw(list, _busyKept, _busyPut) && screenshotPath == null && PartialPresent.Ready()
                && PartialPresent.Software && Raylib.GetRenderWidth() == list.Width && Raylib.GetRenderHeight() == list.Height;
        else if (keepInBack && _calm.Draw(list, _dirty, _changed, whole: false, out bool calmWhole))
        {
            // Drawn in the kept target and copied onto the back buffer where it is put on screen.
            presentWhole = calmWhole || _dirty.Count == 0 || screenshotPath != null || stale;
            if (presentWhole) _calm.CopyToWindow(new PixelRect(0, 0, list.Width, list.Height));
            else
                foreach (var r in _dirty) _calm.CopyToWindow(r);
        }
        else if (keepInBack) DrawChanged(list, backWhole);
        else
        {
            _canvas.Begin();
            DrawChanged(list, canvasWhole);
            _canvas.End();
            _canvas.CopyToWindow(list.Width, list.Height);
        }
        if (screenshotPath != null)
        {
            SaveScreenshot(screenshotPath);
            if (WholeScreenshotPath != null)
            {
                _backdrop.DrawPlainly(list);
                SaveScreenshot(WholeScreenshotPath);
            }
        }
        // What EndDrawing would do, with this window's own pacing.
        Rlgl.DrawRenderBatchActive();
        if (first) StartupPhases.Mark("drawn");
        if (keepInBack)
        {
            // A refresh (nothing changed) puts the whole kept frame on screen again; so does a screenshot's frame,
            // after which the back buffer holds the frame drawn whole.
            if (presentWhole) PresentWhole(list);
            else
                foreach (var r in _dirty) PartialPresent.Present(r, list.Height);
            // Kept in the target, the back buffer holds the frame only where it was put on screen.
            (_backKept, _backW, _backH) = (!_calm.Holding, list.Width, list.Height);
        }
        else if (busyParts)
        {
            if (_busyPut.Count == 0 || stale) PresentWhole(list);
            else
                foreach (var r in _busyPut) PartialPresent.Present(r, list.Height);
            _backKept = false;
        }
        else
        {
            Raylib.SwapScreenBuffer(); // the back buffer holds nothing certain after a swap
            _shownWholeAt = System.Diagnostics.Stopwatch.GetTimestamp();
            _backKept = false;
        }
        _busyKept = busyParts;
        if (first)
        {
            StartupPhases.Mark("presented");
            _pictures.FirstFrameShown();
        }
        _presentedFrames++;
        _pacer.EndFrame();
    }

    private void PresentWhole(RenderList list)
    {
        PartialPresent.Present(new PixelRect(0, 0, list.Width, list.Height), list.Height);
        _shownWholeAt = System.Diagnostics.Stopwatch.GetTimestamp();
    }

    /// <summary>Draws the frame whole, or only its changed areas (each clipped to its area) over the frame before.
    /// The clip is set once per area and left at the end: each change of clip sends the batch so far.</summary>
    private void DrawChanged(RenderList list, bool whole)
    {
        if (whole)
        {
            _painter.DrawList(list);
            return;
        }
        foreach (var r in _dirty)
        {
            Raylib.BeginScissorMode(r.X, r.Y, r.W, r.H);
            _painter.DrawList(list, r);
        }
        Raylib.EndScissorMode();
    }

    /// <summary>Which screenshot could not be saved and why, or null when every one was.</summary>
    public string ScreenshotProblem { get; private set; }

    private void SaveScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var img = Raylib.LoadImageFromScreen();
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            if (!Raylib.ExportImage(img, path)) ScreenshotProblem ??= $"{path} cannot be written: the picture could not be saved there";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { ScreenshotProblem ??= $"{path} cannot be written: {e.Message}"; }
        finally { Raylib.UnloadImage(img); }
    }

    /// <summary>Drops textures of an old window size so a resize re-rasterises at the new one.</summary>
    public void TrimTextures(RenderList list) => _pictures.TrimTextures(list);

    public void Dispose()
    {
        _pictures.Dispose();
        _text.Dispose();
        _canvas.Dispose();
        _calm.Dispose();
        _backdrop.Dispose();
        _frameTarget.Dispose();
        _painter.Dispose();
        _audio.Close();
        Raylib.CloseWindow();
    }
}
