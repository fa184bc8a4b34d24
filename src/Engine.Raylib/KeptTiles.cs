namespace ForestFeast.Engine.RaylibBackend;

/// <summary>
/// Which part of a frame a kept composition holds, tile by tile: for each tile of the window, how many of the frame's
/// first commands are composed there (or none). A changed area starts from a copy of its tiles once they all hold
/// the same commands, none of which changed there: a tile that holds a command that changed over it is forgotten, and
/// a changed area starts no later than that command, its tiles composed again with fewer.
/// </summary>
public sealed class KeptTiles
{
    /// <summary>Side of a tile, in pixels.</summary>
    public const int Tile = 64;
    /// <summary>A tile that holds nothing.</summary>
    public const int None = -1;

    private int[] _holds = Array.Empty<int>();
    private int _w, _h, _tilesX, _tilesY;

    /// <summary>Sizes the grid for a window; a new size forgets every tile.</summary>
    public void Fit(int w, int h)
    {
        if (w == _w && h == _h) return;
        (_w, _h, _tilesX, _tilesY) = (w, h, (w + Tile - 1) / Tile, (h + Tile - 1) / Tile);
        _holds = new int[_tilesX * _tilesY];
        ForgetAll();
    }

    public void ForgetAll() => Array.Fill(_holds, None);

    /// <summary>How many first commands the tile at column <paramref name="tx"/>, row <paramref name="ty"/> holds.</summary>
    public int Holds(int tx, int ty) => _holds[ty * _tilesX + tx];

    /// <summary>The first command to draw over a copy of the area's tiles: the first changed command that touches the
    /// area (everything before it lies still there), no later than <paramref name="limit"/>, and no later than the
    /// fewest any of its tiles already holds (a tile that holds fewer serves as well, the rest being drawn over it, and
    /// so a tile is only ever composed again with fewer commands, never back and forth). None when that leaves nothing
    /// before <paramref name="firstDrawn"/> (the commands taken as the clear colour).</summary>
    public int From(PixelRect area, List<(int Index, PixelRect Area)> changed, int limit, int firstDrawn)
    {
        int from = limit;
        foreach (var (index, a) in changed)
            if (index < from && a.Touches(area)) from = index;
        var (x0, y0, x1, y1) = Tiles(area);
        for (int ty = y0; ty < y1; ty++)
            for (int tx = x0; tx < x1; tx++)
            {
                int holds = _holds[ty * _tilesX + tx];
                if (holds != None && holds < from) from = holds;
            }
        return from > firstDrawn ? from : None;
    }

    /// <summary>Forgets every tile that holds one of the <paramref name="changed"/> commands (index with the window
    /// pixels it covered before or covers now) where it changed.</summary>
    public void Forget(List<(int Index, PixelRect Area)> changed)
    {
        foreach (var (index, a) in changed)
        {
            var (x0, y0, x1, y1) = Tiles(a);
            for (int ty = y0; ty < y1; ty++)
                for (int tx = x0; tx < x1; tx++)
                    if (_holds[ty * _tilesX + tx] > index) _holds[ty * _tilesX + tx] = None;
        }
    }

    /// <summary>The tile-aligned rectangle (clipped to the window) of the area's tiles that do not hold exactly
    /// <paramref name="count"/> commands, now marked as holding them: the caller composes them there. Null when every
    /// tile already does.</summary>
    public PixelRect? Compose(PixelRect area, int count)
    {
        var (x0, y0, x1, y1) = Tiles(area);
        int mx0 = int.MaxValue, my0 = int.MaxValue, mx1 = -1, my1 = -1;
        for (int ty = y0; ty < y1; ty++)
            for (int tx = x0; tx < x1; tx++)
                if (_holds[ty * _tilesX + tx] != count)
                    (mx0, my0, mx1, my1) = (Math.Min(mx0, tx), Math.Min(my0, ty), Math.Max(mx1, tx + 1), Math.Max(my1, ty + 1));
        if (mx1 < 0) return null;
        for (int ty = my0; ty < my1; ty++)
            for (int tx = mx0; tx < mx1; tx++)
                _holds[ty * _tilesX + tx] = count;
        return new PixelRect(mx0 * Tile, my0 * Tile, Math.Min(_w, mx1 * Tile) - mx0 * Tile, Math.Min(_h, my1 * Tile) - my0 * Tile);
    }

    /// <summary>Whether two rectangles touch a tile in common.</summary>
    public bool Share(PixelRect a, PixelRect b)
    {
        var (ax0, ay0, ax1, ay1) = Tiles(a);
        var (bx0, by0, bx1, by1) = Tiles(b);
        return ax0 < bx1 && bx0 < ax1 && ay0 < by1 && by0 < ay1;
    }

    /// <summary>The tiles a rectangle touches: columns x0..x1 and rows y0..y1, ends excluded.</summary>
    private (int X0, int Y0, int X1, int Y1) Tiles(PixelRect r) =>
        (Math.Clamp(r.X / Tile, 0, _tilesX), Math.Clamp(r.Y / Tile, 0, _tilesY),
         Math.Clamp((r.X + r.W + Tile - 1) / Tile, 0, _tilesX), Math.Clamp((r.Y + r.H + Tile - 1) / Tile, 0, _tilesY));
}
