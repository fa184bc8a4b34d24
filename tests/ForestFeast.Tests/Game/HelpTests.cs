/*
 * Plays the real game scene headless and checks the help for a stuck child: the repeated question,
 * the wiggling food, the waving guide and the animals that answer a tap. Game starts a seeded run
 * with its own settings folder; Tap and Feed send input through the engine's queue as a finger
 * would. The tests then read the trace, whose times are in game seconds, and compare them with the
 * moment the foods appeared. LinesOverLines has to be attached before the run advances, as it only
 * hears events written after that.
 */
using System.Numerics;
using Food;
using ForestFeast.Engine;
using ForestFeast.Help;
using ForestFeast.Ways;
using Xunit;

namespace ForestFeast.Tests.Game;

/// <summary>Help when stuck and the animals answering a tap, in the real game scene with no child or a scripted one.</summary>
public class HelpTests
{
    /// <summary>
    /// One frame is the tolerance for times, since an event can only fall on a frame.
    /// </summary>
    private const double Frame = TestWorld.Frame;

    /// <summary>A game run with the given settings.json (null: none) and no scripted child.</summary>
    private static GameRun Game(int seed, string settings = null, string autoplay = null)
    {
        // A new folder for each run keeps one test's settings from reaching another.
        var folder = Path.Combine(Path.GetTempPath(), "ff-help-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        if (settings != null) File.WriteAllText(Path.Combine(folder, "settings.json"), settings);
        return new GameRun(Names.Scenes.Prototype, seed, autoplay, folder);
    }

    /// <summary>Every voice line that starts while another is heard, as "t name over name".</summary>
    private static List<string> LinesOverLines(GameRun run)
    {
        // The returned list goes on filling while the run advances, so callers check it at the
        // end.
        var over = new List<string>();
        run.Rt.Trace.Written += e =>
        {
            if (e.Kind != "clip") return;
            // The trace names only the object and the clip, so the source is found again by both.
            var started = run.Rt.AllComponents<AudioSource>().FirstOrDefault(s => s.GameObject.Name == e.Target && s.Clip?.Name == e.Name);
            // Also returns when no source was found, because null is not equal to Voice.
            if (started?.Bus != MixBus.Voice) return;
            foreach (var s in run.Rt.AllComponents<AudioSource>())
                if (s != started && s.Bus == MixBus.Voice && s.IsPlaying) over.Add($"{e.T} {e.Name} over {s.Clip?.Name}");
        };
        return over;
    }

    /// <summary>
    /// Throws when the foods have not appeared yet, so wait for Shown first. The value is checked
    /// because the same event kind also reports a slot being switched off.
    /// </summary>
    private static double ShownAt(GameRun run) =>
        run.Events.First(e => e.Kind == "active" && e.Name == "FoodSlot1" && (bool)e["value"]).T;

    private static bool Shown(GameRun run) => run.Events.Any(e => e.Kind == "active" && e.Name == "FoodSlot1" && (bool)e["value"]);

    /// <summary>
    /// Food1 marks the right food and Food2 the wrong ones.
    /// </summary>
    private static DragObject Right(GameRun run) => run.Rt.AllComponents<DragObject>().First(d => d.Food1);

    [Fact]
    public void With_no_input_the_question_comes_again_after_10_s_the_right_food_wiggles_after_30_s_and_no_line_starts_over_another()
    {
        using var run = Game(seed: 1);
        var over = LinesOverLines(run);
        Assert.True(run.RunUntil(() => Shown(run), 120), "the foods were never shown");
        double shown = ShownAt(run);
        // 75 seconds leave room for repeats at 10, 40 and 70 seconds after the foods appear; the
        // next would come at 100.
        run.RunTo(shown + 75);

        // The guide's own first question. The limit of 5 seconds keeps it clear of the first
        // repeat at 10.
        var asked = run.Events.Last(e => e.Kind == "clip" && (string)e["source"] == "SoundHolder._whatFood" && e.T < shown + 5);
        var again = run.Events.Where(e => e.Kind == "clip" && (string)e["source"] == FeedingHelp.VoiceLabel).ToList();
        Assert.Equal(3, again.Count);
        for (int i = 0; i < again.Count; i++) Assert.InRange(again[i].T - shown, 10 + 30 * i - Frame, 10 + 30 * i + Frame);
        Assert.All(again, e => Assert.Equal(asked.Name, e.Name));
        var wiggles = run.Events.Where(e => e.Kind == "help" && e.Name == "wiggle").ToList();
        Assert.InRange(wiggles[0].T - shown, 30 - Frame, 30 + Frame);
        Assert.All(wiggles, w => Assert.Equal(Right(run).GameObject.Name, w.Target));
        Assert.Empty(over);
        // Nothing of the cycle moved on: the foods still wait, unlocked, for the child.
        Assert.True(Right(run).AllowedToDrag);
        Assert.DoesNotContain(run.Events, e => e.Kind == "broadcast" && e.Name == Names.Messages.ButtonDeActivate);
    }

    [Fact]
    public void The_scripted_child_feeds_before_help_is_needed_so_its_runs_are_the_same_with_help_on_or_off()
    {
        string Trace(string settings)
        {
            // The empty autoplay string is what brings in the scripted child; Game's default of
            // null leaves it out.
            using var run = Game(seed: 3, settings, autoplay: "");
            run.RunTo(200);
            // The full events are compared, so a shift in time or order fails as surely as a
            // missing one.
            return string.Join("\n", run.Events.Select(ForestFeast.Engine.Trace.ToJson));
        }
        var on = Trace(null);
        // No settings file means that help is on, so this compares help off with help on.
        Assert.Equal(Trace("{\"help\": false}"), on);
        Assert.DoesNotContain("\"kind\":\"help\"", on);
    }

    [Fact]
    public void Help_off_never_acts_and_adds_nothing_to_the_scene()
    {
        using var run = Game(seed: 1, "{\"help\": false}");
        int objects = 0;
        Assert.True(run.RunUntil(() => Shown(run), 120));
        // Counted as the foods appear and compared 60 seconds later, by which time help would have
        // asked twice and started a wiggle.
        objects = run.Rt.ObjectCount;
        run.RunTo(ShownAt(run) + 60);
        Assert.DoesNotContain(run.Events, e => e.Kind == "help");
        Assert.Null(run.Rt.Find(FeedingHelp.VoiceName));
        Assert.Null(Right(run).GameObject.GetComponent<Wiggle>());
        Assert.Equal(objects, run.Rt.ObjectCount);
    }

    /// <summary>A finger down and up at a world point.</summary>
    private static void Tap(GameRun run, Vector3 world)
    {
        // Input arrives in screen coordinates, so the world point is projected through the camera
        // first.
        var at = run.Rt.MainCamera.WorldToScreen(world);
        run.Rt.Input.Enqueue(new InputEvent(InputEventType.Down, at.X, at.Y, 0));
        run.Rt.Input.Enqueue(new InputEvent(InputEventType.Up, at.X, at.Y, 0));
        run.Step();
        run.Step();
    }

    /// <summary>
    /// Three units above the guide's position, so that the tap lands on its body.
    /// </summary>
    private static Vector3 GuideChest(GameRun run) => run.Rt.Find(Names.Objects.Guide).Position + new Vector3(0, 3, 0);

    [Fact]
    public void Tapping_the_guide_asks_the_open_question_again_and_otherwise_waves()
    {
        using var run = Game(seed: 1);
        var over = LinesOverLines(run);
        // At 4 seconds no question is open yet, so the tap can only bring a wave.
        run.RunTo(4);
        Tap(run, GuideChest(run));
        var wave = Assert.Single(run.Events, e => e.Kind == "help" && e.Name == "wave");
        var sk = run.Rt.Find(Names.Objects.Guide).GetComponent<SkeletonAnimator>();
        Assert.Equal(FeedingHelp.WaveAnimation, sk.CurrentAnimation(FeedingHelp.WaveTrack));
        run.RunTo(wave.T + 2);
        Assert.Null(sk.CurrentAnimation(FeedingHelp.WaveTrack)); // the arm is the walk's again
        Assert.DoesNotContain(run.Events, e => e.Kind == "help" && e.Name == "question");

        Assert.True(run.RunUntil(() => Shown(run), 120));
        // Well before the first automatic repeat at 10 seconds, so the one repeat found below
        // comes from the tap.
        run.RunTo(ShownAt(run) + 2);
        Tap(run, GuideChest(run));
        var again = Assert.Single(run.Events, e => e.Kind == "clip" && (string)e["source"] == FeedingHelp.VoiceLabel);
        Assert.Equal(run.Rt.Find(Names.Objects.Guide).GetComponent<SoundHolder>()._whatFood.Clip.Name, again.Name);
        Tap(run, GuideChest(run)); // while it speaks: nothing more
        Assert.Single(run.Events, e => e.Kind == "clip" && (string)e["source"] == FeedingHelp.VoiceLabel);
        Assert.Single(run.Events, e => e.Kind == "help" && e.Name == "wave");
        Assert.Empty(over);
    }

    /// <summary>Drags a food onto the head of the animal being fed, through the input path, and lets it be judged.</summary>
    private static void Feed(GameRun run, DragObject food)
    {
        var cam = run.Rt.MainCamera;
        var from = cam.WorldToScreen(food.GameObject.Position);
        // Needs an animal ready to be fed; without a head to aim at, Value throws.
        var to = cam.WorldToScreen(FeedingTarget.Head(run.Rt)!.Value.Centre);
        run.Rt.Input.Enqueue(new InputEvent(InputEventType.Down, from.X, from.Y, 0));
        run.Step();
        // Twelve moves, one a frame, go from a twelfth of the way to the whole of it, so the last
        // lies exactly on the head and the food is dragged rather than thrown there.
        for (int i = 1; i <= 12; i++)
        {
            var p = Vector2.Lerp(from, to, i / 12f);
            run.Rt.Input.Enqueue(new InputEvent(InputEventType.Move, p.X, p.Y, 0));
            run.Step();
        }
        run.Step();
        run.Rt.Input.Enqueue(new InputEvent(InputEventType.Up, to.X, to.Y, 0));
        // A few frames for the release to be handled and the food judged.
        for (int i = 0; i < 4; i++) run.Step();
    }

    [Fact]
    public void A_food_fed_while_the_question_is_asked_again_cuts_it_short_and_two_wrong_foods_set_the_right_one_wiggling()
    {
        using var run = Game(seed: 1);
        var over = LinesOverLines(run);
        Assert.True(run.RunUntil(() => Shown(run), 120));
        var food = Right(run).GameObject.Parent; // the holder wiggles, plate and food together
        // Taken before any wiggle, as the rest pose that the holder must return to at the end.
        var (turn, scale) = (food.LocalRotation, food.LocalScale);
        Assert.True(run.RunUntil(() => run.Events.Any(e => e.Kind == "help" && e.Name == "question"), 200));
        var voice = run.Rt.Find(FeedingHelp.VoiceName).GetComponent<AudioSource>();
        var wrong = run.Rt.AllComponents<DragObject>().Where(d => d.Food2).ToList();

        // Fed in the moment the repeated question starts, so the voice has to be stopped by the
        // feeding and not by its own end.
        Feed(run, wrong[0]);
        Assert.Single(run.Events, e => e.Kind == "broadcast" && e.Name == Names.Messages.Puke);
        Assert.False(voice.IsPlaying);
        Assert.Empty(over);
        Assert.DoesNotContain(run.Events, e => e.Kind == "help" && e.Name == "wiggle");

        // A wrong food locks the others for a while, and a drag begun before they unlock would not
        // count.
        Assert.True(run.RunUntil(() => Right(run).AllowedToDrag, run.Rt.Time.GameTimeExact + 3));
        Feed(run, wrong[1]);
        double second = run.Events.Last(e => e.Kind == "broadcast" && e.Name == Names.Messages.Puke).T;
        Assert.True(run.RunUntil(() => run.Events.Any(e => e.Kind == "help" && e.Name == "wiggle"), second + 5));
        // Two wrong foods bring the wiggle about 2 seconds after the second, without the usual
        // wait of 30. The upper bound leaves three frames for the unlocking to be noticed.
        Assert.InRange(run.Rt.Time.GameTimeExact - second, 2 - Frame, 2 + 3 * Frame); // as soon as the foods unlock
        Assert.Empty(over);

        // Fed at last, the food stands as it stood and the help stops.
        Feed(run, Right(run));
        run.RunTo(run.Rt.Time.GameTimeExact + 3);
        Assert.Equal(turn, food.LocalRotation);
        Assert.Equal(scale, food.LocalScale);
        int wiggles = run.Events.Count(e => e.Kind == "help" && e.Name == "wiggle");
        // 40 seconds is longer than the 30 that set off a wiggle with no input, so help still
        // running would show itself.
        run.RunTo(run.Rt.Time.GameTimeExact + 40);
        Assert.Equal(wiggles, run.Events.Count(e => e.Kind == "help" && e.Name == "wiggle"));
    }

    /// <summary>
    /// Null while no live animal is in the holder.
    /// </summary>
    private static GameObject Animal(GameRun run) => run.Rt.Find(Names.Objects.HoldAnimals).Children.FirstOrDefault(a => a.Live);

    [Fact]
    public void A_tapped_animal_calls_once_and_wiggles_and_the_cycle_does_not_hear_of_it()
    {
        // Writes the game's own events as text with their times, leaving out help events and the
        // sound of the animals' calls, which are the only differences a tap may make.
        static List<string> Cycle(GameRun run) => run.Events
            .Where(e => e.Kind is "broadcast" or "send" or "invoke" or "call" or "scene" || (e.Kind == "clip" && !e.Target.StartsWith(AnimalTaps.CallName)))
            .Select(e => $"{e.T} {e.Kind} {e.Name} {e.Target}").ToList();

        // The same seed without a tap gives the run to compare with.
        using var quiet = Game(seed: 2);
        quiet.RunTo(60);

        using var run = Game(seed: 2);
        var over = LinesOverLines(run);
        // True while the guide's voice or the animal's introduction sounds, when a tap would bring
        // no call.
        bool Heard() => run.Rt.AllComponents<AudioSource>().Any(s => s.IsPlaying && s.GameObject.Live && s.Bus == MixBus.Voice)
                        || run.Rt.Find(Names.Objects.HoldAudio).GetComponent<AudioHolder>()._animalIntro.IsPlaying;
        // Waits for an animal that has come far enough into the 1280 pixel wide screen to be
        // tapped, at a moment when nobody speaks.
        Assert.True(run.RunUntil(() => Animal(run) != null && run.Rt.MainCamera.WorldToScreen(Animal(run).Position).X < 1100 && !Heard(), 60));
        var animal = Animal(run);
        var body = animal.GetComponentInChildren<SkeletonAnimator>().GameObject;
        var (turn, scale) = (body.LocalRotation, body.LocalScale);
        var head = FeedingTarget.Head(animal)!.Value.Centre;

        Tap(run, head);
        var call = Assert.Single(run.Events, e => e.Kind == "clip" && e.Target == AnimalTaps.CallName);
        // The table holds the clip as a path of folder and name, and the trace only the name,
        // hence the part after the slash.
        Assert.Equal(AnimalTable.OfCopy(animal.Name)!.CallClip.Split('/')[1], call.Name);
        Assert.True(body.GetComponent<Wiggle>().Wiggling);
        Tap(run, head); // its call still sounds: a wiggle, no second call
        Assert.Single(run.Events, e => e.Kind == "clip" && e.Target == AnimalTaps.CallName);
        // Both taps are answered with a help event, though only the first with a call.
        Assert.Equal(2, run.Events.Count(e => e.Kind == "help" && e.Target == animal.Name));
        run.RunTo(run.Rt.Time.GameTimeExact + 2);
        // The wiggle must give back the exact pose, or repeated taps would leave the animal turned
        // or stretched.
        Assert.Equal(turn, body.LocalRotation);
        Assert.Equal(scale, body.LocalScale);

        // While the guide speaks, a tap is answered by a wiggle alone.
        Assert.True(run.RunUntil(() => run.Rt.AllComponents<AudioSource>().Any(s => s.IsPlaying && s.Bus == MixBus.Voice && s.Position > 0.2f), 60));
        int calls = run.Events.Count(e => e.Kind == "clip" && e.Target == AnimalTaps.CallName);
        // The animal is looked up again because another may have taken its place since the first
        // tap.
        Tap(run, FeedingTarget.Head(Animal(run))!.Value.Centre);
        Assert.Equal(calls, run.Events.Count(e => e.Kind == "clip" && e.Target == AnimalTaps.CallName));

        // Both runs must end at the same game time, or the lists would differ in length alone.
        run.RunTo(60);
        Assert.Equal(Cycle(quiet), Cycle(run));
        Assert.Empty(over);
    }
}
