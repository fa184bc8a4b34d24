using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace ForestFeast.Engine.RaylibBackend;

/// <summary>
/// While the window is calm, the last drawn frame is kept in a canvas of its own, so that only the parts that
/// changed are drawn again before the canvas is put on the window.
/// </summary>
internal sealed class WindowCanvas : IDisposable
{
    private RenderTexture2D _canvas;
    private bool _valid;

    /// <summary>Makes sure the canvas has the window's size; true when it must be drawn whole (new, or not kept).</summary>
    public bool Ensure(int w, int h)
    {
        if (_canvas.Id == 0 || _canvas.Texture.Width != w || _canvas.Texture.Height != h)
        {
            if (_canvas.Id != 0) Raylib.UnloadRenderTexture(_canvas);
            _canvas = ColourTarget(w, h);
            Raylib.SetTextureFilter(_canvas.Texture, TextureFilter.Point);
            _valid = false;
        }
        return !_valid;
    }

    /// <summary>Frees the canvas while the frame is kept elsewhere or drawn straight to the window: its memory (a whole
    /// window of pixels, which a software renderer keeps in the process) is let go, so that it and the backdrop's
    /// target are never held at once. It is drawn whole when next used in any case.</summary>
    public void Release()
    {
        if (_canvas.Id != 0) Raylib.UnloadRenderTexture(_canvas);
        _canvas = default;
        _valid = false;
    }

    public void Begin() => Raylib.BeginTextureMode(_canvas);

    public void End()
    {
        Raylib.EndTextureMode();
        _valid = true;
    }

    /// <summary>A render target with a colour texture and no depth buffer (2D drawing never tests depth, and a depth
    /// buffer the size of the window would cost as much memory again); raylib's own target if that fails.</summary>
    internal static unsafe RenderTexture2D ColourTarget(int w, int h)
    {
        uint fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) return Raylib.LoadRenderTexture(w, h);
        var tex = new Texture2D { Id = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1), Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Rlgl.EnableFramebuffer(fbo);
        Rlgl.FramebufferAttach(fbo, tex.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        bool ok = tex.Id != 0 && Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        if (ok) return new RenderTexture2D { Id = fbo, Texture = tex };
        Rlgl.UnloadFramebuffer(fbo);
        if (tex.Id != 0) Rlgl.UnloadTexture(tex.Id);
        return Raylib.LoadRenderTexture(w, h);
    }

    private static unsafe delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> _glBlit;
    private static bool _blitLooked;

    /// <summary>Puts the canvas on the window.</summary>
    public void CopyToWindow(int w, int h) => CopyToWindow(_canvas, w, h);

    /// <summary>Puts a target of the window's size on the window: a framebuffer blit where raylib's GL loader has one
    /// (cheaper than drawing, as nothing is sampled or blended), otherwise an unblended copy drawn as a picture.</summary>
    internal static unsafe void CopyToWindow(RenderTexture2D target, int w, int h)
    {
        if (!_blitLooked)
        {
            _blitLooked = true;
            _glBlit = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)WindowOrder.GlFunction("glBlitFramebuffer");
        }
        Rlgl.DrawRenderBatchActive();
        if (_glBlit != null)
        {
            const uint ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, Framebuffer = 0x8D40, ColorBit = 0x4000, Nearest = 0x2600;
            Rlgl.BindFramebuffer(ReadFramebuffer, target.Id);
            Rlgl.BindFramebuffer(DrawFramebuffer, 0);
            _glBlit(0, 0, w, h, 0, 0, w, h, ColorBit, Nearest);
            Rlgl.BindFramebuffer(Framebuffer, 0);
            return;
        }
        // The canvas is opaque and covers the window, and render textures are stored upside down.
        Rlgl.DisableColorBlend();
        Raylib.DrawTextureRec(target.Texture, new Rectangle(0, 0, w, -h), Vector2.Zero, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    public void Dispose() => Release();
}
