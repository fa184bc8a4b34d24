/*
 * Checks what Platform answers for Windows, macOS and Linux on whichever system runs the tests, by
 * giving it a FakeMachine in place of the real one. Each test builds a machine, sets the
 * variables, folders and files that matter, wraps it in a Platform and compares the results. The
 * Platform goes on asking the same machine, so several tests change the machine after construction
 * and expect the next call to notice. The language and web address tests also go through the
 * Device of a TestWorld, to show that it passes Platform's answer on.
 */
using ForestFeast.Engine;
using Xunit;

namespace ForestFeast.Tests.Engine;

/// <summary>The platform service with each system's answers faked: the variables, the folders that exist, the
/// program's folder, the system's own language call and the X display probe.</summary>
public class PlatformTests
{
    /// <summary>
    /// Answers from what a test put in and nothing else, so whatever was not set counts as missing.
    /// The sets compare strings exactly, case included, for Windows paths too: a folder must be
    /// spelt just as Platform builds it.
    /// </summary>
    private sealed class FakeMachine : IMachine
    {
        public SystemKind Kind { get; init; }
        public Dictionary<string, string> Vars { get; } = new();
        public HashSet<string> Folders { get; } = new();
        public HashSet<string> Files { get; } = new();
        /// <summary>
        /// Ends with a separator wherever a test sets it, so asset paths are worked out from that
        /// form.
        /// </summary>
        public string ProgramFolder { get; init; }
        /// <summary>
        /// None of the expected paths lies under this folder, so a path resolved against the
        /// working folder would show up as a mismatch.
        /// </summary>
        public string CurrentFolder { get; init; } = "/somewhere/else";
        public string Home { get; init; }
        public string Locale { get; init; }
        /// <summary>The displays with an X server; the probe says nothing about any other.</summary>
        public HashSet<string> XServers { get; } = new();

        /// <summary>
        /// An unset variable gives null, as the real environment does, and not an empty string.
        /// </summary>
        public string Variable(string name) => Vars.GetValueOrDefault(name);
        /// <summary>
        /// Listing a folder does not make its parents exist: with "/dev/snd/pcmC0D0p" added,
        /// "/dev/snd" is still reported missing here, though FolderHasEntries says it has content.
        /// </summary>
        public bool FolderExists(string path) => Folders.Contains(path);
        /// <summary>
        /// Looks through the listed folders alone, not Files. The added slash keeps a sibling such
        /// as "/dev/snd2" from counting as an entry of "/dev/snd".
        /// </summary>
        public bool FolderHasEntries(string path) => Folders.Any(f => f.StartsWith(path + "/", StringComparison.Ordinal));
        public bool FileExists(string path) => Files.Contains(path);
        public string PreferredLocale() => Locale;
        /// <summary>
        /// Null means the display opened; otherwise the text is the reason, which DisplayProblem
        /// quotes in its message.
        /// </summary>
        public string OpenXDisplay(string name) => XServers.Contains(name) ? null : "no X server answers there";
        public bool IsRegularFile(string path) => Files.Contains(path);
        public void SyncFolder(string path) { }
        /// <summary>Free bytes by folder; any other folder cannot be told.</summary>
        public Dictionary<string, long> Free { get; } = new();
        /// <summary>
        /// Null keeps "cannot be told" apart from 0 bytes free, which would count as a full disk.
        /// </summary>
        public long? FreeBytes(string path) => Free.TryGetValue(path, out var f) ? f : null;
        /// <summary>
        /// Kept apart from Vars, so a test can tell a variable that Platform set from one the user
        /// already had.
        /// </summary>
        public Dictionary<string, string> Native { get; } = new();
        public void SetNativeVariable(string name, string value) => Native[name] = value;
    }

    /// <summary>
    /// Only the home and the two AppData folders exist. The paths under ProgramData and WINDIR are
    /// expected in the results all the same, so those are given without the folder being there.
    /// </summary>
    private static FakeMachine Windows() => new()
    {
        Kind = SystemKind.Windows, Home = @"C:\Users\kid", ProgramFolder = @"C:\Program Files\ForestFeast\",
        Vars = { ["APPDATA"] = @"C:\Users\kid\AppData\Roaming", ["LOCALAPPDATA"] = @"C:\Users\kid\AppData\Local", ["ProgramData"] = @"C:\ProgramData", ["WINDIR"] = @"C:\Windows" },
        Folders = { @"C:\Users\kid", @"C:\Users\kid\AppData\Roaming", @"C:\Users\kid\AppData\Local" },
    };

