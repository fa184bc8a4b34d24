/*
 * Plays touch events through a simulated world and checks what becomes of a dragged food: fed,
 * refused, sent home or left where it is. Each test makes its own TestWorld, has Build lay out the
 * scene, then drives it with Down, Move and Up, which run frames after each event so its effects
 * can be asserted at once. Results are read from the foods' positions and states, the counters on
 * AnimalEar and the calls and broadcasts the world records. Build must come before any touch,
 * since the touches need its camera to find their screen points.
 */
using System.Numerics;
using Data;
using Food;
using ForestFeast.Engine;
using UI.Button;
using Xunit;

namespace ForestFeast.Tests.Game;

/// <summary>Foods dragged by fingers onto an animal's head: a camera, three foods on layer 10 under their holders,
/// the animal "Bear(Clone)" with its head area on layer 2, the food controller, the guide and the particle holders.</summary>
public class FeedingDragTests
{
    /// <summary>
    /// Stands in the animal's place and counts what reaches it. The class is private to these
    /// tests, so game code can only reach Eat and Puke by name; renaming either would leave its
    /// counter at zero.
    /// </summary>
    private sealed class AnimalEar : Component
    {
        public int Eats, Pukes;
        public void Eat() => Eats++;
        public void Puke() => Pukes++;
    }

    private static readonly Vector2 Head = new(6, 0);
    private static readonly Vector2 Away = new(0, 6);

    private sealed class Scene
    {
        public TestWorld W;
        public ForestFeast.Engine.Camera Cam;
        public DragObject[] Foods;
        public GameObject[] Holders;
        public AnimalEar Animal;
        public InputTouch Input;

        /// <summary>
        /// Events carry screen coordinates while the tests think in world points, so each point
        /// goes through the scene's own camera at depth 0.
        /// </summary>
        public Vector2 Screen(Vector2 world) => Cam.WorldToScreen(new Vector3(world, 0));
        public void Down(int finger, Vector2 world) => Push(InputEventType.Down, finger, world);
        public void Move(int finger, Vector2 world) => Push(InputEventType.Move, finger, world);
        public void Up(int finger, Vector2 world) => Push(InputEventType.Up, finger, world);

        private void Push(InputEventType type, int finger, Vector2 world)
        {
            var s = Screen(world);
            W.Rt.Input.Enqueue(new InputEvent(type, s.X, s.Y, finger));
            // Without these frames the next event would be queued before this one had taken
            // effect, and the assertions between steps would read the old state.
            W.Frames(4);
        }

        /// <summary>
        /// The homes form a column at x = -6 with y = 4, 0 and -4 for foods 0, 1 and 2. The gaps of
        /// 4 exceed the 1.5 wide colliders, so a press on one home hits one food.
        /// </summary>
        public Vector2 Home(int i) => new(-6, 4 - 4 * i);
        public Vector3 At(int i) => Foods[i].GameObject.Position;
        public int Calls(string name) => W.Events("call", name).Count();
        /// <summary>
        /// Only toggles sent to the controller count, because that broadcast is what locks the
        /// foods.
        /// </summary>
        public int Toggles => W.Events("broadcast", global::Names.Messages.Toggle).Count(e => e.Target == global::Names.Objects.Controller);
    }

