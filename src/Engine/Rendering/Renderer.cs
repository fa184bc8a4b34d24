using System.Numerics;

namespace ForestFeast.Engine;

/// <summary>Draw-order layers, back to front.</summary>
public static class SortingLayers
{
    public static readonly string[] Names = { "Sky", "Background", "Default", "Ground", "Characters", "Foreground", "Food", "Particles" };
    public static int IndexOf(string name)
    {
        int i = Array.IndexOf(Names, name);
        return i < 0 ? Array.IndexOf(Names, "Default") : i;
    }
}

/// <summary>Anything drawn in the world. Sorted by sorting layer, then order, then depth (far first).</summary>
public abstract class Renderer : Component
{
    public string SortingLayerName = "Default";
    public int SortingOrder;
    public Rgba Color = Rgba.White;
    public Material Material;

    internal abstract void Emit(RenderContext ctx);

    /// <summary>The world-space size of what is drawn (before rotation).</summary>
    public virtual Vector2 BoundsSize => Vector2.Zero;
}

/// <summary>A single picture in the world.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite Sprite;
    public bool FlipX;

    public override Vector2 BoundsSize => Sprite == null ? Vector2.Zero : Sprite.Size * new Vector2(MathF.Abs(GameObject.LossyScale.X), MathF.Abs(GameObject.LossyScale.Y));

    internal override void Emit(RenderContext ctx)
    {
        if (Sprite == null || Color.A <= 0.001f) return;
        var m = GameObject.WorldMatrix;
        var s = Sprite.Size;
        float l = -Sprite.Pivot.X * s.X, r = (1 - Sprite.Pivot.X) * s.X;
        float t = Sprite.Pivot.Y * s.Y, b = -(1 - Sprite.Pivot.Y) * s.Y;
        if (FlipX) (l, r) = (r, l);
        ctx.WorldQuad(Sprite.ArtPath, Sprite.Canvas, m, new Vector2(l, t), new Vector2(r, t), new Vector2(r, b), new Vector2(l, b), Color);
    }
}

/// <summary>A plain coloured rectangle in the world (sizes in world units, centred on the object).</summary>
public sealed class RectRenderer : Renderer
{
    public Vector2 Size = Vector2.One;
    /// <summary>When set, the rectangle shades from <see cref="Renderer.Color"/> at the top to this at the bottom
    /// (a smooth sky costs no picture and almost no fill time).</summary>
    public Rgba? Bottom;
    public override Vector2 BoundsSize => Size;
    internal override void Emit(RenderContext ctx) => ctx.WorldRect(GameObject.WorldMatrix, Size, Color, Bottom);
}
