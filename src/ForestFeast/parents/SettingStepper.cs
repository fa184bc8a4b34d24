using System.Globalization;
using System.Numerics;
using ForestFeast.Engine;

namespace ForestFeast.Parents;

/// <summary>A number setting with a minus and a plus button, a bar that fills from its lowest to its highest value,
/// and the value written out (with <see cref="Unit"/>).</summary>
public class SettingStepper : SettingControl
{
    public double Step = 10;
    public string Unit = " %";
    public UiText Value;
    /// <summary>The bar's filled part, pinned at its left end: its width is that of the whole bar times the value's share.</summary>
    public UiRect Fill;
    public float BarWidth;

    private (double Min, double Max) Bounds
    {
        get
        {
            var key = Menus.GameSettings.Key(Key);
            return (key.Min, key.Max);
        }
    }

    public void Less() => Move(-1);
    public void More() => Move(1);

    private void Move(int direction)
    {
        var (min, max) = Bounds;
        double now = Settings.Number(Key);
        // Whole steps from the lowest value, so a value set in the file between steps joins the steps.
        double next = min + (Math.Round((now - min) / Step) + direction) * Step;
        Change(Math.Clamp(next, min, max));
    }

    public override void Show()
    {
        var (min, max) = Bounds;
        double v = Settings.Number(Key);
        if (Value != null) Value.Text = v.ToString("0.##", CultureInfo.InvariantCulture) + Unit;
        if (Fill != null)
        {
            float part = max > min ? (float)((v - min) / (max - min)) : 1;
            Fill.Size = new Vector2(Math.Max(0, BarWidth * part), Fill.Size.Y);
        }
    }
}
