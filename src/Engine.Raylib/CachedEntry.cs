using System.Numerics;

namespace ForestFeast.Engine.RaylibBackend;

/// <summary>Whether a picture from the art cache fits the picture it stands for: the crop its name carries lies on
/// the picture's own canvas, and its pixels are that area at the wanted scale. Anything else (a name edited by hand,
/// a file from another version, a PNG of the wrong size) is treated as missing, so it is never drawn stretched.</summary>
public static class CachedEntry
{
    /// <summary>Pixels of slack: a raster's size is rounded up to whole pixels, its crop to hundredths of a unit.</summary>
    private const float Slack = 2f;

    /// <param name="crop">left, top, width, height of the area, then the canvas width and height, in SVG units</param>
    public static bool Fits(float[] crop, int width, int height, float scale, Vector2 canvas)
    {
        if (crop is not { Length: 6 } || width <= 0 || height <= 0 || !float.IsFinite(scale) || scale <= 0) return false;
        foreach (var v in crop)
            if (!float.IsFinite(v)) return false;
        float x = crop[0], y = crop[1], w = crop[2], h = crop[3], cw = crop[4], ch = crop[5];
        if (MathF.Abs(cw - canvas.X) > 0.01f || MathF.Abs(ch - canvas.Y) > 0.01f) return false;
        if (w <= 0 || h <= 0 || x < -0.01f || y < -0.01f || x + w > cw + 0.02f || y + h > ch + 0.02f) return false;
        if (width > SvgRasterizer.MaxTexture || height > SvgRasterizer.MaxTexture) return false;
        // A picture too big for one texture was drawn smaller: then only its shape must match.
        if (MathF.Max(w, h) * scale > SvgRasterizer.MaxTexture - Slack)
            return MathF.Abs(height - width * h / w) <= Slack;
        return MathF.Abs(width - w * scale) <= Slack && MathF.Abs(height - h * scale) <= Slack;
    }
}
