using System.Numerics;
using ForestFeast.Engine;

namespace ForestFeast.Ways;

/// <summary>The switch highlight: a thick glowing ring with arrowheads pointing in, pulsing around what the highlight
/// stands on — a food in the world or a button of the interface. Hidden by making it clear, so nothing is switched.</summary>
public class HighlightRing : Component
{
    /// <summary>The ring drawn around a food.</summary>
    public SpriteRenderer World;
    /// <summary>The ring drawn over a button.</summary>
    public UiImage Interface;
    /// <summary>Ring size over the size of what it surrounds.</summary>
    public float Around = 2.0f;
    /// <summary>How much the ring swells, and how often a second.</summary>
    public float Pulse = 0.07f, PulsesPerSecond = 1.2f;

    private GameObject _world;
    private UiRect _button;
    private float _clock;

    public void OnWorld(GameObject target) { _world = target; _button = null; }
    public void OnInterface(UiRect button) { _button = button; _world = null; }
    public void Hide() { _world = null; _button = null; }

    public override void OnUpdate()
    {
        _clock += Time.RealDeltaTime;
        float beat = MathF.Sin(_clock * PulsesPerSecond * 2 * MathF.PI);
        float swell = 1 + Pulse * beat;
        float alpha = 0.88f + 0.12f * beat;

        bool onWorld = _world != null && _world.Live && World != null;
        if (World != null)
        {
            World.Color = World.Color.WithAlpha(onWorld ? alpha : 0);
            if (onWorld)
            {
                var sr = _world.GetComponent<SpriteRenderer>();
                var size = sr?.Sprite?.Size ?? Vector2.One;
                float across = Math.Max(size.X, size.Y) * Around * swell;
                var at = _world.Position;
                World.GameObject.Position = new Vector3(at.X, at.Y, at.Z - 0.05f);
                var own = World.Sprite?.Size.Y ?? 1;
                World.GameObject.LocalScale = new Vector3(across / own, across / own, 1);
            }
        }

        bool onButton = _button != null && _button.IsActiveAndEnabled && Interface != null;
        if (Interface == null) return;
        Interface.Color = Interface.Color.WithAlpha(onButton ? alpha : 0);
        if (!onButton) return;
        var rect = Interface.GetComponent<UiRect>();
        float side = Math.Max(_button.Size.X, _button.Size.Y) * Around * 0.75f * swell;
        var s = _button.GameObject.LossyScale;
        rect.Position = _button.Position + (new Vector2(0.5f, 0.5f) - _button.Pivot) * _button.Size * new Vector2(MathF.Abs(s.X), MathF.Abs(s.Y))
            / new Vector2(RenderContext.CanvasWidth, RenderContext.CanvasHeight);
        var canvas = Interface.Sprite?.Canvas ?? Vector2.One;
        float aspect = canvas.Y > 0 ? canvas.X / canvas.Y : 1;
        rect.Size = new Vector2(side * aspect * MathF.Abs(s.X), side * MathF.Abs(s.Y));
        rect.Order = _button.Order + 1;
    }
}
