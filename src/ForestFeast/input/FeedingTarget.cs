using System.Numerics;
using Food;
using ForestFeast.Engine;

namespace ForestFeast.Ways;

/// <summary>What the ways of feeding aim at: the foods a child can feed now, in the order they stand on screen, and
/// the animal being fed with its head.</summary>
public static class FeedingTarget
{
    /// <summary>How far around the head a tap or a resting pointer still counts as "on the animal", in world units.</summary>
    public const float AnimalReach = 3.2f;

    /// <summary>The foods shown and unlocked, top to bottom (the screen order, never the order that tells the right
    /// one). A food fading away after a wrong drop is no longer offered.</summary>
    public static List<DragObject> Offered(Runtime rt)
    {
        var foods = new List<DragObject>(3);
        foreach (var d in rt.AllComponents<DragObject>())
        {
            if (!d.GameObject.Live || !d.AllowedToDrag) continue;
            var sr = d.GameObject.GetComponent<SpriteRenderer>();
            if (sr != null && sr.Color.A < 0.1f) continue;
            foods.Add(d);
        }
        foods.Sort((a, b) => b.Startpos.Y.CompareTo(a.Startpos.Y));
        return foods;
    }

    /// <summary>Whether any shown food is locked (after a wrong food, or once the right one is eaten).</summary>
    public static bool AnyLocked(Runtime rt)
    {
        foreach (var d in rt.AllComponents<DragObject>())
            if (d.GameObject.Live && !d.AllowedToDrag) return true;
        return false;
    }

    /// <summary>The head area of the animal being fed: its centre and radius, or null when there is none.</summary>
    public static (Vector3 Centre, float Radius)? Head(Runtime rt) =>
        Head(string.IsNullOrEmpty(Picker.NameOfAnimal) ? null : rt.Find(Picker.NameOfAnimal));

    /// <summary>The head area of an animal: its centre and radius, or null when it has none.</summary>
    public static (Vector3 Centre, float Radius)? Head(GameObject animal)
    {
        if (animal == null) return null;
        foreach (var o in animal.SelfAndDescendants())
        {
            if (o.Tag != Names.Tags.HeadArea || !o.Live) continue;
            var c = o.GetComponent<CircleCollider2D>();
            float r = c == null ? 1f : c.Radius * MathF.Abs(o.LossyScale.X);
            return (o.Position, r);
        }
        return null;
    }

    /// <summary>Whether a world point lies on the animal being fed: near its head, or on its body below the head.</summary>
    public static bool OnAnimal(Runtime rt, Vector2 world) =>
        OnAnimal(string.IsNullOrEmpty(Picker.NameOfAnimal) ? null : rt.Find(Picker.NameOfAnimal), world);

    /// <summary>Whether a world point lies on an animal: near its head, or on its body below the head.</summary>
    public static bool OnAnimal(GameObject animal, Vector2 world)
    {
        if (Head(animal) is not var (centre, radius)) return false;
        var head = new Vector2(centre.X, centre.Y);
        float reach = Math.Max(AnimalReach, radius * 2);
        if (Vector2.Distance(world, head) <= reach) return true;
        var feet = animal.Position.Y;
        return MathF.Abs(world.X - head.X) <= reach && world.Y <= head.Y && world.Y >= feet - 0.5f;
    }

    /// <summary>The offered food whose collider lies under a window pixel, or null.</summary>
    public static DragObject FoodUnder(Runtime rt, Vector2 screen)
    {
        var hit = UI.Button.InputTouch.ColliderUnder(rt.MainCamera, screen);
        if (hit == null || hit.Layer != Names.Layers.DraggableFood) return null;
        var food = hit.GameObject.GetComponent<DragObject>();
        return food != null && Offered(rt).Contains(food) ? food : null;
    }
}
