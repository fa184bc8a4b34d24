/*
 * Checks the comparison that lets a frame go undrawn. Frame builds the same small scene twice,
 * once as the shown frame and once with a single change from Cases applied, and LooksLike must say
 * whether the difference would be seen. Most changes come in pairs, one just small enough to pass
 * and one too large.
 */
using System.Numerics;
using ForestFeast.Engine;
using Xunit;

namespace ForestFeast.Tests.Engine;

/// <summary>When a frame looks the same as the last drawn one, so the window may leave it undrawn.</summary>
public class RenderListTests
{
    private static readonly ArtKey Cloud = new("world/clouds.svg", 1f), Sun = new("world/sun.svg", 1f);

    /// <summary>
    /// The order is fixed, as Cases edits by position: 0 is the background, 1 the cloud, 2 the dot,
    /// 3 the text. Something inserted earlier would shift them.
    /// </summary>
    private static RenderList Frame(Action<RenderList> change = null)
    {
        var list = new RenderList { Width = 1280, Height = 720 };
        list.Rect(Vector2.Zero, new Vector2(1280, 720), new Rgba(0.4f, 0.7f, 0.9f));
        // A cloud's canvas is 400 px wide; its pixels are only in the left quarter.
        list.Quad(Cloud, new Vector2(100, 50), new Vector2(500, 50), new Vector2(500, 150), new Vector2(100, 150), new Rgba(1, 1, 1, 0.5f));
        list.Circle(new Vector2(640, 360), 20, Rgba.White);
        list.Text("Play", new Vector2(640, 600), 32, Rgba.White, 0.5f);
        change?.Invoke(list);
        return list;
    }

    /// <summary>
    /// The edit returns a changed copy, so it has to be stored back at its index to take effect.
    /// </summary>
    private static void Edit(RenderList list, int index, Func<DrawCommand, DrawCommand> edit) => list.Commands[index] = edit(list.Commands[index]);

    private static DrawCommand Moved(DrawCommand c, Vector2 by) => c with { P0 = c.P0 + by, P1 = c.P1 + by, P2 = c.P2 + by, P3 = c.P3 + by };

    /// <summary>Turns a quad about its top left corner by <paramref name="degrees"/>.</summary>
    private static DrawCommand Turned(DrawCommand c, float degrees)
    {
        // The turn is about P0, which therefore stays put and is left out of the copy below.
        var m = Matrix3x2.CreateRotation(degrees * MathF.PI / 180, c.P0);
        return c with { P1 = Vector2.Transform(c.P1, m), P2 = Vector2.Transform(c.P2, m), P3 = Vector2.Transform(c.P3, m) };
    }

    /// <summary>
    /// For colours the step is 1/255: a fade from 0.5 to 0.501 is about a quarter of a step, one to
    /// 0.48 about five. A dot's FontSize is its radius and may differ a little, whereas text must
    /// match in size exactly.
    /// </summary>
    public static TheoryData<string, Action<RenderList>, bool> Cases => new()
    {
        { "unchanged", null, true },
        { "cloud drifted half a pixel", l => Edit(l, 1, c => Moved(c, new Vector2(0.5f, 0))), true },
        { "cloud drifted a pixel and a half", l => Edit(l, 1, c => Moved(c, new Vector2(1.5f, 0))), false },
        // 0.3 degrees moves the far canvas corner 2.2 px but the visible pixels (within 141 px of the pivot) 0.74 px.
        { "cloud turned slightly", l => Edit(l, 1, c => Turned(c, 0.3f)), true },
        { "cloud turned further", l => Edit(l, 1, c => Turned(c, 2f)), false },
        { "fade within one 8-bit step", l => Edit(l, 1, c => c with { Color = new Rgba(1, 1, 1, 0.501f) }), true },
        { "fade by a few 8-bit steps", l => Edit(l, 1, c => c with { Color = new Rgba(1, 1, 1, 0.48f) }), false },
        { "another picture", l => Edit(l, 1, c => c with { Art = Sun }), false },
        { "dot grew a little", l => Edit(l, 2, c => c with { FontSize = 20.5f }), true },
        { "dot grew", l => Edit(l, 2, c => c with { FontSize = 22f }), false },
        { "other text", l => Edit(l, 3, c => c with { Text = "Go" }), false },
        { "text size", l => Edit(l, 3, c => c with { FontSize = 32.1f }), false },
        { "one more thing drawn", l => l.Circle(Vector2.Zero, 5, Rgba.White), false },
        { "clear colour", l => l.ClearColor = Rgba.White, false },
        { "window size", l => l.Width = 1920, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void LooksLikeTheDrawnFrame(string name, Action<RenderList> change, bool same)
    {
        var shown = Frame();
        var now = Frame(change);
        // Gives the part of the canvas that holds pixels, as fractions. For the cloud that is 100
        // of 400 px across and all 100 px down, so its farthest visible point is 141 px from the
        // pivot; with the whole canvas, "cloud turned slightly" would exceed the limit of 1.
        Vector4 Visible(ArtKey art) => art == Cloud ? new Vector4(0, 0, 0.25f, 1) : new Vector4(0, 0, 1, 1);
        Assert.True(same == now.LooksLike(shown.Commands.ToArray(), shown.Width, shown.Height, shown.ClearColor, 1f, Visible), name);
    }
}
