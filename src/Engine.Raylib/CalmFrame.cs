using Raylib_cs;

namespace ForestFeast.Engine.RaylibBackend;

/// <summary>
/// A calm window's frame, kept in a target of the window's own layout (see <see cref="WindowOrder"/>) while only
/// parts of the window are put on screen (see <see cref="PartialPresent"/>). The changed areas are drawn into that
/// target, where the software renderer takes its 8-bit paths (the window's own buffer, which has a depth buffer, never
/// does), and copied from it onto the window's back buffer by blits that are copies of memory, before those
/// rectangles are put on screen: the back buffer holds the frame only where it is put on screen.
/// <para>What lies still under the first thing that moves in an area (the sky, the hills and trees behind the guide,
/// the guide's body under its nodding head) is kept too, composed once in a second target, tile by tile: a changed
/// area then starts as a copy of it and draws only the commands from the first moving one on. A tile keeps how many
/// of the frame's first commands it holds; when one of those changes, it is composed again with fewer.</para>
/// </summary>
internal sealed class CalmFrame : IDisposable
{
    private const int None = KeptTiles.None;

    private readonly Painter _painter;
    private readonly FrameTarget _target;
    private RenderTexture2D _frame, _under; // the frame (in the shared frame target) and the kept still layers
    private bool _valid, _underFailed;
    private readonly KeptTiles _tiles = new();
    private readonly List<int> _from = new(); // per changed area: the first command drawn over the copy, or None
    private readonly List<(PixelRect Part, int Count)> _compose = new();

    public CalmFrame(Painter painter, FrameTarget target)
    {
        _painter = painter;
        _target = target;
    }

    /// <summary>Whether the frame is kept in a target (and not in the window's back buffer).</summary>
    public bool Holding => _frame.Id != 0;

    /// <summary>Draws the frame into the kept target: whole when it holds nothing yet (or <paramref name="whole"/>),
    /// otherwise only the changed <paramref name="areas"/>; <paramref name="changed"/> lists each changed command
    /// with the window pixels it covered before and covers now. False when no such target can be made (the caller
    /// then draws on the window); <paramref name="drewWhole"/> tells whether it was drawn whole.</summary>
    public bool Draw(RenderList list, List<PixelRect> areas, List<(int Index, PixelRect Area)> changed, bool whole, out bool drewWhole)
    {
        drewWhole = false;
        _frame = _target.Take(this, list.Width, list.Height, out bool kept);
        if (_frame.Id == 0) return false;
        _tiles.Fit(list.Width, list.Height);
        drewWhole = whole || !_valid || !kept;
        _painter.InTarget = true;
        try
        {
            if (drewWhole) DrawWhole(list);
            else DrawAreas(list, areas, changed);
        }
        finally { _painter.InTarget = false; }
        _valid = true;
        return true;
    }

    private void DrawWhole(RenderList list)
    {
        _tiles.ForgetAll();
        WindowOrder.Begin(_frame);
        _painter.DrawList(list);
        End();
    }

    private void DrawAreas(RenderList list, List<PixelRect> areas, List<(int Index, PixelRect Area)> changed)
    {
        // No tile may go on holding a command that changed over it, whichever area's count it would otherwise take.
        _tiles.Forget(changed);
        int limit = FirstText(list), first = FirstDrawn(list);
        _from.Clear();
        foreach (var r in areas) _from.Add(_underFailed ? None : _tiles.From(r, changed, limit, first));
        // Areas can share a tile, which can hold one count only: areas that share one start from the lower count.
        for (bool again = true; again;)
        {
            again = false;
            for (int a = 0; a < areas.Count; a++)
                for (int b = a + 1; b < areas.Count; b++)
                    if (_from[a] != None && _from[b] != None && _from[a] != _from[b] && _tiles.Share(areas[a], areas[b]))
                    {
                        _from[a] = _from[b] = Math.Min(_from[a], _from[b]);
                        again = true;
                    }
        }
        _compose.Clear();
        for (int a = 0; a < areas.Count; a++)
            if (_from[a] != None && _tiles.Compose(areas[a], _from[a]) is PixelRect part) _compose.Add((part, _from[a]));
        // The kept composition is brought up to date first, then copied, then drawn over: the renderer then draws
        // each target once a frame (each switch of target, and each copy out of a target, waits for its drawing).
        bool begun = false;
        foreach (var (part, count) in _compose)
        {
            if (!begun)
            {
                if (!Ensure(ref _under, list.Width, list.Height))
                {
                    _underFailed = true;
                    _tiles.ForgetAll();
                    for (int a = 0; a < areas.Count; a++) _from[a] = None;
                    break;
                }
                WindowOrder.Begin(_under);
                begun = true;
            }
            Clip(part);
            _painter.DrawRange(list, _painter.Clear(list), count, part);
        }
        if (begun) End();
        for (int a = 0; a < areas.Count; a++)
            if (_from[a] != None) WindowOrder.Copy(_under, _frame, areas[a]);
        WindowOrder.Begin(_frame);
        for (int a = 0; a < areas.Count; a++)
        {
            var r = areas[a];
            Clip(r);
            if (_from[a] == None) _painter.DrawList(list, r);
            else _painter.DrawRange(list, _from[a], list.Commands.Count, r);
        }
        End();
    }

    /// <summary>Copies a rectangle of the kept frame onto the same place of the window's back buffer.</summary>
    public void CopyToWindow(PixelRect r) => WindowOrder.PutOnWindow(_frame, r);

    /// <summary>Gives the frame's target up and lets the kept still layers go (the window is not calm): what they hold
    /// is not kept, and the frame is drawn whole when next used.</summary>
    public void Release()
    {
        if (_under.Id != 0) Raylib.UnloadRenderTexture(_under);
        _frame = _under = default;
        _valid = _underFailed = false;
        _tiles.ForgetAll();
    }

    public void Dispose() => Release();

    private static bool Ensure(ref RenderTexture2D target, int w, int h)
    {
        if (target.Id != 0 && target.Texture.Width == w && target.Texture.Height == h) return true;
        if (target.Id != 0) Raylib.UnloadRenderTexture(target);
        target = WindowOrder.Target(w, h);
        return target.Id != 0;
    }

    /// <summary>The first command that is drawn rather than taken as the clear colour (see <see cref="Painter.Clear"/>).</summary>
    private static int FirstDrawn(RenderList list)
    {
        var c = list.Commands;
        return c.Count > 0 && c[0].Kind == DrawKind.Rect && c[0].Color.A >= 1f && c[0].P0.X <= 0 && c[0].P0.Y <= 0
               && c[0].P2.X >= list.Width && c[0].P2.Y >= list.Height ? 1 : 0;
    }

    /// <summary>The first text, or the end: a text's look can change with the fonts loaded, so none is kept.</summary>
    private static int FirstText(RenderList list)
    {
        for (int i = 0; i < list.Commands.Count; i++)
            if (list.Commands[i].Kind == DrawKind.Text) return i;
        return list.Commands.Count;
    }

    /// <summary>Clips the drawing to a window rectangle (the targets' rows are stored top first, as the window's).</summary>
    private static void Clip(PixelRect r)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(r.X, r.Y, r.W, r.H);
    }

    private void End()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        Raylib.EndTextureMode();
    }
}
