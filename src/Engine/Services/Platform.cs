namespace ForestFeast.Engine;

/// <summary>The families of systems the game knows. The BSDs count as Linux: X11 windows, XDG folders, fontconfig's
/// font folders and locale variables.</summary>
public enum SystemKind { Linux, MacOS, Windows }

/// <summary>How to ask the system to open an outside page: the program and its arguments, or (Windows) the address
/// handed to the shell, which opens it in the default browser.</summary>
public sealed record PageLaunch(string Program, IReadOnlyList<string> Arguments, bool ThroughShell);

/// <summary>Everything the game needs to know about the system it runs on, in one place: whether a window needs a
/// display, whether a sound device may exist, how an outside page is opened, where settings, the art cache, the
/// system-wide defaults, the fonts and the game's assets are, and the system language. It asks the machine through
/// <see cref="IMachine"/>, so each system's answers can be faked. Nothing else in the code asks which system it is.</summary>
public sealed class Platform
{
    public const string AppFolderName = "ForestFeast";
    public const string XdgFolderName = "forest-feast";
    public const string ConfigOverride = "FOREST_FEAST_CONFIG_DIR";
    public const string DefaultsOverride = "FOREST_FEAST_DEFAULTS_DIR";
    public const string AssetsOverride = "FOREST_FEAST_ASSETS";

    private static readonly Lazy<Platform> Running = new(() => new Platform(new RunningMachine()));
    /// <summary>The system this process runs on.</summary>
    public static Platform Current => Running.Value;

    private readonly IMachine _m;
    public Platform(IMachine machine) { _m = machine; }

    public SystemKind Kind => _m.Kind;

    /// <summary>Whether the path, followed through links, is a regular file: not a folder, a device or a pipe.</summary>
    public bool IsRegularFile(string path) => _m.IsRegularFile(path);

    /// <summary>Makes what was just renamed or made in a folder durable (a crash right after keeps it).</summary>
    public void SyncFolder(string path) => _m.SyncFolder(path);

    // ---------------- the window and the sound ----------------

    /// <summary>Only X11 systems need a display named in the environment; Windows and macOS always have their own.</summary>
    public bool NeedsDisplay => Kind == SystemKind.Linux;

    /// <summary>Null when a window can be opened as far as the system can tell; otherwise why not, in one phrase.
    /// The window library has no Wayland support here, so a Wayland session needs XWayland's DISPLAY; an X display
    /// that cannot be reached is found before the window library would crash on it.</summary>
    public string DisplayProblem()
    {
        if (!NeedsDisplay) return null;
        var display = _m.Variable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return string.IsNullOrEmpty(_m.Variable("WAYLAND_DISPLAY"))
                ? "no display found (DISPLAY is not set)"
                : "no X display found (DISPLAY is not set; under Wayland the window needs XWayland)";
        var problem = _m.OpenXDisplay(display);
        return problem == null ? null : $"cannot open the display \"{display}\" ({problem})";
    }

    /// <summary>Whether opening a sound device is worth trying. On Linux without any sound card or sound server the
    /// attempt only fills standard error with the audio library's complaints; elsewhere the audio library finds out
    /// for itself and the game runs silently when it finds nothing.</summary>
    public bool MaySoundExist()
    {
        if (Kind != SystemKind.Linux) return true;
        if (_m.FolderHasEntries("/dev/snd")) return true;
        if (!string.IsNullOrEmpty(_m.Variable("PULSE_SERVER"))) return true;
        var run = _m.Variable("XDG_RUNTIME_DIR");
        return !string.IsNullOrEmpty(run) && (_m.FileExists(Path.Combine(run, "pulse", "native")) || _m.FileExists(Path.Combine(run, "pipewire-0")));
    }

