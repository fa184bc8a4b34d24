using ForestFeast.Engine;

namespace ForestFeast.Parents;

/// <summary>An on/off setting as a switch: the knob and a tick on the right when on, on the left and grey when off,
/// with the word beside it.</summary>
public class SettingToggle : SettingControl
{
    public UiImage Picture;
    public Sprite On, Off;
    public UiText State;

    public void Toggle() => Change(!Settings.Flag(Key));

    public override void Show()
    {
        bool on = Settings.Flag(Key);
        if (Picture != null) Picture.Sprite = on ? On : Off;
        if (State != null) State.Text = on ? Words.Get("ParentsOn", "On") : Words.Get("ParentsOff", "Off");
    }
}
