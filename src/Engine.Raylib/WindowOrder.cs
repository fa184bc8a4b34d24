using System.Numerics;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using Raylib_cs;

namespace ForestFeast.Engine.RaylibBackend;

/// <summary>
/// Pictures and frame targets kept in the window's own pixel layout: blue, green, red, alpha bytes, and a target's
/// rows top first as the window stores them. The software renderer then takes its fast paths: it draws a plain
/// picture into a colour-only target of that layout with 8-bit arithmetic instead of its general shader, and a
/// target is put on the window (a blit that, in its own coordinates, neither flips nor converts) by copying memory.
/// A target drawn this way is stored upside down for OpenGL, so it is drawn with the projection flipped and put on
/// the window with a flipping blit. Every call has a fallback where the GL entry points are missing.
/// </summary>
internal static unsafe class WindowOrder
{
    private const uint Texture2D = 0x0DE1, Rgba = 0x1908, Bgra = 0x80E1, UnsignedByte = 0x1401;
    private const uint ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, Framebuffer = 0x8D40, ColorBit = 0x4000, Nearest = 0x2600;

    private static delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> _blit;
    private static delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void> _texImage;
    private static delegate* unmanaged<uint, uint, void> _bindTexture;
    private static bool _looked;

    private static void LookUp()
    {
        if (_looked) return;
        _looked = true;
        _blit = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)GlFunction("glBlitFramebuffer");
        _texImage = (delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void>)GlFunction("glTexImage2D");
        _bindTexture = (delegate* unmanaged<uint, uint, void>)GlFunction("glBindTexture");
    }

    /// <summary>The GL function raylib's loader found for the current context (its glad_ pointer), or 0.</summary>
    internal static nint GlFunction(string name)
    {
        try
        {
            var lib = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
            return NativeLibrary.TryGetExport(lib, "glad_" + name, out var slot) ? Marshal.ReadIntPtr(slot) : 0;
        }
        catch (Exception e) when (e is DllNotFoundException or BadImageFormatException) { return 0; }
    }

    private static bool CanStore => _texImage != null && _bindTexture != null;

    /// <summary>A texture of <paramref name="rgba"/> (w x h pixels, red first, left as it was) in the window's byte
    /// order, or one with no Id when that cannot be made (the caller loads it the usual way).</summary>
    public static Texture2D Load(byte* rgba, int w, int h)
    {
        LookUp();
        if (!CanStore || rgba == null) return default;
        uint id = Rlgl.LoadTexture(null, 1, 1, PixelFormat.UncompressedR8G8B8A8, 1);
        if (id == 0) return default;
        Swap(rgba, rgba, w * h); // in place and back: no copy of the picture
        _bindTexture(Texture2D, id);
        _texImage(Texture2D, 0, (int)Rgba, w, h, 0, Bgra, UnsignedByte, rgba);
        _bindTexture(Texture2D, 0);
        Swap(rgba, rgba, w * h);
        return new Texture2D { Id = id, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    /// <summary>Red and blue swapped, four bytes a pixel.</summary>
    private static void Swap(byte* from, byte* to, int pixels)
    {
        int i = 0;
        if (Vector128.IsHardwareAccelerated)
        {
            var order = Vector128.Create((byte)2, 1, 0, 3, 6, 5, 4, 7, 10, 9, 8, 11, 14, 13, 12, 15);
            for (; i + 4 <= pixels; i += 4)
                Vector128.Store(Vector128.Shuffle(Vector128.Load(from + i * 4), order), to + i * 4);
        }
        for (; i < pixels; i++)
        {
            byte* s = from + i * 4, d = to + i * 4;
            (d[0], d[1], d[2], d[3]) = (s[2], s[1], s[0], s[3]);
        }
    }

    /// <summary>A colour-only target of the given size in the window's layout, or one with no Id when that cannot be
    /// made (the caller draws the old way).</summary>
    public static RenderTexture2D Target(int w, int h)
    {
        LookUp();
        if (!CanStore || _blit == null) return default;
        uint fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) return default;
        // Made 1 x 1 and given its size in the window's layout below: the renderer fills each storage it allocates
        // (a 4K target took 45 ms when made at its size twice).
        var tex = new Texture2D { Id = Rlgl.LoadTexture(null, 1, 1, PixelFormat.UncompressedR8G8B8A8, 1), Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        if (tex.Id != 0)
        {
            _bindTexture(Texture2D, tex.Id);
            _texImage(Texture2D, 0, (int)Rgba, w, h, 0, Bgra, UnsignedByte, null);
            _bindTexture(Texture2D, 0);
        }
        Rlgl.EnableFramebuffer(fbo);
        Rlgl.FramebufferAttach(fbo, tex.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        bool ok = tex.Id != 0 && Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        if (ok)
        {
            var t = new RenderTexture2D { Id = fbo, Texture = tex };
            Raylib.SetTextureFilter(t.Texture, TextureFilter.Point);
            return t;
        }
        Rlgl.UnloadFramebuffer(fbo);
        if (tex.Id != 0) Rlgl.UnloadTexture(tex.Id);
        return default;
    }

    /// <summary>Starts drawing into a target of <see cref="Target"/>: window coordinates, rows stored top first.</summary>
    public static void Begin(RenderTexture2D target)
    {
        Raylib.BeginTextureMode(target);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, target.Texture.Width, 0, target.Texture.Height, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
    }

    /// <summary>Copies one target of <see cref="Target"/> onto another of the same size (the one being drawn into).</summary>
    public static void Copy(RenderTexture2D from, RenderTexture2D to) =>
        Copy(from, to, new PixelRect(0, 0, from.Texture.Width, from.Texture.Height));

    /// <summary>Copies a rectangle of one target of <see cref="Target"/> onto the same place of another of the same
    /// size (the one being drawn into): a copy of memory, row by row.</summary>
    public static void Copy(RenderTexture2D from, RenderTexture2D to, PixelRect r)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, from.Id);
        Rlgl.BindFramebuffer(DrawFramebuffer, to.Id);
        _blit(r.X, r.Y, r.X + r.W, r.Y + r.H, r.X, r.Y, r.X + r.W, r.Y + r.H, ColorBit, Nearest);
        Rlgl.BindFramebuffer(Framebuffer, to.Id);
    }

    /// <summary>Puts a target of <see cref="Target"/> on the window, after its drawing ended.</summary>
    public static void PutOnWindow(RenderTexture2D target) =>
        PutOnWindow(target, new PixelRect(0, 0, target.Texture.Width, target.Texture.Height));

    /// <summary>Puts a rectangle of a target of <see cref="Target"/> on the same place of the window, which is the
    /// other way up for OpenGL: in the renderer's terms a plain copy of memory.</summary>
    public static void PutOnWindow(RenderTexture2D target, PixelRect r)
    {
        Rlgl.DrawRenderBatchActive();
        int h = target.Texture.Height;
        Rlgl.BindFramebuffer(ReadFramebuffer, target.Id);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);
        _blit(r.X, r.Y, r.X + r.W, r.Y + r.H, r.X, h - r.Y, r.X + r.W, h - r.Y - r.H, ColorBit, Nearest);
        Rlgl.BindFramebuffer(Framebuffer, 0);
    }
}
