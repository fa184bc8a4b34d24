using System.Numerics;

namespace ForestFeast.Engine;

/// <summary>A normalised rectangle: x and y from the bottom left, width and height, each 0..1.</summary>
public readonly record struct ViewRect(float X, float Y, float Width, float Height);

/// <summary>An orthographic camera looking along +z. <see cref="Viewport"/> is the normalised rectangle of the
/// window it draws into (x, y from the bottom left, width, height).</summary>
public sealed class Camera : Component
{
    public float OrthographicSize = 9.01f;
    public ViewRect Viewport = new(0, 0, 1, 1);
    public Rgba Background = new(0.62f, 0.82f, 0.95f);
    public int Depth;

    /// <summary>The viewport in window pixels: left, top, width, height.</summary>
    public (float X, float Y, float W, float H) PixelRect
    {
        get
        {
            float sw = Runtime.ScreenWidth, sh = Runtime.ScreenHeight;
            return (Viewport.X * sw, (1 - Viewport.Y - Viewport.Height) * sh, Viewport.Width * sw, Viewport.Height * sh);
        }
    }

    public float Aspect { get { var r = PixelRect; return r.H <= 0 ? 16f / 9f : r.W / r.H; } }
    /// <summary>Window pixels per world unit.</summary>
    public float PixelsPerUnit { get { var r = PixelRect; return r.H / (2 * OrthographicSize); } }

    public Vector2 WorldToScreen(Vector3 world)
    {
        var r = PixelRect;
        var c = GameObject.Position;
        float ppu = PixelsPerUnit;
        return new Vector2(r.X + r.W / 2 + (world.X - c.X) * ppu, r.Y + r.H / 2 - (world.Y - c.Y) * ppu);
    }

    /// <summary>The world point under a window pixel, <paramref name="depth"/> units in front of the camera.</summary>
    public Vector3 ScreenToWorld(Vector2 screen, float depth)
    {
        var r = PixelRect;
        var c = GameObject.Position;
        float ppu = PixelsPerUnit;
        return new Vector3(c.X + (screen.X - r.X - r.W / 2) / ppu, c.Y - (screen.Y - r.Y - r.H / 2) / ppu, c.Z + depth);
    }

    /// <summary>A ray from the screen: its origin on the camera plane and its direction (always +z here).</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screen) => (ScreenToWorld(screen, 0), Vector3.UnitZ);

    /// <summary>A window pixel as a normalised viewport point (0..1, y up).</summary>
    public Vector2 ScreenToViewport(Vector2 screen)
    {
        var r = PixelRect;
        return new Vector2((screen.X - r.X) / r.W, 1 - (screen.Y - r.Y) / r.H);
    }
}
