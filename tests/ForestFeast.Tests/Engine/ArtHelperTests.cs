using ForestFeast.Engine;
using ForestFeast.Engine.RaylibBackend;
using Xunit;

namespace ForestFeast.Tests.Engine;

/// <summary>Rasterising for another process: the jobs it is handed end up in the art cache exactly as the window would
/// have made them, and jobs it cannot do are left out rather than stopping the rest.</summary>
public class ArtHelperTests
{
    [Fact]
    public void Jobs_land_in_the_cache_as_the_window_makes_them_and_bad_ones_are_skipped()
    {
        var dir = Path.Combine(Path.GetTempPath(), "ff-helper-" + Guid.NewGuid().ToString("N"));
        try
        {
            var svg = AssetRoot.Art("animals/rabbit/head.svg");
            const float scale = 7.071068f;
            var key = SvgRasterizer.ContentKey(svg, scale);
            SvgRasterizer.RasterizeToCache(dir, new[]
            {
                $"{key}\t7.071068\t{svg}",
                "missing_1\t1\t" + AssetRoot.Art("no/such.svg"),
                "not a job",
                "badscale_1\tlots\t" + svg,
            });

            var cache = new SvgRasterizer(dir);
            Assert.True(cache.TryCached(key, out var png, out var crop));
            Assert.False(cache.TryCached("missing_1", out _, out _));
            Assert.False(cache.TryCached("badscale_1", out _, out _));
            Assert.Single(Directory.GetFiles(dir, "*.png"));

            // The same picture rasterised in this process: the same crop on the canvas.
            var here = SvgRasterizer.TrimTransparent(SvgRasterizer.Rasterize(svg, scale));
            float[] expected = { here.CropX, here.CropY, here.CropW, here.CropH, here.CanvasW, here.CanvasH };
            for (int i = 0; i < 6; i++) Assert.Equal(expected[i], crop[i], 0.01f);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}
