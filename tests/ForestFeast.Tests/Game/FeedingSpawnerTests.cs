/*
 * Checks how animals are placed by AnimalSpawn, how a Check trigger asks for one, and how Continue
 * passes control on to picker, guide and camera. Spawner builds a spawner from templates, each
 * ListenForMessage call places one copy under the HoldAnimals object, and the tests read that
 * object's children in order. Several results live in static fields of Check, Identifier, Picker
 * and CameraZoomin, which outlast a single world, so tests that depend on them set them first.
 */
using System.Numerics;
using Data;
using Food;
using ForestFeast.Engine;
using Spawners;
using UI.Camera;
using Xunit;

namespace ForestFeast.Tests.Game;

public class FeedingSpawnerTests
{
    private sealed class Listener : Component
    {
        public int Calls;
        /// <summary>
        /// The name must match the message the trigger sends, because the private class can only be
        /// reached by name.
        /// </summary>
        public void ListenForMessage() => Calls++;
    }

    private static GameObject[] Templates(TestWorld w, params string[] names) =>
        names.Select(n => w.Rt.CreateTemplate(n)).ToArray();

    private static AnimalSpawn Spawner(TestWorld w, GameObject[] animals, Vector3 aValues, float x = 0, float y = 0,
        string tag = "AnimalSpawner", Quaternion? rotation = null)
    {
        var go = w.Obj(global::Names.Objects.AnimalSpawner, x: x, y: y);
        // The default tag contains the word Animal, without which the spawner places nothing.
        go.Tag = tag;
        if (rotation is Quaternion r) go.LocalRotation = r;
        return go.Add<AnimalSpawn>(s => { s.LandAnimals = animals; s.AValues = aValues; });
    }

    private static string[] Placed(GameObject holder) => holder.Children.Select(c => c.Name).ToArray();

    [Theory]
    [InlineData(12, 12)]
    [InlineData(3, 3)]
    [InlineData(1, 1)]
    [InlineData(14, 12)]
    public void Each_pass_places_the_shuffled_order_then_draws_a_new_one(int listLength, int passLength)
    {
        using var w = new TestWorld(seed: 7);
        Check.GName = null;
        var holder = w.Obj(global::Names.Objects.HoldAnimals);
        // The first twelve names are real animals and the rest fillers, so a length of 14 tests a
        // list longer than one pass.
        var names = Enumerable.Range(0, listLength).Select(i => i < 12 ? global::Names.Animals.All[i] : "Extra" + i).ToArray();
        var spawner = Spawner(w, Templates(w, names), Vector3.Zero);

        var expected = new List<string>();
        for (int pass = 0; pass < 3; pass++)
        {
            // The order is noted before the pass is placed, because the last placement of a pass
            // draws a new one. With 14 entries, only the first 12 are expected.
            expected.AddRange(spawner.LandAnimals.Take(passLength).Select(a => a.Name + "(Clone)"));
            for (int i = 0; i < passLength; i++) spawner.ListenForMessage();
        }

        Assert.Equal(expected, Placed(holder));
        Assert.Same(spawner.LandAnimals, spawner.SpawnedArray);
        // Shuffling may only change the order: sorted names must match, including entries beyond
        // the twelfth.
        Assert.Equal(names.OrderBy(n => n), spawner.LandAnimals.Select(a => a.Name).OrderBy(n => n));
    }

    [Theory]
    [InlineData(2f, 5f, 0f)]
    [InlineData(5f, 2f, 0f)]
    [InlineData(2f, 5f, 180f)]
    public void Offsets_lie_within_the_bounds_and_start_two_below_the_spawner_in_its_own_frame(float ax, float ay, float degrees)
    {
        using var w = new TestWorld(seed: 3);
        // The holder is far from the spawner, so a copy placed relative to its new parent would
        // miss the expected range by a wide margin.
        var holder = w.Obj(global::Names.Objects.HoldAnimals, x: 100, y: 50);
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);
        var spawner = Spawner(w, Templates(w, "Bear", "Tortoise", "Rabbit"), new Vector3(ax, ay, 0), x: 10, y: 3, rotation: rotation);
        // The base lies 2 below the spawner in its own frame. From y = 3 that is y = 1 unrotated,
        // while half a turn makes down point up and gives y = 5.
        var basePoint = new Vector3(10, degrees == 0 ? 1 : 5, 0);

