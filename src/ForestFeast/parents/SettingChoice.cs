using ForestFeast.Engine;
using ForestFeast.Menus;

namespace ForestFeast.Parents;

/// <summary>A setting that takes one of a few numbers (the play-time reminder's minutes), stepped through with two
/// arrows; the first of them (0) reads as off.</summary>
public class SettingChoice : SettingControl
{
    public UiText Value;

    private double[] Choices => GameSettings.Key(Key).Allowed;

    public void Previous() => Move(-1);
    public void Next() => Move(1);

    private void Move(int direction)
    {
        var choices = Choices;
        int i = Array.IndexOf(choices, Settings.Number(Key));
        Change(choices[Math.Clamp(i + direction, 0, choices.Length - 1)]);
    }

    public override void Show()
    {
        if (Value == null) return;
        int minutes = (int)Settings.Number(Key);
        Value.Text = minutes == 0
            ? Words.Get("ParentsOff", "Off")
            : Words.Format("ParentsMinutes", "{0} minutes", minutes);
    }
}
