using Raylib_cs;

namespace ForestFeast.Engine.RaylibBackend;

/// <summary>
/// The frame's still back: those of its first commands that are drawn exactly as in the frames before (the sky with
/// the sun and far clouds, which ride with the camera; while the guide stands, the hills, trees, bushes and ground
/// too), kept in a target of the window's size and copied onto the window at the start of each frame instead of being
/// drawn again. Under a software renderer each full-window layer costs about as much as every small picture in front
/// of it together; a copy costs a fraction of one. A command that moves among them (the drifting clouds) is left out
/// and drawn over the copy, in its order, when nothing kept after it reaches into its rectangle: commands that share
/// no pixel can be drawn in either order. The copy holds the very pixels the commands drew, so the window shows what
/// drawing them would.
/// </summary>
internal sealed class Backdrop : IDisposable
{
    /// <summary>A back is kept only when its commands cover at least this share of the window.</summary>
    public const float MinCover = 0.5f;
    /// <summary>Frames a longer still prefix must last before the back is made again to hold it.</summary>
    public const int GrowAfter = 30;
    /// <summary>Frames a command must have stayed as it is to be kept (a picture that rests for a frame or two between
    /// moves would only make the back be drawn again and again).</summary>
    public const int StillFrames = 4;
    /// <summary>At most this many moving commands are left out among the kept ones.</summary>
    public const int MaxLeftOut = 8;

    private readonly Painter _painter;
    private readonly ChangeTracker _changes;
    private readonly FrameTarget _frames;
    private RenderTexture2D _target;
    private RenderTexture2D _frame; // where the frame is drawn before it is put on the window (see WindowOrder)
    private bool _targetOrdered;
    private DrawCommand[] _held = Array.Empty<DrawCommand>(); // the commands up to _heldCount, as when the target was drawn
    private bool[] _heldIn = Array.Empty<bool>(); // which of them the target shows (after the clear); the rest are drawn over it
    private PixelRect[] _heldBounds = Array.Empty<PixelRect>();
    private int _heldCount, _heldIns;
    private bool[] _plan = Array.Empty<bool>();
    private int[] _stillFor = Array.Empty<int>(); // frames each command has been drawn as it is now
    private readonly List<PixelRect> _out = new();
    private Rgba _heldClear;
    private DrawCommand[] _last = Array.Empty<DrawCommand>(); // the frame before
    private int _lastCount, _lastW, _lastH, _longerFor;
    private int _backsMade; // each back drawn has its own number
    private int _frameOver = -1; // the back the frame's target holds under what was drawn over it (-1: none, or unknown)
    private List<PixelRect> _drawnOver = new(), _drawnBefore = new(); // where that was drawn, merged; the same of the frame before

    public Backdrop(Painter painter, ChangeTracker changes, FrameTarget frames)
    {
        _painter = painter;
        _changes = changes;
        _frames = frames;
    }

