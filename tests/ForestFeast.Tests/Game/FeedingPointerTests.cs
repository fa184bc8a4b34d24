/*
 * Checks two pointer handlers by sending touches at world points through a camera: TouchHandler,
 * which starts the game from the guide, and DragnDrop, which moves an object. Push converts the
 * point, queues one event and runs three frames, so each step has taken effect before the next.
 * Objects need two frames after setup before the first touch.
 */
using System.Numerics;
using ForestFeast.Engine;
using UI.Menu.UIObjs;
using Xunit;

namespace ForestFeast.Tests.Game;

public class FeedingPointerTests
{
    private sealed class MenuGuideEar : Component
    {
        public int Starts;
        /// <summary>
        /// Nothing here calls this; the game has to reach it by name, since the class is private to
        /// the tests.
        /// </summary>
        public void LetsGo() => Starts++;
    }

    private static ForestFeast.Engine.Camera Camera(TestWorld w) =>
        w.Obj(global::Names.Objects.MainCamera, z: -15).AddComponent<ForestFeast.Engine.Camera>();

    private static void Push(TestWorld w, ForestFeast.Engine.Camera cam, InputEventType type, float x, float y, int finger = 0)
    {
        var s = cam.WorldToScreen(new Vector3(x, y, 0));
        w.Rt.Input.Enqueue(new InputEvent(type, s.X, s.Y, finger));
        w.Frames(3);
    }

    // where the finger goes down, where it moves, how many starts the guide hears
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 1)]
    [InlineData(5f, 0f, 5f, 0f, 0)]
    [InlineData(9f, 0f, 0f, 0f, 0)]
    [InlineData(0f, 0f, 9f, 0f, 1)]
    public void Only_a_finger_going_down_on_the_guide_starts_the_game_once(float downX, float downY, float moveX, float moveY, int starts)
    {
        using var w = new TestWorld();
        var cam = Camera(w);
        var guide = w.Obj(global::Names.Objects.Guide);
        // The guide covers x from -1 to 1 and y from -2 to 2. A press at x = 5 hits the door and
        // one at x = 9 hits nothing.
        guide.Add<BoxCollider2D>(b => b.Size = new Vector2(2, 4));
        var ear = guide.AddComponent<MenuGuideEar>();
        w.Obj("Door", x: 5).AddComponent<BoxCollider2D>();
        w.Obj("Menu").AddComponent<TouchHandler>();
        w.Frames(2);

        Push(w, cam, InputEventType.Down, downX, downY);
        // The finger rests on the guide for ten more frames, so a start repeated in each frame
        // would push the count above 1.
        w.Frames(10);
        Push(w, cam, InputEventType.Move, moveX, moveY);
        Push(w, cam, InputEventType.Up, moveX, moveY);

        Assert.Equal(starts, ear.Starts);
    }

    [Fact]
    public void A_pointer_drags_the_object_it_went_down_on_keeping_its_grip()
    {
        using var w = new TestWorld();
        var cam = Camera(w);
        var crate = w.Obj("Crate", x: 2, y: 2, z: 3);
        crate.Add<BoxCollider2D>(b => b.Size = new Vector2(2, 2));
        crate.AddComponent<DragnDrop>();
        var other = w.Obj("Other", x: -5, y: -5);
        other.AddComponent<DragnDrop>();
        w.Frames(2);

        Push(w, cam, InputEventType.Down, 2.5f, 2f);
        Push(w, cam, InputEventType.Move, 5f, 5f);
        // The press was 0.5 right of the crate's centre, and that grip is kept: a pointer at (5,
        // 5) puts the centre at (4.5, 5), with depth 3 unchanged.
        Assert.True(Vector3.Distance(new Vector3(4.5f, 5, 3), crate.Position) < 1e-3f, crate.Position.ToString());
        Push(w, cam, InputEventType.Up, 5f, 5f);
        // This press lands on empty ground, so the move after it must not drag the crate released
        // before.
        Push(w, cam, InputEventType.Down, 0f, 0f);
        Push(w, cam, InputEventType.Move, -3f, -3f);

        Assert.True(Vector3.Distance(new Vector3(4.5f, 5, 3), crate.Position) < 1e-3f, crate.Position.ToString());
        Assert.Equal(new Vector3(-5, -5, 0), other.Position);
    }
}
