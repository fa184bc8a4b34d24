using ForestFeast.Engine;
using ForestFeast.Menus;

namespace ForestFeast.Parents;

/// <summary>A control of the corner that shows one setting and changes it; <see cref="Show"/> brings what it shows in
/// line with the setting.</summary>
public abstract class SettingControl : Component
{
    public string Key;
    public AudioSource Click;

    protected GameSettings Settings => GameSettings.For(Runtime);

    public abstract void Show();

    /// <summary>Changes the setting (which writes it and puts it to work), then shows every control again, since one
    /// setting may change what another shows.</summary>
    protected void Change(object value)
    {
        Click?.Play();
        Settings.Set(Key, value);
        for (var o = GameObject; o != null; o = o.Parent)
            if (o.GetComponent<Corner>() is { } corner) { corner.Refresh(); return; }
    }
}
