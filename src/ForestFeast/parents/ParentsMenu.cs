using System.Collections;
using ForestFeast.Engine;
using UI.Menu;

namespace ForestFeast.Parents;

/// <summary>When the menu starts: opens the corner if a right answer to the parents' question just reloaded it, or,
/// when the play time is up, asks the gate at once before the child plays on (its close button and the play button
/// are gone, so only an answer leads on). The gate stops game time, and with it the curtain's fade, so the curtain
/// is lifted here in real time.</summary>
public class ParentsMenu : Component
{
    public CornerGate Gate;
    /// <summary>Builds the corner on first use and returns it.</summary>
    public Func<Corner> Corner;
    /// <summary>The gate's own close button, hidden while it asks to play on.</summary>
    public GameObject GateClose;
    public GameObject PlayButton;

    public override void OnStart()
    {
        var run = ParentsRun.For(Runtime);
        if (run.OpenCorner)
        {
            run.OpenCorner = false;
            Corner?.Invoke()?.Open();
        }
        else if (run.TimeUp)
        {
            PlayButton?.SetActive(false);
            GateClose?.SetActive(false);
            Gate?.AskToPlayOn();
            StartSequence(LiftCurtain);
        }
    }

    /// <summary>The parents' button.</summary>
    public void OpenGate() => Gate?.AskForCorner();

    private IEnumerator LiftCurtain()
    {
        var curtain = Find(Names.Objects.MainCamera)?.GetComponentInChildren<ScreenFader>()?.FadeImg;
        while (curtain != null && curtain.Enabled && curtain.Color.A > ScreenFader.ClearAlpha)
        {
            curtain.Color = Rgba.Lerp(curtain.Color, Rgba.Clear, CurtainSpeed * Time.RealDeltaTime);
            yield return null;
        }
    }

    /// <summary>As fast as the curtain lifts by itself.</summary>
    public const float CurtainSpeed = 1.5f;
}
