/*
 * Checks how preferences and settings survive bad storage: each test puts real files, links or
 * pipes in a fresh temporary folder, starts the game on it, then inspects the disk and the log.
 * Most tests run the game in-process through TestWorld or GameRun, where a change reaches the disk
 * during a frame, on Flush or at Shutdown. The hostile-file test starts separate processes
 * instead, so a start that hangs can be killed. Tests delete their folder in a finally block,
 * because a TestWorld that is handed a folder leaves it in place.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text;
using System.Text.Json;
using ForestFeast.Engine;
using ForestFeast.Menus;
using ForestFeast.Tests.Window;
using Xunit;

namespace ForestFeast.Tests.Hardening;

/// <summary>The preferences and settings files as a full disk, an editor, a planted link or a hostile file leave them.</summary>
public class SavedDataTests
{
    private static string TempDir(string what) => Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), $"ff-{what}-{Guid.NewGuid():N}")).FullName;

    private static string Prefs(string folder) => Path.Combine(folder, Preferences.FileName);

    /// <summary>
    /// Parses the file on disk directly rather than asking the game, so a value still held only in
    /// memory cannot satisfy an assertion.
    /// </summary>
    private static JsonElement Stored(string folder)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(Prefs(folder)));
        // The document is disposed on return, and an element still tied to it would throw when
        // read; the clone stands alone.
        return doc.RootElement.Clone();
    }

    [Fact]
    public void A_failed_write_keeps_the_change_and_a_later_flush_or_the_quit_writes_it()
    {
        foreach (var laterFlush in new[] { true, false })
        {
            var dir = TempDir("retry");
            try
            {
                var blocker = Path.Combine(dir, "config");
                // A regular file at the folder's path makes the write fail whatever the user's
                // rights, even for root, which a read-only folder would not.
                File.WriteAllText(blocker, "a file where the settings folder should be");
                using var w = new TestWorld(1, blocker);
                w.Rt.Prefs.SetInt(Names.Prefs.HighScore, 7);
                w.Frames(2);
                Assert.True(w.Rt.Prefs.IsDirty, "the change was dropped when the write failed");
                File.Delete(blocker); // the disk is back
                if (laterFlush)
                {
                    // Stepped frames pass in almost no real time, so the retry delay has to be
                    // slept through before the one frame that writes.
                    Thread.Sleep(Preferences.RetryAfter);
                    w.Frames(1);
                }
                else w.Rt.Shutdown();
                Assert.False(w.Rt.Prefs.IsDirty);
                // The path that was a blocking file is now a folder, created by the successful
                // write.
                Assert.Equal(7, Stored(blocker).GetProperty(Names.Prefs.HighScore).GetInt32());
                Assert.Single(w.Rt.Log.Recent, l => l.Contains("cannot write preferences"));
            }
            finally { Directory.Delete(dir, true); }
        }
    }

    [Fact]
    public void A_byte_order_mark_is_read_as_UTF8_in_both_files_and_a_lock_of_the_wrong_type_locks()
    {
        var dir = TempDir("bom");
        try
        {
            // UTF8Encoding(true) makes WriteAllText put the byte order mark in front of the JSON.
            File.WriteAllText(Prefs(dir), "{\"CurrentLanguage\": 3, \"highscore\": 12}", new UTF8Encoding(true));
            File.WriteAllText(Path.Combine(dir, GameSettings.FileName), "{\"kiosk\": true, \"scanSeconds\": 3}", new UTF8Encoding(true));
            using (var w = new TestWorld(1, dir))
            {
                Assert.Equal(3, w.Rt.Prefs.GetInt(Names.Prefs.CurrentLanguage));
                Assert.Equal(12, w.Rt.Prefs.GetInt(Names.Prefs.HighScore));
                Assert.True(GameSettings.For(w.Rt).KioskSetting);
                Assert.Equal(3f, GameSettings.For(w.Rt).ScanSeconds);
                Assert.DoesNotContain(w.Rt.Log.Recent, l => l.Contains("unreadable"));
            }
            // Each value is valid JSON but not a boolean, for example {"kiosk": 1}, so the file
            // parses and only the type is wrong. The rule is that a doubtful lock counts as on.
            foreach (var wrong in new[] { "\"yes\"", "1", "null", "[true]" })
            {
                File.WriteAllText(Path.Combine(dir, GameSettings.FileName), $"{{\"kiosk\": {wrong}}}");
                using var w = new TestWorld(1, dir);
                Assert.True(GameSettings.For(w.Rt).KioskSetting, $"kiosk {wrong} left the lock off");
                Assert.Contains(w.Rt.Log.Recent, l => l.Contains("kiosk is not true or false; the lock is on"));
            }
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_planted_temporary_link_is_not_written_through_and_the_preferences_end_up_a_file_of_their_own()
    {
        var dir = TempDir("link");
        try
        {
            var victim = Path.Combine(dir, "victim.txt");
            File.WriteAllText(victim, "precious");
            var config = Directory.CreateDirectory(Path.Combine(dir, "config")).FullName;
            // The link sits at the preferences path plus ".tmp"; the test only proves something
            // while that is the temporary name the writer uses, so change both together.
            File.CreateSymbolicLink(Prefs(config) + ".tmp", victim);
            var other = Path.Combine(dir, "other.json");
            File.WriteAllText(other, "{}");
            File.CreateSymbolicLink(Prefs(config), other);
            using (var w = new TestWorld(1, config))
            {
                w.Rt.Prefs.SetInt(Names.Prefs.HighScore, 5);
                // No frame is stepped here and disposing a TestWorld does not write, so the flush
                // is what puts the value on disk.
                w.Rt.Prefs.Flush();
            }
            Assert.Equal("precious", File.ReadAllText(victim));
            Assert.Equal("{}", File.ReadAllText(other));
            // LinkTarget is also null for a file that does not exist; the next assertion shows
            // that it does.
            Assert.Null(new FileInfo(Prefs(config)).LinkTarget);
            Assert.Equal(5, Stored(config).GetProperty(Names.Prefs.HighScore).GetInt32());
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_write_keeps_only_the_keys_the_game_uses()
    {
        var dir = TempDir("keys");
        try
        {
            var junk = string.Join(", ", Enumerable.Range(0, 2000).Select(i => $"\"junk{i}\": {i}"));
            File.WriteAllText(Prefs(dir), $"{{\"highscore\": 9, {junk}}}");
            using (var run = new ForestFeast.Tests.Game.GameRun(Names.Scenes.Menu, 1, autoplay: null, prefsFolder: dir))
            {
                run.Rt.Prefs.SetInt(Names.Prefs.CurrentLanguage, 2);
                run.Rt.Prefs.Flush();
            }
            var names = Stored(dir).EnumerateObject().Select(p => p.Name).OrderBy(n => n, StringComparer.Ordinal).ToArray();
            Assert.Equal(new[] { Names.Prefs.CurrentLanguage, Names.Prefs.HighScore }, names);
            // This run never set the high score, so the 9 must have been loaded from the crowded
            // file and written back.
            Assert.Equal(9, Stored(dir).GetProperty(Names.Prefs.HighScore).GetInt32());
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>What stands where a file should be: a link to a device, a pipe, a file over the size limit.</summary>
    public static readonly string[] Hostile = { "link to /dev/zero", "pipe", "too large" };

    /// <summary>
    /// The first two can block a naive reader forever: /dev/zero never ends, and opening a pipe
    /// waits for a writer.
    /// </summary>
    private static void Plant(string path, string what)
    {
        switch (what)
        {
            case "link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "pipe": Process.Start("mkfifo", new[] { path })!.WaitForExit(); break;
            // The padding alone is MaxFileBytes long, so the JSON around it takes the file over
            // the limit. It is otherwise valid, which leaves size as the only ground for refusing
            // it.
            default: File.WriteAllText(path, "{\"highscore\": 3, \"pad\": \"" + new string('x', Preferences.MaxFileBytes) + "\"}"); break;
        }
    }

    [Fact]
    public void Only_a_regular_file_within_the_limit_is_read_the_rest_is_kept_and_the_game_starts_with_defaults()
    {
        if (!OperatingSystem.IsLinux()) return; // pipes and /dev/zero
        // Runs on several threads add to this, and it is asserted once at the end, so one failing
        // case does not hide the others.
        var failures = new ConcurrentQueue<string>();
        // Three kinds of obstacle for each of two files give six runs.
        var runs = Hostile.SelectMany(h => new[] { (h, Preferences.FileName), (h, GameSettings.FileName) }).ToArray();
        Parallel.ForEach(runs, new ParallelOptions { MaxDegreeOfParallelism = 3 }, r =>
        {
            var (what, name) = r;
            var config = TempDir("hostile");
            try
            {
                var path = Path.Combine(config, name);
                Plant(path, what);
                // This folder replaces the random one GameProcess.Run would otherwise set.
                var env = new Dictionary<string, string> { ["FOREST_FEAST_CONFIG_DIR"] = config, ["LANG"] = "en_US.UTF-8" };
                var (exit, _, err) = GameProcess.Run(new[] { "--headless", "--scene", "Prototype", "--seconds", "3" }, timeoutSeconds: 30, env: env);
                if (exit != 0 || err.Contains("Exception")) failures.Enqueue($"{name} as {what}: exit {exit}: {err}");
                if (!err.Contains(name)) failures.Enqueue($"{name} as {what}: nothing said about it:\n{err}");
                // Kept: a link stays a link, a pipe a pipe, a large file whole (set aside under another name for the preferences).
                bool kept = what switch
                {
                    "link to /dev/zero" => Directory.GetFileSystemEntries(config, name + "*").Any(f => new FileInfo(f).LinkTarget == "/dev/zero"),
                    "pipe" => Directory.GetFileSystemEntries(config, name + "*").Any(f => !File.Exists(f) || new FileInfo(f).Length == 0),
                    _ => Directory.GetFiles(config, name + "*").Any(f => new FileInfo(f).Length > Preferences.MaxFileBytes),
                };
                // The patterns above end in * so that a renamed file still counts. The pipe is
                // judged by its length, since opening it to look would block.
                if (!kept) failures.Enqueue($"{name} as {what}: the file was not kept");
            }
            catch (TimeoutException) { failures.Enqueue($"{name} as {what}: the start hung"); }
            finally { Directory.Delete(config, true); }
        });
        Assert.True(failures.IsEmpty, string.Join("\n", failures));
    }
}
