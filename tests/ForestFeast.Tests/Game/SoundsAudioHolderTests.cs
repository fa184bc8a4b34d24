/*
 * Tests the AudioHolder component, which plays the forest loop, random nature sounds, footsteps
 * and the call of the arriving animal. Build gives it short silent roles in a test world: a clip
 * list with known names and lengths, and one source for each kind of sound. The tests then advance
 * game time and read back from the recorded play events what was played, when and how loud. The
 * animal's name goes in and out through static fields, so those are set before the call under
 * test.
 */
using Data;
using ForestFeast.Engine;
using Xunit;
using static ForestFeast.Tests.Game.CharactersFixtures;

namespace ForestFeast.Tests.Game;

public class SoundsAudioHolderTests
{
    /// <summary>
    /// The positions in the list matter: 0 is the forest, 1 to 12 are the animal calls and 22 is
    /// the footsteps, while 13 to 21 stay null. A call's name carries its index, so "call6" proves
    /// that entry 6 was chosen.
    /// </summary>
    static AudioHolder Build(TestWorld w, AudioClip[] random, float footsteps = 1f)
    {
        var hold = w.Obj(Names.Objects.HoldAudio);
        var list = new AudioClip[23];
        list[0] = Clip("forest", 60);
        for (int i = 1; i <= 12; i++) list[i] = Clip("call" + i, 1.5f);
        list[22] = Clip("footsteps", footsteps);
        var a = hold.Add<AudioHolder>(h =>
        {
            h.ListofAudio = list;
            h.RandomList = random;
            h._loopForest = Source(w, hold, "Forest");
            h._loopRandom = Source(w, hold, "Random");
            h._loopWalk = Source(w, hold, "Walk");
            h._animalIntro = Source(w, hold, "Intro");
        });
        // The components need a frame to start before a test can expect sounds.
        w.Frames(1);
        return a;
    }

    [Fact]
    public void OneClipRandomList_PlaysThenRestsTenSecondsAfterItEnds_ThenPlaysAgain()
    {
        using var w = new TestWorld();
        Build(w, [Clip("wind", 2)]);

        // A 2 second clip and a 10 second rest make a cycle of 12, so plays near 0, 12 and 24
        // seconds fit into 25.
        w.Run(25);

        var times = PlayedEvents(w, "AudioHolder._loopRandom").Select(e => e.T).ToList();
        Assert.Equal(3, times.Count);
        // Waits end on a frame, so a start may come up to two frames late but not early.
        Assert.InRange(times[1] - times[0], 12 - 0.001, 12 + 2 * TestWorld.Frame + 0.001);
        Assert.InRange(times[2] - times[1], 12 - 0.001, 12 + 2 * TestWorld.Frame + 0.001);
        Assert.Equal(new[] { "forest" }, Played(w, "AudioHolder._loopForest"));
    }

    [Fact]
    public void QuietVolume_OnceEntry0Or1IsPicked_SticksForEveryLaterSound()
    {
        // The seed is chosen so that the loud "bird" is drawn first; otherwise there would be no
        // sound at full volume to compare with.
        using var w = new TestWorld(seed: 2);
        Build(w, [Clip("wind", 0.1f), Clip("leaves", 0.1f), Clip("bird", 0.1f)]);

        w.Run(400);

        var played = PlayedEvents(w, "AudioHolder._loopRandom");
        int firstQuiet = played.FindIndex(e => e.Name is "wind" or "leaves");
        // Above 0 rules out both a quiet first draw (0) and no quiet draw at all (-1).
        Assert.True(firstQuiet > 0, "the draw should start with the loud clip for this seed");
        Assert.All(played.Take(firstQuiet), e => Assert.Equal(1f, (float)e["volume"]));
        Assert.All(played.Skip(firstQuiet), e => Assert.Equal(0.15f, (float)e["volume"], 4));
        Assert.Contains(played.Skip(firstQuiet), e => e.Name == "bird");
    }

    [Fact]
    public void EmptyRandomList_PlaysNothingAndDoesNotFail()
    {
        using var w = new TestWorld();
        var a = Build(w, []);
        w.Run(15);
        Assert.Empty(Played(w, "AudioHolder._loopRandom"));
        Assert.True(a._loopForest.IsPlaying);
    }

    [Fact]
    public void Footsteps_RepeatBackToBack_StopOnEndWalking_AndStartAtOnceOnStartWalking()
    {
        using var w = new TestWorld();
        var a = Build(w, [], footsteps: 1f);
        // Clips of 1 second played back to back start near 0, 1 and 2 seconds, which makes three.
        w.Run(2.5);
        Assert.Equal(3, Played(w, "AudioHolder._loopWalk").Count);

        a.EndWalking();
        w.Run(3);
        Assert.Equal(3, Played(w, "AudioHolder._loopWalk").Count);

        a.StartWalking();
        // No frame runs between the call and this check, so the sound must start inside
        // StartWalking itself.
        Assert.Equal(4, Played(w, "AudioHolder._loopWalk").Count);
        w.Run(1.05);
        Assert.Equal(5, Played(w, "AudioHolder._loopWalk").Count);
    }

    [Theory]
    [InlineData("Wolf(Clone)", "call12", 0.5f, "Wolf")]
    [InlineData("Hedgehog(Clone)", "call6", 0.85f, "Hedgehog")]
    [InlineData("Crow(Clone)", "call2", 0.7f, "Crow")]
    [InlineData("Bear", null, 0f, "Deer")]
    [InlineData("bear(Clone)", null, 0f, "Deer")]
    [InlineData(null, null, 0f, "Deer")]
    public void PickAnimalIntro_PlaysTheCallOfAKnownCopyAtItsVolume_AnythingElseChangesNothing(string animal, string call, float volume, string recorded)
    {
        using var w = new TestWorld();
        var a = Build(w, []);
        // None of the known animals in the cases is a deer, so finding "Deer" afterwards means the
        // field was left alone. A name without "(Clone)" or in the wrong case counts as unknown.
        AudioHolder.ThisIsAnimal = "Deer";
        Identifier.AnimalName = animal;

        a.PickAnimalIntro();

        var played = PlayedEvents(w, "AudioHolder._animalIntro");
        if (call == null) Assert.Empty(played);
        else
        {
            var e = Assert.Single(played);
            Assert.Equal(call, e.Name);
            Assert.Equal(volume, (float)e["volume"], 4);
        }
        Assert.Equal(recorded, AudioHolder.ThisIsAnimal);
    }
}
