using System.Text.RegularExpressions;

namespace ForestFeast.Engine;

/// <summary>Recognises an exception that comes from a native library that is missing or cannot be loaded (raylib,
/// Skia), wherever it was wrapped, and says so in one line.</summary>
public static class NativeLibraryFailure
{
    private static readonly Regex Quoted = new("'([^']+)'");
    private static readonly Regex InLibrary = new("(?:library|DLL) '([^']+)'");

    /// <summary>The library's name when the exception, or one inside it, is a failure to load a native library or
    /// one of its functions; null otherwise.</summary>
    public static string LibraryName(Exception e)
    {
        for (int depth = 0; e != null && depth < 16; depth++)
        {
            switch (e)
            {
                case DllNotFoundException:
                    return Match(Quoted, e.Message);
                case EntryPointNotFoundException:
                    return Match(InLibrary, e.Message);
                case AggregateException a:
                    foreach (var inner in a.InnerExceptions)
                        if (LibraryName(inner) is string name) return name;
                    return null;
            }
            e = e.InnerException;
        }
        return null;
    }

    /// <summary>The line for the user: which library, and what to do.</summary>
    public static string Describe(string library) =>
        $"cannot load the native library \"{library}\" (it is missing or not made for this system); reinstall the game";

    private static string Match(Regex pattern, string message)
    {
        var m = pattern.Match(message ?? "");
        return m.Success ? m.Groups[1].Value : "(unnamed)";
    }
}