    /// <summary>The software renderer's driver, to be loaded on another thread while the game starts, where the window
    /// will use it: on Linux without a graphics device (no /dev/dri, as under Xvfb or in a virtual machine without one),
    /// the renderer's library in the first of its folders (LIBGL_DRIVERS_PATH, else the usual ones) that holds it.
    /// Opening the window then finds it loaded: with the code generator it links it takes about 20 ms to load, on the
    /// window's thread. Null anywhere else: with a graphics device the system chooses its own driver.</summary>
    public string SoftwareDriverToLoadAhead()
    {
        if (Kind != SystemKind.Linux || _m.FolderExists("/dev/dri")) return null;
        string arch = System.Runtime.InteropServices.RuntimeInformation.ProcessArchitecture == System.Runtime.InteropServices.Architecture.Arm64 ? "aarch64" : "x86_64";
        var folders = _m.Variable("LIBGL_DRIVERS_PATH") is { Length: > 0 } set
            ? set.Split(':', StringSplitOptions.RemoveEmptyEntries)
            : new[] { $"/usr/lib/{arch}-linux-gnu/dri", "/usr/lib64/dri", "/usr/lib/dri" };
        foreach (var folder in folders)
        {
            var path = Path.Combine(folder, "swrast_dri.so");
            if (_m.FileExists(path)) return path;
        }
        return null;
    }

    /// <summary>Free bytes below which the renderer's shader cache is left off.</summary>
    public const long ShaderCacheRoom = 64L << 20;

    /// <summary>Whether the software or graphics driver's shader cache (Mesa's, on Linux) should be left off: where the
    /// file system of its folder has less than <see cref="ShaderCacheRoom"/> free. Mesa keeps the cache's index in a
    /// file mapped into memory, and a write there on a full disk ends the process with a bus error instead of failing.
    /// False where the user has set the cache's switch or folder; elsewhere than Linux there is no such cache.</summary>
    public bool ShaderCacheLacksRoom()
    {
        if (Kind != SystemKind.Linux || !string.IsNullOrEmpty(_m.Variable("MESA_SHADER_CACHE_DISABLE"))) return false;
        string folder = _m.Variable("MESA_SHADER_CACHE_DIR") is { Length: > 0 } own ? own
            : _m.Variable("XDG_CACHE_HOME") is { Length: > 0 } cache ? cache
            : _m.Variable("HOME") is { Length: > 0 } home ? Path.Combine(home, ".cache") : null;
        return folder != null && _m.FreeBytes(folder) is long free && free < ShaderCacheRoom;
    }

    /// <summary>Leaves the shader cache off for this process where <see cref="ShaderCacheLacksRoom"/>; before the
    /// window (and its driver) is made, and before any other thread runs native code.</summary>
    public bool LeaveShaderCacheOffWhereFull()
    {
        if (!ShaderCacheLacksRoom()) return false;
        _m.SetNativeVariable("MESA_SHADER_CACHE_DISABLE", "true");
        return true;
    }

    /// <summary>The Windows build is a windowed program, so that no console window opens beside the game; started
    /// from a command line it writes to that console instead (--help, --version, the log).</summary>
    public void UseParentConsole() => _m.AttachParentConsole();

    // ---------------- outside pages ----------------

