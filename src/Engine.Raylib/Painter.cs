using System.Numerics;
using Raylib_cs;

namespace ForestFeast.Engine.RaylibBackend;

/// <summary>
/// Draws a frame's commands with raylib: pictures as textured quads, rectangles and gradients as untextured quads,
/// dots as a tinted antialiased disc texture, text through the text renderer.
/// </summary>
internal sealed class Painter : IDisposable
{
    private readonly PictureCache _pictures;
    private readonly TextRenderer _text;
    private readonly ChangeTracker _changes;
    private Texture2D _disc; // made when the first dot is drawn: most scenes draw none

    public Painter(PictureCache pictures, TextRenderer text, ChangeTracker changes)
    {
        _pictures = pictures;
        _text = text;
        _changes = changes;
    }

    /// <summary>Draws the frame's commands; with <paramref name="clip"/>, only those that reach into it (each clipped
    /// pass would otherwise send every vertex of the frame again).</summary>
    public void DrawList(RenderList list, PixelRect? clip = null) => DrawRange(list, Clear(list), list.Commands.Count, clip);

    /// <summary>Clears the target to the frame's clear colour; returns the first command still to draw.</summary>
    public int Clear(RenderList list)
    {
        var commands = list.Commands;
        int first = 0;
        var clear = list.ClearColor;
        // An opaque rectangle over the whole window right at the start is the clear colour: one full-screen fill less.
        if (commands.Count > 0 && commands[0].Kind == DrawKind.Rect && commands[0].Color.A >= 1f
            && commands[0].P0.X <= 0 && commands[0].P0.Y <= 0 && commands[0].P2.X >= list.Width && commands[0].P2.Y >= list.Height)
        {
            clear = commands[0].Color;
            first = 1;
        }
        Raylib.ClearBackground(Conv(clear));
        return first;
    }

    /// <summary>Draws the commands from <paramref name="from"/> up to, not including, <paramref name="to"/>; with
    /// <paramref name="clip"/>, only those that reach into it.</summary>
    public void DrawRange(RenderList list, int from, int to, PixelRect? clip = null)
    {
        var commands = list.Commands;
        for (int i = from; i < to; i++)
        {
            var cmd = commands[i];
            if (clip is PixelRect c && cmd.Kind != DrawKind.Text && !c.Touches(_changes.Bounds(cmd, list.Width, list.Height))) continue;
            if (cmd.Kind != DrawKind.Quad) Use(cmd.Kind switch { DrawKind.Rect or DrawKind.Gradient => Own.Fill, DrawKind.Circle => Tint, _ => Own.None });
            switch (cmd.Kind)
            {
                case DrawKind.Quad: DrawQuad(cmd, skipClear: clip == null); break;
                case DrawKind.Rect:
                    DrawGradient(cmd.P0, cmd.P2, Conv(cmd.Color), Conv(cmd.Color)); // the same way as gradients: one shader variant fewer
                    break;
                case DrawKind.Gradient:
                    DrawGradient(cmd.P0, cmd.P2, Conv(cmd.Color), Conv(cmd.Color2));
                    break;
                case DrawKind.Circle:
                    DrawDisc(cmd.P0, cmd.FontSize, Conv(cmd.Color));
                    break;
                case DrawKind.Text:
                    _text.Draw(cmd.Text, cmd.FallbackText, cmd.P0, cmd.FontSize, Conv(cmd.Color), cmd.Align, cmd.MaxWidth);
                    break;
            }
        }
        Use(Own.None);
    }

    /// <summary>On while drawing into a colour-only target (the kept frames and backs): tinted pictures and dots are
    /// then drawn with a shader of their own (below) instead of raylib's.</summary>
    public bool InTarget { get; set; }

    private Own Tint => InTarget ? Own.Tinted : Own.None;

    /// <summary>Untinted pictures are drawn with their own shader (below); off, with raylib's like the others.</summary>
    public bool Untinted { get; set; } = true;

    /// <summary>The pictures' shader without the tint: a picture drawn untinted is its texture's colour exactly, as
    /// with raylib's shader and a white tint, and the software renderer draws a shader that only samples a texture
    /// with its fast 8-bit path. Made when first wanted; raylib's own shader where it cannot be.</summary>
    private static Shader _plain;
    /// <summary>The shader of plain fills and gradients: the vertices' colour alone. Raylib's multiplies it by a
    /// sampled texture (white, so the same colour), and the software renderer compiles that into a shader about twice
    /// as long: with an empty shader cache, 0.06 s more on the window's thread at the start. The maximum with zero
    /// changes no colour (they lie between 0 and 1); it keeps the renderer from drawing this shader with its 8-bit
    /// path, which rounds gradients a step off the way raylib's shader draws them. Made when first wanted; raylib's
    /// own shader where it cannot be.</summary>
    private static Shader _fill;
    /// <summary>The shader of tinted pictures in colour-only targets: raylib's (the texture times the tint),
    /// but for leaving out what it would draw fully transparent, which blending leaves as it was. The software renderer
    /// has no 8-bit path for a shader that leaves pixels out, and its 8-bit path for raylib's drew nothing of a tinted
    /// picture in some 64 x 64 tiles of a colour-only target (the food on the plates fading in beside the animal). Made when
    /// first wanted; raylib's own shader where it cannot be.</summary>
    private static Shader _tinted;
    private static bool _plainTried, _fillTried, _tintedTried, _bandsReady;
    private static Own _using;

