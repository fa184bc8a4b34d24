using System.Numerics;

namespace ForestFeast.Engine;

/// <summary>
/// Turns the loaded scenes into a frame's draw list: for each active camera by depth, its background and the
/// renderers by sorting layer, order, depth and creation; then the interface elements on the main camera's canvas.
/// Also answers which interface button is under a window pixel.
/// </summary>
internal sealed class DrawListBuilder
{
    /// <summary>A renderer with its sort keys, worked out once per frame rather than in every comparison.</summary>
    private readonly struct DrawEntry
    {
        public readonly int Layer, Order;
        public readonly float Z;
        public readonly long Serial;
        public readonly Renderer Renderer;

        public DrawEntry(Renderer r)
        {
            Renderer = r;
            Layer = SortingLayers.IndexOf(r.SortingLayerName);
            Order = r.SortingOrder;
            Z = r.GameObject.Position.Z;
            Serial = r.GameObject.Serial;
        }
    }

    private static readonly Comparison<DrawEntry> DrawOrder = static (a, b) =>
    {
        if (a.Layer != b.Layer) return a.Layer.CompareTo(b.Layer);
        if (a.Order != b.Order) return a.Order.CompareTo(b.Order);
        if (a.Z != b.Z) return b.Z.CompareTo(a.Z);
        return a.Serial.CompareTo(b.Serial);
    };

    private static readonly Comparison<(UiRect Rect, long Index)> InterfaceSort =
        static (a, b) => a.Rect.Order != b.Rect.Order ? a.Rect.Order.CompareTo(b.Rect.Order) : a.Index.CompareTo(b.Index);

    private readonly Runtime _rt;
    private readonly List<Component> _cameras, _drawables;
    private readonly List<DrawEntry> _drawOrder = new();
    private readonly List<Camera> _cameraOrder = new();
    private readonly List<(UiRect Rect, long Index)> _ui = new();

    public DrawListBuilder(Runtime rt, ComponentLifecycle life)
    {
        _rt = rt;
        _cameras = life.OfType(typeof(Camera));
        _drawables = life.OfType(typeof(Renderer));
    }

    /// <summary>The active camera of least depth (the first made of those), or null.</summary>
    public Camera MainCamera
    {
        get
        {
            Camera best = null;
            foreach (var x in _cameras)
            {
                var c = (Camera)x;
                if (!c.IsDestroyed && c.IsActiveAndEnabled && (best == null || c.Depth < best.Depth)) best = c;
            }
            return best;
        }
    }

    public void Render(RenderList list)
    {
        list.Clear();
        list.Width = _rt.ScreenWidth;
        list.Height = _rt.ScreenHeight;
        list.ClearColor = Rgba.Black;
        var ctx = new RenderContext(list);
        // Active cameras by depth, ties in creation order.
        var cams = _cameraOrder;
        cams.Clear();
        foreach (var x in _cameras)
            if (!x.IsDestroyed && x.IsActiveAndEnabled) cams.Add((Camera)x);
        for (int i = 1; i < cams.Count; i++)
            for (int j = i; j > 0 && cams[j - 1].Depth.CompareTo(cams[j].Depth) > 0; j--)
                (cams[j - 1], cams[j]) = (cams[j], cams[j - 1]);
        foreach (var cam in cams)
        {
            var r = cam.PixelRect;
            list.Rect(new Vector2(r.X, r.Y), new Vector2(r.W, r.H), cam.Background);
            ctx.Begin(cam);
            _drawOrder.Clear();
            foreach (var x in _drawables)
                if (!x.IsDestroyed && x.IsActiveAndEnabled) _drawOrder.Add(new DrawEntry((Renderer)x));
            _drawOrder.Sort(DrawOrder);
            foreach (var e in _drawOrder) e.Renderer.Emit(ctx);
        }
        if (cams.Count > 0) Bars(list, cams[0].PixelRect);
        BeginCanvas(ctx, cams.Count > 0 ? cams[0] : null);
        foreach (var (rect, _) in InterfaceOrder()) EmitInterface(list, ctx, rect);
    }

