using System.Numerics;
using Animal;
using Assets;
using Data;
using Food;
using ForestFeast.Engine;
using Guide;
using Spawners;
using UI.Button;
using UI.Camera;

namespace ForestFeast.Scenes;

/// <summary>
/// The game scene: the guide walks right over an endless ground strip and meets one animal after another.
///
/// Layout from the timings (world units; the guide and camera walk at 6 units per second):
/// - From the moment the guide sensor enters an animal's hearing area to the stop for feeding, the guide walks
///   6.5 s: 2 s until it stops for the question, then (after the question) 3 s until it names the animal, 0.5 s to
///   "Continue" and 1 s to the stop. That is 39 units (<see cref="WalkBeforeFeeding"/>).
/// - At the stop the guide should stand <see cref="GuideToAnimal"/> units left of the animal, where both fit the
///   zoomed view (size 7.5 shows about 13 units either side). So the hearing area's near edge lies
///   39 + 6.5 - 1.2 (the sensor is 1.2 ahead of the guide) = 44.3 units left of the animal.
/// - The camera walks 7 units ahead of the guide, so when it stops it is within half a unit of the animal: the glide
///   (0.03 of the rest per physics step, 99 % in its 3 s) centres the animal exactly. The glides hold the camera at
///   height -2.35, so that is the camera's height throughout and the ground is laid below it.
/// - Exactly one animal per cycle: each animal carries the spawning trigger for the next one just past itself
///   (<see cref="NextSpawnAhead"/>), which the guide enters only after it has walked on. The spawner rides
///   <see cref="SpawnerAhead"/> units ahead of the guide, so the next animal appears far off-screen and its hearing
///   area is entered after about 86 units (14 s) of walking after "LetsGetGoing".
/// - The praise taunt comes 7.5 to 12 s after "LetsGetGoing", that is after at most 72 units of walking (the guide
///   stands while it speaks). Each animal carries a taunt area 7 units before its own hearing area, which the guide
///   reaches after at least 79 units of walking, when the praise taunt is over; the taunt stops the guide while it
///   speaks, so it is over before the hearing area is reached and no two lines overlap.
/// - The first animal: the spawner starts only <see cref="FirstSpawnerAhead"/> units ahead and a spawning trigger lies
///   just ahead of the start; the first taunt then comes about 6 s in and the first animal is heard at about 10 s.
/// Passed animals are removed once they fall behind the view ("PlatformDestructionPoint" trails the camera by 30).
/// </summary>
public static class PrototypeScene
{
    public const float StartPause = 1f;
    public const float GuideOffsetX = -7f;
    public const float SensorAhead = 1.2f;
    public const float WalkBeforeFeeding = 6.5f * Kit.WalkSpeed;
    public const float GuideToAnimal = 6.5f;
    public const float HearingToAnimal = WalkBeforeFeeding + GuideToAnimal - SensorAhead;
    public const float SpawnerAhead = 125f;
    public const float FirstSpawnerAhead = 78f;
    public const float NextSpawnAhead = 2f;
    /// <summary>The taunt area's distance before the hearing area.</summary>
    public const float TauntBeforeHearing = 7f;

    /// <summary>Where the three foods sit, relative to the camera: on the right of the zoomed view.</summary>
    public const float FoodX = 9.6f;
    public static readonly float[] FoodSlots = { 3.0f, 0.1f, -2.8f };
    public const float FoodSize = 2.1f;

