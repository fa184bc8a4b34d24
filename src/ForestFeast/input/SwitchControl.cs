using Food;
using ForestFeast.Engine;

namespace ForestFeast.Ways;

/// <summary>Feeding with one or two switches. A highlight stands on one of the offered foods; Tab, the arrows or a
/// gamepad's pad move it, and with scanning on it also moves by itself every few seconds; Space, Enter or the
/// gamepad's A feed the highlighted food (it flies to the head). While the pause panel is open the highlight stands
/// on its buttons instead, and choosing presses the button. The first press only brings the highlight; no press is
/// taken in the half second after the highlight moved or a food was fed, so a trembling double press feeds once.</summary>
public class SwitchControl : Component
{
    /// <summary>Seconds after a move or a feed during which presses are not taken.</summary>
    public const float Guard = 0.5f;

    public bool Scanning = true;
    public float ScanSeconds = 2f;
    public FoodFlight Flight;
    public HighlightRing Ring;
    /// <summary>The highlight is shown (a switch has been pressed in this run).</summary>
    public bool Engaged;

    private readonly List<object> _targets = new();
    private object _on;
    private double _movedAt = double.NegativeInfinity, _nextScan;

    /// <summary>What the highlight stands on: a <see cref="DragObject"/>, a <see cref="UiButton"/>, or null.</summary>
    public object Highlighted => Engaged ? _on : null;

    public override void OnUpdate()
    {
        double now = Time.RealTime;
        var input = Runtime.Input;
        bool choose = SwitchPress.Choose(input);
        int step = SwitchPress.Step(input);
        if (!Engaged)
        {
            if (!choose && step == 0) return;
            Engaged = true;
            choose = false;
            step = 0;
            _movedAt = now;
        }

        Collect();
        if (_targets.Count == 0) { _on = null; Ring?.Hide(); return; }
        if (_on == null || !_targets.Contains(_on))
        {
            // New choices (the foods of the next animal, the pause panel): start at the top.
            _on = _targets[0];
            Moved(now);
        }
        if (now - _movedAt >= Guard)
        {
            if (step != 0) Move(step, now);
            else if (choose) Choose(now);
        }
        if (Scanning && _targets.Count > 1 && now >= _nextScan) Move(1, now);
        Show();
    }

    private void Collect()
    {
        _targets.Clear();
        var panel = Runtime.Find(Names.MenuParts.PausePanel);
        if (panel != null)
        {
            var buttons = new List<UiButton>();
            foreach (var o in panel.SelfAndDescendants())
            {
                var b = o.GetComponent<UiButton>();
                if (b != null && b.Interactable && b.IsActiveAndEnabled && o.GetComponent<UiRect>() != null) buttons.Add(b);
            }
            // Reading order: top row first, then left to right.
            buttons.Sort((a, b) =>
            {
                var pa = a.GetComponent<UiRect>().Position;
                var pb = b.GetComponent<UiRect>().Position;
                return MathF.Abs(pa.Y - pb.Y) > 0.01f ? pa.Y.CompareTo(pb.Y) : pa.X.CompareTo(pb.X);
            });
            _targets.AddRange(buttons);
            return;
        }
        if (Time.TimeScale == 0 || Flight == null || Flight.Busy || FeedingTarget.AnyLocked(Runtime)) return;
        _targets.AddRange(FeedingTarget.Offered(Runtime));
    }

    private void Moved(double now)
    {
        _movedAt = now;
        _nextScan = now + ScanSeconds;
    }

    private void Move(int step, double now)
    {
        int i = _targets.IndexOf(_on);
        int n = _targets.Count;
        _on = _targets[((i + step) % n + n) % n];
        Moved(now);
    }

    private void Choose(double now)
    {
        switch (_on)
        {
            case DragObject food:
                if (Flight.Fly(food)) { Moved(now); _on = null; Ring?.Hide(); }
                break;
            case UiButton button:
                Moved(now);
                button.Click();
                break;
        }
    }

    private void Show()
    {
        if (Ring == null) return;
        switch (_on)
        {
            case DragObject food: Ring.OnWorld(food.GameObject); break;
            case UiButton button: Ring.OnInterface(button.GetComponent<UiRect>()); break;
            default: Ring.Hide(); break;
        }
    }
}