    /// <summary>The address as it will be opened: a well-formed absolute http or https address with a host, written
    /// out again from its parsed form; null for anything else, and for any address holding spaces, control characters
    /// (newlines, carriage returns, NUL) or a leading dash, which some openers would read as more than an address.</summary>
    public static string WebAddress(string url)
    {
        if (string.IsNullOrEmpty(url) || url.Length > 2048 || url[0] == '-') return null;
        foreach (char c in url)
            if (c <= ' ' || c == '\u007f' || char.IsControl(c) || char.IsWhiteSpace(c)) return null;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var u)) return null;
        if (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps) return null;
        if (string.IsNullOrEmpty(u.Host) || !string.IsNullOrEmpty(u.UserInfo)) return null;
        var text = u.AbsoluteUri;
        foreach (char c in text) if (c <= ' ' || c >= '\u007f') return null;
        return text;
    }

    /// <summary>How to open an address already checked by <see cref="WebAddress"/>: always as one argument, never
    /// through a command line that is parsed again.</summary>
    public PageLaunch PageOpener(string address) => Kind switch
    {
        SystemKind.Windows => new PageLaunch(address, Array.Empty<string>(), true),
        SystemKind.MacOS => new PageLaunch("open", new[] { address }, false),
        _ => new PageLaunch("xdg-open", new[] { address }, false),
    };

    // ---------------- folders ----------------

    /// <summary>The user's home folder when it is usable: absolute and present. A missing or relative home would put
    /// settings and the art cache into whatever folder the game was started from.</summary>
    public string Home => Usable(_m.Home);

    /// <summary>Where the settings and preferences are kept: FOREST_FEAST_CONFIG_DIR; else %APPDATA%\ForestFeast,
    /// ~/Library/Application Support/ForestFeast, or $XDG_CONFIG_HOME/forest-feast (~/.config/forest-feast). Null when
    /// the system names no usable base folder: then nothing is kept, as with a folder that cannot be written.</summary>
    public string SettingsFolder
    {
        get
        {
            var over = _m.Variable(ConfigOverride);
            if (!string.IsNullOrEmpty(over)) return over;
            return Kind switch
            {
                SystemKind.Windows => Under(Usable(_m.Variable("APPDATA")), AppFolderName),
                SystemKind.MacOS => Under(Home, "Library", "Application Support", AppFolderName),
                _ => Under(Usable(_m.Variable("XDG_CONFIG_HOME")) ?? Under(Home, ".config"), XdgFolderName),
            };
        }
    }

    /// <summary>Where rebuildable files are kept (the rasterised art below it): %LOCALAPPDATA%\ForestFeast,
    /// ~/Library/Caches/ForestFeast, or $XDG_CACHE_HOME/forest-feast (~/.cache/forest-feast). Null as for the settings.</summary>
    public string CacheFolder => Kind switch
    {
        SystemKind.Windows => Under(Usable(_m.Variable("LOCALAPPDATA")), AppFolderName),
        SystemKind.MacOS => Under(Home, "Library", "Caches", AppFolderName),
        _ => Under(Usable(_m.Variable("XDG_CACHE_HOME")) ?? Under(Home, ".cache"), XdgFolderName),
    };

    public string ArtCacheFolder => Under(CacheFolder, "art");

    /// <summary>The folder of defaults for every user of the machine, set by whoever installed the game:
    /// FOREST_FEAST_DEFAULTS_DIR; else %ProgramData%\ForestFeast, /Library/Application Support/ForestFeast or
    /// /etc/forest-feast. It may not exist.</summary>
    public string SystemDefaultsFolder
    {
        get
        {
            var over = _m.Variable(DefaultsOverride);
            if (!string.IsNullOrEmpty(over)) return over;
            return Kind switch
            {
                SystemKind.Windows => Under(Absolute(_m.Variable("ProgramData")) ?? @"C:\ProgramData", AppFolderName),
                SystemKind.MacOS => "/Library/Application Support/" + AppFolderName,
                _ => "/etc/" + XdgFolderName,
            };
        }
    }

    /// <summary>The user's data folder on X11 systems ($XDG_DATA_HOME, else ~/.local/share); null elsewhere or without a home.</summary>
    public string XdgDataHome => Kind == SystemKind.Linux ? Usable(_m.Variable("XDG_DATA_HOME")) ?? Under(Home, ".local", "share") : null;

    /// <summary>The system's and the user's font folders (fontconfig's usual ones on X11 systems).</summary>
    public IReadOnlyList<string> FontFolders
    {
        get
        {
            var list = Kind switch
            {
                SystemKind.Windows => new[]
                {
                    Under(Absolute(_m.Variable("WINDIR")) ?? Absolute(_m.Variable("SystemRoot")) ?? @"C:\Windows", "Fonts"),
                    Under(Usable(_m.Variable("LOCALAPPDATA")), "Microsoft", "Windows", "Fonts"),
                },
                SystemKind.MacOS => new[] { "/System/Library/Fonts", "/Library/Fonts", Under(Home, "Library", "Fonts") },
                _ => new[] { "/usr/share/fonts", "/usr/local/share/fonts", Under(XdgDataHome, "fonts"), Under(Home, ".fonts") },
            };
            return list.Where(f => f != null).ToList();
        }
    }

    /// <summary>The fontconfig file that names the font folders instead (FONTCONFIG_FILE, on X11 systems); null when none.</summary>
    public string FontConfigFile => Kind == SystemKind.Linux && _m.Variable("FONTCONFIG_FILE") is { Length: > 0 } f ? f : null;

    /// <summary>The game's asset folder: FOREST_FEAST_ASSETS; else "assets" beside the program; else, in a macOS app
    /// bundle (the program in X.app/Contents/MacOS), Contents/Resources/assets; else the nearest "assets" above the
    /// program's or the current folder (a development build). A folder counts when it holds art or audio. Null when
    /// there is none.</summary>
    public string AssetFolder
    {
        get
        {
            var over = _m.Variable(AssetsOverride);
            if (!string.IsNullOrEmpty(over) && _m.FolderExists(over)) return over;
            var program = _m.ProgramFolder;
            if (!string.IsNullOrEmpty(program))
            {
                var beside = Under(program, "assets");
                if (LooksLikeAssets(beside)) return beside;
                var contents = Parent(program);
                if (Name(program) == "MacOS" && Name(contents) == "Contents")
                {
                    var bundled = Under(contents, "Resources", "assets");
                    if (LooksLikeAssets(bundled)) return bundled;
                }
            }
            foreach (var start in new[] { program, _m.CurrentFolder })
                for (var d = Absolute(start); d != null; d = Parent(d))
                {
                    var candidate = Under(d, "assets");
                    if (LooksLikeAssets(candidate)) return candidate;
                }
            return null;
        }
    }

    private bool LooksLikeAssets(string folder) => _m.FolderExists(Under(folder, "art")) || _m.FolderExists(Under(folder, "audio"));

    // ---------------- the system language ----------------

    /// <summary>The user's language as a locale name ("ja-JP", "pt_BR.UTF-8"), or null. Windows and macOS are asked
    /// through their own calls (the build carries no culture data, and a Mac app started from the Finder has no
    /// locale variables); the locale variables are the answer on X11 systems, and the fallback elsewhere.</summary>
    public string SystemLocale
    {
        get
        {
            if (Kind != SystemKind.Linux)
            {
                var own = _m.PreferredLocale();
                if (!string.IsNullOrWhiteSpace(own)) return own.Trim();
            }
            foreach (var v in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
            {
                var s = _m.Variable(v);
                if (!string.IsNullOrEmpty(s)) return s;
            }
            return null;
        }
    }

    // ---------------- helpers ----------------

    // Paths are put together with the system's own separator rather than the running one's, so each system's
    // answers can be checked on any of them.
    private char Separator => Kind == SystemKind.Windows ? '\\' : '/';
    private bool IsSeparator(char c) => c == '/' || (Kind == SystemKind.Windows && c == '\\');

    /// <summary>The path when it is absolute on this system: "/…", or on Windows "C:\…" or "\\server\…".</summary>
    private string Absolute(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        bool ok = Kind == SystemKind.Windows
            ? (path.Length >= 3 && char.IsAsciiLetter(path[0]) && path[1] == ':' && IsSeparator(path[2])) || (path.Length > 2 && IsSeparator(path[0]) && IsSeparator(path[1]))
            : path[0] == '/';
        return ok ? path : null;
    }

    /// <summary>The folder when it can serve as a base: absolute and present.</summary>
    private string Usable(string path) => Absolute(path) is string p && _m.FolderExists(p) ? p : null;

    private string Under(string folder, params string[] parts)
    {
        if (folder == null) return null;
        var s = new System.Text.StringBuilder(folder);
        foreach (var part in parts)
        {
            if (s.Length == 0 || !IsSeparator(s[^1])) s.Append(Separator);
            s.Append(part);
        }
        return s.ToString();
    }

    private string Trimmed(string path)
    {
        int end = path.Length;
        while (end > 1 && IsSeparator(path[end - 1])) end--;
        return path[..end];
    }

    /// <summary>The last name of a path.</summary>
    private string Name(string path)
    {
        if (path == null) return null;
        var t = Trimmed(path);
        int i = t.Length - 1;
        while (i >= 0 && !IsSeparator(t[i])) i--;
        return t[(i + 1)..];
    }

    /// <summary>The folder that holds the path; null at the root.</summary>
    private string Parent(string path)
    {
        var t = Trimmed(path);
        int i = t.Length - 1;
        while (i >= 0 && !IsSeparator(t[i])) i--;
        if (i < 0 || i == t.Length - 1) return null;
        var parent = t[..i];
        if (parent.Length == 0) return t[..1];                                                  // "/x" -> "/"
        if (Kind == SystemKind.Windows && parent.Length == 2 && parent[1] == ':') return t[..3]; // "C:\x" -> "C:\"
        return parent;
    }
}
