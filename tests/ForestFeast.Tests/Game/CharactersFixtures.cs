using ForestFeast.Engine;
using ForestFeast.Scenes;
using Guide;
using UI.Camera;

namespace ForestFeast.Tests.Game;

/// <summary>Small pieces shared by the character and sound tests: a rig with named, empty animations, clips without
/// files, and a stage with the guide, its voice, the ambient sounds and receivers for the cycle's messages.</summary>
public static class CharactersFixtures
{
    public static readonly string[] GuideAnimations = { "face_idle", "walk", "cheer1", "cheer2", "stand", "face_talk", "face_smile", "wave" };

    public static Rig Rig(params string[] animations)
    {
        var rig = new Rig { Name = "test" };
        foreach (var a in animations)
            rig.Animations[a] = new Rig.Animation { Name = a, Length = 1, Bones = [], Parts = [] };
        return rig;
    }

    public static SkeletonAnimator Skeleton(GameObject go, params string[] animations) =>
        go.Add<SkeletonAnimator>(s => s.Rig = Rig(animations));

    public static AudioClip Clip(string name, float length = 1f) => new(name, "test/" + name + ".ogg", length);

    public static AudioSource Source(TestWorld w, GameObject parent, string name) => w.Obj(name, parent).AddComponent<AudioSource>();

    /// <summary>The trace's "clip" events of one labelled source, in order.</summary>
    public static List<TraceEvent> PlayedEvents(TestWorld w, string label) =>
        w.Events("clip").Where(e => (string)e["source"] == label).ToList();

    public static List<string> Played(TestWorld w, string label) => PlayedEvents(w, label).Select(e => e.Name).ToList();

    /// <summary>Index in the fake voice set of a clip named "vNN".</summary>
    public static int VoiceIndex(string clipName) => int.Parse(clipName[1..]);

    /// <summary>Records the cycle's messages with the game time they arrived.</summary>
    public sealed class Receiver : Component
    {
        public readonly List<(string Message, double T)> Got = new();
        private void Note(string m) => Got.Add((m, Runtime.Time.GameTimeExact));
        private void Continue() => Note(Names.Messages.Continue);
        private void ButtonDeActivate() => Note(Names.Messages.ButtonDeActivate);
        private void LetsGetGoing() => Note(Names.Messages.LetsGetGoing);
        public IEnumerable<double> Times(string message) => Got.Where(g => g.Message == message).Select(g => g.T);
    }

    public sealed record Stage(
        SoundHolder Voice, SkeletonAnimator GuidePose, CameraAutoMove Cam, CameraAutoMove Sizing,
        AudioHolder Ambience, Receiver Controller, Receiver Spawner);

    /// <summary>The walking camera and the guide's walking carrier, with the guide (its poses) on the carrier.</summary>
    public static (CameraAutoMove Cam, CameraAutoMove Sizing, GameObject Guide, SkeletonAnimator Pose) WalkingGuide(TestWorld w)
    {
        var cam = w.Obj(Names.Objects.MainCamera).AddComponent<CameraAutoMove>();
        var sizing = w.Obj(Names.Objects.SizingGuide).AddComponent<CameraAutoMove>();
        var guide = w.Obj(Names.Objects.Guide, sizing.GameObject);
        var pose = Skeleton(guide, GuideAnimations);
        guide.Add<GController>(Kit.Fill);
        return (cam, sizing, guide, pose);
    }

    /// <summary>Guide (poses and voice, with a fake 44-clip set named "v00".."v43"), its stop-and-go, the ambient
    /// sounds with fake animal calls ("call1".."call12"), and receivers on "Controller" and "AnimalSpawner".</summary>
    public static Stage BuildStage(TestWorld w, Func<int, float> voiceLength = null, float footsteps = 1f)
    {
        var (cam, sizing, guide, pose) = WalkingGuide(w);
        var voice = guide.Add<SoundHolder>(s =>
        {
            s._randomTaunt = Source(w, guide, "Taunt");
            s._wAnimal = Source(w, guide, "WhatAnimal");
            s._whichA = Source(w, guide, "Name");
            s._food = Source(w, guide, "Food");
            s._whatFood = Source(w, guide, "WhatFood");
            s._kidsCheer = Source(w, guide, "Cheer");
            s._kidsCheer.Clip = Clip("cheer", 2);
        });
        w.Obj(Names.Objects.TemporaryStop).AddComponent<TauntStop>();

        var hold = w.Obj(Names.Objects.HoldAudio);
        var calls = new AudioClip[23];
        calls[0] = Clip("forest", 30);
        for (int i = 1; i <= 12; i++) calls[i] = Clip("call" + i, 1.5f);
        calls[22] = Clip("footsteps", footsteps);
        var ambience = hold.Add<AudioHolder>(a =>
        {
            a.ListofAudio = calls;
            a.RandomList = [];
            a._loopForest = Source(w, hold, "Forest");
            a._loopRandom = Source(w, hold, "Random");
            a._loopWalk = Source(w, hold, "Walk");
            a._animalIntro = Source(w, hold, "Intro");
        });
        var controller = w.Obj(Names.Objects.Controller).AddComponent<Receiver>();
        var spawner = w.Obj(Names.Objects.AnimalSpawner).AddComponent<Receiver>();

        w.Frames(1);
        voiceLength ??= _ => 0.1f;
        voice._current = Enumerable.Range(0, 44).Select(i => Clip($"v{i:D2}", voiceLength(i))).ToArray();
        return new Stage(voice, pose, cam, sizing, ambience, controller, spawner);
    }
}
