using System.Numerics;
using ForestFeast.Engine;

/// <summary>Moves its object with the pointer: a press on the object's collider grabs it, keeping the distance
/// between the pointer and the object, and the object follows the pointer every frame until it lifts.</summary>
public class DragnDrop : Component
{
    /// <summary>Depth in front of the camera at which the pointer's world point is taken.</summary>
    public const float PointerDepth = 10f;

    public Vector3 offset;

    private int _finger = -1;
    private Vector2 _pointer;

    public override void OnUpdate()
    {
        foreach (var t in Runtime.Input.Touches)
        {
            if (_finger < 0 && t.Phase == TouchPhase.Began && PressedOnSelf(t.Position))
            {
                _finger = t.FingerId;
                _pointer = t.Position;
                PointerDown();
            }
            else if (t.FingerId == _finger)
            {
                _pointer = t.Position;
                if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled) _finger = -1;
                else if (t.Phase != TouchPhase.Began) PointerDrag();
            }
        }
        // A finger that vanished without lifting (for example after a scene change) lets go.
        if (_finger >= 0 && !FingerDown(_finger)) _finger = -1;
    }

    private void PointerDown()
    {
        var cam = Runtime.MainCamera;
        if (cam == null) return;
        offset = GameObject.Position - cam.ScreenToWorld(_pointer, PointerDepth);
    }

    private void PointerDrag()
    {
        var cam = Runtime.MainCamera;
        if (cam == null) return;
        GameObject.Position = cam.ScreenToWorld(_pointer, PointerDepth) + offset;
    }

    private bool PressedOnSelf(Vector2 screen)
    {
        var cam = Runtime.MainCamera;
        if (cam == null) return false;
        var (origin, dir) = cam.ScreenPointToRay(screen);
        var hit = Runtime.Physics.Raycast(new Vector2(origin.X, origin.Y), new Vector2(dir.X, dir.Y), Physics2D.DefaultQueryMask);
        return hit?.GameObject == GameObject;
    }

    private bool FingerDown(int id)
    {
        foreach (var t in Runtime.Input.Touches)
            if (t.FingerId == id) return true;
        return false;
    }
}
