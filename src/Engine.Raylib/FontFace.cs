namespace ForestFeast.Engine.RaylibBackend;

/// <summary>A font file and the characters it has glyphs for (read when first asked).</summary>
public sealed class FontFace : IDisposable
{
    private readonly Func<IGlyphCoverage> _read;
    private IGlyphCoverage _chars;

    public string Path { get; }

    public FontFace(string path, IGlyphCoverage chars) { Path = path; _chars = chars ?? CharSet.Empty; }
    public FontFace(string path, Func<IGlyphCoverage> read) { Path = path; _read = read; }

    public IGlyphCoverage Chars => _chars ??= _read?.Invoke() ?? CharSet.Empty;

    public void Dispose() => (_chars as IDisposable)?.Dispose();

    public override string ToString() => Path;
}
