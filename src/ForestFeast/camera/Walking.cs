using ForestFeast.Engine;

namespace UI.Camera;

/// <summary>Switches an object's steady walk to the right (its <see cref="CameraAutoMove"/>) on or off; an absent
/// object, or one that does not walk, is left alone.</summary>
public static class Walking
{
    public static void Set(GameObject go, bool on)
    {
        var move = go?.GetComponent<CameraAutoMove>();
        if (move != null) move.Enabled = on;
    }
}
