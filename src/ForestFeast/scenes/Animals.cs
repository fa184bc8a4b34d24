using System.Numerics;
using Animal;
using Data;
using ForestFeast.Engine;

namespace ForestFeast.Scenes;

/// <summary>The animal templates, one per row of <see cref="AnimalTable"/>. Each carries, besides its art and controller: its head area (the drop target,
/// on the layer queries never find), its hearing area well before it with a taunt area before that, and the spawning trigger
/// for the next animal just past it — so each cycle places exactly one next animal at the right distance (see PrototypeScene).</summary>
public static class Animals
{
    /// <summary>Where the hearing area's near edge sits, left of the animal (see the layout in PrototypeScene).</summary>
    public static float HearingEdge => -PrototypeScene.HearingToAnimal;

    /// <summary>Where an animal's head area sits relative to the animal's feet on the path, in world units.</summary>
    public static Vector2 HeadOffset(string name, Log log = null)
    {
        var rig = Rig.Load(name.ToLowerInvariant(), log);
        if (rig == null || !rig.Anchors.TryGetValue("head", out var a)) return new Vector2(-1, 3);
        float k = AnimalTable.Named(name)?.Scale ?? 1f;
        return new Vector2(a[0] - rig.Origin.X, rig.Origin.Y - a[1]) / rig.UnitsPerWorld * k;
    }

    public static GameObject[] Templates(Runtime rt)
    {
        var water = rt.Resources.LoadMaterial("Effects/water");
        return AnimalTable.Rows.Select(a => Template(rt, a, water)).ToArray();
    }

    private static GameObject Template(Runtime rt, AnimalKind animal, Material water)
    {
        var root = rt.CreateTemplate(animal.Name);
        root.AddComponent<Identifier>();
        root.AddComponent<TerrainRemover>();

        // The spawner raises some animals by a fixed height; the art is lowered by the same amount so every animal
        // stands on the path.
        var body = rt.CreateObject("Body", root, new Vector3(0, -animal.Lift, 0));
        body.LocalScale = new Vector3(animal.Scale, animal.Scale, 1);
        var sk = body.AddComponent<SkeletonAnimator>();
        sk.Rig = Rig.Load(animal.Stem, rt.Log);
        sk.SortingLayerName = "Characters";
        sk.SortingOrder = 5;

        var eating = rt.CreateObject("EatSound", body).AddComponent<AudioSource>();
        var puking = rt.CreateObject("SpitSound", body).AddComponent<AudioSource>();
        eating.Volume = 0.8f;
        puking.Volume = 0.85f;
        eating.Bus = puking.Bus = MixBus.Effects;

        var mouth = sk.AnchorLocal("mouth", out _) ?? new Vector2(-1, 2);
        var splash = rt.CreateObject("PukeWater", body, new Vector3(mouth, -0.5f));
        var ps = Kit.Burst(splash.AddComponent<ParticleSystem>(), 22, 0, 0.2f, new Vector2(-4.5f, 2.5f), new Vector2(2f, 2f), -12f, 0.5f, 0.9f);
        ps.Material = water;

        body.Add<AnimalController>(c =>
        {
            c.idleAnimationName = "idle";
            c.bahAnimationName = "spit";
            c.eatAnimationName = "eat";
            c._animalBah = rt.Resources.LoadClip(animal.SpitClip);
            c._animaleat = rt.Resources.LoadClip(animal.EatClip);
            c.Puking = puking;
            c.Eating = eating;
            c.PukeWater = ps;
        });

        var head = sk.AnchorLocal("head", out float radius) ?? new Vector2(-1, 3);
        var headArea = rt.CreateObject("HeadArea", body, new Vector3(head, 0));
        headArea.Tag = Names.Tags.HeadArea;
        headArea.Layer = Names.Layers.IgnoreQueries;
        headArea.Add<CircleCollider2D>(c => c.Radius = Math.Max(radius, 1.0f));

        var hearing = rt.CreateObject("HearingArea", root, new Vector3(HearingEdge - 0.5f, 3, 0));
        hearing.Add<BoxCollider2D>(b => b.Size = new Vector2(1f, 10f));
        hearing.AddComponent<HearAnimal>();

        var next = rt.CreateObject("NextSpawn", root, new Vector3(PrototypeScene.NextSpawnAhead + 0.5f, 3, 0));
        next.Add<BoxCollider2D>(b => b.Size = new Vector2(1f, 10f));
        next.AddComponent<Check>();

        var taunt = rt.CreateObject("TauntArea", root, new Vector3(HearingEdge - PrototypeScene.TauntBeforeHearing - 0.5f, 3, 0));
        taunt.Tag = Names.Tags.Taunt;
        taunt.Add<BoxCollider2D>(b => b.Size = new Vector2(1f, 10f));
        return root;
    }
}
