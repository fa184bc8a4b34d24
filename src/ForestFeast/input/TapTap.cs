using System.Numerics;
using ForestFeast.Engine;

namespace ForestFeast.Ways;

/// <summary>Feeding by tapping twice: a tap on a food chooses it, a tap on the animal then sends it flying to the
/// head. A tap on another food changes the choice; a tap anywhere else puts the food back.</summary>
public class TapTap : Component
{
    public ChosenFood Chosen;
    public FoodFlight Flight;

    private readonly TapRecognizer _taps = new();
    private Vector2? _pending;

    /// <summary>A tap seen before this component ran (the one that brought the ways of feeding into the scene).</summary>
    public void TakeTap(Vector2 at) => _pending = at;

    public override void OnUpdate()
    {
        if (_pending is { } first) { _pending = null; Tap(first); }
        double now = Time.RealTime;
        foreach (var t in Runtime.Input.Touches)
        {
            switch (t.Phase)
            {
                case TouchPhase.Began: _taps.Down(t.FingerId, t.Position, now); break;
                case TouchPhase.Moved: _taps.Move(t.FingerId, t.Position); break;
                case TouchPhase.Ended or TouchPhase.Canceled:
                    if (_taps.Up(t.FingerId, t.Position, now, Runtime.ScreenHeight)) Tap(t.Position);
                    break;
            }
        }
    }

    private void Tap(Vector2 screen)
    {
        if (Chosen == null || Time.TimeScale == 0) return;
        var cam = Runtime.MainCamera;
        if (cam == null) return;
        var food = FeedingTarget.FoodUnder(Runtime, screen);
        if (food != null) { Chosen.Choose(food); return; }
        var world = cam.ScreenToWorld(screen, 0);
        var chosen = Chosen.Food;
        if (chosen != null && FeedingTarget.OnAnimal(Runtime, new Vector2(world.X, world.Y)))
        {
            Chosen.Clear();
            Flight?.Fly(chosen);
            return;
        }
        Chosen.Clear();
    }
}
