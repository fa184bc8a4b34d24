using System.Numerics;
using ForestFeast.Engine;

namespace ForestFeast.Menus;

/// <summary>A rig drawn as interface pictures: its parts at rest, one over another in draw order on one rectangle
/// (every part is drawn on the rig's whole canvas), so a character can stand on a pop-up above a dimmed scene.
/// It breathes, and swaps parts (blinks) on the timing of one of the rig's looping animations.</summary>
public sealed class PictureRig : Component
{
    public Rig Rig;
    /// <summary>The animation whose part swaps it follows; its length is also the length of one breath.</summary>
    public string Animation = "idle";
    /// <summary>How much taller it stands at the top of a breath (it widens by half as much).</summary>
    public float Breath = 0.014f;

    private readonly Dictionary<int, UiImage> _images = new();
    private readonly Dictionary<string, Sprite> _sprites = new();
    private float _time;

    /// <summary>Lays the rig's parts out under <paramref name="go"/>: the rig's origin (between the feet) at reference
    /// canvas point <paramref name="feet"/>, drawn at <paramref name="pixelsPerUnit"/> reference pixels per canvas unit.</summary>
    public static PictureRig Show(GameObject go, Rig rig, Vector2 feet, float pixelsPerUnit, int order)
    {
        var picture = go.AddComponent<PictureRig>();
        picture.Rig = rig;
        if (rig == null || rig.Canvas.X <= 0 || rig.Canvas.Y <= 0) return picture;
        var at = new Vector2(feet.X / RenderContext.CanvasWidth, feet.Y / RenderContext.CanvasHeight);
        var pivot = rig.Origin / rig.Canvas;
        foreach (var bone in rig.Bones.Where(b => b.RestPart != null && b.Parts.ContainsKey(b.RestPart)).OrderBy(b => b.Order).ThenBy(b => b.Index))
        {
            var part = go.Runtime.CreateObject(go.Name + " " + bone.Name, go, Vector3.Zero);
            part.Add<UiRect>(r => { r.Position = at; r.Size = rig.Canvas * pixelsPerUnit; r.Pivot = pivot; r.Order = order; });
            picture._images[bone.Index] = part.Add<UiImage>(i => i.Sprite = picture.SpriteOf(bone.Parts[bone.RestPart]));
        }
        return picture;
    }

    /// <summary>The outline of the whole picture on the reference canvas: left, top, width, height.</summary>
    public static (float X, float Y, float W, float H) Bounds(Rig rig, Vector2 feet, float pixelsPerUnit) =>
        (feet.X - rig.Origin.X * pixelsPerUnit, feet.Y - rig.Origin.Y * pixelsPerUnit, rig.Canvas.X * pixelsPerUnit, rig.Canvas.Y * pixelsPerUnit);

    public override void OnUpdate()
    {
        if (Rig == null || !Rig.Animations.TryGetValue(Animation, out var a) || a.Length <= 0) return;
        _time = (_time + Time.DeltaTime) % a.Length;
        float s = (1 - MathF.Cos(_time / a.Length * 2 * MathF.PI)) / 2;
        GameObject.LocalScale = new Vector3(1 + Breath * s / 2, 1 + Breath * s, 1);
        foreach (var pt in a.Parts)
        {
            if (!_images.TryGetValue(pt.Bone, out var image) || pt.Names.Length == 0) continue;
            string name = pt.Names[0];
            for (int k = 0; k < pt.Times.Length; k++) if (pt.Times[k] <= _time + 1e-5f) name = pt.Names[k];
            if (name != null && Rig.Bones[pt.Bone].Parts.TryGetValue(name, out var path)) image.Sprite = SpriteOf(path);
        }
    }

    /// <summary>Every part shares the rig's canvas, so its sprite needs no file read.</summary>
    private Sprite SpriteOf(string path)
    {
        if (!_sprites.TryGetValue(path, out var s))
            _sprites[path] = s = new Sprite(Path.GetFileNameWithoutExtension(path), path, Rig.Canvas, Rig.Canvas / Rig.UnitsPerWorld);
        return s;
    }
}
