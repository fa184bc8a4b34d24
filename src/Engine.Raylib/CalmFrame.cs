using Raylib_cs;

namespace ForestFeast.Engine.RaylibBackend;

/// <summary>
/// A calm window's frame, kept in a target of the window's own layout (see <see cref="WindowOrder"/>) while only
/// parts of the window are put on screen (see <see cref="PartialPresent"/>). The changed areas are drawn into that
/// target, where the software renderer takes its 8-bit paths (the window's own buffer, which has a depth buffer, never
/// does), and copied from it onto the window's back buffer by blits that are copies of memory, before those
/// rectangles are put on screen: the back buffer holds the frame only where it is put on screen.
/// </summary>
internal sealed class CalmFrame : IDisposable
{
    private readonly Painter _painter;
    private readonly FrameTarget _target;
    private RenderTexture2D _frame;
    private bool _valid;

    public CalmFrame(Painter painter, FrameTarget target)
    {
        _painter = painter;
        _target = target;
    }

    /// <summary>Whether the frame is kept in a target (and not in the window's back buffer).</summary>
    public bool Holding => _frame.Id != 0;

    /// <summary>Draws the frame into the kept target: whole when it holds nothing yet (or <paramref name="whole"/>),
    /// otherwise only the changed <paramref name="areas"/>, each clipped to its area. False when no such target can be
    /// made (the caller then draws on the window); <paramref name="drewWhole"/> tells whether it was drawn whole.</summary>
    public bool Draw(RenderList list, List<PixelRect> areas, bool whole, out bool drewWhole)
    {
        drewWhole = false;
        _frame = _target.Take(this, list.Width, list.Height, out bool kept);
        if (_frame.Id == 0) return false;
        drewWhole = whole || !_valid || !kept;
        WindowOrder.Begin(_frame);
        _painter.InTarget = true;
        if (drewWhole) _painter.DrawList(list);
        else
            foreach (var r in areas)
            {
                Clip(r);
                _painter.DrawList(list, r);
            }
        _painter.InTarget = false;
        End();
        _valid = true;
        return true;
    }

    /// <summary>Copies a rectangle of the kept frame onto the same place of the window's back buffer.</summary>
    public void CopyToWindow(PixelRect r) => WindowOrder.PutOnWindow(_frame, r);

    /// <summary>Gives the target up (the window is not calm): what it holds is not kept, and it is drawn whole when
    /// next used.</summary>
    public void Release()
    {
        _frame = default;
        _valid = false;
    }

    public void Dispose() => Release();

    /// <summary>Clips the drawing to a window rectangle (the target's rows are stored top first, as the window's).</summary>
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
