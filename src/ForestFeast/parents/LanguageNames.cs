using UI.Menu.Language;

namespace ForestFeast.Parents;

/// <summary>Each language by its own name, as a parent looks for it in a list.</summary>
public static class LanguageNames
{
    private static readonly Dictionary<string, string> Own = new(StringComparer.Ordinal)
    {
        ["Dutch"] = "Nederlands", ["English"] = "English", ["German"] = "Deutsch", ["Russian"] = "Русский",
        ["French"] = "Français", ["Spanish"] = "Español", ["Turkish"] = "Türkçe", ["Italian"] = "Italiano",
        ["Japanese"] = "日本語", ["Chinese"] = "中文", ["Swedish"] = "Svenska", ["Portugese"] = "Português",
    };

    public static string Native(Languages.Row row) => Own.TryGetValue(row.Name, out var n) ? n : row.Name;
}
