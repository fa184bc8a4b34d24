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
        Assert.Equal(h / OpaqueBands.BandRows + 1, bands.Length);
        Assert.Equal(0f, bands[0].T0);
        Assert.Equal(1f, bands[^1].T1);
        for (int i = 1; i < bands.Length; i++) Assert.Equal(bands[i - 1].T1, bands[i].T0); // they tile the picture
        // Rows 32..63 read row 31 and 64 too: row 39 and above are not opaque, so no middle.
        Assert.False(bands[1].HasMiddle);
        // Rows 64..95 read row 96 too, which is fine; rows 96..127 hold the hole at column 200: the longer run left of it.
        Assert.Equal(((10 + 1) / (float)w, (310 - 1) / (float)w), (bands[2].S0, bands[2].S1));
        Assert.Equal(((10 + 1) / (float)w, (200 - 1) / (float)w), (bands[3].S0, bands[3].S1));
        // Rows 352..383 reach below the opaque rows.
        Assert.False(bands[11].HasMiddle);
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