    /// <summary>
    /// The home is the one folder that exists; the Library folders below it are expected in the
    /// results without being listed.
    /// </summary>
    private static FakeMachine Mac() => new()
    {
        Kind = SystemKind.MacOS, Home = "/Users/kid", ProgramFolder = "/Applications/Forest Feast.app/Contents/MacOS/",
        Folders = { "/Users/kid" },
    };

    /// <summary>
    /// Starts with no variables at all, so tests of the display, the sound and the XDG folders
    /// begin from nothing and add one thing at a time.
    /// </summary>
    private static FakeMachine Linux() => new()
    {
        Kind = SystemKind.Linux, Home = "/home/kid", ProgramFolder = "/opt/forest-feast/",
        Folders = { "/home/kid" },
    };

    /// <summary>
    /// Any other name gives the Linux machine, so a misspelt system in a test row would quietly
    /// test Linux.
    /// </summary>
    private static FakeMachine Machine(string system) => system switch { "Windows" => Windows(), "MacOS" => Mac(), _ => Linux() };

    /// <summary>
    /// The font folders are joined with "|" in the order given, so a change of their order fails
    /// the test as well.
    /// </summary>
    [Theory]
    [InlineData("Windows", @"C:\Users\kid\AppData\Roaming\ForestFeast", @"C:\Users\kid\AppData\Local\ForestFeast\art", @"C:\ProgramData\ForestFeast",
        @"C:\Windows\Fonts|C:\Users\kid\AppData\Local\Microsoft\Windows\Fonts")]
    [InlineData("MacOS", "/Users/kid/Library/Application Support/ForestFeast", "/Users/kid/Library/Caches/ForestFeast/art", "/Library/Application Support/ForestFeast",
        "/System/Library/Fonts|/Library/Fonts|/Users/kid/Library/Fonts")]
    [InlineData("Linux", "/home/kid/.config/forest-feast", "/home/kid/.cache/forest-feast/art", "/etc/forest-feast",
        "/usr/share/fonts|/usr/local/share/fonts|/home/kid/.local/share/fonts|/home/kid/.fonts")]
    public void Each_system_keeps_settings_cache_defaults_and_fonts_in_its_own_places(string system, string settings, string art, string defaults, string fonts)
    {
        var m = Machine(system);
        var p = new Platform(m);
        Assert.Equal((settings, art, defaults), (p.SettingsFolder, p.ArtCacheFolder, p.SystemDefaultsFolder));
        Assert.Equal(fonts, string.Join("|", p.FontFolders));

        // Set after the Platform was built, which therefore must read the variables at each
        // access. An override is taken as it stands: the game's name is not appended, and the
        // folder need not exist.
        m.Vars[Platform.ConfigOverride] = "/tmp/cfg";
        m.Vars[Platform.DefaultsOverride] = "/tmp/site";
        Assert.Equal(("/tmp/cfg", "/tmp/site"), (p.SettingsFolder, p.SystemDefaultsFolder));
    }

    [Fact]
    public void The_XDG_variables_are_used_when_absolute_and_present()
    {
        var m = Linux();
        m.Vars["XDG_CONFIG_HOME"] = "/data/config";
        m.Vars["XDG_CACHE_HOME"] = "/data/cache";
        m.Vars["XDG_DATA_HOME"] = "/data/share";
        // Setting the variables is not enough. Without these entries the folders would count as
        // missing and the ones under the home would be used instead.
        m.Folders.UnionWith(new[] { "/data/config", "/data/cache", "/data/share" });
        var p = new Platform(m);
        Assert.Equal(("/data/config/forest-feast", "/data/cache/forest-feast/art"), (p.SettingsFolder, p.ArtCacheFolder));
        Assert.Contains("/data/share/fonts", p.FontFolders);
    }

