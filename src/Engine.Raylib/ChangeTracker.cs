using System.Diagnostics;
using System.Numerics;

namespace ForestFeast.Engine.RaylibBackend;

/// <summary>Window pixels: a rectangle with its top-left corner, width and height.</summary>
public readonly record struct PixelRect(int X, int Y, int W, int H)
{
    public bool Touches(PixelRect o) => X <= o.X + o.W && o.X <= X + W && Y <= o.Y + o.H && o.Y <= Y + H;
    public PixelRect Union(PixelRect o)
    {
        int x = Math.Min(X, o.X), y = Math.Min(Y, o.Y);
        return new(x, y, Math.Max(X + W, o.X + o.W) - x, Math.Max(Y + H, o.Y + o.H) - y);
    }
}

/// <summary>
/// Remembers the last drawn frame and tells what the next one changes: whether it looks the same (and can be left
/// undrawn), or which few areas of the window differ (so only those are drawn again).
/// </summary>
internal sealed class ChangeTracker
{
    private readonly Func<ArtKey, Vector4> _visibleArea;
    private DrawCommand[] _shown = Array.Empty<DrawCommand>();
    private int _shownCount, _shownW, _shownH;
    private Rgba _shownClear;
    private long _shownAt;

    /// <param name="visibleArea">The part of a picture's canvas that has visible pixels, as fractions.</param>
    public ChangeTracker(Func<ArtKey, Vector4> visibleArea) => _visibleArea = visibleArea;

    /// <summary>Whether the frame can be left undrawn: the picture on screen still shows it, and is not too old.</summary>
    public bool CanSkip(RenderList list)
    {
        if (_shownAt == 0) return false;
        if (Stopwatch.GetElapsedTime(_shownAt).TotalSeconds >= RaylibWindow.RefreshSeconds) return false;
        return list.LooksLike(_shown.AsSpan(0, _shownCount), _shownW, _shownH, _shownClear, RaylibWindow.CalmShiftPx, _visibleArea);
    }

    public void Remember(RenderList list)
    {
        if (_shown.Length < list.Commands.Count) _shown = new DrawCommand[list.Commands.Count * 2];
        list.Commands.CopyTo(_shown);
        (_shownCount, _shownW, _shownH, _shownClear) = (list.Commands.Count, list.Width, list.Height, list.ClearColor);
        _shownAt = Stopwatch.GetTimestamp();
    }

    /// <summary>The window areas where this frame differs from the last drawn one (old and new places of everything
    /// that changed), merged into a few rectangles; false when that is most of the window or cannot be told
    /// (different things, changed text). <paramref name="changed"/>, when given, gets each changed command's index with
    /// the window pixels it covered before and those it covers now.</summary>
    public bool ChangedAreas(RenderList list, List<PixelRect> areas, List<(int Index, PixelRect Area)> changed = null)
    {
        areas.Clear();
        changed?.Clear();
        if (_shownCount != list.Commands.Count || _shownW != list.Width || _shownH != list.Height || _shownClear != list.ClearColor) return false;
        for (int i = 0; i < _shownCount; i++)
        {
            var a = _shown[i];
            var b = list.Commands[i];
            if (a.Kind == b.Kind && a.Art == b.Art && a.Color == b.Color && a.Color2 == b.Color2 && a.P0 == b.P0 && a.P1 == b.P1 && a.P2 == b.P2 && a.P3 == b.P3
                && a.FontSize == b.FontSize && a.Text == b.Text && a.FallbackText == b.FallbackText && a.Align == b.Align) continue;
            if (a.Kind == DrawKind.Text || b.Kind == DrawKind.Text) return false;
            PixelRect was = Bounds(a, list.Width, list.Height), now = Bounds(b, list.Width, list.Height);
            AddArea(areas, was);
            AddArea(areas, now);
            changed?.Add((i, was));
            changed?.Add((i, now));
            if (areas.Count > 8) return false;
        }
        long total = 0;
        foreach (var r in areas) total += (long)r.W * r.H;
        return total * 2 < (long)list.Width * list.Height;
    }

    /// <summary>Adds a rectangle, merging it with any it touches (repeatedly, as a merge can reach further ones).</summary>
    public static void AddArea(List<PixelRect> areas, PixelRect r)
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

    /// <summary>Window pixels a command can touch, with a margin for filtering, clipped to the window. A picture's
    /// pixels are those of its visible part; <paramref name="wholeQuad"/> counts its whole quad, every pixel the
    /// renderer writes (blending a clear texel can round the pixel under it).</summary>
    public PixelRect Bounds(in DrawCommand c, int w, int h, bool wholeQuad = false)
    {
        Vector2 min, max;
        switch (c.Kind)
        {
            case DrawKind.Quad:
                var v = wholeQuad ? new Vector4(0, 0, 1, 1) : _visibleArea(c.Art);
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
}
