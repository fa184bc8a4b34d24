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
}

/// <summary>A frame's drawing, in order, plus the scissor rectangle of the camera viewport.</summary>
public sealed class RenderList
{
    public readonly List<DrawCommand> Commands = new(1024);
    public Rgba ClearColor = Rgba.Black;
    public int Width, Height;

    public void Clear() => Commands.Clear();

    public void Quad(ArtKey art, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Rgba color) =>
        Commands.Add(new DrawCommand { Kind = DrawKind.Quad, Art = art, P0 = p0, P1 = p1, P2 = p2, P3 = p3, Color = color });

    public void Rect(Vector2 topLeft, Vector2 size, Rgba color) =>
        Commands.Add(new DrawCommand { Kind = DrawKind.Rect, P0 = topLeft, P2 = topLeft + size, Color = color });

    /// <summary>A rectangle shading from <paramref name="top"/> at its top edge to <paramref name="bottom"/> at its bottom.</summary>
    public void Gradient(Vector2 topLeft, Vector2 size, Rgba top, Rgba bottom) =>
        Commands.Add(new DrawCommand { Kind = DrawKind.Gradient, P0 = topLeft, P2 = topLeft + size, Color = top, Color2 = bottom });

    public void Circle(Vector2 centre, float radius, Rgba color) =>
        Commands.Add(new DrawCommand { Kind = DrawKind.Circle, P0 = centre, FontSize = radius, Color = color });

    public void Text(string text, Vector2 pos, float size, Rgba color, float align, string fallback = null) =>
        Commands.Add(new DrawCommand { Kind = DrawKind.Text, Text = text, FallbackText = fallback, P0 = pos, FontSize = size, Color = color, Align = align });
}
