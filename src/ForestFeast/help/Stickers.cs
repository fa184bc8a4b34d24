using ForestFeast.Engine;

namespace ForestFeast.Help;

/// <summary>The sticker book's record, in the preferences: one key per animal ("sticker" and its name, for example
/// "stickerBear"), 1 once the child has fed that animal its right food, absent before. Written once per animal, the
/// first time; nothing else in the game reads it but the book (and the parents' corner).</summary>
public static class Stickers
{
    public const string KeyPrefix = "sticker";

    public static string Key(AnimalKind animal) => KeyPrefix + animal.Name;

    public static bool Has(Preferences prefs, AnimalKind animal) => prefs.GetInt(Key(animal)) > 0;

    /// <summary>The animals the child has earned, in the table's order.</summary>
    public static IEnumerable<AnimalKind> Earned(Preferences prefs) => AnimalTable.Rows.Where(a => Has(prefs, a));

    /// <summary>Records the game scene's right feedings: the animal that is told to eat has earned its sticker.</summary>
    public static void Watch(Runtime rt, GameObject anchor) => _ = new Record(rt, anchor);

    private sealed class Record(Runtime rt, GameObject anchor) : SceneWatch(rt, anchor)
    {
        protected override void Message(GameObject target, string message)
        {
            if (message != Names.Messages.Eat || target == null) return;
            var animal = AnimalTable.OfCopy(target.Name);
            if (animal != null && !Has(Rt.Prefs, animal)) Rt.Prefs.SetInt(Key(animal), 1);
        }
    }
}
