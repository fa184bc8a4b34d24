using System.Xml;
using ForestFeast.Engine;

namespace Assets.Localization;

/// <summary>The text table: texts by key for the current two-letter language code, read from the text resource
/// "LocalizationTxt" (a root holding one container of "TextKey" elements, each with a "name" attribute and one
/// child element per code). The table is rebuilt whenever the code changes.</summary>
public static class LocalizationText
{
    public const string ResourceName = "LocalizationTxt";
    public const string LoadFailedLine = "Couldnt Load Xml";
    public const string EntryElement = "TextKey";
    public const string KeyAttribute = "name";

    private static string _language = "EN";
    private static Dictionary<string, string> _content = new(StringComparer.Ordinal);
    private static Runtime _runtime;
    private static Func<string> _source;

    /// <summary>Reads the resource through this runtime (and logs there). <paramref name="source"/> replaces the
    /// resource's text (tests); it returns null for a missing resource.</summary>
    public static void Use(Runtime runtime, Func<string> source = null)
    {
        _runtime = runtime;
        _source = source;
    }

    public static void SetLanguage(string language)
    {
        if (string.Equals(language, _language, StringComparison.Ordinal)) return;
        _language = language;
        LoadLanguage();
    }

    public static string GetLanguage() => _language;

    public static string GetText(string key)
    {
        key ??= "";
        if (_content.Count == 0) LoadLanguage();
        if (!_content.TryGetValue(key, out var text) || string.IsNullOrEmpty(text)) return key + "[" + _language + "] No Text defined";
        return text;
    }

    /// <summary>Builds a fresh table and takes it only when the resource could be read; otherwise the previous
    /// table stays and the failure is logged once per run.</summary>
    private static void LoadLanguage()
    {
        var table = Build(ReadSource());
        if (table == null)
        {
            if (_runtime != null) _runtime.Log.Once("localization-xml", LoadFailedLine);
            else Console.Error.WriteLine(LoadFailedLine);
            return;
        }
        _content = table;
    }

    private static string ReadSource()
    {
        if (_source != null) return _source();
        if (_runtime != null) return _runtime.Resources.LoadText(ResourceName);
        try
        {
            var file = Path.Combine(AssetRoot.Folder, "text", ResourceName + ".xml");
            return File.Exists(file) ? File.ReadAllText(file) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    /// <summary>One key in every language of the table (code to text, the codes that have it); empty when the
    /// resource cannot be read. For a list that shows each language in its own words.</summary>
    public static IReadOnlyDictionary<string, string> InEveryLanguage(string key)
    {
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var entry in Entries(ReadSource()) ?? Enumerable.Empty<XmlNode>())
        {
            if (entry.Attributes?[KeyAttribute]?.Value != key) continue;
            foreach (XmlNode child in entry.ChildNodes)
                if (child.NodeType == XmlNodeType.Element && child.InnerText.Length > 0) texts.TryAdd(child.Name, child.InnerText);
        }
        return texts;
    }

    /// <summary>The table for the current code, or null when the text is missing or not a readable document.</summary>
    private static Dictionary<string, string> Build(string text)
    {
        var entries = Entries(text);
        if (entries == null) return null;
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var entry in entries)
        {
            var key = entry.Attributes?[KeyAttribute]?.Value;
            if (key == null) continue;
            foreach (XmlNode child in entry.ChildNodes)
            {
                if (child.NodeType != XmlNodeType.Element || child.Name != _language) continue;
                var value = child.InnerText;
                if (!table.ContainsKey(key)) table[key] = value.Length == 0 ? "No Text for " + key + " found" : value;
                else table[key] = key + " has been found multiple times in the XML allowed only once!";
                break;
            }
        }
        return table;
    }

    /// <summary>The "TextKey" elements of the resource's text, or null when it is missing or not a readable document.</summary>
    private static List<XmlNode> Entries(string text)
    {
        if (text == null) return null;
        var doc = new XmlDocument();
        try
        {
            // No document type definitions and no outside references: the resource is plain data.
            var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null };
            using var reader = XmlReader.Create(new StringReader(text), settings);
            doc.Load(reader);
        }
        catch (XmlException) { return null; }

        // Node 0 is the declaration, node 1 the root; the root's first child holds the entries.
        if (doc.ChildNodes.Count < 2) return null;
        var container = doc.ChildNodes[1].FirstChild;
        if (container == null) return null;
        return container.ChildNodes.Cast<XmlNode>().Where(e => e.NodeType == XmlNodeType.Element && e.Name == EntryElement).ToList();
    }
}
