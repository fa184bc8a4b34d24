using Assets.Localization;
using UI.Menu.Language;

namespace ForestFeast.Parents;

/// <summary>Each language by its own name, as a parent looks for it in a list: the text table's "LanguageName" in
/// that language (so the name is cut into that language's font), else its English name.</summary>
public static class LanguageNames
{
    public const string Key = "LanguageName";

    private static IReadOnlyDictionary<string, string> _own;

    public static string Native(Languages.Row row)
    {
        _own ??= LocalizationText.InEveryLanguage(Key);
        return _own.TryGetValue(row.Code, out var n) ? n : row.Name;
    }
}
