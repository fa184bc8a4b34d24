using System.Numerics;
using ForestFeast.Engine;
using ForestFeast.Ways;

namespace ForestFeast.Parents;

/// <summary>The corner by keyboard (or switch, or a gamepad's pad): Tab, the arrow keys or the pad move a ring over
/// the corner's buttons in reading order, Space, Enter or A press the one it stands on; the first key only shows the
/// ring. While a page or question lies on top, the ring goes over its buttons only. Escape closes what is on top,
/// as the close buttons do (the game's back-key handler does that for every panel).</summary>
public class CornerKeys : Component
{
    /// <summary>The corner's buttons in the order the ring visits them.</summary>
    public readonly List<UiButton> Order = new();
    /// <summary>Pages and questions that, when open, keep the ring to their own buttons, topmost first.</summary>
    public GameObject[] Layers = Array.Empty<GameObject>();
    /// <summary>The ring's four sides (top, bottom, left, right): plain bars, so it keeps its thickness around a button
    /// of any shape.</summary>
    public UiImage[] Ring = Array.Empty<UiImage>();
    /// <summary>Reference pixels the ring stands out around a button, and its thickness.</summary>
    public float Margin = 12, Thickness = 8;

    private UiButton _on;
    private bool _shown;
    private readonly List<UiButton> _live = new();

    public UiButton Highlighted => _shown ? _on : null;

    public override void OnUpdate()
    {
        var input = Runtime.Input;
        int step = SwitchPress.Step(input);
        bool choose = SwitchPress.Choose(input);
        Collect();
        if (_live.Count == 0) { Hide(); return; }
        if (_on == null || !_live.Contains(_on)) _on = _live[0];
        if (step != 0 || choose)
        {
            if (!_shown) _shown = true;
            else if (step != 0) _on = _live[((_live.IndexOf(_on) + step) % _live.Count + _live.Count) % _live.Count];
            else _on.Click();
        }
        Place();
    }

    public override void OnDisable() => Hide();

    private void Collect()
    {
        _live.Clear();
        var top = Layers.FirstOrDefault(l => l != null && l.Live);
        foreach (var b in Order)
        {
            if (b == null || !b.Interactable || !b.IsActiveAndEnabled) continue;
            if (top != null && !Under(b.GameObject, top)) continue;
            _live.Add(b);
        }
    }

    private static bool Under(GameObject o, GameObject root)
    {
        for (; o != null; o = o.Parent) if (o == root) return true;
        return false;
    }

    private void Place()
    {
        var rect = _on?.GetComponent<UiRect>();
        if (!_shown || rect == null || Ring.Length < 4) { Hide(); return; }
        var canvas = new Vector2(RenderContext.CanvasWidth, RenderContext.CanvasHeight);
        var centre = rect.Position * canvas + (new Vector2(0.5f, 0.5f) - rect.Pivot) * rect.Size;
        var half = rect.Size / 2 + new Vector2(Margin + Thickness / 2);
        var across = new Vector2(2 * half.X + Thickness, Thickness);
        var down = new Vector2(Thickness, 2 * half.Y + Thickness);
        Bar(Ring[0], centre - new Vector2(0, half.Y), across, rect.Order);
        Bar(Ring[1], centre + new Vector2(0, half.Y), across, rect.Order);
        Bar(Ring[2], centre - new Vector2(half.X, 0), down, rect.Order);
        Bar(Ring[3], centre + new Vector2(half.X, 0), down, rect.Order);

        static void Bar(UiImage bar, Vector2 at, Vector2 size, int order)
        {
            var r = bar.GetComponent<UiRect>();
            r.Position = at / new Vector2(RenderContext.CanvasWidth, RenderContext.CanvasHeight);
            r.Size = size;
            r.Order = order + 2;
            bar.Enabled = true;
        }
    }

    private void Hide()
    {
        foreach (var bar in Ring) if (bar != null) bar.Enabled = false;
    }
}
