using System.Numerics;
using Data;
using Food;
using ForestFeast.Engine;
using UI.Button;

namespace ForestFeast.Ways;

/// <summary>Feeds a food without a drag: it flies to the animal's head along a small arc and is let go there, through
/// the food's own drag calls (dragging, where the finger is, released), so the food judges itself exactly as after a
/// drag. One flight at a time.</summary>
public class FoodFlight : Component
{
    /// <summary>Seconds of game time from the food's place to the head.</summary>
    public float FlightSeconds = 0.5f;
    /// <summary>How high the arc rises over the straight line, in world units.</summary>
    public float Arc = 1.2f;
    /// <summary>Seconds to wait on the head for the contact before letting go anyway.</summary>
    public float SettleSeconds = 0.3f;

    private DragObject _food;
    private Vector3 _from;
    private float _elapsed;

    public bool Busy => _food != null;
    public DragObject Flying => _food;
    /// <summary>Real time at which the last flight let its food go.</summary>
    public double LastReleaseAt { get; private set; } = double.NegativeInfinity;

    /// <summary>Starts the flight of <paramref name="food"/>; false when a flight is under way or the food cannot be fed.</summary>
    public bool Fly(DragObject food)
    {
        if (Busy || food == null || !food.GameObject.Live || !food.AllowedToDrag || food.state != SetStates.State.Static) return false;
        if (FeedingTarget.Head(Runtime) == null) return false;
        _food = food;
        _from = food.Startpos;
        _elapsed = 0;
        food.SetDragging();
        food.touchposition = new Vector3(_from.X, _from.Y, InputTouch.DragDepth);
        return true;
    }

    public override void OnUpdate()
    {
        if (_food == null) return;
        var head = FeedingTarget.Head(Runtime);
        // Locked, hidden or taken by a finger on the way: the food has stopped being ours.
        if (head == null || !_food.GameObject.Live || _food.state != SetStates.State.Dragging) { _food = null; return; }
        _elapsed += Time.DeltaTime;
        var to = head.Value.Centre;
        float u = Math.Clamp(_elapsed / FlightSeconds, 0, 1);
        float e = u * u * (3 - 2 * u);
        var p = Vector3.Lerp(_from, to, e) + new Vector3(0, MathF.Sin(u * MathF.PI) * Arc, 0);
        _food.touchposition = new Vector3(p.X, p.Y, InputTouch.DragDepth);
        if (u < 1) return;
        if (_food.Collided || _elapsed >= FlightSeconds + SettleSeconds)
        {
            _food.SetReleased();
            _food = null;
            LastReleaseAt = Time.RealTime;
        }
    }
}
