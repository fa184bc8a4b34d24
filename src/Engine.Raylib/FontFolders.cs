using System.Xml;
using System.Xml.Linq;

namespace ForestFeast.Engine.RaylibBackend;

/// <summary>Finds the machine's font files: in the folders named by the fontconfig file that FONTCONFIG_FILE points at
/// (none when it names none), otherwise in the usual system and user font folders; and ranks them so a bold, rounded
/// sans comes first.</summary>
public static class FontFolders
{
    private static readonly string[] Extensions = { ".ttf", ".otf", ".ttc" };

    /// <summary>The folders to search, from the environment.</summary>
    public static IReadOnlyList<string> FromEnvironment()
    {
        var platform = Platform.Current;
        string config = platform.FontConfigFile;
        if (config == null) return platform.FontFolders;
        string text;
        try { text = File.ReadAllText(config); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException) { text = ""; }
        return FromConfig(text, Path.GetDirectoryName(Path.GetFullPath(config)) ?? "/", platform.Home, platform.XdgDataHome);
    }

    /// <summary>The &lt;dir&gt; entries of a fontconfig file; an empty or unreadable file names no folders. Entries
    /// under a home or data folder that the system does not have (null) are left out.</summary>
    public static IReadOnlyList<string> FromConfig(string xml, string configDir, string home, string xdgDataHome)
    {
        var dirs = new List<string>();
        if (string.IsNullOrWhiteSpace(xml)) return dirs;
        try
        {
            var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Ignore, XmlResolver = null };
            using var reader = XmlReader.Create(new StringReader(xml), settings);
            foreach (var element in XDocument.Load(reader).Descendants("dir"))
            {
                string prefix = (string)element.Attribute("prefix");
                string dir = element.Value.Trim();
                if (dir.Length == 0) continue;
                if (dir == "~" || dir.StartsWith("~/", StringComparison.Ordinal))
                {
                    if (home == null) continue;
                    dir = Path.Combine(home, dir.TrimStart('~').TrimStart('/'));
                }
                else if (prefix == "xdg")
                {
                    if (xdgDataHome == null) continue;
                    dir = Path.Combine(xdgDataHome, dir);
                }
                else if (prefix == "relative" || !Path.IsPathRooted(dir)) dir = Path.Combine(configDir, dir);
                dirs.Add(dir);
            }
        }
        catch (XmlException) { }
        return dirs;
    }

    /// <summary>Every font file under the folders (missing or unreadable folders are skipped), best first.</summary>
    public static IReadOnlyList<string> Scan(IEnumerable<string> folders)
    {
        var found = new HashSet<string>(StringComparer.Ordinal);
        var options = new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true, MaxRecursionDepth = 8, AttributesToSkip = 0 };
        foreach (var folder in folders)
        {
            try
            {
                if (!Directory.Exists(folder)) continue;
                foreach (var f in Directory.EnumerateFiles(folder, "*", options))
                    if (Extensions.Any(e => f.EndsWith(e, StringComparison.OrdinalIgnoreCase))) found.Add(f);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return Order(found);
    }

    public static IReadOnlyList<string> Order(IEnumerable<string> files) =>
        files.OrderByDescending(Rank).ThenBy(f => Path.GetFileName(f), StringComparer.Ordinal).ThenBy(f => f, StringComparer.Ordinal).ToList();

    private static readonly string[] Rounded = { "rounded", "round", "quicksand", "comfortaa", "nunito", "fredoka", "baloo", "dosis", "maru", "mtlmr", "varela", "mplusrounded" };
    private static readonly string[] Sans = { "sans", "dejavu", "liberation", "arial", "helvetica", "roboto", "ubuntu", "cantarell", "inter", "lato", "mplus", "gothic" };

    /// <summary>How well a font file suits the game's labels, from its name: rounded before plain sans, bold before
    /// regular, never italic, monospaced, serif, condensed or hairline if something else is there.</summary>
    public static int Rank(string path)
    {
        string n = Path.GetFileNameWithoutExtension(path).ToLowerInvariant().Replace("-", "").Replace("_", "").Replace(" ", "");
        bool Has(string s) => n.Contains(s, StringComparison.Ordinal);
        int score = 0;
        if (Rounded.Any(Has)) score += 100;
        if (Sans.Any(Has) && !Has("serif")) score += 40;
        if (Has("serif") && !Has("sans")) score -= 60;
        if (Has("mono") || Has("code") || Has("math")) score -= 80;
        if (Has("italic") || Has("oblique")) score -= 100;
        if (Has("condensed") || Has("narrow")) score -= 20;
        if (Has("thin") || Has("light") || Has("hairline")) score -= 30;
        else if (Has("extrabold") || Has("black") || Has("heavy")) score += 20;
        else if (Has("semibold") || Has("demibold")) score += 25;
        else if (Has("bold")) score += 30;
        else if (Has("medium")) score += 15;
        return score;
    }
}
