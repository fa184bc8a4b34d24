using ForestFeast.Engine.RaylibBackend;
using Xunit;

namespace ForestFeast.Tests.Engine;

public class OpaqueBandsTests
{
    /// <summary>A picture of w x h pixels, opaque inside the given rectangle, half transparent elsewhere.</summary>
    private static byte[] Picture(int w, int h, int x0, int y0, int x1, int y1, params (int X, int Y)[] holes)
    {
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                px[(y * w + x) * 4 + 3] = (byte)(x >= x0 && x < x1 && y >= y0 && y < y1 ? 255 : 128);
        foreach (var (x, y) in holes) px[(y * w + x) * 4 + 3] = 254;
        return px;
    }

    private static (float, float) Fractions(int a, int b, int of) => (a / (float)of, b / (float)of);

    [Fact]
    public void A_run_lies_a_texel_inside_the_opaque_texels_of_its_band_and_the_rows_beside_it()
    {
        // Opaque from column 10 to 309 and row 40 to 359; one texel short of opaque at (200, 100).
        const int w = 320, h = 400;
        var bands = OpaqueBands.Find(Picture(w, h, 10, 40, 310, 360, (200, 100)), w, h);
        Assert.NotNull(bands);
        Assert.Equal(0f, bands[0].T0);
        Assert.Equal(1f, bands[^1].T1);
        for (int i = 1; i < bands.Length; i++) Assert.Equal(bands[i - 1].T1, bands[i].T0); // they tile the picture
        // Bands of 32 rows, neighbours with the same runs joined. Rows 32..63 read row 31 and 64 too, and row 39 and
        // above are not opaque: no run from the top to row 64.
        Assert.Equal(5, bands.Length);
        Assert.Empty(bands[0].Runs);
        Assert.Equal(Fractions(0, 64, h), (bands[0].T0, bands[0].T1));
        // Rows 64..95 read row 96 too, which is fine; rows 96..127 hold the hole at column 200: the run left of it
        // (the one right of it is too narrow); from row 128 the full run again, down to the band whose rows reach below
        // the opaque rows (352..383).
        var whole = new OpaqueBands.Run(11 / (float)w, 309 / (float)w, true);
        Assert.Equal((Fractions(64, 96, h), whole), ((bands[1].T0, bands[1].T1), Assert.Single(bands[1].Runs)));
        Assert.Equal((Fractions(96, 128, h), whole with { S1 = 199 / (float)w }), ((bands[2].T0, bands[2].T1), Assert.Single(bands[2].Runs)));
        Assert.Equal((Fractions(128, 352, h), whole), ((bands[3].T0, bands[3].T1), Assert.Single(bands[3].Runs)));
        Assert.Empty(bands[4].Runs);
    }

    [Theory]
    // Columns of each kind from left to right ('#' opaque, '.' clear, '~' partly transparent), 100 texels a character,
    // and the runs expected, a texel in from each end of their stretch: the longest opaque stretch and every wide
    // enough clear one.
    [InlineData("##########", "#0-1000")]
    [InlineData("....######", ".0-400 #400-1000")]
    [InlineData("###~~~...#", "#0-300 .600-900")]
    [InlineData("#.#.#.#.##", "#800-1000")]     // the clear stretches too narrow
    [InlineData("..##..~~..", ".0-200 #200-400 .400-600 .800-1000")]
    [InlineData("##.##~####", "#600-1000")]
    [InlineData("~~~~~~~~~~", "")]
    public void The_longest_opaque_and_every_wide_clear_stretch_of_columns_are_runs(string columns, string expected)
    {
        const int per = 100, h = 400;
        int w = columns.Length * per;
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                px[(y * w + x) * 4 + 3] = columns[x / per] switch { '#' => 255, '.' => 0, _ => 128 };
        var bands = OpaqueBands.Find(px, w, h);
        Assert.Equal(expected == "", bands == null); // no run at all: drawn blended throughout
        if (bands == null) return;
        var band = Assert.Single(bands); // both bands have the same runs: joined
        var runs = string.Join(" ", band.Runs.Select(r => $"{(r.Opaque ? '#' : '.')}{Math.Round(r.S0 * w) - 1}-{Math.Round(r.S1 * w) + 1}"));
        Assert.Equal(expected, runs);
    }

    [Theory]
    [InlineData(400, 400, 0, 0, 400, 400, true)]    // opaque throughout
    [InlineData(400, 400, 0, 0, 400, 0, false)]     // nothing opaque
    [InlineData(400, 400, 0, 0, 49, 400, false)]    // too narrow for a middle
    [InlineData(400, 400, 0, 0, 200, 200, false)]   // too few opaque texels to be worth it
    [InlineData(40, 4000, 0, 0, 40, 4000, false)]   // too narrow a picture
    public void Only_pictures_with_large_opaque_middles_are_drawn_in_bands(int w, int h, int x0, int y0, int x1, int y1, bool banded)
    {
        Assert.Equal(banded, OpaqueBands.Find(Picture(w, h, x0, y0, x1, y1), w, h) != null);
    }
}
