using System.Numerics;
using ForestFeast.Engine;
using Guide;

namespace ForestFeast.Scenes;

/// <summary>A review scene: every character and prop side by side with its name.</summary>
public static class GalleryScene
{
    public static void Build(Runtime rt)
    {
        var cam = Kit.Camera(rt, 0, 0, walks: false);
        cam.GetComponent<Engine.Camera>().Background = new Rgba(0.93f, 0.96f, 0.9f);
        var poses = new (string Label, Action<GController> Pose)[]
        {
            ("walk", g => g.walknidle()), ("stand", g => g.idlenidle()), ("talk", g => g.idletalk()), ("smile", g => g.idlesmile()),
            ("wave", g => g.idlewave()), ("walk + talk", g => g.walkntalk()), ("cheer 1", g => g.idlegoodjob1()), ("cheer 2", g => g.idlegoodjob2()),
        };
        for (int i = 0; i < poses.Length; i++)
        {
            float x = -14 + i * 4f;
            var holder = Kit.Obj(rt, "Pose " + poses[i].Label, null, x, -3f, 0);
            var g = Kit.Guide(rt, holder);
            g.LocalScale = new Vector3(0.75f, 0.75f, 1);
            holder.Add<PoseOnStart>(p => p.Pose = poses[i].Pose);
            Label(rt, poses[i].Label, (x + 16f) / 32f, 0.86f);
        }
    }

    public static void Label(Runtime rt, string text, float nx, float ny, float size = 34)
    {
        var l = Kit.Obj(rt, "Label " + text);
        l.Add<UiRect>(r => { r.Position = new Vector2(nx, ny); r.Size = new Vector2(360, 60); });
        l.Add<UiText>(t => { t.Text = text; t.FontSize = size; });
    }

    /// <summary>Sets a guide's pose when the scene starts.</summary>
    public sealed class PoseOnStart : Component
    {
        public Action<GController> Pose;
        public override void OnStart()
        {
            var gc = GameObject.GetComponentInChildren<GController>();
            if (gc != null) Pose?.Invoke(gc);
        }
    }
}