    private static Scene Build(TestWorld w)
    {
        // This is static state shared beyond one world, so it is set here before the foods read it
        // below, and it matches the name given to the animal object.
        Picker.NameOfAnimal = "Bear(Clone)";
        var s = new Scene { W = w };
        var cam = w.Obj(global::Names.Objects.MainCamera, z: -15);
        s.Cam = cam.AddComponent<ForestFeast.Engine.Camera>();
        w.Obj(global::Names.Objects.Guide).AddComponent<SoundHolder>();
        w.Obj(global::Names.Objects.EatParticle).AddComponent<EatParticle>();
        w.Obj(global::Names.Objects.SetFoodB).AddComponent<SetFoodBits>();

        var animal = w.Obj("Bear(Clone)", x: Head.X, y: Head.Y - 3);
        s.Animal = animal.AddComponent<AnimalEar>();
        // The head is a child 3 above an animal standing at y = -3, which puts its centre exactly
        // on Head (6, 0); with size 3 it covers x from 4.5 to 7.5.
        var head = w.Obj("Head", animal, 0, 3);
        head.Tag = global::Names.Tags.HeadArea;
        head.Layer = global::Names.Layers.IgnoreQueries;
        head.Add<BoxCollider2D>(b => b.Size = new Vector2(3, 3));

        s.Foods = new DragObject[3];
        s.Holders = new GameObject[3];
        for (int i = 0; i < 3; i++)
        {
            var holder = w.Obj("FoodHolder" + i, x: s.Home(i).X, y: s.Home(i).Y);
            var back = holder.AddComponent<SpriteRenderer>();
            var food = w.Obj("Food" + i, holder);
            food.Layer = global::Names.Layers.DraggableFood;
            food.Add<BoxCollider2D>(b => b.Size = new Vector2(1.5f, 1.5f));
            var picture = food.AddComponent<SpriteRenderer>();
            holder.Add<ImageFade>(f => f.ImageOfObject = new[] { back, picture });
            // Food 0 is the only right one; foods 1 and 2 are both wrong, which lets the lock be
            // tested with a second wrong food.
            bool right = i == 0;
            s.Foods[i] = food.Add<DragObject>(d => { d.Food1 = right; d.Food2 = !right; d.NameAnimal = Picker.NameOfAnimal; });
            s.Holders[i] = holder;
        }
        // The controller comes after the loop because its setup reads the finished Foods and
        // Holders arrays.
        w.Obj(global::Names.Objects.Controller).Add<ButtonController>(c =>
        {
            c.ButtonHolder = s.Foods.Select(f => f.GameObject).ToArray();
            c.Foodholder = s.Holders;
        });
        s.Input = w.Obj("Input").AddComponent<InputTouch>();
        w.Frames(3);
        return s;
    }

