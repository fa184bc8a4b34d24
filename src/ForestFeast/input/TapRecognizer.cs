using System.Numerics;

namespace ForestFeast.Ways;

/// <summary>Tells a tap from a drag: a finger that goes down and lifts again within a second, having moved less than a
/// small distance, is a tap where it lifted.</summary>
public sealed class TapRecognizer
{
    /// <summary>Longest press that is still a tap, in seconds.</summary>
    public const double MaxSeconds = 1.0;
    /// <summary>Furthest a tapping finger may wander, as a share of the window height.</summary>
    public const float Slop = 0.035f;

    private readonly Dictionary<int, (Vector2 At, double Since, float Wander)> _down = new();

    public void Down(int finger, Vector2 at, double now) => _down[finger] = (at, now, 0);

    public void Move(int finger, Vector2 at)
    {
        if (_down.TryGetValue(finger, out var d)) _down[finger] = d with { Wander = Math.Max(d.Wander, Vector2.Distance(d.At, at)) };
    }

    /// <summary>The finger lifted at <paramref name="at"/>: true when that made a tap.</summary>
    public bool Up(int finger, Vector2 at, double now, int windowHeight)
    {
        if (!_down.Remove(finger, out var d)) return false;
        float wander = Math.Max(d.Wander, Vector2.Distance(d.At, at));
        return now - d.Since <= MaxSeconds && wander <= Slop * Math.Max(1, windowHeight);
    }
}
