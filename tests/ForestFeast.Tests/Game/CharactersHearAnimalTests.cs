/*
 * Moves a sensor box onto a bear's collider and checks, from the recorded events, that a sensor
 * tagged Check sounds the animal call and about two seconds later the question. Build places the
 * two apart with the guide already walking, and Enter makes one overlap and ends it. The second
 * test follows a single entry through time, so each of its checks depends on the runs before it.
 */
using System.Numerics;
using Animal;
using Data;
using ForestFeast.Engine;
using Guide;
using Xunit;
using static ForestFeast.Tests.Game.CharactersFixtures;

namespace ForestFeast.Tests.Game;

public class CharactersHearAnimalTests
{
    sealed record Scene(Stage Stage, GameObject Sensor);

    static Scene Build(TestWorld w, string sensorTag)
    {
        // This is static state that outlives one world, so every build sets it again, to the same
        // text as the animal object's name.
        Identifier.AnimalName = "Bear(Clone)";
        var stage = BuildStage(w, _ => 3f);
        var animal = w.Obj("Bear(Clone)", null, 20, 0);
        animal.Add<BoxCollider2D>(b => b.Size = new Vector2(2, 4));
        animal.AddComponent<HearAnimal>();
        var sensor = w.Obj("GuideSensor", null, 0, 0);
        sensor.Tag = sensorTag;
        sensor.Add<BoxCollider2D>(b => b.Size = new Vector2(0.5f, 1));
        w.Rt.Find(Names.Objects.Guide).GetComponent<GController>().walknidle();
        w.Frames(1);
        return new Scene(stage, sensor);
    }

    static void Enter(TestWorld w, GameObject sensor)
    {
        // At x = 20 the boxes overlap and at the origin they are clear of each other. Without the
        // way back a second call would be no new entry.
        sensor.Position = new Vector3(20, 0, 0);
        w.Frames(2);
        sensor.Position = Vector3.Zero;
        w.Frames(2);
    }

    [Theory]
    [InlineData(Names.Tags.Check, 1)]
    [InlineData(Names.Tags.Check, 2)]
    [InlineData(Names.Tags.Taunt, 0)]
    public void EachEntryOfTheGuideSensor_SoundsTheCallAndStartsTheQuestion(string tag, int entries)
    {
        using var w = new TestWorld();
        var s = Build(w, tag);

        // The row that expects zero sounds still makes one entry, otherwise its empty result would
        // prove nothing.
        for (int i = 0; i < Math.Max(entries, 1); i++) Enter(w, s.Sensor);
        w.Run(2.3);

        Assert.Equal(entries, Played(w, "AudioHolder._animalIntro").Count);
        Assert.Equal(entries, Played(w, "SoundHolder._wAnimal").Count);
    }

    [Fact]
    public void GuideWalksOnForTwoSecondsAfterTheCall_ThenStopsIdleAndAsks()
    {
        using var w = new TestWorld();
        var s = Build(w, Names.Tags.Check);
        s.Sensor.Position = new Vector3(20, 0, 0);
        Assert.True(w.RunUntil(() => Played(w, "AudioHolder._animalIntro").Count == 1, 0.5));
        double call = PlayedEvents(w, "AudioHolder._animalIntro")[0].T;

        w.Run(1.9);
        Assert.True(s.Stage.Cam.Enabled && s.Stage.Sizing.Enabled);
        Assert.Equal("walk", s.Stage.GuidePose.CurrentAnimation(0));
        Assert.Empty(w.Events("broadcast", Names.Messages.IdleNIdle));

        // 1.9 s and 0.15 s more reach 2.05 s, so the two checks bracket the two-second mark.
        w.Run(0.15);
        Assert.False(s.Stage.Cam.Enabled || s.Stage.Sizing.Enabled);
        var idle = Assert.Single(w.Events("broadcast", Names.Messages.IdleNIdle));
        Assert.Equal(Names.Objects.Guide, idle.Target);
        Assert.InRange(idle.T - call, 2 - 0.001, 2 + TestWorld.Frame + 0.001);
        Assert.Equal(new[] { (0, "stand", true), (1, "face_talk", true) }, s.Stage.GuidePose.Playing);
        Assert.Single(Played(w, "SoundHolder._wAnimal"));
    }
}
