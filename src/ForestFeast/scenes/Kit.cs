using System.Numerics;
using ForestFeast.Engine;
using Guide;
using UI.Camera;

namespace ForestFeast.Scenes;

/// <summary>Shared scene-building pieces: the world's layout constants and helpers that make common objects.</summary>
public static class Kit
{
    /// <summary>The walking surface: the guide's feet and every animal's origin stand on it.</summary>
    public const float GroundY = -8f;
    /// <summary>The camera's height: the glides hold it at this height, so the scene is built around it.</summary>
    public const float CameraY = -2.35f;
    public const float CameraRestSize = 9.01f;
    public const float CameraZ = -15f;
    public const float WalkSpeed = 6f;
    public const float TileWidth = 8f;

    private static readonly Dictionary<(string, float?), Sprite> Sprites = new();

    public static Sprite Sprite(string art, float? worldHeight = null)
    {
        lock (Sprites)
        {
            if (!Sprites.TryGetValue((art, worldHeight), out var s)) Sprites[(art, worldHeight)] = s = Engine.Sprite.Load(art, worldHeight);
            return s;
        }
    }

    public static GameObject Obj(Runtime rt, string name, GameObject parent = null, float x = 0, float y = 0, float z = 0)
        => rt.CreateObject(name, parent, new Vector3(x, y, z));

    public static SpriteRenderer Picture(GameObject go, string art, string layer, int order = 0, float? worldHeight = null, Vector2? pivot = null)
    {
        var sr = go.AddComponent<SpriteRenderer>();
        var sp = Sprite(art, worldHeight);
        if (pivot is Vector2 p)
        {
            sp = new Sprite(sp.Name, sp.ArtPath, sp.Canvas, sp.Size) { Pivot = p };
        }
        sr.Sprite = sp;
        sr.SortingLayerName = layer;
        sr.SortingOrder = order;
        return sr;
    }

    /// <summary>Sets up a particle system's burst: how many, how long it emits, how fast and how widely the bits fly,
    /// how they fall and how long they live. Everything drawn on the particle layer.</summary>
    public static ParticleSystem Burst(ParticleSystem ps, int burst, float rate, float duration, Vector2 velocity, Vector2 spread,
        float gravity, float lifeMin, float lifeMax, float shapeRadius = 0.2f)
    {
        ps.Burst = burst;
        ps.Rate = rate;
        ps.Duration = duration;
        ps.Velocity = velocity;
        ps.VelocitySpread = spread;
        ps.Gravity = gravity;
        ps.LifeMin = lifeMin;
        ps.LifeMax = lifeMax;
        ps.ShapeRadius = shapeRadius;
        ps.SortingLayerName = "Particles";
        return ps;
    }

    /// <summary>"Main Camera" at rest height, walking right after <paramref name="pause"/> seconds.</summary>
    public static GameObject Camera(Runtime rt, float x, float pause, bool walks = true)
    {
        var cam = Obj(rt, Names.Objects.MainCamera, null, x, CameraY, CameraZ);
        cam.Tag = "MainCamera";
        var c = cam.AddComponent<Engine.Camera>();
        c.OrthographicSize = CameraRestSize;
        c.Background = new Rgba(0.66f, 0.85f, 0.96f);
        cam.AddComponent<Assets.CameraSizer>();
        if (walks) cam.Add<CameraAutoMove>(m => { m.Pause = pause; m.Camspeed = WalkSpeed; });
        return cam;
    }

    /// <summary>The guide character with its eight pose slots filled.</summary>
    public static GameObject Guide(Runtime rt, GameObject parent, float x = 0, float y = 0)
    {
        var g = Obj(rt, Names.Objects.Guide, parent, x, y, -1);
        var sk = g.AddComponent<SkeletonAnimator>();
        sk.Rig = Rig.Load("guide", rt.Log);
        sk.SortingLayerName = "Characters";
        sk.SortingOrder = 10;
        g.Add<GController>(Fill);
        return g;
    }

    public static void Fill(GController gc)
    {
        gc.idleFaceAnimationName = "face_idle";
        gc.walkAnimationName = "walk";
        gc.gJob1AnimationName = "cheer1";
        gc.gJob2AnimationName = "cheer2";
        gc.idleBodyAnimationName = "stand";
        gc.talkFaceAnimationName = "face_talk";
        gc.smileFaceAnimationName = "face_smile";
        gc.waivingAnimationName = "wave";
    }