        for (int i = 0; i < 90; i++) spawner.ListenForMessage();

        Assert.Equal(90, holder.Children.Count);
        foreach (var a in holder.Children)
        {
            var off = a.Position - basePoint;
            // X runs from -5 to -2 and z from 2 to 5 whichever bound comes first. Both keep these
            // signs under rotation, so only the base point turns with the spawner.
            Assert.InRange(off.X, -5.0001f, -1.9999f);
            // The three animals used here have no extra height, so the rise is exactly 1.
            Assert.Equal(1f, off.Y, 4);
            Assert.InRange(off.Z, 1.9999f, 5.0001f);
            Assert.True(Quaternion.Dot(rotation, a.Rotation) > 0.9999f);
        }
        // Both ends of the range are actually reached over many draws, not one fixed point.
        Assert.True(holder.Children.Max(a => a.Position.X) - holder.Children.Min(a => a.Position.X) > 2f);
    }

    [Theory]
    [InlineData("Deer", 1.0f)]
    [InlineData("Eagle", 0.6f)]
    [InlineData("Pigeon", 0.5f)]
    [InlineData("Fox", 0.5f)]
    [InlineData("Hedgehog", 0.5f)]
    [InlineData("Wolf", 1.0f)]
    [InlineData("Squirrel", 0.6f)]
    [InlineData("Crow", 0.5f)]
    [InlineData("Mole", 0.5f)]
    [InlineData("Bear", 0f)]
    [InlineData("Tortoise", 0f)]
    [InlineData("Rabbit", 0f)]
    public void Each_animal_is_raised_by_its_height_and_keeps_its_world_place_under_the_holder(string animal, float height)
    {
        using var w = new TestWorld();
        var holder = w.Obj(global::Names.Objects.HoldAnimals, x: -4, y: 20);
        // Zero bounds remove the random part in x and z, leaving the height as the only thing that
        // differs between animals.
        var spawner = Spawner(w, Templates(w, animal), Vector3.Zero, x: 2, y: 0);

        spawner.ListenForMessage();

        var copy = Assert.Single(holder.Children);
        Assert.Equal(animal + "(Clone)", copy.Name);
        // From the spawner at y = 0 the copy goes 2 down, 1 up and then up by its own height, so
        // Deer ends at y = 0 and Bear at y = -1.
        Assert.True(Vector3.Distance(new Vector3(2, -2 + 1 + height, 0), copy.Position) < 1e-4f, copy.Position.ToString());
    }

    [Theory]
    [InlineData("AnimalSpawner", 1)]
    [InlineData("MyAnimals", 1)]
    [InlineData("animal", 0)]
    [InlineData("Untagged", 0)]
    public void Only_a_spawner_whose_tag_contains_Animal_places_animals(string tag, int placed)
    {
        using var w = new TestWorld();
        var holder = w.Obj(global::Names.Objects.HoldAnimals);
        var spawner = Spawner(w, Templates(w, "Bear"), Vector3.Zero, tag: tag);
        // The call goes out as a broadcast, the way a trigger's message arrives. The match is
        // case-sensitive, so the tag "animal" places nothing.
        w.Rt.Broadcast(spawner.GameObject, global::Names.Messages.ListenForMessage);
        Assert.Equal(placed, holder.Children.Count);
    }

    [Fact]
    public void A_spawner_without_animals_does_nothing()
    {
        using var w = new TestWorld();
        var holder = w.Obj(global::Names.Objects.HoldAnimals);
        // A missing list and an empty one are both accepted and end the call before anything is
        // placed.
        var none = Spawner(w, null, Vector3.Zero);
        none.ListenForMessage();
        var empty = Spawner(w, Array.Empty<GameObject>(), Vector3.Zero);
        empty.ListenForMessage();
        Assert.Empty(holder.Children);
    }

    // tag and layer of the entering collider, terrain kind and Hold before -> notifications, terrain kind after
    [Theory]
    [InlineData("Check", 9, null, null, 1, "Land")]
    [InlineData("Check", 9, "Land", "AnimalSpawner", 1, "Land")]
    [InlineData("Check", 0, null, null, 0, null)]
    [InlineData("Check", 0, "Land", null, 0, "Land")]
    [InlineData("Check", 0, "Land", "AnimalSpawner", 1, "Land")]
    [InlineData("Untagged", 9, null, null, 0, null)]
    [InlineData("Untagged", 9, "Land", "AnimalSpawner", 0, "Land")]
    public void A_spawning_trigger_notifies_the_spawner_only_for_the_guide_sensor(
        string tag, int layer, string kindBefore, string holdBefore, int calls, string kindAfter)
    {
        using var w = new TestWorld();
        // The terrain kind is static, so it is set for every row; otherwise a value left by an
        // earlier test could decide the outcome.
        Check.GName = kindBefore;
        var listener = w.Obj(global::Names.Objects.AnimalSpawner).AddComponent<Listener>();
        var trigger = w.Obj("SpawnTrigger", x: 5);
        trigger.AddComponent<BoxCollider2D>();
        trigger.Add<Check>(c => c.Hold = holdBefore);
        // The sensor begins 10 away from the trigger, so that the later jump is a true entry and
        // the zero count before it means something.
        var sensor = w.Obj("Sensor", x: -5);
        sensor.Tag = tag;
        sensor.Layer = layer;
        sensor.AddComponent<BoxCollider2D>();
        w.Frames(3);
        Assert.Equal(0, listener.Calls);

        sensor.Position = new Vector3(5, 0, 0);
        w.Frames(3);

        // A sensor tagged Check on layer 9 is enough alone and sets the kind to Land. On layer 0
        // it counts only if the kind is already Land and Hold names the spawner. Meeting both
        // conditions still gives one call.
        Assert.Equal(calls, listener.Calls);
        Assert.Equal(kindAfter, Check.GName);
        Check.GName = null;
    }

    [Fact]
    public void Continue_hands_over_to_picker_guide_and_camera_one_second_later_picker_first()
    {
        using var w = new TestWorld();
        // The picker starts with the values of another animal, Bear with 7.8, so stale data can be
        // told from fresh data after the handover.
        Identifier.AnimalName = "Deer(Clone)";
        (Picker.FoodForAnimal, Picker.NameOfAnimal, Picker.OrthographicZoom) = ("meat", "Bear(Clone)", 7.8f);
        var cam = w.Obj(global::Names.Objects.MainCamera, x: 3, z: -15);
        cam.AddComponent<ForestFeast.Engine.Camera>();
        var camWalk = cam.AddComponent<CameraAutoMove>();
        var zoom = cam.AddComponent<CameraZoomin>();
        var sizingWalk = w.Obj(global::Names.Objects.SizingGuide).AddComponent<CameraAutoMove>();
        w.Obj(global::Names.Objects.Guide);
        w.Obj(global::Names.Objects.Picker).AddComponent<Picker>();
        var spawner = Spawner(w, Templates(w, "Deer"), Vector3.Zero);
        w.Frames(1);

        spawner.Continue();
        // At 0.9 s nothing may have happened yet; the next 0.2 s carries the clock past the
        // one-second delay.
        w.Run(0.9);
        Assert.True(camWalk.Enabled && sizingWalk.Enabled);
        Assert.Empty(w.Events("broadcast", global::Names.Messages.IdleNIdle));

        w.Run(0.2);
        Assert.False(camWalk.Enabled);
        Assert.False(sizingWalk.Enabled);
        Assert.Equal(global::Names.Objects.Guide, w.Events("broadcast", global::Names.Messages.IdleNIdle).Single().Target);
        // The zoom holds Deer's 7.7 and not the old 7.8, which is only possible if the picker was
        // updated before the camera read it.
        Assert.Equal(7.7f, zoom.OrthographicDistance);
        Assert.Equal("Deer(Clone)", zoom.NameAnimal);
        Assert.Equal(cam.Position, CameraZoomin.CamPos);
        // The camera walked on from x = 3 until the handover, so the stored position is where it
        // stopped and not where it began.
        Assert.True(cam.Position.X > 3);
    }
}
