using ForestFeast.Engine;

namespace Assets;

/// <summary>Keeps the game view 16:9 with bars at the sides or at top and bottom, following window changes live.</summary>
public class CameraSizer : Component
{
    public const float TargetAspect = 1.7777778f;

    public override void OnUpdate()
    {
        var cam = GameObject.GetComponent<ForestFeast.Engine.Camera>();
        if (cam == null || Runtime.ScreenHeight <= 0) return;
        cam.Viewport = ViewportFor(Runtime.ScreenWidth, Runtime.ScreenHeight);
    }

    public static ViewRect ViewportFor(float width, float height)
    {
        float r = width / height / TargetAspect;
        return r < 1 ? new ViewRect(0, (1 - r) * 0.5f, 1, r) : new ViewRect((1 - 1 / r) * 0.5f, 0, 1 / r, 1);
    }
}
