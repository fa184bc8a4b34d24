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

    [Fact]
    public void A_middle_lies_a_texel_inside_the_opaque_texels_of_its_band_and_the_rows_beside_it()
    {
        // Opaque from column 10 to 309 and row 40 to 359; one texel short of opaque at (200, 100).
        const int w = 320, h = 400;
        var bands = OpaqueBands.Find(Picture(w, h, 10, 40, 310, 360, (200, 100)), w, h);
        Assert.NotNull(bands);
        Assert.Equal(0f, bands[0].T0);
        Assert.Equal(1f, bands[^1].T1);
        for (int i = 1; i < bands.Length; i++) Assert.Equal(bands[i - 1].T1, bands[i].T0); // they tile the picture
        (float, float) Rows(int r0, int r1) => (r0 / (float)h, r1 / (float)h);
        (float, float) Columns(int c0, int c1) => (c0 / (float)w, c1 / (float)w);
        // Bands of 32 rows, neighbours with the same middle (or none) joined. Rows 32..63 read row 31 and 64 too, and
        // row 39 and above are not opaque: no middle from the top to row 64.
        Assert.Equal(5, bands.Length);
        Assert.False(bands[0].HasMiddle);
        Assert.Equal(Rows(0, 64), (bands[0].T0, bands[0].T1));
        // Rows 64..95 read row 96 too, which is fine; rows 96..127 hold the hole at column 200: the longer run left of
        // it; from row 128 the full run again, down to the band whose rows reach below the opaque rows (352..383).
        Assert.Equal((Rows(64, 96), Columns(11, 309)), ((bands[1].T0, bands[1].T1), (bands[1].S0, bands[1].S1)));
        Assert.Equal((Rows(96, 128), Columns(11, 199)), ((bands[2].T0, bands[2].T1), (bands[2].S0, bands[2].S1)));
        Assert.Equal((Rows(128, 352), Columns(11, 309)), ((bands[3].T0, bands[3].T1), (bands[3].S0, bands[3].S1)));
        Assert.False(bands[4].HasMiddle);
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