    /// <summary>Sky, drifting clouds, far hills, trees and bushes behind the path, each following the camera at its own rate.</summary>
    public static void Scenery(Runtime rt, GameObject cam)
    {
        // The sky: a smooth gradient (no picture to load or fill) with the sun and faint far clouds on it.
        var sky = Obj(rt, "Sky", cam, 0, 0, 40);
        SkyBand(rt, sky, 4.3875f, 10.745f, Rgba.Parse("#6fb8e6"), Rgba.Parse("#a6d6f2"));
        SkyBand(rt, sky, -5.3625f, 8.775f, Rgba.Parse("#a6d6f2"), Rgba.Parse("#e4f4fb"));
        foreach (var (art, x, y, h) in SkyPictures)
            Picture(Obj(rt, "SkyPicture", sky, x, y, 0), art, "Sky", 0, h);

        // Clouds ride with the camera and drift slowly left by themselves, so they keep moving while the guide stands.
        var cloudBand = Obj(rt, "CloudBand", cam, 0, 5.6f, 35);
        for (int i = 0; i < 3; i++)
        {
            var cl = Obj(rt, "Clouds", cloudBand, -16 + i * 16, i % 2 == 0 ? 0.4f : -0.6f, 0);
            cl.Tag = Names.Tags.Enviorment;
            Picture(cl, "world/clouds.svg", "Sky", 1, 3.2f + (i % 2) * 0.6f);
            cl.Add<CameraAutoMove>(m => { m.Camspeed = -0.35f; m.Pause = 0; });
            cl.Add<WrapAround>(w => { w.MinX = -24; w.Band = 48; });
        }

        Layer(rt, cam, "Hills", "world/hills_far.svg", 0.85f, GroundY + 3.0f, 30, 7f, 0);
        Layer(rt, cam, "Trees", "world/trees.svg", 0.6f, GroundY + 5.3f, 25, 11f, 1);
        Layer(rt, cam, "Bushes", "world/bushes.svg", 0.25f, GroundY + 1.55f, 20, 3.5f, 2);
    }

    private static readonly (string Art, float X, float Y, float Height)[] SkyPictures =
    {
        ("world/sun.svg", 6.774f, 6.055f, 5.953f),
        ("world/far_cloud_1.svg", -11.115f, 6.942f, 2.679f),
        ("world/far_cloud_2.svg", -4.281f, 4.312f, 1.554f),
        ("world/far_cloud_3.svg", 0.404f, 7.516f, 2.120f),
        ("world/far_cloud_4.svg", 13.329f, 4.226f, 2.345f),
        ("world/far_cloud_5.svg", -13.332f, 1.938f, 1.581f),
        ("world/far_cloud_6.svg", 11.483f, 7.897f, 1.238f),
    };

    /// <summary>A band of the sky's gradient, wide enough for any window shape.</summary>
    private static void SkyBand(Runtime rt, GameObject sky, float y, float height, Rgba top, Rgba bottom)
    {
        Obj(rt, "SkyBand", sky, 0, y, 0).Add<RectRenderer>(r =>
        {
            r.Size = new Vector2(80, height);
            r.Color = top;
            r.Bottom = bottom;
            r.SortingLayerName = "Sky";
            r.SortingOrder = -1;
        });
    }

    private static void Layer(Runtime rt, GameObject cam, string name, string art, float follow, float y, float z, float height, int order)
    {
        var layer = Obj(rt, name, null, cam.Position.X, y, z);
        layer.Add<ParallaxLayer>(p => { p.Follow = follow; p.StripWidth = 32f * height / height; p.Camera = cam; });
        var sp = Sprite(art, height);
        float w = sp.Size.X;
        layer.GetComponent<ParallaxLayer>().StripWidth = w;
        for (int i = -1; i <= 1; i++)
        {
            var strip = Obj(rt, name + "Strip", layer, i * (w - 0.02f), 0, 0);
            Picture(strip, art, "Background", order, height);
        }
    }

    /// <summary>The ground strip: tile templates laid ahead by the generator and removed behind the view.</summary>
    public static GameObject Ground(Runtime rt, GameObject cam)
    {
        var ground = Obj(rt, "Ground", null, 0, GroundY, 0);
        var gen = Obj(rt, "PlatformGenerator", null, 0, GroundY, 0);
        var genPoint = Obj(rt, "GenerationPoint", cam, 26, 0, 15);
        var templates = new List<GameObject>();
        for (int i = 1; i <= 4; i++)
        {
            var t = rt.CreateTemplate("GroundTile" + i);
            var sr = t.AddComponent<SpriteRenderer>();
            var sp = Sprite($"world/ground_{i}.svg");
            sr.Sprite = new Sprite(sp.Name, sp.ArtPath, sp.Canvas, new Vector2(TileWidth + 0.03f, sp.Size.Y / sp.Size.X * TileWidth)) { Pivot = new Vector2(0.5f, 40f / 450f) };
            sr.SortingLayerName = "Ground";
            t.AddComponent<TerrainRemover>();
            templates.Add(t);
        }
        gen.Add<PlatformGenerator>(p =>
        {
            p.Parent = ground;
            p.generationPoint = genPoint;
            p.platformWidth = TileWidth;
            p.distanceBetween = 0;
            p._objects = templates.ToArray();
            p._thisVector = new Vector3(cam.Position.X - 40, GroundY, 0);
        });
        return gen;
    }
}