    /// <summary>Covers the window outside the first camera's view in the clear colour: pictures reach past the view's
    /// edge (the ground, the trees), and on a window much wider or taller than the view their ends would show there.</summary>
    private static void Bars(RenderList list, (float X, float Y, float W, float H) view)
    {
        float left = MathF.Round(view.X), top = MathF.Round(view.Y);
        float right = MathF.Round(view.X + view.W), bottom = MathF.Round(view.Y + view.H);
        if (left > 0) list.Rect(Vector2.Zero, new Vector2(left, list.Height), list.ClearColor);
        if (right < list.Width) list.Rect(new Vector2(right, 0), new Vector2(list.Width - right, list.Height), list.ClearColor);
        if (top > 0) list.Rect(new Vector2(left, 0), new Vector2(right - left, top), list.ClearColor);
        if (bottom < list.Height) list.Rect(new Vector2(left, bottom), new Vector2(right - left, list.Height - bottom), list.ClearColor);
    }

    private static void EmitInterface(RenderList list, RenderContext ctx, UiRect rect)
    {
        var (tl, size) = rect.ScreenRect(ctx);
        var img = rect.GameObject.GetComponent<UiImage>();
        if (img != null && img.Enabled && img.Color.A > 0.001f)
        {
            var sp = img.ShownSprite;
            if (sp == null) list.Rect(tl, size, img.Color);
            else
            {
                var (a, s) = (tl, size);
                if (img.PreserveAspect && sp.Canvas.X > 0 && sp.Canvas.Y > 0)
                {
                    float k = Math.Min(size.X / sp.Canvas.X, size.Y / sp.Canvas.Y);
                    s = sp.Canvas * k;
                    a = tl + (size - s) / 2;
                }
                var btn = rect.GameObject.GetComponent<UiButton>();
                if (btn != null && btn.Pressed) { a += s * 0.04f; s *= 0.92f; }
                float px = RenderContext.Bucket(Math.Max(s.X / sp.Canvas.X, s.Y / sp.Canvas.Y));
                list.Quad(new ArtKey(sp.ArtPath, px), a, a + new Vector2(s.X, 0), a + s, a + new Vector2(0, s.Y), img.Color);
            }
        }
        var text = rect.GameObject.GetComponent<UiText>();
        if (text != null && text.Enabled && !string.IsNullOrEmpty(text.Text) && text.Color.A > 0.001f)
        {
            float fs = text.FontSize * ctx.CanvasScale * MathF.Abs(rect.GameObject.LossyScale.Y);
            var pos = new Vector2(tl.X + size.X * text.Align, tl.Y + size.Y / 2 - fs / 2);
            list.Text(text.Text, pos, fs, text.Color, text.Align, text.FallbackText, text.Fit ? size.X : 0);
        }
    }

    /// <summary>The interface is laid out on the main camera's rectangle, or on the whole window without one.</summary>
    private void BeginCanvas(RenderContext ctx, Camera main)
    {
        if (main != null) { var r = main.PixelRect; ctx.BeginCanvas(r.X, r.Y, r.W, r.H); }
        else ctx.BeginCanvas(0, 0, _rt.ScreenWidth, _rt.ScreenHeight);
    }

    /// <summary>Live interface elements by order, ties in tree order (roots in creation order, each depth first).</summary>
    private List<(UiRect Rect, long Index)> InterfaceOrder()
    {
        _ui.Clear();
        long index = 0;
        foreach (var o in _rt.ObjectList)
            if (o.Parent == null) CollectInterface(o, ref index);
        _ui.Sort(InterfaceSort);
        return _ui;
    }

    private void CollectInterface(GameObject d, ref long index)
    {
        index++;
        if (d.Live && !d.DestroyPending)
        {
            var r = d.GetComponent<UiRect>();
            if (r != null && r.Enabled) _ui.Add((r, index));
        }
        var children = d.Children;
        for (int i = 0; i < children.Count; i++) CollectInterface(children[i], ref index);
    }

    public UiButton HitTestInterface(Vector2 screen, out bool blocked)
    {
        blocked = false;
        var ctx = new RenderContext(new RenderList());
        BeginCanvas(ctx, MainCamera);
        var order = InterfaceOrder();
        for (int i = order.Count - 1; i >= 0; i--)
        {
            var rect = order[i].Rect;
            var btn = rect.GameObject.GetComponent<UiButton>();
            var img = rect.GameObject.GetComponent<UiImage>();
            bool catches = (btn != null && btn.Enabled) || (img != null && img.Enabled && img.RaycastTarget);
            if (!catches || !rect.Contains(ctx, screen)) continue;
            if (btn != null && btn.Enabled && btn.Interactable) return btn;
            blocked = true;
            return null;
        }
        return null;
    }

    public (Vector2 TopLeft, Vector2 Size)? InterfaceRect(UiRect rect)
    {
        var ctx = new RenderContext(new RenderList());
        BeginCanvas(ctx, MainCamera);
        return rect.ScreenRect(ctx);
    }
}
