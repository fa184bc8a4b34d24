/*
 * Checks how the guide stops and walks on around a taunt, how a trigger area asks for taunts, and
 * how an idle character plays its two animations. The first two tests share Build, which adds a
 * stop component and a taunt counter to a walking guide and returns the parts to look at. The idle
 * test needs no guide and builds its own small character.
 */
using Data;
using ForestFeast.Engine;
using ForestFeast.Scenes;
using Guide;
using UI.Camera;
using Xunit;
using static ForestFeast.Tests.Game.CharactersFixtures;

namespace ForestFeast.Tests.Game;

public class CharactersTauntTests
{
    sealed class TauntCounter : Component
    {
        public int Count;
        /// <summary>
        /// Nothing in this class calls it, so the count rises only when the engine finds the method
        /// by its message name on the guide.
        /// </summary>
        private void RandomTaunt() => Count++;
    }

    sealed record Stage(CameraAutoMove Cam, CameraAutoMove Sizing, SkeletonAnimator Guide, TauntStop Stop, TauntCounter Taunts);

    static Stage Build(TestWorld w)
    {
        var (cam, sizing, guide, sk) = WalkingGuide(w);
        var taunts = guide.AddComponent<TauntCounter>();
        var stop = w.Obj(Names.Objects.TemporaryStop).AddComponent<TauntStop>();
        w.Frames(1);
        return new Stage(cam, sizing, sk, stop, taunts);
    }

    /// <summary>
    /// The rows start with both moves on, both off and only one on, to show that neither stopping
    /// nor continuing merely flips the state it finds.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    [InlineData(true, false)]
    public void StopThenContinue_LeavesGuideWalkingWithBothMovesOn_WhateverCameBefore(bool camOn, bool sizingOn)
    {
        using var w = new TestWorld();
        var s = Build(w);
        s.Cam.Enabled = camOn;
        s.Sizing.Enabled = sizingOn;

        s.Stop.StopAndAnim();
        Assert.False(s.Cam.Enabled);
        Assert.False(s.Sizing.Enabled);
        Assert.Equal(new[] { (0, "stand", true), (1, "face_talk", true) }, s.Guide.Playing);

        s.Stop.ContinueAfterwards();
        Assert.True(s.Cam.Enabled);
        Assert.True(s.Sizing.Enabled);
        Assert.Equal(new[] { (0, "walk", true), (1, "face_idle", true) }, s.Guide.Playing);
    }

    /// <summary>
    /// The last row shows that the tag must match exactly: lower-case "taunt" enters the area and
    /// still asks for nothing.
    /// </summary>
    [Theory]
    [InlineData(Names.Tags.Taunt, 1, 1)]
    [InlineData(Names.Tags.Taunt, 2, 2)]
    [InlineData(Names.Tags.Check, 1, 0)]
    [InlineData("taunt", 1, 0)]
    public void TauntArea_AsksForOneTauntPerEntryOfATauntTaggedCollider(string tag, int entries, int taunts)
    {
        using var w = new TestWorld();
        var s = Build(w);
        var area = w.Obj("TauntTrigger", null, 20, 0);
        area.Add<BoxCollider2D>(b => b.Size = new System.Numerics.Vector2(1, 4));
        area.AddComponent<TauntCheck>();
        var mover = w.Obj("Mover", null, 0, 0);
        mover.Tag = tag;
        mover.Add<BoxCollider2D>(b => b.Size = new System.Numerics.Vector2(1, 1));
        w.Frames(1);

        for (int i = 0; i < entries; i++)
        {
            // The mover has to leave before it can enter again, so each pass goes in, waits two
            // frames, goes out and waits two more.
            mover.Position = new System.Numerics.Vector3(20, 0, 0);
            w.Frames(2);
            mover.Position = new System.Numerics.Vector3(0, 0, 0);
            w.Frames(2);
        }

        Assert.Equal(taunts, s.Taunts.Count);
    }

    [Fact]
    public void IdleCharacter_IdlesFromItsFirstFrame_AndRestartsBothAnimationsOnIdlenidle()
    {
        using var w = new TestWorld();
        var go = w.Obj("Child");
        var sk = Skeleton(go, "stand", "face_idle");
        go.Add<Idle>(i => { i.idleBodyAnimationName = "stand"; i.idleFaceAnimationName = "face_idle"; });
        w.Frames(1);
        Assert.Equal(new[] { (0, "stand", true), (1, "face_idle", true) }, sk.Playing);

        // The clock must first have moved away from zero, or the restart could not be seen. The
        // times are read right after the broadcast, before another frame can advance them.
        w.Run(0.5);
        Assert.True(sk.TrackTime(0) > 0);
        w.Rt.Broadcast(go, Names.Messages.IdleNIdle);
        Assert.Equal(0, sk.TrackTime(0));
        Assert.Equal(0, sk.TrackTime(1));
    }
}