    public static void Build(Runtime rt)
    {
        var cam = Kit.Camera(rt, 0, StartPause);
        cam.AddComponent<CameraZoomin>();
        cam.Add<CameraLerp>(l => l.Speed = 3f);
        Kit.Obj(rt, Names.Objects.PlatformDestructionPoint, cam, -30, 0, 15);
        Kit.Scenery(rt, cam);
        Kit.Ground(rt, cam);

        // The guide, carried along by "SizingGuide".
        var sizing = Kit.Obj(rt, Names.Objects.SizingGuide, null, GuideOffsetX, Kit.GroundY, -1);
        var walk = sizing.Add<CameraAutoMove>(m => { m.Pause = StartPause; m.Camspeed = Kit.WalkSpeed; });
        var guide = Kit.Guide(rt, sizing);
        Voice(rt, guide);
        var sensor = Kit.Obj(rt, "GuideSensor", sizing, SensorAhead, 2f, 0);
        sensor.Tag = Names.Tags.Check;
        sensor.Layer = Names.Layers.GuideSensor;
        sensor.Add<BoxCollider2D>(b => b.Size = new Vector2(0.6f, 4f));
        sensor.AddComponent<TauntCheck>();

        // Animals: placed by the spawner riding ahead of the guide, under "HoldAnimals".
        var animals = Kit.Obj(rt, Names.Objects.HoldAnimals);
        var spawner = Kit.Obj(rt, Names.Objects.AnimalSpawner, sizing, FirstSpawnerAhead, 1f, 0);
        spawner.Tag = Names.Tags.AnimalSpawnerTag;
        var templates = Animals.Templates(rt);
        spawner.Add<AnimalSpawn>(s => { s.LandAnimals = templates; s.AValues = new Vector3(0.2f, 0.6f, 0); });
        spawner.Add<SpawnerLead>(l => l.Later = SpawnerAhead);
        Kit.Obj(rt, Names.Objects.Picker).AddComponent<Picker>();
        var first = Kit.Obj(rt, "FirstSpawn", null, 2f, Kit.GroundY + 3, 0);
        first.Add<BoxCollider2D>(b => b.Size = new Vector2(1f, 10f));
        first.AddComponent<Check>();

        Kit.Obj(rt, Names.Objects.TemporaryStop).AddComponent<TauntStop>();
        Ambience(rt, walk);
        var foods = FoodChoice(rt, cam);
        Effects(rt);
        Kit.Obj(rt, "Touch").AddComponent<InputTouch>();
        PauseMenu.Build(rt, foods);
        FeedingWays.Watch(rt, foods[0]);
        Helping.Game(rt, guide, animals);
    }

    /// <summary>The guide's voice: six sources for the lines (on the voice bus) and the children's cheer (an effect).</summary>
    private static void Voice(Runtime rt, GameObject guide)
    {
        AudioSource Src(string name, float volume, MixBus bus = MixBus.Voice)
        {
            var s = Kit.Obj(rt, name, guide).AddComponent<AudioSource>();
            s.Volume = volume;
            s.Bus = bus;
            return s;
        }
        guide.Add<SoundHolder>(h =>
        {
            h._randomTaunt = Src("TauntVoice", 1f);
            h._wAnimal = Src("QuestionVoice", 1f);
            h._whichA = Src("NameVoice", 1f);
            h._food = Src("PraiseVoice", 1f);
            h._whatFood = Src("FoodQuestionVoice", 1f);
            h._kidsCheer = Src("Cheer", 0.3f, MixBus.Effects);
            h._kidsCheer.Clip = rt.Resources.LoadClip("sfx/cheer");
        });
    }

    /// <summary>Forest ambience, random sounds, footsteps and the animals' calls, on "HoldAudio"; each on its bus.</summary>
    private static void Ambience(Runtime rt, CameraAutoMove walk)
    {
        var hold = Kit.Obj(rt, Names.Objects.HoldAudio);
        AudioSource Src(string name, float volume, MixBus bus, bool loop = false)
        {
            var s = Kit.Obj(rt, name, hold).AddComponent<AudioSource>();
            s.Volume = volume;
            s.Loop = loop;
            s.Bus = bus;
            return s;
        }
        var table = AmbientClips(rt);
        var steps = Src("Footsteps", 0.45f, MixBus.Footsteps);
        hold.Add<AudioHolder>(a =>
        {
            a.ListofAudio = table;
            a.RandomList = rt.Resources.LoadAllClips("ambience/random");
            a._loopForest = Src("Forest", 0.3f, MixBus.Ambience, loop: true);
            a._loopRandom = Src("RandomSounds", 0.4f, MixBus.Ambience);
            a._loopWalk = steps;
            a._animalIntro = Src("AnimalCall", 1f, MixBus.Effects);
        });
        hold.Add<FootstepsFollowWalk>(f => { f.Steps = steps; f.Walk = walk; });
    }

