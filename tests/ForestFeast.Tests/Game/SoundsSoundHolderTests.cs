/*
 * Tests SoundHolder, the guide's voice: which clip each kind of line may play, which language set
 * is loaded, and how the lines follow one another in time. BuildStage sets up the guide with the
 * voice, camera, animation and message receivers, and the tests call the voice's methods and
 * advance game time. Results come from the play events of each source and from the times at which
 * messages arrived. Animal name and language are passed through static fields, which have to be
 * set before the step that reads them.
 */
using Data;
using Xunit;
using static ForestFeast.Tests.Game.CharactersFixtures;

namespace ForestFeast.Tests.Game;

public class SoundsSoundHolderTests
{
    const double Frame = TestWorld.Frame;

    /// <summary>
    /// Turns the names of the played clips back into their positions in the voice set; "v02", for
    /// example, is the clip at 2.
    /// </summary>
    static List<int> Indices(TestWorld w, string label) => Played(w, label).Select(VoiceIndex).ToList();

    /// <summary>
    /// Makes all the calls without a frame between them, then waits once. Lines that play at once
    /// need no wait, but the food question comes with a delay.
    /// </summary>
    static List<int> Repeat(TestWorld w, int times, Action say, double wait, string label)
    {
        for (int i = 0; i < times; i++) say();
        w.Run(wait);
        return Indices(w, label);
    }

    /// <summary>
    /// One right pick plays two praises on the same source, so even positions are first praises and
    /// odd ones second. The 3.35 seconds let both play before the next pick; overlapping picks
    /// would upset this order. 40 picks give 40 lines of each kind.
    /// </summary>
    static List<int> Praise(TestWorld w, Stage s, int firstOrSecond)
    {
        for (int i = 0; i < 40; i++)
        {
            s.Voice.RightFoodPicked();
            w.Run(3.35);
        }
        return Indices(w, "SoundHolder._food").Where((_, i) => i % 2 == firstOrSecond).ToList();
    }

    /// <summary>
    /// WhichAnimal reads the static name, so it is set anew before each call.
    /// </summary>
    static List<int> Name(TestWorld w, Stage s, params string[] animals)
    {
        foreach (var a in animals)
        {
            AudioHolder.ThisIsAnimal = a;
            s.Voice.WhichAnimal();
        }
        return Indices(w, "SoundHolder._whichA");
    }

    /// <summary>
    /// Both ends are included: Span(18, 21) gives 18, 19, 20 and 21.
    /// </summary>
    static IEnumerable<int> Span(int first, int last) => Enumerable.Range(first, last - first + 1);

    /// <summary>
    /// Each row has a label, a way to make the line play many times and the positions it may use,
    /// in ascending order. In the last row only "Deer" is known; the two names after it must repeat
    /// clip 2.
    /// </summary>
    public static TheoryData<string, Func<TestWorld, Stage, List<int>>, int[]> Lines => new()
    {
        { "animal question", (w, s) => Repeat(w, 80, s.Voice.WhatKindOfAnimal, 0, "SoundHolder._wAnimal"), Span(18, 21).ToArray() },
        { "food question", (w, s) => Repeat(w, 80, s.Voice.WhatTypeOfFood, 4.1, "SoundHolder._whatFood"), Span(12, 16).ToArray() },
        { "taunt", (w, s) => Repeat(w, 80, s.Voice.RandomTaunt, 0, "SoundHolder._randomTaunt"), Span(22, 28).ToArray() },
        { "wrong food", (w, s) => Repeat(w, 80, s.Voice.WrongFoodPicked, 0, "SoundHolder._food"), Span(39, 43).ToArray() },
        { "first praise", (w, s) => Praise(w, s, 0), Span(29, 33).ToArray() },
        { "second praise", (w, s) => Praise(w, s, 1), Span(34, 38).ToArray() },
        { "name Bear", (w, s) => Name(w, s, "Bear"), [0] },
        { "name Deer", (w, s) => Name(w, s, "Deer"), [2] },
        { "name Wolf", (w, s) => Name(w, s, "Wolf"), [11] },
        { "unknown name repeats the last name clip", (w, s) => Name(w, s, "Deer", "Deer(Clone)", "deer"), [2] },
    };

    // Every variant of a line comes up, and nothing outside its group (17 is never played, 21 is no taunt, 29 no taunt).
    [Theory]
    [MemberData(nameof(Lines))]
    public void EachLine_PlaysEveryVariantOfItsGroupAndNothingElse(string line, Func<TestWorld, Stage, List<int>> play, int[] group)
    {
        // The fixed seed makes the draws repeatable, so whether each variant comes up does not
        // change from run to run.
        using var w = new TestWorld(seed: 7);
        var s = BuildStage(w);

        var played = play(w, s);

        Assert.True(played.Count > 0, line);
        Assert.Equal(group, played.Distinct().Order().ToArray());
    }

