using System.Numerics;
using Data;
using ForestFeast.Engine;
using ForestFeast.Ways;

namespace UI.Button;

/// <summary>Lets fingers pick up, move and drop the draggable foods: a finger that goes down on a food holds it,
/// moving tells the food where the finger is, and lifting over the food releases it (the food judges itself).</summary>
public class InputTouch : Component
{
    /// <summary>Depth at which a dragged food follows the finger, in front of the scene.</summary>
    public const float DragDepth = -9.5f;
    public const int Fingers = 5;

    /// <summary>Per finger id: this finger holds a food.</summary>
    public bool[] Touched;
    /// <summary>Per finger id: the food this finger holds.</summary>
    public GameObject[] Objects = new GameObject[Fingers];

    public override void OnStart() => Touched = new bool[Fingers];

    public override void OnUpdate()
    {
        var touches = Runtime.Input.Touches;
        if (touches.Count == 0) return;
        // Without a camera no touch can be placed in the world.
        var cam = Runtime.MainCamera;
        if (cam == null) return;
        foreach (var t in touches)
        {
            int id = t.FingerId;
            // A finger that leaves the window while it holds a food ends the drag: the food goes back to its place.
            if (t.Phase != TouchPhase.Began && IsTouched(id) && OutsideWindow(t.Position))
            {
                DragCancel.Finger(this, id);
                continue;
            }
            var hit = ColliderUnder(cam, t.Position);
            var world = cam.ScreenToWorld(t.Position, 0);
            var finger = new Vector3(world.X, world.Y, DragDepth);
            switch (t.Phase)
            {
                case TouchPhase.Began:
                    if (hit == null || hit.Layer != Names.Layers.DraggableFood) break;
                    SetTouched(id, true);
                    SetObject(id, hit.GameObject);
                    var picked = hit.GameObject.GetComponent<SetStates>();
                    if (picked == null) break;
                    picked.SetDragging();
                    picked.touchposition = finger;
                    break;
                case TouchPhase.Moved:
                    if (!IsTouched(id)) break;
                    var held = HeldBy(id)?.GetComponent<SetStates>();
                    if (held != null) held.touchposition = finger;
                    break;
                case TouchPhase.Ended:
                case TouchPhase.Canceled:
                    if (hit == null)
                    {
                        SetTouched(id, false);
                        SetObject(id, null);
                    }
                    else if (hit.Layer == Names.Layers.DraggableFood)
                    {
                        SetTouched(id, false);
                        SetObject(id, null);
                        hit.GameObject.GetComponent<SetStates>()?.SetReleased();
                    }
                    break;
            }
        }
    }

    /// <summary>The first collider under a window pixel, on any layer the touch query sees, or null.</summary>
    public static Collider2D ColliderUnder(ForestFeast.Engine.Camera cam, Vector2 screen)
    {
        if (cam == null) return null;
        var (origin, dir) = cam.ScreenPointToRay(screen);
        var hit = cam.Runtime.Physics.Raycast(new Vector2(origin.X, origin.Y), new Vector2(dir.X, dir.Y), Physics2D.DefaultQueryMask);
        return hit?.Collider;
    }

    private bool OutsideWindow(Vector2 p) => p.X < 0 || p.Y < 0 || p.X >= Runtime.ScreenWidth || p.Y >= Runtime.ScreenHeight;

    // A finger id outside a table is ignored for that table.
    private bool IsTouched(int id) => Touched != null && id >= 0 && id < Touched.Length && Touched[id];
    private void SetTouched(int id, bool value) { if (Touched != null && id >= 0 && id < Touched.Length) Touched[id] = value; }
    private GameObject HeldBy(int id) => Objects != null && id >= 0 && id < Objects.Length ? Objects[id] : null;
    private void SetObject(int id, GameObject go) { if (Objects != null && id >= 0 && id < Objects.Length) Objects[id] = go; }
}
