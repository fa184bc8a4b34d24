using System.Numerics;
using ForestFeast.Engine;

namespace ForestFeast.Ways;

/// <summary>Feeding by resting the pointer, for a pointer that cannot click (a head pointer, an eye-gaze mouse):
/// resting on a food for the dwell time chooses it, resting on the animal then feeds the chosen food. While the pointer
/// rests on something it can act on, a ring fills around it; moving away starts again. Nothing happens while a finger
/// or button is down, or while the game stands still.</summary>
public class Dwell : Component
{
    public float Seconds = 1.5f;
    /// <summary>How far the pointer may wander while resting, as a share of the window height.</summary>
    public float Slop = 0.03f;
    public ChosenFood Chosen;
    public FoodFlight Flight;
    public DwellRing Ring;

    private Vector2 _anchor;
    private float _rested;
    private bool _done;

    public float Progress => Math.Clamp(_rested / Seconds, 0, 1);

    public override void OnUpdate()
    {
        var input = Runtime.Input;
        var cam = Runtime.MainCamera;
        if (!input.HasPointer || input.TouchCount > 0 || Time.TimeScale == 0 || cam == null || Chosen == null) { Rest(false); return; }
        var p = input.PointerPosition;
        if (Vector2.Distance(p, _anchor) > Slop * Math.Max(1, Runtime.ScreenHeight))
        {
            _anchor = p;
            _rested = 0;
            _done = false;
        }
        var food = FeedingTarget.FoodUnder(Runtime, p);
        var world = cam.ScreenToWorld(p, 0);
        bool onAnimal = food == null && Chosen.Food != null && !(Flight?.Busy ?? true) && FeedingTarget.OnAnimal(Runtime, new Vector2(world.X, world.Y));
        bool target = !_done && ((food != null && food != Chosen.Food) || onAnimal);
        if (!target) { Rest(false); return; }
        _rested += Time.RealDeltaTime;
        Ring?.Show(new Vector3(world.X, world.Y, 0), Progress);
        if (_rested < Seconds) return;
        _done = true;
        Ring?.Hide();
        if (food != null) Chosen.Choose(food);
        else
        {
            var chosen = Chosen.Food;
            Chosen.Clear();
            Flight.Fly(chosen);
        }
    }

    private void Rest(bool keep)
    {
        if (!keep) _rested = 0;
        Ring?.Hide();
    }
}