    /// <summary>The ambient clip table: the forest, the animals' calls in the order of their names, footsteps last. The
    /// entries between the calls and the footsteps are not played; they hold eating sounds so the table is complete.</summary>
    private static AudioClip[] AmbientClips(Runtime rt)
    {
        var table = new AudioClip[AudioHolder.FootstepsEntry + 1];
        table[AudioHolder.ForestEntry] = rt.Resources.LoadClip("ambience/forest_loop");
        foreach (var animal in AnimalTable.ByName) table[AudioHolder.CallEntry(animal)] = rt.Resources.LoadClip(animal.CallClip);
        int firstSpare = AudioHolder.CallEntry(AnimalTable.ByName[^1]) + 1;
        for (int i = firstSpare; i < AudioHolder.FootstepsEntry; i++)
            table[i] = rt.Resources.LoadClip(AnimalTable.ByName[(i - firstSpare) % AnimalTable.ByName.Count].EatClip);
        table[AudioHolder.FootstepsEntry] = rt.Resources.LoadClip("sfx/footsteps");
        return table;
    }

    /// <summary>The three foods in their holders (shown by the food controller 7 s after they are prepared), riding with
    /// the camera on the right of the view. The first is the right-food object.</summary>
    private static GameObject[] FoodChoice(Runtime rt, GameObject cam)
    {
        var holderRoot = Kit.Obj(rt, Names.Objects.FoodHolder, cam, 0, 0, 14);
        holderRoot.Tag = Names.Tags.FoodHolderTag;
        var sprites = Names.Foods.All.Select(f => Kit.Sprite($"foods/{f}.svg", FoodSize)).ToArray();
        var holders = new GameObject[3];
        var foods = new GameObject[3];
        var renderers = new SpriteRenderer[3];
        for (int i = 0; i < 3; i++)
        {
            var holder = Kit.Obj(rt, "FoodSlot" + (i + 1), holderRoot, FoodX, FoodSlots[i], 1);
            var plate = Kit.Obj(rt, "Plate", holder, 0, -0.1f, 0.2f);
            var plateSr = Kit.Picture(plate, "world/plate.svg", "Food", 0, FoodSize * 1.3f);
            var food = Kit.Obj(rt, "FoodChoice" + (i + 1), holder, 0, 0, 0);
            food.Layer = Names.Layers.DraggableFood;
            var sr = food.AddComponent<SpriteRenderer>();
            sr.SortingLayerName = "Food";
            sr.SortingOrder = 2;
            food.Add<BoxCollider2D>(b => b.Size = new Vector2(FoodSize * 1.1f, FoodSize * 1.1f));
            int index = i;
            food.Add<DragObject>(d => { d.Food1 = index == 0; d.Food2 = index != 0; });
            holder.Add<ImageFade>(f => f.ImageOfObject = new[] { sr, plateSr });
            holder.SetActive(false);
            (holders[i], foods[i], renderers[i]) = (holder, food, sr);
        }
        var controller = Kit.Obj(rt, Names.Objects.Controller);
        controller.Add<ButtonController>(b =>
        {
            b.ButtonHolder = foods;
            b.Foodholder = holders;
            b.MainC = cam.GetComponent<Engine.Camera>();
        });
        holderRoot.Add<FoodSpawner>(s =>
        {
            s.Foods = sprites;
            s.Box = FoodSlots.ToArray();
            s.SpriteRHolder = renderers;
            s.Controller = controller;
            s.FImageHolder = foods;
            s.FixedXPos = FoodX;
        });
        return foods;
    }

    /// <summary>Chew and spew particles, kept at the mouth of the animal being fed.</summary>
    private static void Effects(Runtime rt)
    {
        var eat = Kit.Obj(rt, Names.Objects.EatParticle);
        var chew = eat.AddComponent<ParticleSystem>();
        Burst(chew, new Vector2(-1.5f, 3.5f));
        eat.AddComponent<FollowAnimalMouth>();
        eat.AddComponent<EatParticle>();

        var spewHolder = Kit.Obj(rt, Names.Objects.SetFoodB);
        var spew = spewHolder.AddComponent<ParticleSystem>();
        Burst(spew, new Vector2(-5.5f, 3f));
        spewHolder.AddComponent<FollowAnimalMouth>();
        spewHolder.Add<SetFoodBits>(s => s._foodSpew = spew);
    }

    private static void Burst(ParticleSystem ps, Vector2 velocity) =>
        Kit.Burst(ps, 26, 14, 0.8f, velocity, new Vector2(2.2f, 1.8f), -11f, 0.6f, 1.1f);
}
