/*
 * Tests how AnimalController answers the Eat and Puke messages: it loops the matching animation,
 * plays the sound and returns to idle once the sound's length has passed in game time. Build
 * assembles a bear with an empty-animation rig and clips of known length, and the tests broadcast
 * a message, run the clock and read the current animation and the trace.
 */
using Animal;
using ForestFeast.Engine;
using Xunit;
using static ForestFeast.Tests.Game.CharactersFixtures;

namespace ForestFeast.Tests.Game;

public class CharactersAnimalControllerTests
{
    /// <summary>
    /// In seconds; they differ so that a wait taken from the wrong clip would be noticed.
    /// </summary>
    const float SpitLength = 1f, EatLength = 2f;

    sealed record Animal(GameObject Go, SkeletonAnimator Skeleton, AnimalController Controller);

    static Animal Build(TestWorld w)
    {
        var go = w.Obj("Bear(Clone)");
        var rig = Rig("start", "idle", "bah", "eat");
        rig.StartAnimation = "start";
        var sk = go.Add<SkeletonAnimator>(s => s.Rig = rig);
        var puking = Source(w, go, "PukeSound");
        var eating = Source(w, go, "EatSound");
        var water = w.Obj("PukeWater", go).AddComponent<ParticleSystem>();
        // The fields are filled inside the Add callback, and the frames run below let the
        // components start before a test sends a message.
        var ac = go.Add<AnimalController>(a =>
        {
            a.idleAnimationName = "idle";
            a.bahAnimationName = "bah";
            a.eatAnimationName = "eat";
            a._animalBah = Clip("bear_spit", SpitLength);
            a._animaleat = Clip("bear_eat", EatLength);
            a.Puking = puking;
            a.Eating = eating;
            a.PukeWater = water;
        });
        w.Frames(2);
        return new Animal(go, sk, ac);
    }

    static List<double> IdleTimes(TestWorld w) => w.Events("anim", "idle").Select(e => e.T).ToList();

    [Theory]
    [InlineData("Eat", "eat", "AnimalController.Eating", EatLength, false)]
    [InlineData("Puke", "bah", "AnimalController.Puking", SpitLength, true)]
    public void Message_LoopsItsAnimationForTheSoundsLengthThenIdles(string message, string anim, string source, float length, bool splash)
    {
        using var w = new TestWorld();
        var a = Build(w);
        Assert.Equal("start", a.Skeleton.CurrentAnimation(0));

        w.Rt.Broadcast(a.Go, message);

        Assert.Contains((0, anim, true), a.Skeleton.Playing);
        Assert.Equal(new[] { "bear_" + (message == "Eat" ? "eat" : "spit") }, Played(w, source));
        Assert.Equal(splash, a.Controller.PukeWater.IsPlaying);

        // Looks 0.1 s before the end and then 0.05 s after it, so the switch is caught from both
        // sides.
        w.Run(length - 0.1);
        Assert.Equal(anim, a.Skeleton.CurrentAnimation(0));
        w.Run(0.15);
        Assert.Contains((0, "idle", true), a.Skeleton.Playing);
        // Exactly one idle event also shows that the start animation did not lead to idle by
        // itself.
        Assert.Single(IdleTimes(w));
    }

    [Theory]
    [InlineData("Puke", SpitLength)]
    [InlineData("Eat", EatLength)]
    public void SecondMessage_StartsAtOnce_AndEachSequenceSetsIdleWhenItsOwnWaitEnds(string first, float firstLength)
    {
        // With Puke first, the idles fall at about 1 s and 2.5 s; with Eat first, at 2 s and 2.5
        // s. The second message does not cancel the wait of the first.
        using var w = new TestWorld();
        var a = Build(w);
        double t0 = w.Rt.Time.GameTimeExact;

        w.Rt.Broadcast(a.Go, first);
        w.Run(0.5);
        double t1 = w.Rt.Time.GameTimeExact;
        w.Rt.Broadcast(a.Go, "Eat");
        Assert.Equal("eat", a.Skeleton.CurrentAnimation(0));
        // Position 0 shows that the sound begins anew, also when it was already playing.
        Assert.Equal(0, a.Controller.Eating.Position);

        w.Run(firstLength - 0.5 + 0.05);
        Assert.Equal("idle", a.Skeleton.CurrentAnimation(0));
        Assert.True(a.Controller.Eating.IsPlaying, "the eating sound plays on under the idle animation");

        w.Run(EatLength);
        var idles = IdleTimes(w);
        Assert.Equal(2, idles.Count);
        // A wait is noticed at a frame, so idle may come up to one frame late; 0.001 allows for
        // rounding.
        Assert.InRange(idles[0] - t0, firstLength - 0.001, firstLength + TestWorld.Frame + 0.001);
        Assert.InRange(idles[1] - t1, EatLength - 0.001, EatLength + TestWorld.Frame + 0.001);
    }

    [Fact]
    public void Pause_HoldsTheSwitchToIdleUntilTheGameResumes()
    {
        using var w = new TestWorld();
        var a = Build(w);
        w.Rt.Broadcast(a.Go, "Eat");
        w.Run(1);

        // One of the two seconds is used up. The 5 s pause is far longer than the rest, so a wait
        // in real time would end during it.
        w.Rt.Time.TimeScale = 0;
        w.Run(5);
        Assert.Equal("eat", a.Skeleton.CurrentAnimation(0));

        w.Rt.Time.TimeScale = 1;
        w.Run(EatLength - 1 + 0.05);
        Assert.Equal("idle", a.Skeleton.CurrentAnimation(0));
    }
}