    /// <summary>A home or base folder that is missing or relative would put the settings and the art cache into the
    /// folder the game was started from: it is not used. A relative or missing XDG folder falls back to the home's.</summary>
    [Theory]
    [InlineData("Linux", "/home/gone", null, null)]
    [InlineData("Linux", "kid", null, null)]
    [InlineData("Linux", "", null, null)]
    [InlineData("MacOS", "/Users/gone", null, null)]
    [InlineData("Linux", "/home/kid", "/home/kid/.config/forest-feast", "/home/kid/.cache/forest-feast/art")]
    public void A_missing_or_relative_home_gives_no_folder_rather_than_the_current_one(string system, string home, string settings, string art)
    {
        // The folder that exists is fixed while the home comes from the row, so only the last row
        // has a usable home. The others fail by being missing, relative or empty.
        var m = system == "MacOS"
            ? new FakeMachine { Kind = SystemKind.MacOS, Home = home, Folders = { "/Users/kid" } }
            : new FakeMachine { Kind = SystemKind.Linux, Home = home, Folders = { "/home/kid" } };
        m.Vars["XDG_CONFIG_HOME"] = "relative/config";  // relative: never used
        m.Vars["XDG_CACHE_HOME"] = "/missing/cache";     // missing: never used
        var p = new Platform(m);
        Assert.Equal((settings, art), (p.SettingsFolder, p.ArtCacheFolder));
        // The system's font folders remain without a home. A relative home let through would give
        // a path such as "kid/.fonts", which does not start with a slash.
        Assert.All(p.FontFolders, f => Assert.StartsWith("/", f));

        // Each variable fails in its own way: APPDATA is relative, LOCALAPPDATA names a folder
        // that no longer exists. The home itself is still there, yet no path is built from it in
        // their place.
        var w = Windows();
        w.Vars["APPDATA"] = @"AppData\Roaming";
        w.Folders.Remove(@"C:\Users\kid\AppData\Local");
        Assert.Equal((null, null), (new Platform(w).SettingsFolder, new Platform(w).ArtCacheFolder));
    }

    [Fact]
    public void Only_Linux_needs_a_display_and_an_unreachable_one_is_found_before_the_window_opens()
    {
        foreach (var other in new[] { Windows(), Mac() })
            Assert.Null(new Platform(other).DisplayProblem());

        // One machine is taken through the steps in order, each adding to the last: nothing set,
        // Wayland alone, a display without a server, then a server that answers.
        var m = Linux();
        var p = new Platform(m);
        Assert.Contains("DISPLAY is not set", p.DisplayProblem());
        m.Vars["WAYLAND_DISPLAY"] = "wayland-0";
        // A Wayland session alone does not do, since the window needs an X display; the message
        // has to point to XWayland.
        Assert.Contains("XWayland", p.DisplayProblem());
        m.Vars["DISPLAY"] = ":99";
        Assert.Equal("cannot open the display \":99\" (no X server answers there)", p.DisplayProblem());
        m.XServers.Add(":99");
        Assert.Null(p.DisplayProblem());
    }

    /// <summary>
    /// On Windows and macOS the answer is true with no device or server listed. A bare Linux
    /// machine gives false until a sound server's socket or a card turns up.
    /// </summary>
    [Fact]
    public void Only_Linux_looks_for_a_sound_card_or_server_before_opening_the_sound()
    {
        Assert.True(new Platform(Windows()).MaySoundExist());
        Assert.True(new Platform(Mac()).MaySoundExist());
        var m = Linux();
        var p = new Platform(m);
        Assert.False(p.MaySoundExist());
        m.Vars["XDG_RUNTIME_DIR"] = "/run/user/1000";
        m.Files.Add("/run/user/1000/pipewire-0");
        Assert.True(p.MaySoundExist());
        // A fresh machine, without the runtime folder and socket added above, so that the card
        // alone is shown to be enough.
        var card = Linux();
        card.Folders.Add("/dev/snd/pcmC0D0p");
        Assert.True(new Platform(card).MaySoundExist());
    }

    [Theory]
    [InlineData("Linux", null, null, "/usr/lib64/dri/swrast_dri.so")] // no graphics device: the first usual folder that holds it
    [InlineData("Linux", "/dev/dri", null, null)]                                      // a graphics device: the system chooses
    [InlineData("Linux", null, "/opt/mesa/dri:/usr/lib/dri", "/usr/lib/dri/swrast_dri.so")] // the first set folder that holds it
    [InlineData("Linux", null, "/opt/mesa/dri", null)]                                 // set folders without it: the usual ones are not looked in
    [InlineData("Windows", null, null, null)]
    [InlineData("MacOS", null, null, null)]
    public void The_software_renderers_driver_is_loaded_ahead_only_where_the_window_will_use_it(string system, string device, string driversPath, string expected)
    {
        // Both driver files exist in every row, on Windows and macOS too, so the result depends on
        // the system, the graphics device and the variable alone. In the first row both usual
        // folders hold the file, which pins lib64 as the one looked in first.
        var m = new FakeMachine { Kind = Enum.Parse<SystemKind>(system), Files = { "/usr/lib64/dri/swrast_dri.so", "/usr/lib/dri/swrast_dri.so" } };
        if (device != null) m.Folders.Add(device);
        if (driversPath != null) m.Vars["LIBGL_DRIVERS_PATH"] = driversPath;
        Assert.Equal(expected, new Platform(m).SoftwareDriverToLoadAhead());
    }

