using ForestFeast.Engine;

namespace ForestFeast.Ways;

/// <summary>What the switches said this frame: Space, Enter or a gamepad's A choose; Tab, the arrow keys or the
/// gamepad's directional pad move the highlight (right and down onward, left and up back).</summary>
public static class SwitchPress
{
    public static bool Choose(InputSystem input) =>
        input.GetKeyDown(Key.Space) || input.GetKeyDown(Key.Enter) || input.GetPadDown(PadButton.A);

    /// <summary>+1 onward, -1 back, 0 no move.</summary>
    public static int Step(InputSystem input)
    {
        if (input.GetKeyDown(Key.Tab) || input.GetKeyDown(Key.Right) || input.GetKeyDown(Key.Down)
            || input.GetPadDown(PadButton.Right) || input.GetPadDown(PadButton.Down)) return 1;
        if (input.GetKeyDown(Key.Left) || input.GetKeyDown(Key.Up) || input.GetPadDown(PadButton.Left) || input.GetPadDown(PadButton.Up)) return -1;
        return 0;
    }

    /// <summary>Whether an event is a press of a switch (a choosing or a moving one).</summary>
    public static bool IsSwitch(InputEvent e) =>
        e.Type == InputEventType.Key && e.Key is Key.Space or Key.Enter or Key.Tab or Key.Up or Key.Down or Key.Left or Key.Right
        || e.Type == InputEventType.Pad && e.Button is PadButton.A or PadButton.Up or PadButton.Down or PadButton.Left or PadButton.Right;
}
