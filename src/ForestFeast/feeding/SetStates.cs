using System.Numerics;
using ForestFeast.Engine;

namespace Data;

/// <summary>What the touch input last did with a draggable object, and where the finger is.</summary>
public class SetStates : Component
{
    public enum State { Static = 0, Dragging = 1, Released = 2 }

    public State state;
    /// <summary>World position of the finger, at the drag depth.</summary>
    private Vector3 _touchPosition;

#pragma warning disable IDE1006 // the lower-case name the other components read the finger's place by stays as it is
    public Vector3 touchposition
    {
        get => _touchPosition;
        set => _touchPosition = value;
    }
#pragma warning restore IDE1006

    public void SetStatic() => state = State.Static;
    public void SetDragging() => state = State.Dragging;
    public void SetReleased() => state = State.Released;
}
