using System.Numerics;
using ForestFeast.Engine;

namespace ForestFeast.Ways;

/// <summary>The dwell ring: beads in a circle around the resting pointer, lit one after another clockwise from the top
/// as the dwell time fills. Drawn in the world just in front of everything, at a size fixed in window pixels.</summary>
public class DwellRing : Component
{
    /// <summary>Lit and unlit beads, in ring order from the top, clockwise.</summary>
    public SpriteRenderer[] Lit, Unlit;
    /// <summary>Ring radius and bead size as shares of the window height.</summary>
    public float Radius = 0.075f, Bead = 0.042f;

    private Vector3? _at;
    private float _progress;

    public void Show(Vector3 world, float progress) { _at = world; _progress = progress; }
    public void Hide() => _at = null;

    public override void OnUpdate()
    {
        if (Lit == null || Unlit == null) return;
        var cam = Runtime.MainCamera;
        bool shown = _at != null && cam != null && cam.PixelsPerUnit > 0;
        int n = Math.Min(Lit.Length, Unlit.Length);
        float px = shown ? Runtime.ScreenHeight / cam.PixelsPerUnit : 0;
        for (int i = 0; i < n; i++)
        {
            // A bead lights when the fill reaches its middle; the one being reached swells in.
            float share = Math.Clamp(_progress * n - i, 0, 1);
            Place(Lit[i], i, n, px, shown ? share : 0, 0.6f + 0.4f * share);
            Place(Unlit[i], i, n, px, shown ? 1 - share : 0, 1);
        }
    }

    private void Place(SpriteRenderer sr, int i, int n, float worldPerScreen, float alpha, float size)
    {
        if (sr == null) return;
        sr.Color = sr.Color.WithAlpha(alpha);
        if (alpha <= 0 || _at is not Vector3 at) return;
        float angle = i * 2 * MathF.PI / n;
        var offset = new Vector3(MathF.Sin(angle), MathF.Cos(angle), 0) * Radius * worldPerScreen;
        sr.GameObject.Position = new Vector3(at.X + offset.X, at.Y + offset.Y, -9.9f);
        float across = Bead * worldPerScreen * size / (sr.Sprite?.Size.Y ?? 1);
        sr.GameObject.LocalScale = new Vector3(across, across, 1);
    }
}
