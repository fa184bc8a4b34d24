using ForestFeast.Engine.RaylibBackend;
using Xunit;

namespace ForestFeast.Tests.Engine;

public class KeptTilesTests
{
    private const int T = KeptTiles.Tile, None = KeptTiles.None;

    private static List<(int, PixelRect)> Changed(params (int Index, int X, int Y, int W, int H)[] c) =>
        c.Select(x => (x.Index, new PixelRect(x.X, x.Y, x.W, x.H))).ToList();

    /// <summary>A 320 x 200 window (5 x 4 tiles, the last row 8 pixels high) whose tiles at columns 1..2, rows 1..2
    /// hold the first 10 commands.</summary>
    private static KeptTiles Kept()
    {
        var k = new KeptTiles();
        k.Fit(320, 200);
        Assert.Equal(new PixelRect(T, T, 2 * T, 2 * T), k.Compose(new PixelRect(T + 5, T + 5, T, T), 10));
        return k;
    }

    [Theory]
    // The first changed command that touches the area; one elsewhere does not count.
    [InlineData(12, 100, 0, 0, new[] { 12, 5 }, 12)]
    // Never past the first text, and a kept tile holding fewer commands lowers it.
    [InlineData(12, 11, 0, 0, new[] { 12 }, 11)]
    [InlineData(12, 100, 70, 70, new[] { 12 }, 10)]
    // Nothing kept when only the clear colour would lie under it.
    [InlineData(1, 100, 0, 0, new[] { 1 }, None)]
    public void An_area_starts_from_the_first_command_that_changed_there(int changedIndex, int limit, int keptX, int keptY, int[] indices, int from)
    {
        var k = new KeptTiles();
        k.Fit(320, 200);
        if (keptX > 0) k.Compose(new PixelRect(keptX, keptY, 1, 1), 10);
        // The first index changes over the area (60..90 x 60..90); the second, when given, far from it.
        var changed = Changed((changedIndex, 60, 60, 30, 30));
        if (indices.Length > 1) changed.AddRange(Changed((indices[1], 250, 150, 10, 10)));
        Assert.Equal(from, k.From(new PixelRect(60, 60, 30, 30), changed, limit, firstDrawn: 1));
    }

    [Fact]
    public void A_tile_is_forgotten_where_a_command_it_holds_changed_and_kept_where_only_later_ones_did()
    {
        var k = Kept();
        // Command 12 is not held by any tile; command 7 is, and changed over tile (2, 2) alone (where it was before).
        k.Forget(Changed((12, T + 5, T + 5, 10, 10), (7, 2 * T + 5, 2 * T + 5, 10, 10)));
        Assert.Equal(10, k.Holds(1, 1));
        Assert.Equal(10, k.Holds(2, 1));
        Assert.Equal(None, k.Holds(2, 2));
        // Forgotten, it is composed again for the count of the area over it; the others already hold theirs.
        Assert.Equal(new PixelRect(2 * T, 2 * T, T, T), k.Compose(new PixelRect(T, T, 2 * T, 2 * T), 10));
    }

    [Fact]
    public void Tiles_are_composed_once_for_a_count_and_again_only_where_they_differ()
    {
        var k = Kept();
        Assert.Null(k.Compose(new PixelRect(T, T, 2 * T, 2 * T), 10));
        // A wider area with fewer commands: all its tiles, the kept ones too; the last row is cut at the window's edge.
        Assert.Equal(new PixelRect(T, T, 3 * T, 200 - T), k.Compose(new PixelRect(T + 1, T + 1, 2 * T + 2, 130), 7));
        Assert.Equal(7, k.Holds(3, 3));
        Assert.Equal(None, k.Holds(4, 3));
        k.Fit(320, 200);
        Assert.Equal(7, k.Holds(1, 1));
        k.Fit(640, 200); // a new size forgets everything
        Assert.Equal(None, k.Holds(1, 1));
    }
}
