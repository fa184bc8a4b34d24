using System.Numerics;

namespace ForestFeast.Engine;

/// <summary>Turns world and interface geometry into window-pixel draw commands for one camera.</summary>
public sealed class RenderContext
{
    /// <summary>Art is rasterised for the closest zoom the game uses, so zooming in stays crisp.</summary>
    public const float ReferenceOrthoSize = 7.5f;
    public const float CanvasHeight = 1080f, CanvasWidth = 1920f;

    public RenderList List { get; }
    public Camera Camera { get; private set; }
    private float _ppu, _refPpu;
    private Vector2 _centre, _camPos;

    public RenderContext(RenderList list) { List = list; }

    internal void Begin(Camera cam)
    {
        Camera = cam;
        var r = cam.PixelRect;
        _ppu = cam.PixelsPerUnit;
        _refPpu = r.H / (2 * ReferenceOrthoSize);
        _centre = new Vector2(r.X + r.W / 2, r.Y + r.H / 2);
        var p = cam.GameObject.Position;
        _camPos = new Vector2(p.X, p.Y);
    }

    public Vector2 ToScreen(Vector3 w) => new(_centre.X + (w.X - _camPos.X) * _ppu, _centre.Y - (w.Y - _camPos.Y) * _ppu);

    /// <summary>Rounds a pixel scale up to a step of a quarter octave, so textures are reused across small changes.</summary>
    public static float Bucket(float pxPerUnit)
    {
        if (pxPerUnit <= 0) return 0.01f;
        double k = Math.Ceiling(Math.Log2(pxPerUnit) * 4 - 1e-6) / 4;
        return (float)Math.Pow(2, k);
    }

    /// <summary>A picture whose canvas maps onto the local quad a-b-c-d (object units), through the object's world matrix.
    /// A fixed raster scale (pixels per SVG unit) keeps animated parts from switching textures as they move.</summary>
    public float ReferencePixelsPerUnit => _refPpu;

    public void WorldQuad(string art, Vector2 canvas, Matrix4x4 m, Vector2 a, Vector2 b, Vector2 c, Vector2 d, Rgba color, float fixedPxPerSvg = 0)
    {
        var p0 = ToScreen(Vector3.Transform(new Vector3(a, 0), m));
        var p1 = ToScreen(Vector3.Transform(new Vector3(b, 0), m));
        var p2 = ToScreen(Vector3.Transform(new Vector3(c, 0), m));
        var p3 = ToScreen(Vector3.Transform(new Vector3(d, 0), m));
        // Raster scale from the object's size at the reference zoom, not the current one.
        if (fixedPxPerSvg > 0) { List.Quad(new ArtKey(art, Bucket(fixedPxPerSvg)), p0, p1, p2, p3, color); return; }
        float worldW = Vector3.Distance(Vector3.Transform(new Vector3(a, 0), m), Vector3.Transform(new Vector3(b, 0), m));
        float worldH = Vector3.Distance(Vector3.Transform(new Vector3(a, 0), m), Vector3.Transform(new Vector3(d, 0), m));
        float scale = Math.Max(canvas.X > 0 ? worldW / canvas.X : 0, canvas.Y > 0 ? worldH / canvas.Y : 0) * _refPpu;
        List.Quad(new ArtKey(art, Bucket(scale)), p0, p1, p2, p3, color);
    }

    public void WorldRect(Matrix4x4 m, Vector2 size, Rgba color, Rgba? bottom = null)
    {
        var c = ToScreen(Vector3.Transform(Vector3.Zero, m));
        var s = Vector3.Transform(new Vector3(size.X / 2, size.Y / 2, 0), m) - Vector3.Transform(Vector3.Zero, m);
        var half = new Vector2(MathF.Abs(s.X), MathF.Abs(s.Y)) * _ppu;
        if (bottom is Rgba b) List.Gradient(c - half, half * 2, color, b);
        else List.Rect(c - half, half * 2, color);
    }

    public void WorldCircle(Vector3 centre, float radius, Rgba color) => List.Circle(ToScreen(centre), radius * _ppu, color);

    // ---- interface canvas: 1920 x 1080 reference pixels laid over the camera viewport ----

    public float CanvasScale { get; private set; } = 1;
    public Vector2 CanvasOrigin { get; private set; }

    internal void BeginCanvas(float x, float y, float w, float h)
    {
        CanvasScale = Math.Min(w / CanvasWidth, h / CanvasHeight);
        CanvasOrigin = new Vector2(x + (w - CanvasWidth * CanvasScale) / 2, y + (h - CanvasHeight * CanvasScale) / 2);
    }

    /// <summary>Reference canvas pixels (origin top left) to window pixels.</summary>
    public Vector2 CanvasToScreen(Vector2 c) => CanvasOrigin + c * CanvasScale;
}
