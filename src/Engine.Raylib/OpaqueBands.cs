using System.Numerics;
using System.Runtime.Intrinsics;

namespace ForestFeast.Engine.RaylibBackend;

/// <summary>
/// Where a picture is fully opaque, band by band of rows: the middle of each band that bilinear filtering, wherever
/// the picture lies, samples only from opaque texels. Drawn there without blending, a pixel gets the very colour that
/// blending it over anything would give, and the software renderer writes it at a fraction of the cost of a blend;
/// the rest of the picture (its edges and any band without such a middle) is drawn blended as before.
/// </summary>
public static class OpaqueBands
{
    /// <summary>Rows of texels a band spans.</summary>
    public const int BandRows = 32;
    /// <summary>Narrower opaque middles are not worth a quad of their own.</summary>
    public const int MinColumns = 48;
    /// <summary>A picture with fewer opaque texels in its middles is drawn blended throughout: switching blending
    /// twice costs the renderer two batches, more than a small middle saves.</summary>
    public const int MinTexels = 256 * 256;

    /// <summary>One band: rows <see cref="T0"/> to <see cref="T1"/> and its opaque middle <see cref="S0"/> to
    /// <see cref="S1"/>, as fractions of the texture (S0 == S1: none).</summary>
    public readonly record struct Band(float T0, float T1, float S0, float S1)
    {
        public bool HasMiddle => S1 > S0;
    }

    /// <summary>The bands of a picture of <paramref name="w"/> x <paramref name="h"/> pixels, four bytes each with
    /// alpha last, top row first; null when its opaque middles are too small to be worth drawing apart.</summary>
    internal static unsafe Band[] Find(byte* pixels, int w, int h)
    {
        if (pixels == null || w < MinColumns + 2 || h < 3) return null;
        var bands = new Band[(h + BandRows - 1) / BandRows];
        var all = new uint[w];
        long texels = 0;
        uint* px = (uint*)pixels;
        for (int b = 0; b < bands.Length; b++)
        {
            int r0 = b * BandRows, r1 = Math.Min(h, r0 + BandRows);
            // Filtering at the band's rows reads one row above and below it as well.
            Array.Fill(all, 0xFFFFFFFFu);
            for (int y = Math.Max(0, r0 - 1); y <= Math.Min(h - 1, r1); y++)
                And(all, px + (long)y * w);
            var (c0, c1) = LongestOpaqueRun(all);
            // A texel in from each end of the run: filtering a pixel there reads only texels of the run.
            bool middle = c1 - c0 - 2 >= MinColumns;
            if (middle) texels += (long)(c1 - c0 - 2) * (r1 - r0);
            bands[b] = middle ? new Band((float)r0 / h, (float)r1 / h, (float)(c0 + 1) / w, (float)(c1 - 1) / w)
                              : new Band((float)r0 / h, (float)r1 / h, 0, 0);
        }
        return texels >= MinTexels ? Joined(bands) : null;
    }

    /// <summary>Neighbouring bands with the same middle (or none) joined into one. The software renderer works in tiles
    /// of 64 x 64 pixels: one tall part instead of a strip per band means fewer parts to cut into tiles, and an unblended
    /// part that covers a whole tile lets it drop everything drawn in that tile before (the ground over the feet of the
    /// layers behind it).</summary>
    private static Band[] Joined(Band[] bands)
    {
        var joined = new List<Band>(bands.Length);
        foreach (var b in bands)
        {
            if (joined.Count > 0 && joined[^1] is var last && last.HasMiddle == b.HasMiddle && (!b.HasMiddle || (last.S0 == b.S0 && last.S1 == b.S1)))
                joined[^1] = last with { T1 = b.T1 };
            else joined.Add(b);
        }
        return joined.ToArray();
    }

    /// <summary><see cref="Find(byte*, int, int)"/> of a decoded picture with four bytes a pixel.</summary>
    internal static unsafe Band[] Find(Raylib_cs.Image img) => Find((byte*)img.Data, img.Width, img.Height);

    /// <summary><see cref="Find(byte*, int, int)"/> of pixels held in an array.</summary>
    public static unsafe Band[] Find(byte[] pixels, int w, int h)
    {
        if (pixels == null || pixels.Length < (long)w * h * 4) return null;
        fixed (byte* p = pixels) return Find(p, w, h);
    }

    private static unsafe void And(uint[] all, uint* row)
    {
        int x = 0;
        fixed (uint* a = all)
        {
            if (Vector256.IsHardwareAccelerated)
                for (; x + 8 <= all.Length; x += 8)
                    Vector256.Store(Vector256.Load(a + x) & Vector256.Load(row + x), a + x);
            for (; x < all.Length; x++) a[x] &= row[x];
        }
    }

    private static (int Start, int End) LongestOpaqueRun(uint[] all)
    {
        int best0 = 0, best1 = 0, start = -1;
        for (int x = 0; x <= all.Length; x++)
        {
            bool opaque = x < all.Length && all[x] >> 24 == 0xFF;
            if (opaque && start < 0) start = x;
            else if (!opaque && start >= 0)
            {
                if (x - start > best1 - best0) (best0, best1) = (start, x);
                start = -1;
            }
        }
        return (best0, best1);
    }
}
