namespace ForestFeast.Engine.RaylibBackend;

/// <summary>A font file and the characters it has glyphs for (read when first asked).</summary>
public sealed class FontFace
{
    private readonly Func<CharSet> _read;
    private CharSet _chars;

    public string Path { get; }

    public FontFace(string path, CharSet chars) { Path = path; _chars = chars ?? CharSet.Empty; }
    public FontFace(string path, Func<CharSet> read) { Path = path; _read = read; }

    public CharSet Chars => _chars ??= _read?.Invoke() ?? CharSet.Empty;

    public override string ToString() => Path;
}
