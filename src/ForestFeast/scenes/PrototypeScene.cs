using System.Numerics;
using ForestFeast.Engine;
using UI.Camera;

namespace ForestFeast.Scenes;

/// <summary>The game scene: the guide walks right over an endless ground strip, and animals come along.</summary>
public static class PrototypeScene
{
    /// <summary>Seconds the walk waits after the scene starts (while the fade-in runs).</summary>
    public const float StartPause = 1f;
    /// <summary>The guide walks left of the view's centre, so what comes from the right is seen early.</summary>
    public const float GuideOffsetX = -7f;

    public static void Build(Runtime rt)
    {
        var cam = Kit.Camera(rt, 0, StartPause);
        Kit.Obj(rt, Names.Objects.PlatformDestructionPoint, cam, -30, 0, 15);
        Kit.Scenery(rt, cam);
        Kit.Ground(rt, cam);

        var sizing = Kit.Obj(rt, Names.Objects.SizingGuide, null, GuideOffsetX, Kit.GroundY, -1);
        sizing.Add<CameraAutoMove>(m => { m.Pause = StartPause; m.Camspeed = Kit.WalkSpeed; });
        var guide = Kit.Guide(rt, sizing);
        var sensor = Kit.Obj(rt, "GuideSensor", sizing, 1.2f, 2f, 0);
        sensor.Tag = Names.Tags.Check;
        sensor.Layer = Names.Layers.GuideSensor;
        sensor.Add<BoxCollider2D>(b => b.Size = new Vector2(0.6f, 4f));
        _ = guide;
    }
}
