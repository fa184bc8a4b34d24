using System.Numerics;
using ForestFeast.Engine;

/// <summary>A repeating scenery strip that follows the camera at a fraction of its movement, so far layers seem to
/// move slowly and near ones fast. Its children are the strip's copies, laid side by side to cover the view.</summary>
public class ParallaxLayer : Component
{
    /// <summary>0 = fixed in the world like the ground, 1 = moves with the camera (infinitely far).</summary>
    public float Follow = 0.5f;
    public float StripWidth = 32f;
    public GameObject Camera;
    private float _startCamX, _startX;

    public override void OnStart()
    {
        Camera ??= Find(Names.Objects.MainCamera);
        _startCamX = Camera?.Position.X ?? 0;
        _startX = GameObject.Position.X;
    }

    public override void OnUpdate()
    {
        if (Camera == null || Camera.Destroyed) return;
        float camX = Camera.Position.X;
        float x = _startX + (camX - _startCamX) * Follow;
        // Wrap by whole strips so the copies always straddle the camera.
        float offset = camX - x;
        float k = MathF.Floor(offset / StripWidth + 0.5f);
        var p = GameObject.Position;
        GameObject.Position = new Vector3(x + k * StripWidth, p.Y, p.Z);
    }
}
