/*
 * Checks the animal table and what depends on its rows: the food, name and zoom that Picker
 * publishes, the order of name clips and calls, and the rigs, art and sounds on disk. Picker and
 * Identifier keep their results in static fields, so the RightFood test sets all of them before
 * its call instead of relying on what an earlier test left. The last test walks over the rows
 * themselves, so a new animal is covered as soon as it has a row.
 */
using Data;
using Food;
using ForestFeast.Engine;
using Xunit;

namespace ForestFeast.Tests.Game;

public class AnimalTableTests
{
    /// <summary>
    /// The method names are the messages: a broadcast finds its receivers by name, so renaming one
    /// here would leave its count at zero.
    /// </summary>
    private sealed class Listener : ForestFeast.Engine.Component
    {
        public int FoodSpawns, Names;
        public void FoodSpawn() => FoodSpawns++;
        public void SetNameString() => Names++;
    }

    // name published, then expected (food, name, zoom) after RightFood; null = unchanged
    [Theory]
    [InlineData("Deer(Clone)", "grass", "Deer(Clone)", 7.7f)]
    [InlineData("Bear(Clone)", "meat", "Bear(Clone)", 7.8f)]
    [InlineData("Mole(Clone)", "worms", "Mole(Clone)", 7.5f)]
    [InlineData("Deer", null, null, 0f)]
    [InlineData("", null, null, 0f)]
    public void RightFood_publishes_the_row_or_leaves_the_values_and_always_hands_on(string published, string food, string name, float zoom)
    {
        using var w = new TestWorld();
        var picker = w.Obj(global::Names.Objects.Picker).AddComponent<Picker>();
        var holder = w.Obj(global::Names.Objects.FoodHolder).AddComponent<Listener>();
        // The animal object bears the published name, since SetNameString must reach the object of
        // that name even when no row matches it.
        var animal = w.Obj(published).AddComponent<Listener>();
        (Picker.FoodForAnimal, Picker.NameOfAnimal, Picker.OrthographicZoom) = ("fish", "Eagle(Clone)", 7.5f);
        Identifier.AnimalName = published;

        picker.RightFood();

        // "Deer(Clone)" matches a row and replaces fish with grass; "Deer" without the suffix
        // matches none, so fish, Eagle(Clone) and 7.5 stay as they were set above.
        Assert.Equal(food ?? "fish", Picker.FoodForAnimal);
        Assert.Equal(name ?? "Eagle(Clone)", Picker.NameOfAnimal);
        // A float cannot be null, so the missing name marks the unchanged case and the 0 in those
        // data rows is never compared.
        Assert.Equal(name == null ? 7.5f : zoom, Picker.OrthographicZoom);
        Assert.Equal(1, holder.FoodSpawns);
        Assert.Equal(1, animal.Names);
        // Both messages go out whether or not a row matched, and the food must spawn before the
        // name is set.
        var order = w.Rt.Trace.Events.Where(e => e.Kind == "broadcast").Select(e => e.Name).ToArray();
        Assert.Equal(new[] { "FoodSpawn", "SetNameString" }, order);
    }

    [Fact]
    public void The_later_of_two_animals_started_together_wins_the_name()
    {
        // Both identifiers start in the same frame and write one static field, so the one created
        // last overwrites the other.
        using var w = new TestWorld();
        w.Obj("Fox(Clone)").AddComponent<Identifier>();
        w.Obj("Wolf(Clone)").AddComponent<Identifier>();
        w.Frames(1);
        Assert.Equal("Wolf(Clone)", Identifier.AnimalName);
    }

    [Fact]
    public void Nine_right_foods_three_meat_eaters_two_seed_eaters()
    {
        // The counts fit together: three meat rows, two seed rows and seven rows with a food of
        // their own make 12 rows and 1 + 1 + 7 = 9 foods.
        Assert.Equal(12, Picker.Table.Length);
        Assert.Equal(9, Picker.Table.Select(r => r.Food).Distinct().Count());
        Assert.Equal(3, Picker.Table.Count(r => r.Food == "meat"));
        Assert.Equal(2, Picker.Table.Count(r => r.Food == "seeds"));
        Assert.All(Picker.Table, r => Assert.Contains(r.Food, global::Names.Foods.All));
    }

