/*
 * Tests AudioSourceController, which plays a clip from its list by index, by name or at random and
 * logs a message when it cannot. Build makes a speaker with named clips; the tests call the
 * controller and compare the play events, the source's clip and the log with what was expected.
 * The random pick is measured over many plays, because its re-rolls only make a repeat rarer and
 * do not rule it out.
 */
using Xunit;
using static ForestFeast.Tests.Game.CharactersFixtures;

namespace ForestFeast.Tests.Game;

public class SoundsAudioSourceControllerTests
{
    const string Empty = "there is nothing in the audioList";
    const string BadIndex = "index given is too large, or there might be nothing in the audioList";

    /// <summary>
    /// The source is added before the controller on the same object, and the list and volume are
    /// filled in before the frame that runs the start handler, which uses them.
    /// </summary>
    static AudioSourceController Build(TestWorld w, params string[] clips)
    {
        var go = w.Obj("Speaker");
        go.AddComponent<ForestFeast.Engine.AudioSource>();
        var c = go.Add<AudioSourceController>(a =>
        {
            a.AudioList.AddRange(clips.Select(n => Clip(n)));
            a.audioVolume = 0.6f;
        });
        w.Frames(1);
        return c;
    }

    /// <summary>
    /// This method hides the imported one of the same name, so the call has to name its class.
    /// </summary>
    static List<string> Played(TestWorld w) => CharactersFixtures.Played(w, "AudioSourceController.audioSource");

    /// <summary>
    /// Each row holds a label, the clip names, the call, the clip expected to play and the message
    /// expected in the log; null means that nothing is played or that the log is not checked.
    /// </summary>
    public static TheoryData<string, string[], Action<AudioSourceController>, string, string> Calls => new()
    {
        { "index 0", ["a", "b", "c"], c => c.ChangeAudioSourceByIndex(0), "a", null },
        { "last index", ["a", "b", "c"], c => c.ChangeAudioSourceByIndex(2), "c", null },
        { "index = count", ["a", "b", "c"], c => c.ChangeAudioSourceByIndex(3), null, BadIndex },
        { "index below 0", ["a", "b", "c"], c => c.ChangeAudioSourceByIndex(-1), null, BadIndex },
        { "index in an empty list", [], c => c.ChangeAudioSourceByIndex(0), null, BadIndex },
        { "duplicate name plays the first", ["a", "b", "b"], c => c.ChangeAudioSourceByName("b"), "b", null },
        { "unknown name", ["a", "b"], c => c.ChangeAudioSourceByName("z"), null, "z is not a valid sound" },
        { "random from an empty list", [], c => c.ChangeAudioSourceRandom(), null, Empty },
    };

    [Theory]
    [MemberData(nameof(Calls))]
    public void Call_PlaysTheChosenClipOrLogsWhyNot(string call, string[] clips, Action<AudioSourceController> act, string played, string logged)
    {
        using var w = new TestWorld();
        var c = Build(w, clips);
        // FindIndex gives the first match. For "a", "b", "b" that is 1, and the Same check below
        // can then tell it from the clip at 2, which has an equal name.
        int firstSource = c.AudioList.FindIndex(x => x.Name == played);

        act(c);

        Assert.Equal(played == null ? [] : new[] { played }, Played(w));
        if (played != null) Assert.Same(c.AudioList[firstSource], c.audioSource.Clip);
        if (logged != null) Assert.True(w.Rt.Log.Contains(logged), call);
    }

    [Fact]
    public void StartHandler_SetsTheVolume_AndLogsAnEmptyList()
    {
        using var w = new TestWorld();
        var full = Build(w, "a", "b");
        Assert.Equal(0.6f, full.audioSource.Volume);
        // The log belongs to the whole world, so this must be checked before the empty controller
        // is built below.
        Assert.False(w.Rt.Log.Contains(Empty));
        Build(w);
        Assert.True(w.Rt.Log.Contains(Empty));
    }

    // With r re-draws a repeat needs all r + 1 draws to hit the last clip: (1/n)^(r+1).
    [Theory]
    [InlineData(2, 3, 1.0 / 16)]
    [InlineData(2, 0, 1.0 / 2)]
    [InlineData(3, 1, 1.0 / 9)]
    [InlineData(1, 3, 1.0)]
    public void Random_RepeatsTheLastClipOnlyWhenEveryDrawHitsIt(int clips, int reRolls, double repeatRate)
    {
        using var w = new TestWorld(seed: 11);
        var c = Build(w, Enumerable.Range(0, clips).Select(i => "s" + i).ToArray());
        c.audioReRolls = reRolls;
        // With 4000 plays the standard error is at most about 0.008 (at a rate of 1/2), so the
        // tolerance of 0.025 is roughly three times that.
        const int Plays = 4000;

        int repeats = 0;
        for (int i = 0; i < Plays; i++)
        {
            int last = c.lastIndexPlayed;
            c.ChangeAudioSourceRandom();
            // For two clips and 3 re-rolls all four draws must hit the last clip, 1/16, or about
            // 250 of the 4000 plays.
            if (c.lastIndexPlayed == last) repeats++;
            Assert.Same(c.AudioList[c.lastIndexPlayed], c.audioSource.Clip);
        }

        Assert.InRange(repeats / (double)Plays, repeatRate - 0.025, repeatRate + 0.025);
    }

    [Fact]
    public void OnlyTheRandomPickUpdatesTheLastIndex()
    {
        using var w = new TestWorld();
        var c = Build(w, "a", "b", "c");
        int last = c.lastIndexPlayed;
        // The remainder keeps the index valid and different from the last one, so an update by
        // this call would show.
        c.ChangeAudioSourceByIndex((last + 1) % 3);
        c.ChangeAudioSourceByName("a");
        Assert.Equal(last, c.lastIndexPlayed);
    }
}
