using System.Numerics;
using ForestFeast.Engine;

namespace ForestFeast.Help;

/// <summary>A short, gentle wiggle of its object: it rocks about its own point (a food about its middle, an animal about
/// its feet) and swells a little, dying away, then stands exactly as it stood before.</summary>
public class Wiggle : Component
{
    /// <summary>How far it rocks either way at first, in degrees.</summary>
    public float Degrees = 9f;
    /// <summary>How much it swells at first.</summary>
    public float Swell = 0.07f;
    public float Seconds = 0.9f;
    /// <summary>Rocks in one wiggle.</summary>
    public float Rocks = 2.5f;

    private Quaternion _turn;
    private Vector3 _scale;
    private float _since = -1;

    public bool Wiggling => _since >= 0;

    /// <summary>Starts a wiggle, or starts the running one again from where the object stands.</summary>
    public void Play()
    {
        if (!Wiggling)
        {
            _turn = GameObject.LocalRotation;
            _scale = GameObject.LocalScale;
        }
        _since = 0;
    }

    /// <summary>Ends a wiggle at once, putting the object back as it was.</summary>
    public void Stop()
    {
        if (!Wiggling) return;
        _since = -1;
        GameObject.LocalRotation = _turn;
        GameObject.LocalScale = _scale;
    }

    public override void OnUpdate()
    {
        if (!Wiggling) return;
        _since += Time.DeltaTime;
        float u = _since / Seconds;
        if (u >= 1) { Stop(); return; }
        float fade = (1 - u) * (1 - u);
        float deg = Degrees * fade * MathF.Sin(u * Rocks * 2 * MathF.PI);
        float swell = 1 + Swell * fade * MathF.Sin(u * MathF.PI);
        GameObject.LocalRotation = _turn * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, deg * MathF.PI / 180);
        GameObject.LocalScale = _scale * swell;
    }

    public override void OnDisable() => Stop();
}