    [Theory]
    [InlineData("Linux", "/home/kid/.cache", 1L << 20, null, true)]                  // a nearly full disk: left off
    [InlineData("Linux", "/home/kid/.cache", 10L << 30, null, false)]                // room enough
    [InlineData("Linux", "/mnt/cache", 1L << 20, "XDG_CACHE_HOME=/mnt/cache", true)] // the cache folder the variable names
    [InlineData("Linux", "/srv/mesa", 1L << 20, "MESA_SHADER_CACHE_DIR=/srv/mesa", true)]
    [InlineData("Linux", "/home/kid/.cache", 1L << 20, "MESA_SHADER_CACHE_DISABLE=false", false)] // the user's own choice stands
    [InlineData("Linux", "/elsewhere", 1L << 20, null, false)]                       // the cache's disk cannot be told
    [InlineData("Windows", "/home/kid/.cache", 1L << 20, null, false)]               // no such cache there
    public void The_shader_cache_is_left_off_where_its_disk_is_nearly_full(string system, string folder, long free, string variable, bool off)
    {
        // Home stays null here, so the usual cache folder must come from the HOME variable.
        var m = new FakeMachine { Kind = Enum.Parse<SystemKind>(system), Vars = { ["HOME"] = "/home/kid" } };
        // Only this folder's free space is known, so a true result also proves which folder was
        // asked about. The rows use 1 MiB and 10 GiB; the limit lies somewhere between them.
        m.Free[folder] = free;
        if (variable != null) m.Vars[variable.Split('=')[0]] = variable.Split('=')[1];
        Assert.Equal(off, new Platform(m).LeaveShaderCacheOffWhereFull());
        // The return value and the variable have to agree: where the cache is left alone, nothing
        // may be written, so a user's own "false" is not replaced.
        Assert.Equal(off ? "true" : null, m.Native.GetValueOrDefault("MESA_SHADER_CACHE_DISABLE"));
    }

    /// <summary>
    /// The Linux row gives the system call an answer of its own, French, to show that LANG wins
    /// there; the second Windows row shows the opposite order.
    /// </summary>
    [Theory]
    [InlineData("Windows", "ja-JP", null, "Japanese")]       // the system's own call; Windows sets no LANG
    [InlineData("Windows", "de-DE", "en_US.UTF-8", "German")] // the system's call before a variable some shells set
    [InlineData("Windows", null, null, "Unknown")]
    [InlineData("MacOS", "zh-Hans-CN", null, "Chinese")]      // started from the Finder: no locale variables
    [InlineData("MacOS", null, "sv_SE.UTF-8", "Swedish")]
    [InlineData("Linux", "fr-FR", "ru_RU.UTF-8", "Russian")]  // Linux: the variables are the answer
    public void The_system_language_comes_from_the_systems_own_call_on_Windows_and_macOS(string system, string own, string lang, string expected)
    {
        var m = system switch
        {
            "Windows" => new FakeMachine { Kind = SystemKind.Windows, Locale = own },
            "MacOS" => new FakeMachine { Kind = SystemKind.MacOS, Locale = own },
            _ => new FakeMachine { Kind = SystemKind.Linux, Locale = own },
        };
        if (lang != null) m.Vars["LANG"] = lang;
        using var w = new TestWorld();
        w.Rt.Device.Platform = new Platform(m);
        Assert.Equal(expected, w.Rt.Device.SystemLanguage);
    }

