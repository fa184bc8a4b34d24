using Data;
using Food;
using ForestFeast.Engine;
using UI.Button;

namespace ForestFeast.Ways;

/// <summary>Ends drags that stop without a release (the window loses focus or is suspended, the game pauses, the
/// finger leaves the window) the way a release over nothing ends them: the food is back at its place and static, and
/// its finger holds nothing any more. A food chosen by a tap or by resting the pointer is let go as well; a flight in
/// the air sees its food static and stops.</summary>
public static class DragCancel
{
    /// <summary>Every drag in the scene.</summary>
    public static void All(Runtime rt)
    {
        foreach (var input in rt.AllComponents<InputTouch>())
            for (int id = 0; input.Objects != null && id < input.Objects.Length; id++)
                if (input.Objects[id] != null) Free(input, id);
        foreach (var food in rt.AllComponents<DragObject>())
            if (food.state == SetStates.State.Dragging) PutBack(food);
        foreach (var chosen in rt.AllComponents<ChosenFood>()) chosen.Clear();
    }

    /// <summary>The drag of one finger of <paramref name="input"/>.</summary>
    public static void Finger(InputTouch input, int id)
    {
        var held = input.Objects != null && id >= 0 && id < input.Objects.Length ? input.Objects[id] : null;
        Free(input, id);
        var food = held?.GetComponent<DragObject>();
        if (food != null && food.state == SetStates.State.Dragging) PutBack(food);
    }

    private static void Free(InputTouch input, int id)
    {
        if (input.Touched != null && id < input.Touched.Length) input.Touched[id] = false;
        if (input.Objects != null && id < input.Objects.Length) input.Objects[id] = null;
    }

    private static void PutBack(DragObject food)
    {
        food.GameObject.Position = food.Startpos;
        food.Collided = false;
        food.SetStatic();
    }
}
