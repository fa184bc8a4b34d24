using System.Numerics;
using ForestFeast.Engine;

namespace Data;

/// <summary>What the touch input last did with a draggable object, and where the finger is.</summary>
public class SetStates : Component
{
    public enum State { Static = 0, Dragging = 1, Released = 2 }

    public State state;
    /// <summary>World position of the finger, at the drag depth.</summary>
    private Vector3 TouchPosition;

    public Vector3 touchposition
    {
        get => TouchPosition;
        set => TouchPosition = value;
    }

    public void SetStatic() => state = State.Static;
    public void SetDragging() => state = State.Dragging;
    public void SetReleased() => state = State.Released;
}