    [Theory]
    [InlineData("Linux", "/opt/forest-feast/", "/opt/forest-feast/assets")]
    [InlineData("MacOS", "/Applications/Forest Feast.app/Contents/MacOS/", "/Applications/Forest Feast.app/Contents/Resources/assets")]
    [InlineData("Windows", @"C:\Games\ForestFeast\", @"C:\Games\ForestFeast\assets")]
    [InlineData("Linux", "/src/game/bin/Debug/", "/src/game/assets")] // a development build finds the checkout's
    public void The_assets_are_found_beside_the_program_or_in_its_app_bundle(string system, string program, string expected)
    {
        var m = new FakeMachine { Kind = Enum.Parse<SystemKind>(system), ProgramFolder = program };
        // Only the "art" folder inside is listed, not the assets folder itself, so the place is
        // recognised by what it holds. The separator follows the expected path, as the fake
        // matches strings exactly.
        m.Folders.Add((expected.Contains('\\') ? expected + @"\" : expected + "/") + "art");
        var p = new Platform(m);
        Assert.Equal(expected, p.AssetFolder);
        m.Vars[Platform.AssetsOverride] = "/elsewhere/assets";
        Assert.Equal(expected, p.AssetFolder); // a variable naming a missing folder is passed over
        // For the override the named folder's own existence is enough; no "art" folder is listed
        // under it.
        m.Folders.Add("/elsewhere/assets");
        Assert.Equal("/elsewhere/assets", p.AssetFolder);
        // With no folder found anywhere the result is null, not a path that might be right.
        Assert.Null(new Platform(new FakeMachine { Kind = SystemKind.MacOS, ProgramFolder = program }).AssetFolder);
    }

    /// <summary>Addresses a settings file or a tampered build could hand the page opener.</summary>
    [Theory]
    [InlineData("https://forest-feast.example/privacy", "https://forest-feast.example/privacy")]
    [InlineData("http://forest-feast.example", "http://forest-feast.example/")]
    [InlineData("HTTPS://Forest-Feast.example/a?b=c#d", "https://forest-feast.example/a?b=c#d")]
    [InlineData("https://forest-feast.example/\u00e4", "https://forest-feast.example/%C3%A4")]
    [InlineData("https://forest-feast.example/a\nb", null)]
    [InlineData("https://forest-feast.example/a\r\n--new-window", null)]
    [InlineData("https://forest-feast.example/a b", null)]
    [InlineData("https://forest-feast.example/a\0b", null)]
    [InlineData("https://forest-feast.example/a\tb", null)]
    [InlineData(" https://forest-feast.example/", null)]
    [InlineData("https://forest-feast.example/\u2028", null)]
    [InlineData("https://user:pw@forest-feast.example/", null)]
    [InlineData("https://", null)]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("javascript:alert(1)", null)]
    [InlineData("ftp://forest-feast.example/", null)]
    [InlineData("--help", null)]
    [InlineData("/etc/passwd", null)]
    [InlineData("", null)]
    public void Only_a_well_formed_web_address_is_opened_as_it_parses_and_as_one_argument(string url, string opened)
    {
        Assert.Equal(opened, Platform.WebAddress(url));
        using var w = new TestWorld();
        var seen = new List<string>();
        // Takes the place of the real opener, so no browser starts and each address handed over is
        // recorded.
        w.Rt.Device.UrlOpener = seen.Add;
        Assert.Equal(opened != null, w.Rt.Device.OpenUrl(url));
        // Exactly one call, with the address as parsed and not as given: a scheme typed in
        // capitals arrives in lower case. A refused address must not reach the opener at all.
        Assert.Equal(opened == null ? Array.Empty<string>() : new[] { opened }, seen);
        if (opened == null) return;
        foreach (var system in new[] { "Windows", "MacOS", "Linux" })
        {
            var launch = new Platform(Machine(system)).PageOpener(opened);
            // Through the shell the address is itself the program to start; otherwise it is an
            // argument. Either way it must be the single word, with no option beside it and no
            // splitting.
            var words = launch.ThroughShell ? new[] { launch.Program } : launch.Arguments.ToArray();
            Assert.Equal(new[] { opened }, words);
        }
    }

    [Theory]
    [InlineData("Windows", null, true)] // the shell opens the address in the default browser
    [InlineData("MacOS", "open", false)]
    [InlineData("Linux", "xdg-open", false)]
    public void Each_system_opens_pages_its_own_way(string system, string program, bool shell)
    {
        const string address = "https://forest-feast.example/more-games";
        var launch = new Platform(Machine(system)).PageOpener(address);
        // A null program in the row stands for the address itself, which is what the shell is
        // given on Windows.
        Assert.Equal((program ?? address, shell), (launch.Program, launch.ThroughShell));
    }
}
