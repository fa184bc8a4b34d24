/*
 * Checks how guide lines push the other sounds down and let them back, first on hand-made sources,
 * then in whole scenes. The small tests build a Desk, start sources, step frames and read each
 * source's gain from its output volume, next to the "mix" events that mark where ramps begin and
 * end. The scene tests have only those events, so they rebuild the gain between them by
 * interpolation and compare it with the times and lengths of the clips played. Checks generally
 * leave 0.2 s after a line starts for the ramp down.
 */
using ForestFeast.Audio;
using ForestFeast.Engine;
using ForestFeast.Tests.Game;
using Guide;
using Xunit;

namespace ForestFeast.Tests.Audio;

/// <summary>The game's mix on small fixtures: sources on their buses, the game's rules, frames of 1/60 s.</summary>
public class MixTests
{
    sealed class Desk : IDisposable
    {
        public readonly TestWorld W = new();
        public Runtime Rt => W.Rt;
        public Mixer Mix => Rt.Audio.Mixer;

        /// <summary>
        /// The rules are installed before a test can add or play a source.
        /// </summary>
        public Desk() => VoiceMix.Install(Mix);

        public AudioSource Source(string label, MixBus bus, float seconds, float volume = 1f, bool loop = false) =>
            W.Obj(label).Add<AudioSource>(a =>
            {
                // The label is also the name under which the trace reports a source, so tests use
                // it to pick out one source's events.
                a.Label = label;
                a.Bus = bus;
                a.Volume = volume;
                a.Loop = loop;
                a.Clip = new AudioClip(label, "", seconds);
            });

        /// <summary>Runs frames, sampling the source's mix gain in dB after each.</summary>
        public List<(double T, float Db)> Run(double seconds, AudioSource watched)
        {
            var list = new List<(double, float)>();
            for (int i = 0; i < (int)Math.Round(seconds / TestWorld.Frame); i++)
            {
                W.Frames(1);
                list.Add((Rt.Time.RealTime, Db(watched)));
            }
            return list;
        }

        /// <summary>
        /// With no source given, this keeps the events of the bus as a whole; with a label, those
        /// of that one source only.
        /// </summary>
        public IEnumerable<TraceEvent> Mixes(MixBus bus, string source = null) => W.Events("mix")
            .Where(e => (string)e["bus"] == Mixer.BusName(bus) && (string)e["source"] == source);

        public void Dispose() => W.Dispose();
    }

    /// <summary>
    /// Dividing by the source's own volume leaves the gain put on top of it: volume 0.5 and output
    /// 0.125 give -12.04 dB. Zero output has no logarithm, so it reads as the mixer's silence
    /// level.
    /// </summary>
    static float Db(AudioSource s) => s.OutputVolume <= 0 ? Mixer.SilenceDb : 20f * MathF.Log10(s.OutputVolume / s.Volume);

    /// <summary>
    /// A window without samples passes, so the times must fall inside the stretch that was run.
    /// </summary>
    static void AllWithin(IEnumerable<(double T, float Db)> samples, double from, double to, float min, float max)
    {
        foreach (var (t, db) in samples.Where(x => x.T >= from && x.T <= to))
            Assert.True(db >= min && db <= max, $"{db:F2} dB at {t:F3} s, expected {min} to {max}");
    }

    [Theory]
    [InlineData(MixBus.Music, 0.5f, true)]
    [InlineData(MixBus.Ambience, 0.3f, true)]
    [InlineData(MixBus.Footsteps, 0.45f, false)]
    public void A_line_starting_during_a_bed_ducks_it_at_least_8_dB_in_a_smooth_ramp_and_lets_it_back(MixBus bus, float volume, bool loop)
    {
        using var d = new Desk();
        // The bed's 30 s outlast the 5 s run, so the footsteps keep sounding even without a loop.
        var bed = d.Source("Bed", bus, 30, volume, loop);
        var line = d.Source("Line", MixBus.Voice, 2);
        bed.Play();
        var before = d.Run(1, bed);
        line.Play();
        double start = d.Rt.Time.RealTime;
        var during = d.Run(4, bed);

        AllWithin(before, 0, 1, 0, 0);
        AllWithin(during, start + 0.2, start + 2, -80, -8);
        // The line ends 2 s after its start, which leaves the bed 1.1 s to climb back to exactly 0
        // dB.
        AllWithin(during, start + 3.1, start + 4, 0, 0);
        // Smooth: no step between two frames larger than the ramps' pace, down or up.
        var steps = before.Concat(during).Zip(before.Concat(during).Skip(1), (a, b) => Math.Abs(b.Db - a.Db));
        // The pairs include the one across the line's start. A plain jump to -8 dB would be a step
        // of 8 and fail here.
        Assert.True(steps.Max() < 1.5f, $"a step of {steps.Max():F2} dB");
        // Ducking shows in the output volume only; the volume set on the source must stay as it
        // was.
        Assert.Equal(volume, bed.Volume);
        // Traced where each ramp starts and ends: down, held, up.
        var traced = d.Mixes(bus).Select(e => Convert.ToSingle(e["gain_db"])).ToArray();
        Assert.Equal(4, traced.Length);
        Assert.Equal(0f, traced[0]);
        Assert.Equal(traced[1], traced[2]);
        Assert.True(traced[1] <= -8, $"ducked to {traced[1]} dB");
        Assert.Equal(0f, traced[3]);
    }

