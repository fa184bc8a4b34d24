/*
 * Plays the game scene with input events sent by hand, to see what becomes of a food that is held
 * or chosen when the usual release over the head does not come. AtTheFoods brings a run to the
 * moment when three foods are on offer; Send then queues one event and steps some frames so that
 * the game can act on it. Results are read from the food's state and position and from the
 * broadcasts that Fed counts. Pointer events are in screen coordinates, so world positions go
 * through the main camera first.
 */
using System.Numerics;
using Food;
using ForestFeast.Engine;
using ForestFeast.Tests.Game;
using ForestFeast.Ways;
using Xunit;

namespace ForestFeast.Tests.Hardening;

/// <summary>What a child does that a script of the happy path does not: a drag broken off by anything but a release,
/// the back key over a panel, focus lost in the middle of things.</summary>
public class ChildTests
{
    /// <summary>
    /// The run is handed over undisposed, so the caller must dispose it.
    /// </summary>
    private static GameRun AtTheFoods()
    {
        var run = new GameRun(Names.Scenes.Prototype, 5, autoplay: null);
        Assert.True(run.RunUntil(() => FeedingTarget.Offered(run.Rt).Count == 3, 60), "the foods never came");
        run.RunTo(run.Rt.Time.GameTimeExact + 1); // fully faded in
        return run;
    }

    /// <summary>
    /// Counts frames at 60 a second instead of watching the game clock, so it also gets through a
    /// pause, when the time scale is 0. For example, 0.1 s is 6 frames and 0.02 s is 1.
    /// </summary>
    private static void Frames(GameRun run, double seconds)
    {
        for (int i = 0; i < (int)Math.Round(seconds * 60); i++) run.Step();
    }

    private static void Send(GameRun run, InputEvent e, double seconds = 0.1)
    {
        run.Rt.Input.Enqueue(e);
        Frames(run, seconds);
    }

    /// <summary>
    /// Counts both outcomes since the start of the run, so 0 means that no animal was given
    /// anything, liked or not.
    /// </summary>
    private static int Fed(GameRun run) => run.Events.Count(e => e.Kind == "broadcast" && e.Name is Names.Messages.Eat or Names.Messages.Puke);

    private static Vector2 PauseButton(GameRun run)
    {
        var rect = run.Rt.InterfaceRect(run.Rt.Find(Names.MenuParts.PauseButton).GetComponent<UiRect>()).Value;
        return rect.TopLeft + rect.Size / 2;
    }

    /// <summary>How a drag is broken off, and how the game is brought back afterwards.</summary>
    public static readonly TheoryData<string> Interruptions = new() { "focus", "suspend", "escape", "pause button", "out of the window" };

    [Theory]
    [MemberData(nameof(Interruptions))]
    public void A_drag_broken_off_without_a_release_puts_the_food_back_and_it_can_be_fed_afterwards(string how)
    {
        using var run = AtTheFoods();
        var food = FeedingTarget.Offered(run.Rt).First(f => f.Food1);
        // Taken before the first touch: the food must come back to exactly this place, and the
        // second drag starts from the same screen point.
        var home = food.GameObject.Position;
        var cam = run.Rt.MainCamera;
        var from = cam.WorldToScreen(home);
        var head = cam.WorldToScreen(FeedingTarget.Head(run.Rt).Value.Centre);

        Send(run, new InputEvent(InputEventType.Down, from.X, from.Y));
        // The 18 frames give the food time to reach the finger, and the check below allows it to
        // be less than 2 pixels off.
        Send(run, new InputEvent(InputEventType.Move, head.X, head.Y), 0.3);
        Assert.Equal(Data.SetStates.State.Dragging, food.state);
        Assert.True(Vector2.Distance(head, cam.WorldToScreen(food.GameObject.Position)) < 2, "the food did not follow the finger");

        switch (how)
        {
            case "focus":
            case "suspend":
                // The two events carry opposite values: Focus is false when focus is lost, Suspend
                // is true when the game is suspended. So "focus" sends false, then true, and
                // "suspend" sends true, then false, with the finger lifted in between.
                var type = how == "focus" ? InputEventType.Focus : InputEventType.Suspend;
                Send(run, new InputEvent(type, Value: how != "focus"));
                Send(run, new InputEvent(InputEventType.Up, head.X, head.Y));
                Send(run, new InputEvent(type, Value: how == "focus"));
                break;
            case "escape":
                Send(run, new InputEvent(InputEventType.Key, Key: Key.Escape));
                // The finger lifts over the head while the panel is open. This must not count as a
                // feeding once the second Escape brings the game back.
                Send(run, new InputEvent(InputEventType.Up, head.X, head.Y));
                Send(run, new InputEvent(InputEventType.Key, Key: Key.Escape));
                break;
            case "pause button":
                // A second finger taps the pause button while the first drags.
                var pause = PauseButton(run);
                Send(run, new InputEvent(InputEventType.Down, pause.X, pause.Y, 1));
                Send(run, new InputEvent(InputEventType.Up, pause.X, pause.Y, 1));
                // Proves that the tap reached the button; without the pause this case would test
                // nothing.
                Assert.Equal(0f, run.Rt.Time.TimeScale);
                Send(run, new InputEvent(InputEventType.Up, head.X, head.Y));
                Send(run, new InputEvent(InputEventType.Key, Key: Key.Escape));
                break;
            case "out of the window":
                // Back at once: the window may never hear of the release out there.
                Send(run, new InputEvent(InputEventType.Move, -40, head.Y));
                // Checked before the release is sent, so it is the move beyond the left edge, to x
                // -40, that must bring the food home.
                Assert.Equal(home, food.GameObject.Position);
                Send(run, new InputEvent(InputEventType.Up, -40, head.Y));
                break;
        }
        Assert.Equal(1f, run.Rt.Time.TimeScale);
        // One more second, so that a feeding that comes late would still be counted.
        Frames(run, 1);
        Assert.Equal(0, Fed(run));
        Assert.Equal(Data.SetStates.State.Static, food.state);
        Assert.Equal(home, food.GameObject.Position);

        // The same food is picked up and fed as usual.
        Send(run, new InputEvent(InputEventType.Down, from.X, from.Y));
        Send(run, new InputEvent(InputEventType.Move, head.X, head.Y), 0.3);
        Send(run, new InputEvent(InputEventType.Up, head.X, head.Y), 0.5);
        // Fed was 0 above, so an Eat found here comes from this second drag.
        Assert.Contains(run.Events, e => e.Kind == "broadcast" && e.Name == Names.Messages.Eat);
    }

    [Fact]
    public void A_food_chosen_by_a_tap_is_let_go_when_the_game_pauses()
    {
        using var run = AtTheFoods();
        var food = FeedingTarget.Offered(run.Rt)[0];
        var at = run.Rt.MainCamera.WorldToScreen(food.GameObject.Position);
        // Down and up are one frame apart with no move between them, which makes this a tap and
        // not a drag.
        Send(run, new InputEvent(InputEventType.Down, at.X, at.Y), 0.02);
        Send(run, new InputEvent(InputEventType.Up, at.X, at.Y));
        var chosen = run.Rt.AllComponents<ChosenFood>().Single();
        // Shows that the tap took effect, so the null after the loss of focus means let go and not
        // never chosen.
        Assert.Same(food, chosen.Food);
        Send(run, new InputEvent(InputEventType.Focus, Value: false));
        Assert.Null(chosen.Food);
    }
}