    [Fact]
    public void Name_clips_and_calls_lie_in_the_order_of_the_names_with_the_voice_groups_after_them()
    {
        // The position in this alphabetical list is the index of the name clip, Deer 2 and Wolf
        // 11. A new animal in the middle shifts all those after it.
        string[] byName = ["Bear", "Crow", "Deer", "Eagle", "Fox", "Hedgehog", "Mole", "Pigeon", "Rabbit", "Squirrel", "Tortoise", "Wolf"];
        Assert.Equal(byName, SoundHolder.NameClips);
        Assert.Equal((2, 11), (AnimalTable.Named("Deer").ByName, AnimalTable.Named("Wolf").ByName));
        // Call entries count from one, unlike the name clips: Bear is 1 and Wolf 12.
        Assert.Equal(byName.Select((n, i) => (n + "(Clone)", i + 1, n)), AudioHolder.Calls.Select(c => (c.Copy, c.Entry, c.Animal)));
        Assert.Equal((0.4f, 0.85f), (AudioHolder.Calls[0].Volume, AudioHolder.Calls[5].Volume));
        Assert.Equal(44, SoundHolder.ClipSetLength);
    }

    /// <summary>What a new row needs besides itself: its rig with the anchors and animations the game uses and every
    /// part it draws, its three sounds, a name clip at its place in every language, and a food sprite.</summary>
    [Fact]
    public void Every_animal_has_its_rig_art_sounds_and_name_clip_in_every_language()
    {
        using var w = new TestWorld();
        // One clip set for each language folder, loaded once here because every animal below looks
        // into all of them.
        var voiceSets = Directory.GetDirectories(Path.Combine(AssetRoot.Folder, "audio"), "LOCALIZED_*")
            .Select(d => w.Rt.Resources.LoadAllClips(Path.GetFileName(d) + "/Game")).ToArray();
        Assert.Equal(8, voiceSets.Length);
        foreach (var animal in AnimalTable.Rows)
        {
            var rig = Rig.Load(animal.Stem);
            Assert.True(rig != null, $"no rig {animal.Stem}");
            Assert.True(rig.Anchors.ContainsKey("head") && rig.Anchors.ContainsKey("mouth"), $"{animal.Name}: head and mouth anchors");
            Assert.All(new[] { "idle", "eat", "spit" }, a => Assert.True(rig.Animations.ContainsKey(a), $"{animal.Name}: animation {a}"));
            // Bones may have empty part names, which need no file, and may share a part, which is
            // then checked once.
            var parts = rig.Bones.SelectMany(b => b.Parts.Values).Where(p => !string.IsNullOrEmpty(p)).Distinct();
            Assert.All(parts, p => Assert.True(File.Exists(Path.Combine(AssetRoot.Folder, "art", p)), $"{animal.Name}: missing art {p}"));
            // A clip that fails to load gives null, and null > 0 is false, so this catches missing
            // and zero-length sounds alike.
            Assert.All(new[] { animal.CallClip, animal.EatClip, animal.SpitClip },
                c => Assert.True(w.Rt.Resources.LoadClip(c)?.Length > 0, $"missing sound {c}"));
            // The clip is taken by index and then checked by name, such as 10_tortoise at index
            // 10, so a missing or extra file earlier in a folder shows up as a wrong name.
            Assert.All(voiceSets, set => Assert.Equal($"{animal.ByName:D2}_{animal.Stem}", set[animal.ByName].Name));
            Assert.Contains(animal.Food, global::Names.Foods.All);
        }
        Assert.All(voiceSets, set => Assert.True(set.Length >= SoundHolder.ClipSetLength, $"{set.Length} voice clips"));
    }
}
