/*
 * Holds a colour as an immutable value to fade, blend, tint or read from hex text; channels are
 * stored unclamped, so callers keep them in range.
 */
using System.Globalization;

namespace ForestFeast.Engine;

/// <summary>A colour with alpha, each channel 0..1.</summary>
public readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    public static readonly Rgba White = new(1, 1, 1, 1);
    public static readonly Rgba Black = new(0, 0, 0, 1);
    public static readonly Rgba Clear = new(0, 0, 0, 0);

    public Rgba WithAlpha(float a) => this with { A = a };

    public static Rgba Lerp(Rgba a, Rgba b, float t)
    {
        // Without the clamp, a t outside 0..1 would run past a or b.
        t = Math.Clamp(t, 0f, 1f);
        return new Rgba(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    /// <summary>
    /// Tints channel by channel, alpha included; White leaves the other colour unchanged.
    /// </summary>
    public static Rgba operator *(Rgba a, Rgba b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>Parses "#rgb", "#rrggbb" or "#rrggbbaa".</summary>
    public static Rgba Parse(string hex)
    {
        // Null or empty text gives White instead of throwing.
        if (string.IsNullOrEmpty(hex)) return White;
        var h = hex.TrimStart('#');
        // Doubles each digit, "f80" to "ff8800", so P finds two per channel.
        if (h.Length == 3) h = string.Concat(h.Select(c => $"{c}{c}"));
        if (h.Length != 6 && h.Length != 8) throw new FormatException($"bad colour {hex}");
        // "80" gives 128 / 255, about 0.502; non-hex letters throw FormatException.
        float P(int i) => int.Parse(h.Substring(i, 2), NumberStyles.HexNumber) / 255f;
        return new Rgba(P(0), P(2), P(4), h.Length == 8 ? P(6) : 1f);
    }
}