    private enum Own { None, Plain, Fill, Tinted }

    private static void Plain(bool on) => Use(on ? Own.Plain : Own.None);

    private static unsafe void Use(Own want)
    {
        if (want == _using) return;
        if (want == Own.Plain && !_plainTried)
        {
            _plainTried = true;
            _plain = Load("#version 330\nin vec2 fragTexCoord;\nuniform sampler2D texture0;\nout vec4 finalColor;\nvoid main() { finalColor = texture(texture0, fragTexCoord); }\n");
        }
        if (want == Own.Fill && !_fillTried)
        {
            _fillTried = true;
            _fill = Load("#version 330\nin vec4 fragColor;\nout vec4 finalColor;\nvoid main() { finalColor = max(fragColor, vec4(0.0)); }\n");
        }
        if (want == Own.Tinted && !_tintedTried)
        {
            _tintedTried = true;
            _tinted = Load("#version 330\nin vec2 fragTexCoord;\nin vec4 fragColor;\nuniform sampler2D texture0;\nuniform vec4 colDiffuse;\nout vec4 finalColor;\n"
                + "void main() { vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor; if (c.a <= 0.0) discard; finalColor = c; }\n");
        }
        var sh = want switch { Own.Plain => _plain, Own.Fill => _fill, Own.Tinted => _tinted, _ => default };
        if (sh.Id == 0) want = Own.None;
        if (want == _using) return;
        _using = want;
        if (want == Own.None) Rlgl.SetShader(Rlgl.GetShaderIdDefault(), Rlgl.GetShaderLocsDefault());
        else Rlgl.SetShader(sh.Id, sh.Locs);
    }

    /// <summary>A shader of the given fragment code and raylib's vertex code, or none where it does not compile.</summary>
    private static Shader Load(string fragment)
    {
        var sh = Raylib.LoadShaderFromMemory(null, fragment);
        return sh.Id != 0 && sh.Id != Rlgl.GetShaderIdDefault() ? sh : default;
    }

    private static Color Conv(Rgba c) => new((byte)Math.Clamp(c.R * 255, 0, 255), (byte)Math.Clamp(c.G * 255, 0, 255), (byte)Math.Clamp(c.B * 255, 0, 255), (byte)Math.Clamp(c.A * 255, 0, 255));

    private void DrawQuad(DrawCommand cmd, bool skipClear)
    {
        if (!_pictures.TryGet(cmd.Art, out var t)) return;
        // Map the texture's crop area onto the matching part of the quad (the quad is an affine image of the canvas).
        Vector2 At(float u, float v) => cmd.P0 + (cmd.P1 - cmd.P0) * u + (cmd.P3 - cmd.P0) * v;
        var tl = At(t.U0, t.V0); var tr = At(t.U1, t.V0); var br = At(t.U1, t.V1); var bl = At(t.U0, t.V1);
        var c = Conv(cmd.Color);
        bool untinted = Untinted && c.R == 255 && c.G == 255 && c.B == 255 && c.A == 255;
        Use(untinted ? Own.Plain : Tint);
        if (untinted && _bandsReady && t.Bands != null) DrawInBands(t.Texture.Id, t.Bands, tl, tr, bl, skipClear);
        else TexturedQuad(t.Texture.Id, c, tl, tr, br, bl);
    }

