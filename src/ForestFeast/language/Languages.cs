namespace UI.Menu.Language;

/// <summary>The twelve languages: name, enumeration number (flag slot), two-letter text code, stored index (image
/// slot), whether the system language is guessed, voice folder, title slot and font group.</summary>
public static class Languages
{
    public sealed record Row(string Name, LanguageChecker.State Number, string Code, int Index, bool Guessed, string Folder, int TitleSlot, int FontGroup);

    /// <summary>Voice folder of every language without voices of its own.</summary>
    public const string EnglishFolder = "LOCALIZED_ENGLISH";

    /// <summary>In enumeration order. Indices 0 to 7 belong to the eight voiced languages; the other four use 8 to 11.</summary>
    public static readonly Row[] All =
    {
        new("Dutch", LanguageChecker.State.Dutch, "DU", 0, true, "LOCALIZED_DUTCH", 4, 2),
        new("English", LanguageChecker.State.English, "EN", 1, true, EnglishFolder, 1, 2),
        new("German", LanguageChecker.State.German, "DE", 2, true, "LOCALIZED_GERMAN", 3, 2),
        new("Russian", LanguageChecker.State.Russian, "RU", 3, true, "LOCALIZED_RUSSIAN", 5, 1),
        new("French", LanguageChecker.State.French, "FR", 4, true, "LOCALIZED_FRENCH", 2, 2),
        new("Spanish", LanguageChecker.State.Spanish, "SP", 5, true, "LOCALIZED_SPANISH", 6, 2),
        new("Turkish", LanguageChecker.State.Turkish, "TU", 6, true, "LOCALIZED_TURKISH", 7, 2),
        new("Italian", LanguageChecker.State.Italian, "IT", 8, false, EnglishFolder, 1, 2),
        new("Japanese", LanguageChecker.State.Japanese, "JP", 9, false, EnglishFolder, 1, 0),
        new("Chinese", LanguageChecker.State.Chinese, "CH", 7, true, "LOCALIZED_CHINESE", 0, 0),
        new("Swedish", LanguageChecker.State.Swedish, "SW", 10, false, EnglishFolder, 1, 2),
        new("Portugese", LanguageChecker.State.Portugese, "PT", 11, false, EnglishFolder, 1, 2),
    };

    public const int IndexCount = 12;

    public static Row English => All[(int)LanguageChecker.State.English];

    public static Row ByNumber(LanguageChecker.State number) => All[(int)number];

    /// <summary>The row stored under this index, or null outside 0 to 11.</summary>
    public static Row ByIndex(int index)
    {
        foreach (var r in All) if (r.Index == index) return r;
        return null;
    }

    /// <summary>The row of a language name (exact spelling), or null.</summary>
    public static Row ByName(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        foreach (var r in All) if (string.Equals(r.Name, name, StringComparison.Ordinal)) return r;
        return null;
    }

    /// <summary>The row a name counts as: an empty or unknown name counts as English.</summary>
    public static Row Effective(string name) => ByName(name) ?? English;

    /// <summary>The voiced language the system language names, or null (the four without voices are not guessed).</summary>
    public static Row Guess(string systemLanguage)
    {
        var r = ByName(systemLanguage);
        return r != null && r.Guessed ? r : null;
    }

    /// <summary>Rows in stored-index order, 0 to 11, for the image arrays.</summary>
    public static IEnumerable<Row> InIndexOrder() => All.OrderBy(r => r.Index);
}
