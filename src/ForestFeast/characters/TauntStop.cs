using ForestFeast.Engine;
using UI.Camera;

namespace Guide;

/// <summary>Stops the guide and the camera around a line the guide says standing, and sets both going again after it.
/// Keeps no count: every stop stops, every continue continues, whoever stopped the walk in between.</summary>
public class TauntStop : Component
{
    private GameObject _sizingHold;
    private GameObject _guideH;
    private GameObject _cameraH;

    public override void OnStart()
    {
        _sizingHold = Find(Names.Objects.SizingGuide);
        _guideH = Find(Names.Objects.Guide);
        _cameraH = Find(Names.Objects.MainCamera);
    }

    public void StopAndAnim()
    {
        Walking.Set(_sizingHold, false);
        Walking.Set(_cameraH, false);
        _guideH?.GetComponent<GController>()?.idletalk();
    }

    public void ContinueAfterwards()
    {
        Walking.Set(_sizingHold, true);
        Walking.Set(_cameraH, true);
        _guideH?.GetComponent<GController>()?.walknidle();
    }
}
