using System.Collections;
using System.Numerics;
using ForestFeast.Engine;

namespace UI.Menu;

/// <summary>Turns a decoration slowly about its vertical axis, 2 degrees per second of game time, for ever.</summary>
public class RotateObject : Component
{
    public const float DegreesPerSecond = -2f;

    public Vector3 rotationEuler;
    public bool Rotating;
    /// <summary>The rotation runs while this is at most 90.</summary>
    public float value;

    public void Rotate() => StartSequence(Rotation);

    private IEnumerator Rotation()
    {
        Rotating = true;
        while (value <= 90)
        {
            if (Rotating)
            {
                rotationEuler += new Vector3(0, DegreesPerSecond, 0) * Time.DeltaTime;
                GameObject.Rotation = Euler(rotationEuler);
            }
            yield return null;
        }
    }

    /// <summary>Degrees about x, y and z, applied z first, then x, then y.</summary>
    public static Quaternion Euler(Vector3 degrees)
    {
        const float k = MathF.PI / 180f;
        return Quaternion.CreateFromYawPitchRoll(degrees.Y * k, degrees.X * k, degrees.Z * k);
    }
}
