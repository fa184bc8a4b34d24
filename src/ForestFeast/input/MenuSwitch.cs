using ForestFeast.Engine;

namespace ForestFeast.Ways;

/// <summary>In the menu a switch (Space, Enter, a gamepad's A) taps the guide, which starts the game, unless a panel
/// (the languages, the parents' question, the parents' corner) is open over it. Presses in the half second after one
/// are not taken.</summary>
public class MenuSwitch : Component
{
    public string Guide = Names.Objects.Guide;
    public string Going = Names.Messages.LetsGo;
    /// <summary>Panels that, while open, keep the switch from tapping the guide.</summary>
    public string[] Covers = { Names.MenuParts.LanguagePanel, Names.MenuParts.GatePanel, Names.Parents.Corner };

    private bool _pending;
    private double _tappedAt = double.NegativeInfinity;

    /// <summary>A press seen before this component ran (the one that brought it into the scene).</summary>
    public void TakePress() => _pending = true;

    public override void OnUpdate()
    {
        bool press = _pending || SwitchPress.Choose(Runtime.Input);
        _pending = false;
        double now = Time.RealTime;
        if (!press || now - _tappedAt < SwitchControl.Guard || Time.TimeScale == 0) return;
        foreach (var cover in Covers)
            if (Find(cover) != null) return;
        _tappedAt = now;
        Broadcast(Find(Guide), Going);
    }
}