    /// <summary>An untinted picture in bands (see <see cref="OpaqueBands"/>): their opaque runs unblended, then the
    /// rest blended but for the clear runs, which would leave the pixels under them as they are. The parts do not
    /// overlap and each pixel samples the texture where the whole quad would. In a frame drawn in clipped parts the
    /// clear runs are drawn blended too: left out there, tiles of a calm frame came out without the pictures drawn
    /// over them.</summary>
    private static void DrawInBands(uint texture, OpaqueBands.Band[] bands, Vector2 tl, Vector2 tr, Vector2 bl, bool skipClear)
    {
        Vector2 du = tr - tl, dv = bl - tl;
        void Part(float s0, float t0, float s1, float t1)
        {
            Vector2 P(float s, float t) => tl + du * s + dv * t;
            Rlgl.TexCoord2f(s0, t0); Vertex(P(s0, t0).X, P(s0, t0).Y);
            Rlgl.TexCoord2f(s0, t1); Vertex(P(s0, t1).X, P(s0, t1).Y);
            Rlgl.TexCoord2f(s1, t1); Vertex(P(s1, t1).X, P(s1, t1).Y);
            Rlgl.TexCoord2f(s1, t0); Vertex(P(s1, t0).X, P(s1, t0).Y);
        }
        Rlgl.DrawRenderBatchActive(); // blending is switched for what is drawn next, not for the batch
        Rlgl.DisableColorBlend();
        Rlgl.SetTexture(texture);
        Rlgl.Begin(7);
        Rlgl.Color4ub(255, 255, 255, 255);
        foreach (var b in bands)
            foreach (var r in b.Runs)
                if (r.Opaque) Part(r.S0, b.T0, r.S1, b.T1);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive(); // which also lets the batch's texture go
        Rlgl.EnableColorBlend();
        Rlgl.SetTexture(texture);
        Rlgl.Begin(7);
        Rlgl.Color4ub(255, 255, 255, 255);
        foreach (var b in bands)
        {
            float s = 0; // the columns up to here are drawn
            foreach (var r in b.Runs)
            {
                if (!r.Opaque && !skipClear) continue;
                if (r.S0 > s) Part(s, b.T0, r.S0, b.T1);
                s = r.S1;
            }
            if (s < 1) Part(s, b.T0, 1, b.T1);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>A vertex of a picture or fill, its row kept off the pixels' centres (see <see cref="PixelCentre"/>).</summary>
    private static void Vertex(float x, float y) => Rlgl.Vertex2f(x, PixelCentre.Avoid(y));

    /// <summary>The whole texture on a quad given by its corners, tinted.</summary>
    private static void TexturedQuad(uint texture, Color c, Vector2 tl, Vector2 tr, Vector2 br, Vector2 bl)
    {
        Rlgl.SetTexture(texture);
        Rlgl.Begin(7); // quads
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(0, 0); Vertex(tl.X, tl.Y);
        Rlgl.TexCoord2f(0, 1); Vertex(bl.X, bl.Y);
        Rlgl.TexCoord2f(1, 1); Vertex(br.X, br.Y);
        Rlgl.TexCoord2f(1, 0); Vertex(tr.X, tr.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>A white disc with a one-pixel soft edge, drawn tinted and scaled for round dots.</summary>
    private static unsafe Texture2D MakeDisc(int size)
    {
        var px = new byte[size * size * 4];
        float r = size / 2f - 1;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = MathF.Sqrt((x + 0.5f - size / 2f) * (x + 0.5f - size / 2f) + (y + 0.5f - size / 2f) * (y + 0.5f - size / 2f));
                int i = (y * size + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = (byte)(Math.Clamp(r - d + 0.5f, 0, 1) * 255);
            }
        Texture2D tex;
        fixed (byte* p = px)
        {
            var img = new Image { Data = p, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(img);
        }
        Raylib.GenTextureMipmaps(ref tex);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        return tex;
    }

    /// <summary>A white texture under plain and gradient quads, sampled like the pictures (bilinear, clamped, neither
    /// side a power of two). Sampling it gives exactly white, so where raylib's shader draws the quad (where the fills'
    /// own cannot be made) it has exactly its corner colours.</summary>
    private static Texture2D _white;

    private static unsafe uint White()
    {
        if (_white.Id != 0) return _white.Id;
        var px = stackalloc byte[3 * 3 * 4];
        for (int i = 0; i < 3 * 3 * 4; i++) px[i] = 255;
        _white = Raylib.LoadTextureFromImage(new Image { Data = px, Width = 3, Height = 3, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        Raylib.SetTextureFilter(_white, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(_white, TextureWrap.Clamp);
        return _white.Id;
    }

    /// <summary>Draws a fully transparent fill and picture the way a frame's are drawn, so the software renderer
    /// compiles those shaders (0.1–0.2 s with an empty shader cache) while the first frame's pictures are rasterised on
    /// other threads, instead of after. Pictures are cut so that neither side is a power of two (see
    /// <see cref="SvgRasterizer.TrimTransparent"/>): the renderer compiles a variant for each mix of the two kinds of
    /// side, and this one serves them all. The frame clears the window before it draws.</summary>
    public static unsafe void WarmPipeline()
    {
        var clear = new Color(255, 255, 255, 0);
        // Frames are drawn into a target in the window's layout where one can be made (see WindowOrder): the shaders
        // are compiled for that target, the untinted pictures' one too, with a texture stored as pictures are.
        var target = WindowOrder.Target(8, 8);
        if (target.Id != 0) WindowOrder.Begin(target);
        Use(Own.Fill);
        DrawGradient(Vector2.Zero, new Vector2(2, 2), clear, clear);
        Use(Own.None);
        if (target.Id != 0) DrawUntintedAndClose(target, unblended: false);
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>Compiles the untinted pictures' shader unblended, for a target in the window's layout, and lets frames
    /// draw opaque middles unblended from then on (see <see cref="OpaqueBands"/>). In such a target it also has the
    /// renderer compile the tinted pictures' shader (the food fading in on the plates is the game scene's first tinted
    /// picture, half a minute in) and the shader with which it clears a clipped area (a calm frame's first frame drawn
    /// in parts, seconds in). Called once the first frame is on screen, so that these compiles (with an empty shader
    /// cache 0.03–0.08 s each) neither delay the first frame nor fall on a frame of play.</summary>
    public static unsafe void WarmBands()
    {
        if (_bandsReady) return;
        _bandsReady = true;
        var target = WindowOrder.Target(8, 8);
        if (target.Id == 0) return;
        WindowOrder.Begin(target);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(0, 0, 4, 4);
        Raylib.ClearBackground(new Color(255, 255, 255, 0));
        Rlgl.DisableScissorTest();
        DrawUntintedAndClose(target, unblended: true, tintedToo: true);
    }

    /// <summary>Draws a small picture stored as pictures are with the untinted pictures' shader (blended or not), and
    /// with <paramref name="tintedToo"/> one more with the tinted pictures' shader (blended), into a warm-up target
    /// begun by the caller, so the renderer compiles those variants; then ends and frees the target.</summary>
    private static unsafe void DrawUntintedAndClose(RenderTexture2D target, bool unblended, bool tintedToo = false)
    {
        var px = stackalloc byte[3 * 3 * 4];
        var tex = WindowOrder.Load(px, 3, 3);
        if (tex.Id != 0)
        {
            Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
            Plain(true);
            if (unblended)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableColorBlend();
            }
            TexturedQuad(tex.Id, Color.White, Vector2.Zero, new Vector2(2, 0), new Vector2(2, 2), new Vector2(0, 2));
            if (unblended)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableColorBlend();
            }
            Plain(false);
            if (tintedToo)
            {
                Use(Own.Tinted);
                TexturedQuad(tex.Id, new Color(255, 255, 255, 128), Vector2.Zero, new Vector2(2, 0), new Vector2(2, 2), new Vector2(0, 2));
                Use(Own.None);
            }
        }
        Raylib.EndTextureMode();
        if (tex.Id != 0) Raylib.UnloadTexture(tex);
        Raylib.UnloadRenderTexture(target);
    }

    /// <summary>A plain quad with its colours per corner, at exact (not rounded) pixel positions, drawn with the white
    /// texture, set explicitly: texture 0 would leave the batch on the last picture's texture, and the quad would take
    /// that picture's colours (a shade drawn after pictures came out clear).</summary>
    private static void DrawGradient(Vector2 tl, Vector2 br, Color top, Color bottom)
    {
        Rlgl.SetTexture(White());
        Rlgl.Begin(7);
        Rlgl.Color4ub(top.R, top.G, top.B, top.A); Rlgl.TexCoord2f(0.5f, 0.5f); Vertex(tl.X, tl.Y);
        Rlgl.Color4ub(bottom.R, bottom.G, bottom.B, bottom.A); Vertex(tl.X, br.Y);
        Vertex(br.X, br.Y);
        Rlgl.Color4ub(top.R, top.G, top.B, top.A); Vertex(br.X, tl.Y);
        Rlgl.End();
    }

    private void DrawDisc(Vector2 centre, float radius, Color c)
    {
        if (_disc.Id == 0) _disc = MakeDisc(64);
        TexturedQuad(_disc.Id, c, centre + new Vector2(-radius, -radius), centre + new Vector2(radius, -radius),
            centre + new Vector2(radius, radius), centre + new Vector2(-radius, radius));
    }

    public void Dispose()
    {
        if (_disc.Id != 0) Raylib.UnloadTexture(_disc);
        if (_white.Id != 0) Raylib.UnloadTexture(_white);
        _white = default;
        Use(Own.None);
        if (_plain.Id != 0) Raylib.UnloadShader(_plain);
        if (_fill.Id != 0) Raylib.UnloadShader(_fill);
        if (_tinted.Id != 0) Raylib.UnloadShader(_tinted);
        (_plain, _fill, _tinted, _plainTried, _fillTried, _tintedTried, _bandsReady) = (default, default, default, false, false, false, false);
    }
}
