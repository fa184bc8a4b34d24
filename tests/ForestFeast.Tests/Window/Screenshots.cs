using SkiaSharp;

namespace ForestFeast.Tests.Window;

/// <summary>What a window test can tell from a screenshot.</summary>
public static class Screenshots
{
    /// <summary>Distinct colours on a coarse grid: a blank or single-colour frame has very few.</summary>
    public static int Variety(SKBitmap b)
    {
        var set = new HashSet<uint>();
        for (int y = 0; y < b.Height; y += 8)
            for (int x = 0; x < b.Width; x += 8)
            {
                var c = b.GetPixel(x, y);
                set.Add((uint)(c.Red >> 3) << 10 | (uint)(c.Green >> 3) << 5 | (uint)(c.Blue >> 3));
            }
        return set.Count;
    }
}