    /// <summary>Draws the frame onto the window, its still back copied where it can be. With
    /// <paramref name="windowHolds"/> the window's buffer still holds the frame this put there last: then only the
    /// places where the two frames can differ are put on it, and listed in <paramref name="put"/> (empty when the
    /// whole window was). Returns whether the window's buffer now holds exactly the frame's target (false where there
    /// is no target and the frame was drawn on the window).</summary>
    public bool Draw(RenderList list, bool windowHolds, List<PixelRect> put)
    {
        put.Clear();
        Stillness(list);
        int end = Plan(list, out int ins);
        Remember(list);
        EnsureFrame(list.Width, list.Height);
        bool holds = _target.Id != 0 && _target.Texture.Width == list.Width && _target.Texture.Height == list.Height
                     && _targetOrdered == (_frame.Id != 0) && _heldClear == list.ClearColor && Holds(list);
        _longerFor = holds && ins > _heldIns ? _longerFor + 1 : 0;
        if ((!holds || _longerFor >= GrowAfter) && ins > 0 && Covers(list, end))
        {
            Make(list, end, ins);
            holds = true;
            _longerFor = 0;
        }
        if (_frame.Id == 0)
        {
            if (holds) WindowCanvas.CopyToWindow(_target, list.Width, list.Height);
            DrawOver(list, holds);
            _frameOver = -1;
            return false;
        }
        // The frame's target holds this back under what the frame before drew over it: only that is copied again.
        bool over = holds && _frameOver == _backsMade;
        WindowOrder.Begin(_frame);
        if (over)
            foreach (var r in _drawnOver) WindowOrder.Copy(_target, _frame, r);
        else if (holds) WindowOrder.Copy(_target, _frame);
        _painter.InTarget = true;
        DrawOver(list, holds);
        _painter.InTarget = false;
        Raylib.EndTextureMode();
        (_drawnOver, _drawnBefore) = (_drawnBefore, _drawnOver);
        bool known = holds && DrawnOver(list);
        // The two frames differ only where either drew over the same back.
        if (over && known && windowHolds)
        {
            foreach (var r in _drawnBefore) ChangeTracker.AddArea(put, r);
            foreach (var r in _drawnOver) ChangeTracker.AddArea(put, r);
            if (Small(put, list)) foreach (var r in put) WindowOrder.PutOnWindow(_frame, r);
            else put.Clear();
        }
        if (put.Count == 0) WindowOrder.PutOnWindow(_frame);
        _frameOver = known ? _backsMade : -1;
        return true;
    }

    /// <summary>Gathers in <see cref="_drawnOver"/> the window pixels this frame drew over the copied back (every pixel
    /// the renderer may have written), merged into rectangles; false when that cannot be told (text) or is so much that
    /// copying the whole back costs less.</summary>
    private bool DrawnOver(RenderList list)
    {
        _drawnOver.Clear();
        var c = list.Commands;
        for (int i = 0; i < c.Count; i++)
        {
            if (i < _heldCount && _heldIn[i]) continue;
            if (c[i].Kind == DrawKind.Text) return false;
            ChangeTracker.AddArea(_drawnOver, _changes.Bounds(c[i], list.Width, list.Height, wholeQuad: true));
        }
        return Small(_drawnOver, list);
    }

    /// <summary>Whether rectangles cover less than half the window: more is copied faster whole.</summary>
    private static bool Small(List<PixelRect> rects, RenderList list)
    {
        long area = 0;
        foreach (var r in rects) area += (long)r.W * r.H;
        return area * 2 < (long)list.Width * list.Height;
    }

    /// <summary>Draws what the copied back does not show: the commands left out of it, then those after it; without a
    /// back, the whole frame.</summary>
    private void DrawOver(RenderList list, bool holds)
    {
        if (!holds)
        {
            _painter.DrawRange(list, _painter.Clear(list), list.Commands.Count);
            return;
        }
        DrawRuns(list, _heldIn, false, 0, _heldCount);
        _painter.DrawRange(list, _heldCount, list.Commands.Count);
    }

    /// <summary>Draws the commands from <paramref name="from"/> up to <paramref name="to"/> whose flag is
    /// <paramref name="want"/>, each run of them as one range.</summary>
    private void DrawRuns(RenderList list, bool[] flags, bool want, int from, int to)
    {
        for (int i = from; i < to; i++)
        {
            if (flags[i] != want) continue;
            int j = i + 1;
            while (j < to && flags[j] == want) j++;
            _painter.DrawRange(list, i, j);
            i = j;
        }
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

    /// <summary>Takes the frame's target at the window's size; it is without an Id where it cannot be made, and frames
    /// are then drawn straight onto the window. When it no longer holds what this drew there last (the calm window drew
    /// in it, or it was made anew), the next frame copies the whole back into it.</summary>
    private void EnsureFrame(int w, int h)
    {
        _frame = _frames.Take(this, w, h, out bool kept);
        if (!kept) _frameOver = -1;
    }

    /// <summary>Lets the still back go and gives the frame's target up (the window is calm and keeps its frame in a
    /// target or canvas of its own).</summary>
    public void Release()
    {
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        _target = _frame = default;
        _frameOver = -1;
        _heldCount = _heldIns = 0;
        _lastCount = 0;
        _longerFor = 0;
    }

    private void Make(RenderList list, int count, int ins)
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
        _painter.InTarget = true;
        DrawRuns(list, _plan, true, first, count);
        _painter.InTarget = false;
        Raylib.EndTextureMode();
        if (_held.Length < count) (_held, _heldIn, _heldBounds) = (new DrawCommand[count], new bool[count], new PixelRect[count]);
        list.Commands.CopyTo(0, _held, 0, count);
        Array.Copy(_plan, _heldIn, count);
        for (int i = 0; i < count; i++) _heldBounds[i] = _changes.Bounds(_held[i], list.Width, list.Height);
        (_heldCount, _heldIns) = (count, ins);
        _heldClear = list.ClearColor;
        _backsMade++;
    }

