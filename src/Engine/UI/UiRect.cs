using System.Numerics;

namespace ForestFeast.Engine;

/// <summary>Where an interface element sits on the 1920 x 1080 reference canvas laid over the game view.
/// <see cref="Position"/> is normalised (0..1 from the top left); <see cref="Size"/> is in reference pixels,
/// multiplied by the object's local scale.</summary>
public sealed class UiRect : Component
{
    public Vector2 Position = new(0.5f, 0.5f);
    public Vector2 Size = new(100, 100);
    public Vector2 Pivot = new(0.5f, 0.5f);
    /// <summary>Higher orders draw later (on top) and are hit first.</summary>
    public int Order;
    /// <summary>Covers the whole window, bars included, whatever the size (for the fade curtain).</summary>
    public bool FullScreen;

    /// <summary>The element's rectangle in window pixels: left, top, width, height.</summary>
    public (Vector2 TopLeft, Vector2 Size) ScreenRect(RenderContext ctx)
    {
        if (FullScreen) return (Vector2.Zero, new Vector2(Runtime.ScreenWidth, Runtime.ScreenHeight));
        var s = GameObject.LossyScale;
        var size = new Vector2(Size.X * MathF.Abs(s.X), Size.Y * MathF.Abs(s.Y)) * ctx.CanvasScale;
        var at = ctx.CanvasToScreen(new Vector2(Position.X * RenderContext.CanvasWidth, Position.Y * RenderContext.CanvasHeight));
        return (at - size * Pivot, size);
    }

    public bool Contains(RenderContext ctx, Vector2 screen)
    {
        var (tl, size) = ScreenRect(ctx);
        return screen.X >= tl.X && screen.Y >= tl.Y && screen.X <= tl.X + size.X && screen.Y <= tl.Y + size.Y;
    }
}

/// <summary>An interface picture (or a plain colour when it has no sprite). The override sprite, when set, is shown instead.</summary>
public sealed class UiImage : Component
{
    public Sprite Sprite;
    public Sprite OverrideSprite;
    public Rgba Color = Rgba.White;
    /// <summary>When true the image catches presses, so they do not reach the world behind it.</summary>
    public bool RaycastTarget;
    /// <summary>Keeps the picture's aspect inside the rectangle.</summary>
    public bool PreserveAspect = true;

    private float _fadeFrom, _fadeTo, _fadeTime, _fadeElapsed;
    private bool _fadeReal, _fading;

    public Sprite ShownSprite => OverrideSprite ?? Sprite;

    /// <summary>Fades the alpha to <paramref name="alpha"/> over <paramref name="seconds"/>, in real or game time.</summary>
    public void CrossFadeAlpha(float alpha, float seconds, bool ignoreTimeScale)
    {
        _fadeFrom = Color.A;
        _fadeTo = alpha;
        _fadeTime = Math.Max(0, seconds);
        _fadeElapsed = 0;
        _fadeReal = ignoreTimeScale;
        _fading = true;
        if (_fadeTime == 0) { Color = Color.WithAlpha(alpha); _fading = false; }
    }

    public bool IsFading => _fading;

    /// <summary>Advanced by the runtime every frame, even while the time scale is 0 for real-time fades.</summary>
    internal void TickFade(float gameDt, float realDt)
    {
        if (!_fading) return;
        _fadeElapsed += _fadeReal ? realDt : gameDt;
        float t = _fadeTime <= 0 ? 1 : Math.Clamp(_fadeElapsed / _fadeTime, 0, 1);
        Color = Color.WithAlpha(_fadeFrom + (_fadeTo - _fadeFrom) * t);
        if (t >= 1) _fading = false;
    }
}

/// <summary>A button: a press on its rectangle that is released on it runs the click handlers.</summary>
public sealed class UiButton : Component
{
    public bool Interactable = true;
    public readonly List<Action> OnClick = new();
    /// <summary>A name for the trace and for scripted players ("the play button").</summary>
    public string Label;
    internal bool Pressed;

    public void Click()
    {
        Runtime.Trace.Write("click", Label ?? GameObject.Name, ("target", GameObject.Name));
        foreach (var a in OnClick.ToArray())
        {
            // One failing listener is logged and does not keep the others from running or end the game.
            try { a(); }
            catch (Exception e) { Runtime.Log.Error($"click on {GameObject.Name}: {e}"); }
        }
    }
}

/// <summary>Interface text, drawn with a system font that covers it, else the built-in one, else as its fallback.</summary>
public sealed class UiText : Component
{
    public string Text = "";
    /// <summary>Shown instead when no font on the machine has the characters of <see cref="Text"/> (English); null = none.</summary>
    public string FallbackText;
    /// <summary>Reference-pixel height of the letters.</summary>
    public float FontSize = 48;
    public Rgba Color = new(0.24f, 0.16f, 0.1f);
    /// <summary>0 left, 0.5 centred, 1 right within the rectangle.</summary>
    public float Align = 0.5f;
    /// <summary>A text wider than its rectangle is drawn smaller until it fits (for words that differ in length from
    /// one language to another).</summary>
    public bool Fit;
}