    private static void AssertAt(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, was {actual}");

    private static void Drop(Scene s, int finger, int food, Vector2 where)
    {
        s.Down(finger, s.Home(food));
        s.Move(finger, where);
        s.Up(finger, where);
    }

    // food index, message the animal hears, particle call, voice call, whether all foods lock
    [Theory]
    [InlineData(0, 1, 0, "ActivateFoodChew", "RightFoodPicked", 0)]
    [InlineData(1, 0, 1, "ActivateFoodSpew", "WrongFoodPicked", 1)]
    [InlineData(2, 0, 1, "ActivateFoodSpew", "WrongFoodPicked", 1)]
    public void A_food_dropped_on_the_head_is_fed_as_right_or_wrong_and_goes_back_to_its_place(
        int food, int eats, int pukes, string particles, string voice, int toggles)
    {
        using var w = new TestWorld();
        var s = Build(w);

        Drop(s, 0, food, Head);

        Assert.Equal((eats, pukes), (s.Animal.Eats, s.Animal.Pukes));
        Assert.Equal(1, s.Calls(particles));
        Assert.Equal(1, s.Calls(voice));
        Assert.Equal(toggles, s.Toggles);
        // The lock and the fade-out go together: a wrong food causes one of each, the right food
        // neither, so one expected number serves both.
        Assert.Equal(toggles, s.Calls(nameof(ImageFade.Disable)));
        // The expected depth is 0, so the food must also leave the drag depth, not just return to
        // its x and y.
        AssertAt(new Vector3(s.Home(food), 0), s.At(food));
        Assert.Equal(SetStates.State.Static, s.Foods[food].state);
        Assert.False(s.Foods[food].Collided);
        // An exception recorded in the log fails the test even when the counts and positions came
        // out as expected.
        Assert.DoesNotContain(w.Rt.Log.Recent, l => l.Contains("Exception"));
    }

    [Fact]
    public void A_wrong_drop_locks_every_food_for_two_seconds_then_hides_that_food()
    {
        using var w = new TestWorld();
        var s = Build(w);
        Drop(s, 0, 1, Head);
        // Single also proves that the drop sent exactly one toggle; its time is the base for the
        // two-second checks below.
        double dropped = w.Events("broadcast", global::Names.Messages.Toggle).Single().T;

        // A second wrong food cannot be fed while the lock holds: it does not even move.
        s.Down(1, s.Home(2));
        s.Move(1, Head);
        // The expected depth 0 shows that the press did not even lift the food to the drag depth.
        AssertAt(new Vector3(s.Home(2), 0), s.At(2));
        s.Up(1, Head);
        Assert.Equal(1, s.Animal.Pukes);

        // The checks bracket the end of the lock: at 1.95 s all foods are still locked and
        // visible, and 0.1 s later, at about 2.05 s, the lock is over.
        w.RunUntil(() => w.Rt.Time.GameTimeExact >= dropped + 1.95, 3);
        Assert.All(s.Foods, f => Assert.False(f.AllowedToDrag));
        Assert.True(s.Foods[1].GameObject.ActiveSelf);
        w.Run(0.1);
        Assert.True(s.Foods[0].AllowedToDrag && s.Foods[2].AllowedToDrag);
        Assert.False(s.Foods[1].GameObject.ActiveSelf);
        // Only the food object is switched off; its holder stays active.
        Assert.True(s.Holders[1].ActiveSelf);

        // Feeding the other wrong food now raises the count from 1 to 2, proving that the lock
        // really ended and was not just reported as ended.
        Drop(s, 0, 2, Head);
        Assert.Equal(2, s.Animal.Pukes);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_release_outside_every_head_area_returns_the_food_and_feeds_nothing(bool overTheHeadOnTheWay)
    {
        using var w = new TestWorld();
        var s = Build(w);
        s.Down(0, s.Home(0));
        // In the second case the food touches the head and leaves again. The outcome must be the
        // same, so what counts is where the finger lifts, not what it passed.
        if (overTheHeadOnTheWay)
        {
            s.Move(0, Head);
            Assert.True(s.Foods[0].Collided);
        }
        s.Move(0, Away);
        AssertAt(new Vector3(Away, InputTouch.DragDepth), s.At(0));
        s.Up(0, Away);

        AssertAt(new Vector3(s.Home(0), 0), s.At(0));
        Assert.Equal((0, 0, 0), (s.Animal.Eats, s.Animal.Pukes, s.Toggles));
        Assert.Equal(0, s.Calls("RightFoodPicked"));
    }

    [Fact]
    public void A_drag_going_on_when_the_foods_lock_stops_where_the_food_is_and_is_picked_up_there_later()
    {
        using var w = new TestWorld();
        var s = Build(w);
        var midway = new Vector2(0, 0);
        s.Down(0, s.Home(2));
        s.Move(0, midway);

        // The lock is sent directly, without a wrong drop, so that it falls in the middle of
        // finger 0's drag.
        w.Rt.Broadcast(w.Rt.Find(global::Names.Objects.Controller), global::Names.Messages.Toggle);
        s.Move(0, Away);
        AssertAt(new Vector3(midway, InputTouch.DragDepth), s.At(2));
        w.Run(2.1);
        // By now the two seconds are over, yet the finger that was down during the lock moves
        // nothing; a new press is needed.
        s.Move(0, Head);
        AssertAt(new Vector3(midway, InputTouch.DragDepth), s.At(2));
        s.Up(0, Head);
        Assert.Equal(0, s.Animal.Pukes);

        // Its new home is where it stopped.
        s.Down(1, midway);
        s.Move(1, Away);
        s.Up(1, Away);
        // Both the place and the drag depth are kept, so the home is taken from where the food is
        // at pick-up and not from its first position.
        AssertAt(new Vector3(midway, InputTouch.DragDepth), s.At(2));
    }

    // On the head area (never found by the touch query), on scenery (layer 0), on nothing.
    [Theory]
    [InlineData(6f, 0f)]
    [InlineData(0f, -6f)]
    [InlineData(0f, 6f)]
    public void Presses_and_drags_that_begin_on_anything_but_a_food_move_nothing(float x, float y)
    {
        using var w = new TestWorld();
        var s = Build(w);
        var scenery = w.Obj("Scenery", x: 0, y: -6);
        scenery.Add<BoxCollider2D>(b => b.Size = new Vector2(3, 3));
        w.Frames(1);

        s.Down(0, new Vector2(x, y));
        // The path crosses food 1 at its home. Passing over a food with a finger already down must
        // not pick it up.
        s.Move(0, s.Home(1));
        s.Move(0, Head);
        s.Up(0, Head);

        for (int i = 0; i < 3; i++) AssertAt(new Vector3(s.Home(i), 0), s.At(i));
        Assert.All(s.Foods, f => Assert.Equal(SetStates.State.Static, f.state));
        Assert.All(s.Input.Touched, t => Assert.False(t));
        Assert.Equal((0, 0), (s.Animal.Eats, s.Animal.Pukes));
    }

    [Fact]
    public void Two_fingers_drag_two_foods_independently_and_each_release_judges_only_its_own()
    {
        using var w = new TestWorld();
        var s = Build(w);
        s.Down(0, s.Home(1));
        s.Down(1, s.Home(2));
        s.Move(0, new Vector2(0, 5));
        s.Move(1, new Vector2(2, -5));
        AssertAt(new Vector3(0, 5, InputTouch.DragDepth), s.At(1));
        AssertAt(new Vector3(2, -5, InputTouch.DragDepth), s.At(2));

        // Finger 1 lifts first, away from the head, while finger 0 still holds food 1; food 1 has
        // to stay in the Dragging state.
        s.Up(1, new Vector2(2, -5));
        AssertAt(new Vector3(s.Home(2), 0), s.At(2));
        Assert.Equal(SetStates.State.Dragging, s.Foods[1].state);

        s.Move(0, Head);
        s.Up(0, Head);
        // Both foods are wrong ones, so a count of 1 means that only the food under the lifted
        // finger was judged.
        Assert.Equal(1, s.Animal.Pukes);
        AssertAt(new Vector3(s.Home(1), 0), s.At(1));
        Assert.Equal(SetStates.State.Static, s.Foods[2].state);
    }

    [Fact]
    public void A_lift_over_a_collider_of_another_layer_keeps_the_finger_holding_the_food()
    {
        using var w = new TestWorld();
        var s = Build(w);
        // The sign sits at the release point, at z = -12 and so just 3 in front of the camera at z
        // = -15, which makes the lift meet it instead of the food.
        var sign = w.Obj("Sign", x: 0, y: 6, z: -12);
        sign.Add<BoxCollider2D>(b => b.Size = new Vector2(2, 2));
        s.Down(0, s.Home(0));
        s.Move(0, Away);
        s.Up(0, Away);
        Assert.Equal(SetStates.State.Dragging, s.Foods[0].state);
        Assert.True(s.Input.Touched[0]);

        // The same finger id, going down on nothing and moving, drags the old food again.
        s.Down(0, new Vector2(-1, -1));
        s.Move(0, new Vector2(-2, -2));
        AssertAt(new Vector3(-2, -2, InputTouch.DragDepth), s.At(0));
    }

    [Fact]
    public void A_finger_id_beyond_the_tables_is_ignored_for_them_without_failing()
    {
        using var w = new TestWorld();
        var s = Build(w);
        // Finger 7 presses on a real food, so the test covers the id being out of range and not a
        // press that misses.
        s.Down(7, s.Home(0));
        s.Move(7, Away);
        s.Up(7, Away);
        Assert.DoesNotContain(w.Rt.Log.Recent, l => l.Contains("Exception"));
        Assert.All(s.Input.Touched, t => Assert.False(t));
        // Only x and y are compared, which leaves the food's depth open.
        Assert.True(Vector2.Distance(s.Home(0), new Vector2(s.At(0).X, s.At(0).Y)) < 1e-3f);
    }
}
