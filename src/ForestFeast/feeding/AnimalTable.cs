/// <summary>One animal of the game: everything the scenes and components need to know about it.</summary>
/// <param name="Name">Template name ("Bear"); its copies are named "Bear(Clone)".</param>
/// <param name="Food">Sprite name of its right food.</param>
/// <param name="Zoom">The camera's orthographic size when zoomed in on it.</param>
/// <param name="Lift">Height the spawner adds to a placed copy (its art is lowered by the same amount).</param>
/// <param name="Scale">Drawing scale: the small ones are drawn larger than life so a child sees them clearly.</param>
/// <param name="CallVolume">Loudness of its own call.</param>
public sealed record AnimalKind(string Name, string Food, float Zoom, float Lift, float Scale, float CallVolume)
{
    /// <summary>Name of a placed copy, the key the feeding cycle looks animals up by.</summary>
    public string Copy => Names.Animals.Clone(Name);

    /// <summary>Lower-case name: its rig ("assets/rigs/bear.json"), art folder and sound files ("animals/bear_call").</summary>
    public string Stem => Name.ToLowerInvariant();

    /// <summary>Position among the animals ordered by name: the index of its name clip in every language's voice set
    /// (whose files sort by name), and one less than the entry of its call among the ambient clips.</summary>
    public int ByName => AnimalTable.PlaceByName(this);

    public string CallClip => $"animals/{Stem}_call";
    public string EatClip => $"animals/{Stem}_eat";
    public string SpitClip => $"animals/{Stem}_spit";
}

/// <summary>The animals of the game, one row each. The row order is the order of the templates before the first
/// shuffle, so it decides the spawn order of a seeded run. Adding an animal: docs/adding-an-animal.md.</summary>
public static class AnimalTable
{
    public static readonly IReadOnlyList<AnimalKind> Rows =
    [
        //   name        right food          zoom  lift  scale call volume
        new("Bear",     Names.Foods.Meat,   7.8f, 0f,   1.1f,  0.4f),
        new("Eagle",    Names.Foods.Fish,   7.5f, 0.6f, 1.2f,  0.4f),
        new("Crow",     Names.Foods.Seeds,  7.5f, 0.5f, 1.35f, 0.7f),
        new("Pigeon",   Names.Foods.Seeds,  7.5f, 0.5f, 1.4f,  0.8f),
        new("Deer",     Names.Foods.Grass,  7.7f, 1.0f, 1.05f, 0.5f),
        new("Tortoise", Names.Foods.Plants, 7.5f, 0f,   1.25f, 1f),
        new("Fox",      Names.Foods.Meat,   7.5f, 0.5f, 1.25f, 0.5f),
        new("Hedgehog", Names.Foods.Insect, 7.5f, 0.5f, 1.4f,  0.85f),
        new("Squirrel", Names.Foods.Nut,    7.5f, 0.6f, 1.35f, 1f),
        new("Rabbit",   Names.Foods.Carrot, 7.5f, 0f,   1.3f,  0.5f),
        new("Mole",     Names.Foods.Worms,  7.5f, 0.5f, 1.4f,  1f),
        new("Wolf",     Names.Foods.Meat,   7.5f, 1.0f, 1.15f, 0.5f),
    ];

    /// <summary>The rows ordered by name (ordinal, as the voice files sort).</summary>
    public static readonly IReadOnlyList<AnimalKind> ByName = Rows.OrderBy(r => r.Name, StringComparer.Ordinal).ToArray();

    internal static int PlaceByName(AnimalKind kind)
    {
        for (int i = 0; i < ByName.Count; i++)
            if (ByName[i] == kind) return i;
        return -1;
    }

    /// <summary>The row of a template name ("Bear"); null for any other name.</summary>
    public static AnimalKind Named(string name) => Rows.FirstOrDefault(r => r.Name == name);

    /// <summary>The row of a copy name ("Bear(Clone)"); null for any other name.</summary>
    public static AnimalKind OfCopy(string copy) => Rows.FirstOrDefault(r => r.Copy == copy);
}
