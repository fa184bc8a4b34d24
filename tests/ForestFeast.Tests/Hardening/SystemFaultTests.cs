using ForestFeast.Tests.Window;
using Xunit;

namespace ForestFeast.Tests.Hardening;

/// <summary>The system around the game is not what it should be: a display that cannot be reached, a native library
/// missing from the installation, a home folder that does not exist; and the game installed as a macOS app bundle.</summary>
public class SystemFaultTests
{
    private static string TempDir(string what) => Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), $"ff-{what}-{Guid.NewGuid():N}")).FullName;

    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    /// <summary>A copy of the built game (the test's output folder, without the tests), so files can be taken out of
    /// it or it can be laid out differently; the program in it is <c>folder/forest-feast.dll</c>.</summary>
    private static void CopyBuild(string folder)
    {
        Directory.CreateDirectory(folder);
        foreach (var f in Directory.GetFiles(AppContext.BaseDirectory))
            if (!Path.GetFileName(f).StartsWith("ForestFeast.Tests", StringComparison.Ordinal) && !Path.GetFileName(f).StartsWith("xunit", StringComparison.Ordinal))
                File.Copy(f, Path.Combine(folder, Path.GetFileName(f)));
    }

    [Theory]
    [InlineData(":4999", null)]
    [InlineData("garbage", null)]
    [InlineData(null, "wayland-0")]
    [InlineData(null, null)]
    public void A_display_that_cannot_be_reached_is_one_line_and_exit_code_1(string display, string wayland)
    {
        var env = new Dictionary<string, string> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland };
        var (exit, _, err) = GameProcess.Run(new[] { "--scene", "Menu", "--seconds", "1" }, env: env, timeoutSeconds: 60);
        var lines = Lines(err);
        Assert.True(exit == 1 && lines.Length == 1, $"exit {exit}:\n{err}");
        Assert.StartsWith("forest-feast: ", lines[0]);
        Assert.Contains(display == null ? "DISPLAY is not set" : $"cannot open the display \"{display}\"", lines[0]);
    }

    /// <summary>raylib is loaded when the window is made (before the display is looked for), Skia when a picture is
    /// rasterised (here by the art helper, which the game starts for pictures first needed during play).</summary>
    [Theory]
    [InlineData("libraylib.so", "raylib", "--scene", "Menu")]
    [InlineData("libSkiaSharp.so", "libSkiaSharp", "--rasterize-art", "CACHE")]
    public void A_missing_native_library_is_named_in_one_line_and_exit_code_1(string file, string name, string arg1, string arg2)
    {
        var dir = TempDir("native");
        try
        {
            CopyBuild(dir);
            File.Move(Path.Combine(dir, file), Path.Combine(dir, file + ".gone"));
            var job = $"k1\t100\t{ForestFeast.Engine.AssetRoot.Art("animals/rabbit/head.svg")}\n";
            var (exit, _, err) = GameProcess.Run(new[] { arg1, arg2.Replace("CACHE", Path.Combine(dir, "cache")) },
                env: new Dictionary<string, string> { ["FOREST_FEAST_ASSETS"] = ForestFeast.Engine.AssetRoot.Folder },
                dll: Path.Combine(dir, "forest-feast.dll"), input: job, timeoutSeconds: 60);
            var lines = Lines(err);
            Assert.True(exit == 1 && lines.Length == 1, $"exit {exit}:\n{err}");
            Assert.Equal($"forest-feast: cannot load the native library \"{name}\" (it is missing or not made for this system); reinstall the game", lines[0]);
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>No base folder at all: the game must keep nothing rather than fill the folder it was started from.</summary>
    private static Dictionary<string, string> Homeless(string home) => new()
    {
        ["HOME"] = home, ["FOREST_FEAST_CONFIG_DIR"] = null, ["XDG_CONFIG_HOME"] = null, ["XDG_CACHE_HOME"] = null, ["XDG_DATA_HOME"] = null,
        ["LANG"] = "en_US.UTF-8",
    };

    [Theory]
    [InlineData("/nonexistent/home")]
    [InlineData("relative-home")]
    public void A_missing_or_relative_home_keeps_no_settings_in_the_current_folder_and_says_so_once(string home)
    {
        var dir = TempDir("nohome");
        try
        {
            var (exit, stdout, err) = GameProcess.Run(new[] { "--headless", "--scene", "Menu", "--seconds", "30", "--seed", "2", "--trace", "-" }, env: Homeless(home), folder: dir);
            Assert.True(exit == 0, $"exit {exit}: {err}");
            Assert.Contains("\"kind\":\"pref\"", stdout); // the menu stored the language
            Assert.Single(Lines(err), l => l.Contains("settings will not be kept"));
            Assert.Empty(Directory.EnumerateFileSystemEntries(dir));
        }
        finally { Directory.Delete(dir, true); }
    }

    [WindowFact]
    public void Without_a_home_the_window_draws_its_pictures_and_caches_none_in_the_current_folder()
    {
        var dir = TempDir("nohome-window");
        var shot = Path.Combine(Path.GetTempPath(), $"ff-nohome-{Guid.NewGuid():N}.png");
        try
        {
            var (exit, _, err) = GameProcess.Run(new[] { "--scene", "Menu", "--size", "640x360", "--screenshot", shot, "--at", "1.5" },
                display: Display.Instance.Name, env: Homeless("/nonexistent/home"), folder: dir);
            Assert.True(exit == 0, $"exit {exit}: {err}");
            Assert.True(new FileInfo(shot).Length > 50_000, "the menu screenshot is nearly empty");
            Assert.Empty(Directory.EnumerateFileSystemEntries(dir));
        }
        finally
        {
            Directory.Delete(dir, true);
            File.Delete(shot);
        }
    }

    /// <summary>The build laid out as on a Mac (X.app/Contents/MacOS/the program, Contents/Resources/assets) finds its
    /// assets there and plays the same seeded game as the plain build; without them it says so and stops.</summary>
    [Fact]
    public void Laid_out_as_a_macOS_app_bundle_the_game_finds_its_assets_and_plays_the_same()
    {
        var dir = TempDir("bundle");
        try
        {
            var contents = Path.Combine(dir, "Forest Feast.app", "Contents");
            CopyBuild(Path.Combine(contents, "MacOS"));
            var bundled = Path.Combine(contents, "MacOS", "forest-feast.dll");
            var args = new[] { "--headless", "--scene", "Prototype", "--autoplay", "--seconds", "300", "--seed", "3", "--trace", "-", "--dump", "-" };
            var env = new Dictionary<string, string> { ["FOREST_FEAST_ASSETS"] = null };

            var (exit, _, err) = GameProcess.Run(args, env: env, dll: bundled, folder: dir);
            Assert.True(exit == 1, $"exit {exit} without assets: {err}");
            Assert.Contains("cannot find the game's assets", Assert.Single(Lines(err)));

            Directory.CreateDirectory(Path.Combine(contents, "Resources"));
            Directory.CreateSymbolicLink(Path.Combine(contents, "Resources", "assets"), ForestFeast.Engine.AssetRoot.Folder);
            var inBundle = GameProcess.Run(args, env: env, dll: bundled, folder: dir);
            var plain = GameProcess.Run(args, env: env, folder: dir);
            Assert.True(inBundle.Exit == 0 && plain.Exit == 0, inBundle.Err + plain.Err);
            Assert.DoesNotContain("cannot load", inBundle.Err);
            Assert.DoesNotContain("missing", inBundle.Err);
            Assert.Contains("\"name\":\"Eat\"", inBundle.Out);
            Assert.True(plain.Out == inBundle.Out, "the bundle played differently");
        }
        finally { Directory.Delete(dir, true); }
    }
}
