using ForestFeast.Engine;

/// <summary>Makes an interface graphic blink: switched on or off every <see cref="Interval"/> seconds of game time,
/// the first time <see cref="StartDelay"/> seconds after the start.</summary>
public class ObjectFade : Component
{
    /// <summary>The interface image or text that blinks.</summary>
    public Component imageToToggle;
    public float Interval = 1f;
    public float StartDelay = 0.5f;
    public bool DefaultState = true;
    private bool _isBlinking;

    public override void OnStart()
    {
        if (imageToToggle != null) imageToToggle.Enabled = DefaultState;
        StartBlink();
    }

    public void StartBlink()
    {
        if (_isBlinking || imageToToggle == null) return;
        _isBlinking = true;
        InvokeRepeating(Names.Messages.ToggleState, StartDelay, Interval);
    }

    public void ToggleState()
    {
        if (imageToToggle != null) imageToToggle.Enabled = !imageToToggle.Enabled;
    }
}
