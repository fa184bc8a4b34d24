using Raylib_cs;

namespace ForestFeast.Engine.RaylibBackend;

/// <summary>
/// The frame's still back: its first commands when they are drawn exactly as in the frames before (the sky with the
/// sun and far clouds, which ride with the camera), kept in a target of the window's size and copied onto the window
/// at the start of each frame instead of being drawn again. Under a software renderer the full-window sky costs as
/// much as every picture in front of it together; a copy costs a fraction of that. The copy holds the very pixels the
/// commands drew, so the window shows what drawing them would.
/// </summary>
internal sealed class Backdrop : IDisposable
{
    /// <summary>A back is kept only when its commands cover at least this share of the window.</summary>
    public const float MinCover = 0.5f;
    /// <summary>Frames a longer still prefix must last before the back is made again to hold it.</summary>
    public const int GrowAfter = 30;

    private readonly Painter _painter;
    private readonly ChangeTracker _changes;
    private RenderTexture2D _target;
    private RenderTexture2D _frame; // where the frame is drawn before it is put on the window (see WindowOrder)
    private bool _frameFailed, _targetOrdered;
    private DrawCommand[] _held = Array.Empty<DrawCommand>(); // what the target shows (after the clear)
    private int _heldCount;
    private Rgba _heldClear;
    private DrawCommand[] _last = Array.Empty<DrawCommand>(); // the frame before
    private int _lastCount, _lastW, _lastH, _longerFor;

    public Backdrop(Painter painter, ChangeTracker changes)
    {
        _painter = painter;
        _changes = changes;
    }

    /// <summary>Draws the frame onto the window, its still back copied where it can be.</summary>
    public void Draw(RenderList list)
    {
        int still = StillPrefix(list);
        Remember(list);
        EnsureFrame(list.Width, list.Height);
        bool holds = _target.Id != 0 && _target.Texture.Width == list.Width && _target.Texture.Height == list.Height
                     && _targetOrdered == (_frame.Id != 0) && _heldClear == list.ClearColor && Starts(list, _held, _heldCount);
        _longerFor = holds && still > _heldCount ? _longerFor + 1 : 0;
        if ((!holds || _longerFor >= GrowAfter) && still > 0 && Covers(list, still))
        {
            Make(list, still);
            holds = true;
            _longerFor = 0;
        }
        if (_frame.Id == 0)
        {
            if (holds) WindowCanvas.CopyToWindow(_target, list.Width, list.Height);
            _painter.DrawRange(list, holds ? _heldCount : _painter.Clear(list), list.Commands.Count);
            return;
        }
        WindowOrder.Begin(_frame);
        if (holds) WindowOrder.Copy(_target, _frame);
        _painter.DrawRange(list, holds ? _heldCount : _painter.Clear(list), list.Commands.Count);
        Raylib.EndTextureMode();
        WindowOrder.PutOnWindow(_frame);
    }

    /// <summary>Draws the whole frame straight onto the window the plain way: nothing kept from the frames before, no
    /// target of the window's layout, raylib's own shader for every picture (to compare <see cref="Draw"/> with).</summary>
    public void DrawPlainly(RenderList list)
    {
        _painter.Untinted = false;
        _painter.DrawList(list);
        _painter.Untinted = true;
    }

    /// <summary>Makes the frame's target for a window of this size ahead of the first frame: while the first frame's
    /// pictures are still being made (a first start, a large window, few cores) this thread would only wait then.</summary>
    public void Prepare(int w, int h) => EnsureFrame(w, h);

    /// <summary>Makes the frame's own target when there is none of the window's size; it stays without an Id where it
    /// cannot be made, and frames are then drawn straight onto the window.</summary>
    private void EnsureFrame(int w, int h)
    {
        if (_frame.Id != 0 && _frame.Texture.Width == w && _frame.Texture.Height == h) return;
        if (_frame.Id != 0) Raylib.UnloadRenderTexture(_frame);
        _frame = _frameFailed ? default : WindowOrder.Target(w, h);
        _frameFailed = _frame.Id == 0;
    }

    /// <summary>Lets the target go (the window is calm and keeps its frame in a canvas of its own).</summary>
    public void Release()
    {
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        if (_frame.Id != 0) Raylib.UnloadRenderTexture(_frame);
        _target = _frame = default;
        _heldCount = 0;
        _lastCount = 0;
        _longerFor = 0;
    }

    private void Make(RenderList list, int count)
    {
        bool ordered = _frame.Id != 0; // the back is copied into the frame's target: kept in the same layout
        if (_target.Id == 0 || _target.Texture.Width != list.Width || _target.Texture.Height != list.Height || _targetOrdered != ordered)
        {
            if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
            _target = ordered ? WindowOrder.Target(list.Width, list.Height) : default;
            _targetOrdered = _target.Id != 0;
            if (_target.Id == 0) _target = WindowCanvas.ColourTarget(list.Width, list.Height);
            Raylib.SetTextureFilter(_target.Texture, TextureFilter.Point);
        }
        if (_targetOrdered) WindowOrder.Begin(_target);
        else Raylib.BeginTextureMode(_target);
        int first = _painter.Clear(list);
        _painter.DrawRange(list, first, count);
        Raylib.EndTextureMode();
        if (_held.Length < count) _held = new DrawCommand[count];
        list.Commands.CopyTo(0, _held, 0, count);
        _heldCount = count;
        _heldClear = list.ClearColor;
    }

    /// <summary>How many of the frame's first commands are exactly those of the frame before (text ends it: its
    /// look depends on fonts loaded since).</summary>
    private int StillPrefix(RenderList list)
    {
        if (list.Width != _lastW || list.Height != _lastH) return 0;
        var c = list.Commands;
        int n = Math.Min(c.Count, _lastCount), i = 0;
        while (i < n && c[i].Kind != DrawKind.Text && Same(c[i], _last[i])) i++;
        return i;
    }

    private void Remember(RenderList list)
    {
        if (_last.Length < list.Commands.Count) _last = new DrawCommand[list.Commands.Count * 2];
        list.Commands.CopyTo(_last);
        (_lastCount, _lastW, _lastH) = (list.Commands.Count, list.Width, list.Height);
    }

    private static bool Starts(RenderList list, DrawCommand[] held, int count)
    {
        if (list.Commands.Count < count) return false;
        for (int i = 0; i < count; i++)
            if (!Same(list.Commands[i], held[i])) return false;
        return true;
    }

    private bool Covers(RenderList list, int count)
    {
        long area = 0;
        for (int i = 0; i < count; i++)
        {
            var r = _changes.Bounds(list.Commands[i], list.Width, list.Height);
            if (r.W > 0 && r.H > 0) area += (long)r.W * r.H;
        }
        return area >= MinCover * list.Width * list.Height;
    }

    private static bool Same(in DrawCommand a, in DrawCommand b) =>
        a.Kind == b.Kind && a.Art == b.Art && a.P0 == b.P0 && a.P1 == b.P1 && a.P2 == b.P2 && a.P3 == b.P3
        && a.Color == b.Color && a.Color2 == b.Color2 && a.FontSize == b.FontSize && a.Align == b.Align
        && a.Text == b.Text && a.FallbackText == b.FallbackText;

    public void Dispose() => Release();
}