    /// <summary>Counts for each command the frames it has been drawn as it is now (text never: its look depends on
    /// fonts loaded since).</summary>
    private void Stillness(RenderList list)
    {
        var c = list.Commands;
        if (_stillFor.Length < c.Count) Array.Resize(ref _stillFor, c.Count * 2);
        bool sameSize = list.Width == _lastW && list.Height == _lastH;
        for (int i = 0; i < c.Count; i++)
            _stillFor[i] = sameSize && i < _lastCount && c[i].Kind != DrawKind.Text && Same(c[i], _last[i]) ? _stillFor[i] + 1 : 0;
    }

    /// <summary>Which of the frame's first commands a back would show (in <see cref="_plan"/>): from the start, each
    /// command that has stayed still, the moving ones left out, up to the first text or the first still command that
    /// a left-out one reaches into. Returns the end of that stretch (after its last kept command) and how many it
    /// keeps.</summary>
    private int Plan(RenderList list, out int ins)
    {
        var c = list.Commands;
        if (_plan.Length < c.Count) _plan = new bool[c.Count * 2];
        _out.Clear();
        int end = 0;
        ins = 0;
        for (int i = 0; i < c.Count && c[i].Kind != DrawKind.Text; i++)
        {
            var r = _changes.Bounds(c[i], list.Width, list.Height);
            bool under = Reaches(_out, r);
            _plan[i] = _stillFor[i] >= StillFrames && !under;
            if (_plan[i])
            {
                end = i + 1;
                ins++;
            }
            else if (_stillFor[i] >= StillFrames || _out.Count == MaxLeftOut) break;
            else _out.Add(r);
        }
        return end;
    }

    /// <summary>Whether the kept back can start this frame: the commands it shows are this frame's, and no command
    /// left out of it reaches into one it shows after that command.</summary>
    private bool Holds(RenderList list)
    {
        var c = list.Commands;
        if (c.Count < _heldCount) return false;
        _out.Clear();
        for (int i = 0; i < _heldCount; i++)
        {
            if (!_heldIn[i])
            {
                if (c[i].Kind == DrawKind.Text) return false;
                _out.Add(_changes.Bounds(c[i], list.Width, list.Height));
                continue;
            }
            if (!Same(c[i], _held[i]) || Reaches(_out, _heldBounds[i])) return false;
        }
        return true;
    }

    private static bool Reaches(List<PixelRect> rects, PixelRect r)
    {
        if (r.W <= 0 || r.H <= 0) return false;
        foreach (var o in rects)
            if (o.W > 0 && o.H > 0 && o.Touches(r)) return true;
        return false;
    }

    private void Remember(RenderList list)
    {
        if (_last.Length < list.Commands.Count) _last = new DrawCommand[list.Commands.Count * 2];
        list.Commands.CopyTo(_last);
        (_lastCount, _lastW, _lastH) = (list.Commands.Count, list.Width, list.Height);
    }

    private bool Covers(RenderList list, int count)
    {
        long area = 0;
        for (int i = 0; i < count; i++)
        {
            if (!_plan[i]) continue;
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