    [Fact]
    public void Two_lines_at_once_both_play_the_earlier_under_the_later_and_the_music_stays_down_between_them()
    {
        using var d = new Desk();
        var music = d.Source("Music", MixBus.Music, 60, 0.5f, loop: true);
        // The question runs from 0 to 5 s and the comment from 1 to 2.5 s, so the question is
        // still speaking when the comment is over.
        var question = d.Source("SoundHolder._whatFood", MixBus.Voice, 5);
        var comment = d.Source("SoundHolder._food", MixBus.Voice, 1.5f);
        music.Play();
        question.Play();
        d.Run(1, question);
        comment.Play();
        double start = d.Rt.Time.RealTime;
        var commentGain = new List<(double, float)>();
        var questionGain = new List<(double, float)>();
        // 85 frames are about 1.42 s, just short of the comment's 1.5 s, so both lines play
        // throughout. The loop samples both sources on the same frame, which Run can't do with its
        // one watched source.
        for (int i = 0; i < 85; i++)
        {
            d.W.Frames(1);
            Assert.True(question.IsPlaying && comment.IsPlaying);
            questionGain.Add((d.Rt.Time.RealTime, Db(question)));
            commentGain.Add((d.Rt.Time.RealTime, Db(comment)));
        }

        AllWithin(questionGain, start + 0.2, start + 1.4, -80, -8);
        AllWithin(commentGain, start, start + 1.4, 0, 0);
        var after = d.Run(1.4, question);
        // The comment is over at 1.5 s, so by 2.2 s the question must be back at full level.
        AllWithin(after, start + 2.2, start + 2.9, 0, 0);
        Assert.Equal(new[] { 0f, -VoiceMix.EarlierLineDepthDb, -VoiceMix.EarlierLineDepthDb, 0f },
            d.Mixes(MixBus.Voice, question.Label).Select(e => Convert.ToSingle(e["gain_db"])));
        // The later line is not lowered, so it leaves no events of its own.
        Assert.Empty(d.Mixes(MixBus.Voice, comment.Label));
        // One duck of the music for both lines together.
        Assert.Equal(new[] { 0f, -12f }, d.Mixes(MixBus.Music).Select(e => Convert.ToSingle(e["gain_db"])));
    }

    [Fact]
    public void A_line_during_the_spit_ducks_the_spit_and_an_animal_answering_after_the_line_is_heard_at_once()
    {
        using var d = new Desk();
        var spit = d.Source("SpitSound", MixBus.Effects, 1.5f, 0.85f);
        var comment = d.Source("SoundHolder._food", MixBus.Voice, 2);
        var call = d.Source("AudioHolder._animalIntro", MixBus.Effects, 2);
        spit.Play();
        comment.Play();
        var spitGain = d.Run(1.5, spit);
        AllWithin(spitGain, 0.15, 1.45, -80, -8);
        Assert.Equal(0.85f, spit.Volume);

        // About half a second of the comment is left after the 1.5 s run, so a limit of 1 s is
        // enough.
        d.W.RunUntil(() => !comment.IsPlaying, 1);
        call.Play();
        double start = d.Rt.Time.RealTime;
        // The call is on the same bus as the spit, so a duck left over from the comment would show
        // here.
        AllWithin(d.Run(1, call), start + 0.2, start + 1, 0, 0);
    }

    [Fact]
    public void A_user_gain_multiplies_in_and_a_silent_voice_still_ducks_whatever_the_listener_does()
    {
        using var d = new Desk();
        var music = d.Source("Music", MixBus.Music, 60, 0.5f, loop: true);
        var line = d.Source("Line", MixBus.Voice, 2);
        d.Mix.SetUserGain(MixBus.Music, 0.5f);
        // The line is made silent, yet it still counts as playing and must lower the music.
        d.Mix.SetUserGain(MixBus.Voice, 0);
        music.Play();
        line.Play();
        // No frame runs between the two settings, so the gains below are read with the listener
        // back at 1.
        d.Rt.Audio.Volume = 0;
        d.Rt.Audio.Volume = 1;
        d.W.Run(1);

        Assert.Equal(0f, line.OutputVolume);
        Assert.Equal(Mixer.SilenceDb, Convert.ToSingle(d.Mixes(MixBus.Voice).Last()["gain_db"]));
        // Source volume, user gain and duck multiply: with a duck of 12 dB, 0.5 * 0.5 * 0.251 is
        // about 0.063.
        Assert.Equal(0.5f * 0.5f * Mixer.DbToGain(-VoiceMix.MusicDepthDb), music.OutputVolume, 4);
    }
}

