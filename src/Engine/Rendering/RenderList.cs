using System.Numerics;

namespace ForestFeast.Engine;

/// <summary>Which picture to draw: an SVG under assets/art and the pixel scale at which to rasterise it
/// (pixels per SVG unit, bucketed by the engine so it changes only when the window does).</summary>
public readonly record struct ArtKey(string Path, float PixelsPerUnit);

public enum DrawKind { Quad, Rect, Circle, Text, Gradient }

/// <summary>One thing to draw, in window pixels (origin top left). A quad maps its picture's whole canvas onto the
/// four corners P0 (top left), P1 (top right), P2 (bottom right), P3 (bottom left).</summary>
public struct DrawCommand
{
    public DrawKind Kind;
    public ArtKey Art;
    public Vector2 P0, P1, P2, P3;
    public Rgba Color;
    /// <summary>For a gradient: the colour of the bottom edge (<see cref="Color"/> is the top's).</summary>
    public Rgba Color2;
    public string Text;
    /// <summary>For text: what to show when no font has the characters of <see cref="Text"/> (null = nothing else).</summary>
    public string FallbackText;
    public float FontSize;
    /// <summary>For text: 0 left, 0.5 centre, 1 right of P0; for circles P0 is the centre and FontSize the radius.</summary>
    public float Align;
    /// <summary>For text: when above 0, a text wider than this (window pixels) is drawn smaller until it fits.</summary>
    public float MaxWidth;
}

/// <summary>A frame's drawing, in order, plus the scissor rectangle of the camera viewport.</summary>
public sealed class RenderList
{
    public readonly List<DrawCommand> Commands = new(1024);
    public Rgba ClearColor = Rgba.Black;
    public int Width, Height;

    public void Clear() => Commands.Clear();

    /// <summary>Whether this frame would look the same as <paramref name="shown"/> (an earlier frame's commands): the
    /// same things in the same order with the same colours at 8-bit precision, and no corner (or circle edge) more than
    /// <paramref name="maxShiftPx"/> pixels away from where it was drawn. Sizes and order must match exactly.
    /// <paramref name="visibleArea"/> gives the part of a picture's canvas that has pixels (U0, V0, U1, V1 as fractions),
    /// so that a small picture on a large canvas is judged by where its pixels go, not by its canvas corners.</summary>
    public bool LooksLike(ReadOnlySpan<DrawCommand> shown, int width, int height, Rgba clearColor, float maxShiftPx, Func<ArtKey, Vector4> visibleArea = null)
    {
        if (width != Width || height != Height || Byte8(clearColor) != Byte8(ClearColor) || shown.Length != Commands.Count) return false;
        float max2 = maxShiftPx * maxShiftPx;
        for (int i = 0; i < shown.Length; i++)
        {
            var a = shown[i];
            var b = Commands[i];
            if (a.Kind != b.Kind || a.Art != b.Art || Byte8(a.Color) != Byte8(b.Color)) return false;
            if (a.Kind == DrawKind.Gradient && Byte8(a.Color2) != Byte8(b.Color2)) return false;
            if (a.Kind == DrawKind.Text && (a.Text != b.Text || a.FallbackText != b.FallbackText || a.FontSize != b.FontSize || a.Align != b.Align || a.MaxWidth != b.MaxWidth)) return false;
            if (a.Kind == DrawKind.Circle && MathF.Abs(a.FontSize - b.FontSize) > maxShiftPx) return false;
            if (a.Kind == DrawKind.Quad && visibleArea != null)
            {
                var v = visibleArea(a.Art);
                if (Shift2(a, b, v.X, v.Y) > max2 || Shift2(a, b, v.Z, v.Y) > max2 || Shift2(a, b, v.Z, v.W) > max2 || Shift2(a, b, v.X, v.W) > max2) return false;
            }
            else if (Vector2.DistanceSquared(a.P0, b.P0) > max2 || Vector2.DistanceSquared(a.P1, b.P1) > max2
                || Vector2.DistanceSquared(a.P2, b.P2) > max2 || Vector2.DistanceSquared(a.P3, b.P3) > max2) return false;
        }
        return true;
    }

    /// <summary>Squared distance between the points at canvas fractions (u, v) of two quads.</summary>
    private static float Shift2(in DrawCommand a, in DrawCommand b, float u, float v) =>
        Vector2.DistanceSquared(a.P0 + (a.P1 - a.P0) * u + (a.P3 - a.P0) * v, b.P0 + (b.P1 - b.P0) * u + (b.P3 - b.P0) * v);

    /// <summary>A colour as the 8-bit channels it is drawn with.</summary>
    private static uint Byte8(Rgba c) =>
        (uint)(byte)Math.Clamp(c.R * 255, 0, 255) | (uint)(byte)Math.Clamp(c.G * 255, 0, 255) << 8
        | (uint)(byte)Math.Clamp(c.B * 255, 0, 255) << 16 | (uint)(byte)Math.Clamp(c.A * 255, 0, 255) << 24;

    public void Quad(ArtKey art, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Rgba color) =>
        Commands.Add(new DrawCommand { Kind = DrawKind.Quad, Art = art, P0 = p0, P1 = p1, P2 = p2, P3 = p3, Color = color });

    public void Rect(Vector2 topLeft, Vector2 size, Rgba color) =>
        Commands.Add(new DrawCommand { Kind = DrawKind.Rect, P0 = topLeft, P2 = topLeft + size, Color = color });

    /// <summary>A rectangle shading from <paramref name="top"/> at its top edge to <paramref name="bottom"/> at its bottom.</summary>
    public void Gradient(Vector2 topLeft, Vector2 size, Rgba top, Rgba bottom) =>
        Commands.Add(new DrawCommand { Kind = DrawKind.Gradient, P0 = topLeft, P2 = topLeft + size, Color = top, Color2 = bottom });

    public void Circle(Vector2 centre, float radius, Rgba color) =>
        Commands.Add(new DrawCommand { Kind = DrawKind.Circle, P0 = centre, FontSize = radius, Color = color });

    public void Text(string text, Vector2 pos, float size, Rgba color, float align, string fallback = null, float maxWidth = 0) =>
        Commands.Add(new DrawCommand { Kind = DrawKind.Text, Text = text, FallbackText = fallback, P0 = pos, FontSize = size, Color = color, Align = align, MaxWidth = maxWidth });
}