    [Theory]
    [InlineData("English", "LOCALIZED_ENGLISH/Game")]
    [InlineData("Swedish", "LOCALIZED_ENGLISH/Game")]
    [InlineData("english", "LOCALIZED_ENGLISH/Game")]
    [InlineData("Italian", "LOCALIZED_ENGLISH/Game")]
    [InlineData(null, "LOCALIZED_ENGLISH/Game")]
    [InlineData("German", "LOCALIZED_GERMAN/Game")]
    [InlineData("Turkish", "LOCALIZED_TURKISH/Game")]
    public void StartHandler_LoadsTheVoiceSetOfTheLanguage_EnglishForAnyOther(string language, string folder)
    {
        // Set before the component exists, because its start handler picks the voice set. The
        // field is static and outlives the world, so it is cleared in the finally block for the
        // tests that follow.
        AudioPicker.LanguagePick = language;
        try
        {
            using var w = new TestWorld();
            var guide = w.Obj(Names.Objects.Guide);
            var voice = guide.AddComponent<SoundHolder>();
            w.Frames(1);

            Assert.Same(w.Rt.Resources.LoadAllClips(folder), voice._current);
            // The highest position the lines use is 43, the last wrong food line, so a set needs
            // at least 44 clips.
            Assert.True(voice._current.Length >= 44);
        }
        finally { AudioPicker.LanguagePick = null; }
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void FoodChoiceWhileTheFoodQuestionIsPending_OnlyTheRightOneSilencesIt(bool right, int questionsHeard)
    {
        using var w = new TestWorld();
        var s = BuildStage(w);
        s.Voice.WhatTypeOfFood();
        // The question is still waiting at this point, so the choice below falls between asking
        // for it and hearing it.
        w.Run(2);

        if (right) s.Voice.RightFoodPicked();
        else s.Voice.WrongFoodPicked();
        // Long enough for a question that was not silenced to be heard, so a count of 0 means
        // cancelled and not merely late.
        w.Run(30);

        Assert.Equal(questionsHeard, Played(w, "SoundHolder._whatFood").Count);
    }

    [Fact]
    public void AnimalQuestion_RunsTheChainToTheFoodQuestion_WaitingTheQuestionsLengthNotTheNames()
    {
        Identifier.AnimalName = "Deer(Clone)";
        // Cleared so that "Deer" found later must have been set by the chain itself.
        AudioHolder.ThisIsAnimal = null;
        using var w = new TestWorld();
        // The clip lengths differ by group: names 5 seconds, animal questions 2 and the rest 1.
        // The times measured below therefore show which length the chain waits for.
        var s = BuildStage(w, i => i < 12 ? 5f : i is >= 18 and <= 21 ? 2f : 1f);
        double t0 = w.Rt.Time.GameTimeExact;

        s.Voice.WhatKindOfAnimal();

        Assert.Single(Played(w, "SoundHolder._wAnimal"));
        Assert.False(s.Cam.Enabled);
        Assert.False(s.Sizing.Enabled);
        Assert.Equal(new[] { (0, "stand", true), (1, "face_talk", true) }, s.GuidePose.Playing);

        // Just past the 2 second question, when the animal's call plays and the guide may walk
        // again.
        w.Run(2 + 0.05);
        Assert.Equal(new[] { "call3" }, Played(w, "AudioHolder._animalIntro"));
        Assert.True(s.Cam.Enabled && s.Sizing.Enabled, "the guide walks on after the question");
        Assert.Equal("Deer", AudioHolder.ThisIsAnimal);

        w.Run(3);
        var name = Assert.Single(PlayedEvents(w, "SoundHolder._whichA"));
        Assert.Equal("v02", name.Name);
        // The name follows 3 seconds after the end of the question: 2 + 3 = 5. The upper bounds
        // grow from two to four frames along the chain, as each wait may end a little late.
        Assert.InRange(name.T - t0, 5 - 0.001, 5 + 2 * Frame + 0.001);
        Assert.Equal(new[] { (0, "walk", true), (1, "face_talk", false) }, s.GuidePose.Playing);

        w.Run(7);
        var cont = Assert.Single(s.Spawner.Times(Names.Messages.Continue));
        // Continue goes out at 5.5 seconds, while the 5 second name clip that began at 5 is still
        // playing, so the chain does not wait for the name to end.
        Assert.InRange(cont - t0, 5.5 - 0.001, 5.5 + 3 * Frame + 0.001);
        var question = Assert.Single(PlayedEvents(w, "SoundHolder._whatFood"));
        Assert.InRange(question.T - t0, 11 - 0.001, 11 + 4 * Frame + 0.001);
    }

    [Fact]
    public void RightFood_CheersAndLocksAtOnce_PraisesTwice_ThenTauntsAfterAPauseOf7_5To12Seconds()
    {
        using var w = new TestWorld(seed: 3);
        var s = BuildStage(w);
        var pauses = new List<double>();
        int taunts = 0;
        // Counted as the events are written, so that RunUntil below can stop on the frame in which
        // a new taunt begins.
        w.Rt.Trace.Written += e => { if (e.Kind == "clip" && (string)e["source"] == "SoundHolder._randomTaunt") taunts++; };

        for (int i = 0; i < 15; i++)
        {
            int before = taunts;
            s.Voice.RightFoodPicked();
            var cheer = PlayedEvents(w, "SoundHolder._kidsCheer").Last();
            Assert.Equal(0.3f, (float)cheer["volume"], 3);
            // No time has passed since the pick, so the buttons must be locked within the call
            // itself.
            Assert.Equal(w.Rt.Time.GameTimeExact, s.Controller.Times(Names.Messages.ButtonDeActivate).Last(), 6);

            // The limit of 20 seconds leaves room for the praises and the longest pause of 12.
            Assert.True(w.RunUntil(() => taunts > before, 20));
            // The pause runs from LetsGetGoing to the taunt, so the length of the praises does not
            // count.
            double go = s.Controller.Times(Names.Messages.LetsGetGoing).Last();
            pauses.Add(PlayedEvents(w, "SoundHolder._randomTaunt").Last().T - go);
        }

        Assert.Equal(15, s.Controller.Times(Names.Messages.LetsGetGoing).Count());
        Assert.All(pauses, p => Assert.InRange(p, 7.5 - 0.001, 12 + Frame + 0.001));
        // A pause drawn only once would give nearly equal values in all 15 rounds and fail here.
        Assert.True(pauses.Max() - pauses.Min() > 1, "the pause is drawn afresh each time");
    }

    [Fact]
    public void Taunt_StopsGuideAndFootstepsForTheLine_ThenBothGoOn()
    {
        using var w = new TestWorld();
        // The line lasts 2.5 seconds and a footstep clip 1 second, so without the stop at least
        // two more steps would start during the line.
        var s = BuildStage(w, _ => 2.5f, footsteps: 1f);
        w.Run(0.5);
        int steps = Played(w, "AudioHolder._loopWalk").Count;

        s.Voice.RandomTaunt();
        Assert.False(s.Cam.Enabled || s.Sizing.Enabled);
        Assert.Equal(new[] { (0, "stand", true), (1, "face_talk", true) }, s.GuidePose.Playing);
        w.Run(2.4);
        Assert.Equal(steps, Played(w, "AudioHolder._loopWalk").Count);

        // Brings the total to 2.6 seconds, just past the end of the line: the guide is released
        // and exactly one new footstep clip has begun.
        w.Run(0.2);
        Assert.True(s.Cam.Enabled && s.Sizing.Enabled);
        Assert.Equal(new[] { (0, "walk", true), (1, "face_idle", true) }, s.GuidePose.Playing);
        Assert.Equal(steps + 1, Played(w, "AudioHolder._loopWalk").Count);
    }

    [Fact]
    public void ShortClipSet_LeavesTheMissingLinesSilent_AndTheCycleGoesOn()
    {
        Identifier.AnimalName = "Wolf(Clone)";
        using var w = new TestWorld();
        var s = BuildStage(w);
        // Keeps only positions 0 to 11, the animal names. Wolf is 11, the last one left, so its
        // name is still spoken while questions, taunts and praises have no clip.
        s.Voice._current = s.Voice._current.Take(12).ToArray();

        s.Voice.WhatKindOfAnimal();
        // The taunt stops the guide even though it has no clip to play, so the stop must also be
        // lifted without one; the last check looks at that.
        s.Voice.RandomTaunt();
        w.Run(9);
        s.Voice.RightFoodPicked();
        w.Run(4);

        Assert.Empty(Played(w, "SoundHolder._wAnimal"));
        Assert.Empty(Played(w, "SoundHolder._randomTaunt"));
        Assert.Equal(new[] { "v11" }, Played(w, "SoundHolder._whichA"));
        // The messages that drive the game must arrive once each even though the lines around them
        // are silent; otherwise the cycle would stall.
        Assert.Single(s.Spawner.Times(Names.Messages.Continue));
        Assert.Single(s.Controller.Times(Names.Messages.LetsGetGoing));
        Assert.True(s.Cam.Enabled && s.Sizing.Enabled, "the taunt's stop was lifted");
    }
}