/// <summary>The mix in whole seeded headless runs, read from the trace: the music under the menu's greeting, the
/// ambience under every guide line of the game and the footsteps under every animal's name.</summary>
public class MixSceneTests
{
    /// <summary>A bus's gain at a time, from its "mix" events: straight lines in dB between two events, 0 dB before the first.</summary>
    static float GainAt(IReadOnlyList<TraceEvent> mixes, double t)
    {
        // Needs the events in time order. With 0 dB at 10.0 s and -12 dB at 10.2 s, 10.1 s gives
        // -6. After the last event its gain holds. The next event is strictly later than the one
        // before, so the division is never by zero.
        var before = mixes.LastOrDefault(e => e.T <= t);
        if (before == null) return 0;
        var next = mixes.FirstOrDefault(e => e.T > t);
        float a = Convert.ToSingle(before["gain_db"]);
        if (next == null) return a;
        float b = Convert.ToSingle(next["gain_db"]);
        return a + (b - a) * (float)((t - before.T) / (next.T - before.T));
    }

    /// <summary>
    /// Events that name a source describe one line lowered under another, not the bus, and would
    /// spoil the interpolation.
    /// </summary>
    static List<TraceEvent> Mixes(GameRun run, MixBus bus) =>
        run.Events.Where(e => e.Kind == "mix" && (string)e["bus"] == Mixer.BusName(bus) && e["source"] == null).ToList();

    /// <summary>The bus is at least 8 dB down from the end of the attack to the end of the clip.</summary>
    static void DownDuring(List<TraceEvent> mixes, TraceEvent clip, float length, string what)
    {
        // Stepping by a frame catches a gain that rises too early anywhere in the clip, not just
        // at its ends.
        for (double t = clip.T + 0.2; t <= clip.T + length; t += TestWorld.Frame)
            Assert.True(GainAt(mixes, t) <= -8, $"{what}: {GainAt(mixes, t):F1} dB at {t:F2} s under {clip.Name} from {clip.T} s");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    public void In_the_menu_the_music_is_at_least_8_dB_down_during_the_greeting_and_back_after_it(int seed)
    {
        using var run = new GameRun(global::Names.Scenes.Menu, seed, autoplay: null);
        run.RunTo(9);
        // Exactly one greeting may have played, since the times below are measured from it.
        var greeting = Assert.Single(run.Events, e => e.Kind == "clip" && (string)e["source"] == "MenuGuide._intro");
        float length = run.Rt.FindComponent<MenuGuide>()._intro.Clip.Length;
        var music = Mixes(run, MixBus.Music);

        DownDuring(music, greeting, length, "music");
        Assert.Equal(0, GainAt(music, greeting.T - 0.05));
        Assert.Equal(0, GainAt(music, greeting.T + length + 1));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    public void In_the_game_the_ambience_is_at_least_8_dB_down_during_every_guide_line_and_the_footsteps_under_every_name(int seed)
    {
        using var run = new GameRun(global::Names.Scenes.Prototype, seed);
        run.RunTo(300);
        // Taken from the scene's own sources, so a new one on the voice bus is covered too. The
        // cheer plays on the effects bus and does not count.
        var voices = run.Rt.AllComponents<AudioSource>().Where(s => s.Bus == MixBus.Voice).Select(s => s.Label).ToHashSet();
        // Clip events are matched to lengths by clip name, so the names must be unique, and a line
        // whose clip is not held here fails the lookup.
        var lengths = run.Rt.FindComponent<SoundHolder>()._current.ToDictionary(c => c.Name, c => c.Length);
        var lines = run.Events.Where(e => e.Kind == "clip" && voices.Contains((string)e["source"])).ToList();
        var ambience = Mixes(run, MixBus.Ambience);
        var footsteps = Mixes(run, MixBus.Footsteps);

        // Every kind of guide line came up: questions, names, food questions, praise or comments, taunts.
        Assert.Equal(voices.Order(), lines.Select(e => (string)e["source"]).Distinct().Order());
        foreach (var line in lines)
        {
            DownDuring(ambience, line, lengths[line.Name], "ambience");
            // Footsteps are checked only under the animal's name, the line spoken while the guide
            // is walking.
            if ((string)line["source"] == "SoundHolder._whichA") DownDuring(footsteps, line, lengths[line.Name], "footsteps");
        }
        Assert.Equal(0, GainAt(ambience, lines[0].T - 0.05));
    }
}
