/*
 * Looks the tagged layers up afresh on every call, so ones added since are included, and has
 * Walking.Set switch each one's CameraAutoMove.
 */
using ForestFeast.Engine;
using UI.Camera;

/// <summary>Halts and resumes every self-moving scenery layer (tag "Enviorment").</summary>
public class StopChildren : Component
{
    public GameObject[] HoldEnviorments = Array.Empty<GameObject>();

    public void StopMovement() => Switch(false);
    public void StartMovement() => Switch(true);

    private void Switch(bool on)
    {
        HoldEnviorments = FindAllWithTag(Names.Tags.Enviorment);
        foreach (var o in HoldEnviorments) Walking.Set(o, on);
    }
}
