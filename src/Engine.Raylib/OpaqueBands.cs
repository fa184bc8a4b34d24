using System.Numerics;
using System.Runtime.Intrinsics;

namespace ForestFeast.Engine.RaylibBackend;

/// <summary>
/// Where a picture is fully opaque and where fully clear, band by band of rows: the longest run of columns of each band
/// that bilinear filtering, wherever the picture lies, samples only from opaque texels, and the runs it samples only
/// from clear ones. Drawn
/// without blending, a pixel of an opaque run gets the very colour that blending it over anything would give, and the
/// software renderer writes it at a fraction of the cost of a blend; a pixel of a clear run would leave what lies under
/// it as it was, so it is not drawn at all. The rest of the picture (the runs' edges and whatever is partly
/// transparent) is drawn blended as before.
/// </summary>
public static class OpaqueBands
{
    /// <summary>Rows of texels a band spans.</summary>
    public const int BandRows = 32;
    /// <summary>A narrower opaque run is not worth a part of its own.</summary>
    public const int MinColumns = 48;
    /// <summary>Nor a narrower clear one: each part costs the renderer a setup in every tile it touches, and a picture
    /// cut into many narrow parts took longer than drawn in a few wide ones.</summary>
    public const int MinClearColumns = 128;
    /// <summary>A picture with fewer texels in its runs is drawn blended throughout: switching blending twice costs
    /// the renderer two batches, more than a few small runs save.</summary>
    public const int MinTexels = 256 * 256;

    /// <summary>Columns <see cref="S0"/> to <see cref="S1"/> of a band, as fractions of the texture's width: opaque
    /// (drawn unblended) or clear (not drawn).</summary>
    public readonly record struct Run(float S0, float S1, bool Opaque);

    /// <summary>One band: rows <see cref="T0"/> to <see cref="T1"/> as fractions of the texture, and its runs from
    /// left to right (none: drawn blended throughout).</summary>
    public sealed record Band(float T0, float T1, Run[] Runs)
    {
        /// <summary>Whether two bands have the same runs (then they can be drawn as one).</summary>
        public bool SameRuns(Band other) => Runs.AsSpan().SequenceEqual(other.Runs);
    }

    /// <summary>The bands of a picture of <paramref name="w"/> x <paramref name="h"/> pixels, four bytes each with
    /// alpha last, top row first; null when its runs are too small to be worth drawing apart.</summary>
    internal static unsafe Band[] Find(byte* pixels, int w, int h)
    {
        if (pixels == null || w < MinColumns + 2 || h < 3) return null;
        var bands = new Band[(h + BandRows - 1) / BandRows];
        var all = new uint[w];
        var any = new uint[w];
        var runs = new List<Run>();
        long texels = 0;
        uint* px = (uint*)pixels;
        for (int b = 0; b < bands.Length; b++)
        {
            int r0 = b * BandRows, r1 = Math.Min(h, r0 + BandRows);
            // Filtering at the band's rows reads one row above and below it as well.
            Array.Fill(all, 0xFFFFFFFFu);
            Array.Clear(any);
            for (int y = Math.Max(0, r0 - 1); y <= Math.Min(h - 1, r1); y++)
                Fold(all, any, px + (long)y * w);
            runs.Clear();
            texels += Runs(all, any, w, r1 - r0, runs);
            bands[b] = new Band((float)r0 / h, (float)r1 / h, runs.ToArray());
        }
        return texels >= MinTexels ? Joined(bands) : null;
    }

    /// <summary>The runs of one band from the AND and the OR of its texels, column by column, into
    /// <paramref name="runs"/>: the longest opaque stretch and every wide clear one, each a texel in from both ends,
    /// so that filtering a pixel there reads only texels of the run. Returns the texels they hold.</summary>
    private static long Runs(uint[] all, uint[] any, int w, int rows, List<Run> runs)
    {
        long texels = 0;
        int start = -1, best = -1;
        bool opaque = false;
        for (int x = 0; x <= w; x++)
        {
            // 1: opaque in every row, 2: clear in every row, 0: neither.
            int kind = x == w ? 0 : all[x] >> 24 == 0xFF ? 1 : any[x] >> 24 == 0 ? 2 : 0;
            if (start >= 0 && kind != (opaque ? 1 : 2))
            {
                int inside = x - start - 2;
                if (inside >= (opaque ? MinColumns : MinClearColumns) && (!opaque || best < 0 || inside > Width(runs[best], w)))
                {
                    var run = new Run((float)(start + 1) / w, (float)(x - 1) / w, opaque);
                    if (opaque && best >= 0) { texels -= (long)Width(runs[best], w) * rows; runs.RemoveAt(best); }
                    if (opaque) best = runs.Count;
                    runs.Add(run);
                    texels += (long)inside * rows;
                }
                start = -1;
            }
            if (start < 0 && kind != 0) (start, opaque) = (x, kind == 1);
        }
        return texels;
    }

    private static int Width(Run r, int w) => (int)MathF.Round((r.S1 - r.S0) * w);

    /// <summary>Neighbouring bands with the same runs joined into one. The software renderer works in tiles of
    /// 64 x 64 pixels: one tall part instead of a strip per band means fewer parts to cut into tiles, and an unblended
    /// part that covers a whole tile lets it drop everything drawn in that tile before (the ground over the feet of the
    /// layers behind it).</summary>
    private static Band[] Joined(Band[] bands)
    {
        var joined = new List<Band>(bands.Length);
        foreach (var b in bands)
        {
            if (joined.Count > 0 && joined[^1].SameRuns(b)) joined[^1] = joined[^1] with { T1 = b.T1 };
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

    private static unsafe void Fold(uint[] all, uint[] any, uint* row)
    {
        int x = 0;
        fixed (uint* a = all, o = any)
        {
            if (Vector256.IsHardwareAccelerated)
                for (; x + 8 <= all.Length; x += 8)
                {
                    var r = Vector256.Load(row + x);
                    Vector256.Store(Vector256.Load(a + x) & r, a + x);
                    Vector256.Store(Vector256.Load(o + x) | r, o + x);
                }
            for (; x < all.Length; x++)
            {
                a[x] &= row[x];
                o[x] |= row[x];
            }
        }
    }
}
