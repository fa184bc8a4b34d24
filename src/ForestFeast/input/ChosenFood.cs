using System.Numerics;
using Food;
using ForestFeast.Engine;

namespace ForestFeast.Ways;

/// <summary>The food a child has picked by tapping or resting on it, waiting for the animal: it lifts (grows a little,
/// with a glow behind it) and wobbles. Only its scale and turn change, never its place, so the food's home stays where
/// it is. Dropped when the food is no longer offered.</summary>
public class ChosenFood : Component
{
    /// <summary>The glow behind the chosen food.</summary>
    public SpriteRenderer Glow;
    public float Lift = 1.28f;
    /// <summary>Wobble in degrees either way, and wobbles per second.</summary>
    public float WobbleDegrees = 9f, WobblesPerSecond = 1.4f;

    private Vector3 _scale;
    private Quaternion _turn;
    private float _since;

    public DragObject Food { get; private set; }

    public void Choose(DragObject food)
    {
        if (food == Food) return;
        Clear();
        if (food == null) return;
        Food = food;
        _scale = food.GameObject.LocalScale;
        _turn = food.GameObject.LocalRotation;
        _since = 0;
    }

    /// <summary>Puts the chosen food back as it was.</summary>
    public void Clear()
    {
        if (Food != null && !Food.GameObject.Destroyed)
        {
            Food.GameObject.LocalScale = _scale;
            Food.GameObject.LocalRotation = _turn;
        }
        Food = null;
        if (Glow != null) Glow.Color = Glow.Color.WithAlpha(0);
    }

    public override void OnUpdate()
    {
        if (Food == null) return;
        if (!FeedingTarget.Offered(Runtime).Contains(Food)) { Clear(); return; }
        _since += Time.RealDeltaTime;
        float grow = 1 + (Lift - 1) * Math.Min(1, _since / 0.15f);
        var go = Food.GameObject;
        go.LocalScale = _scale * (grow + 0.025f * MathF.Sin(_since * 6f));
        float deg = WobbleDegrees * MathF.Sin(_since * WobblesPerSecond * 2 * MathF.PI);
        go.LocalRotation = _turn * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, deg * MathF.PI / 180);
        if (Glow == null) return;
        var at = go.Position;
        Glow.GameObject.Position = new Vector3(at.X, at.Y, at.Z + 0.05f);
        Glow.Color = Glow.Color.WithAlpha(0.75f + 0.25f * MathF.Sin(_since * 4f));
    }

    public override void OnDisable() => Clear();
}
