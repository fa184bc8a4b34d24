/*
 * Damages what the game depends on, its preferences, assets and art cache, and checks that it
 * carries on. The program runs as a process of its own and is judged by exit code, error lines and
 * trace, while the window tests also look at decoded screenshots. The damage is done in temporary
 * folders that are handed over through environment variables or a GameRun argument, which keeps it
 * away from the user's own files. QuizShot, WorstCell and WithReferenceShot work together: a first
 * run fills a cache and gives a reference frame, and later frames are measured against it cell by
 * cell.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.Json;
using ForestFeast.Tests.Window;
using SkiaSharp;
using Xunit;
using Xunit.Abstractions;

namespace ForestFeast.Tests.Hardening;

/// <summary>The machine misbehaves: the program is killed while it writes its preferences, the configuration folder
/// cannot be made, an asset file is missing or broken, the art cache is damaged.</summary>
public class FaultTests
{
    /// <summary>
    /// Takes figures that are worth reading even when a test passes, such as the number of leftover
    /// files or the worst cell.
    /// </summary>
    private readonly ITestOutputHelper _out;
    public FaultTests(ITestOutputHelper output) { _out = output; }

    /// <summary>
    /// Creates the folder as well as naming it; the caller must delete it.
    /// </summary>
    private static string TempDir(string what)
    {
        var d = Path.Combine(Path.GetTempPath(), $"ff-{what}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(d);
        return d;
    }

    // ---------------- killed while writing preferences ----------------

    /// <summary>Starts the game's preference-stress mode, kills it a random moment after its first stored value,
    /// and returns the values it reported as stored and what it wrote on standard error.</summary>
    private static (List<int> Stored, string Err) StressAndKill(string folder, Random rnd)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { GameProcess.Dll, "--prefs-stress", "--seconds", "20" }) psi.ArgumentList.Add(a);
        psi.Environment["FOREST_FEAST_CONFIG_DIR"] = folder;
        // Without DISPLAY the process cannot open a window on the desktop of whoever runs the
        // tests.
        psi.Environment.Remove("DISPLAY");
        var stored = new List<int>();
        // Set by the first line of output, so the kill comes after the stress mode has begun to
        // report stored values.
        var first = new ManualResetEventSlim();
        var err = new System.Text.StringBuilder();
        using var p = new Process { StartInfo = psi };
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            // The output handlers run on other threads, so the list and the error text are each
            // guarded by a lock. A line that is not a number is passed over.
            lock (stored) if (int.TryParse(e.Data, out int v)) stored.Add(v);
            first.Set();
        };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (err) err.AppendLine(e.Data); };
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        try
        {
            Assert.True(first.Wait(TimeSpan.FromSeconds(30)), "the stress mode stored nothing: " + err);
            // A random wait of 0 to 39 ms spreads the kills over different moments of a write.
            Thread.Sleep(rnd.Next(0, 40));
        }
        finally
        {
            // Kill gives the program no chance to finish its write. WaitForExit without a time
            // limit also waits until the redirected output has been read to its end, so values
            // reported just before the kill are still counted. Being in the finally block, this
            // also ends the process when the first value never came.
            p.Kill();
            p.WaitForExit();
        }
        lock (stored) return (stored.ToList(), err.ToString());
    }

    /// <summary>
    /// Reads the file as the next start would find it. Parse throws on a file that was cut short,
    /// which the calling lane turns into a failure. Each property must hold the same number as
    /// "stress": a 7 beside an 8 would mean that parts of two writes are mixed.
    /// </summary>
    private static int ReadStored(string folder)
    {
        var file = Path.Combine(folder, "prefs.json");
        Assert.True(File.Exists(file), "no preferences file after a stored value");
        using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
        int v = doc.RootElement.GetProperty("stress").GetInt32();
        foreach (var p in doc.RootElement.EnumerateObject())
            Assert.True(p.Value.GetInt32() == v, $"{p.Name} is {p.Value} while stress is {v}: a file mixing two writes");
        return v;
    }

    [Fact]
    public void Killed_a_hundred_times_while_writing_preferences_the_file_always_holds_the_old_or_the_new_value()
    {
        const int lanes = 5, killsPerLane = 20;
        var leftovers = 0;
        var failures = new ConcurrentQueue<string>();
        Parallel.For(0, lanes, new ParallelOptions { MaxDegreeOfParallelism = lanes }, lane =>
        {
            var folder = TempDir("prefs-kill");
            // The lane number is the seed, so the waits can be repeated, although the step a kill
            // strikes still depends on the machine.
            var rnd = new Random(lane);
            // A fresh folder counts as 0, so the first value stored there must be 1.
            int before = 0;
            try
            {
                for (int k = 0; k < killsPerLane; k++)
                {
                    var (stored, err) = StressAndKill(folder, rnd);
                    // The run starts from the stored value: a broken file would have made it start again at 1.
                    if (stored.Count > 0 && stored[0] != before + 1) failures.Enqueue($"lane {lane} kill {k}: started at {stored[0]} after {before}");
                    if (err.Contains("unreadable")) failures.Enqueue($"lane {lane} kill {k}: {err.Trim()}");
                    // When no number was reported, the file must still hold the earlier value or
                    // the one after it.
                    int last = stored.Count > 0 ? stored[^1] : before;
                    int now = ReadStored(folder);
                    // A value may reach the file just before the kill and not be reported any
                    // more, so one step ahead is accepted. If 12 was the last report, 12 and 13
                    // pass; 11 would be a lost write, and 14 a value that skipped a report.
                    if (now != last && now != last + 1) failures.Enqueue($"lane {lane} kill {k}: file holds {now}, last stored {last}");
                    // A leftover temporary file is counted but is no failure, since a kill may
                    // strike before it takes the place of the real file. The lanes share this
                    // counter, hence Interlocked.
                    if (File.Exists(Path.Combine(folder, "prefs.json.tmp"))) Interlocked.Increment(ref leftovers);
                    // The next run goes on from what the file holds and not from the last report:
                    // with 13 in the file after a report of 12, it must start at 14.
                    before = now;
                }
            }
            catch (Exception e) { failures.Enqueue($"lane {lane}: {e.Message}"); }
            finally { Directory.Delete(folder, true); }
        });
        _out.WriteLine($"{lanes * killsPerLane} kills, {leftovers} left a half-written temporary file behind");
        Assert.True(failures.IsEmpty, string.Join("\n", failures));
    }

    // ---------------- a configuration folder that cannot be made ----------------

    [Fact]
    public void A_configuration_folder_that_cannot_be_made_is_reported_once_and_the_game_plays_on()
    {
        var dir = TempDir("noconfig");
        var blocker = Path.Combine(dir, "not-a-folder");
        // With a plain file in the way, no folder can be created below it, not even by root.
        File.WriteAllText(blocker, "a file where the configuration folder's parent should be");
        var folder = Path.Combine(blocker, "forest-feast");
        try
        {
            // The menu stores the language on a first start.
            var env = new Dictionary<string, string> { ["FOREST_FEAST_CONFIG_DIR"] = folder, ["LANG"] = "en_US.UTF-8" };
            foreach (var scene in new[] { "Menu", "Prototype" })
            {
                var (exit, stdout, err) = GameProcess.Run(new[] { "--headless", "--scene", scene, "--autoplay", "--seconds", "100", "--seed", "2", "--trace", "-" }, env: env);
                Assert.True(exit == 0, $"{scene}: exit {exit}: {err}");
                Assert.DoesNotContain("Exception", err);
                var lines = err.Split('\n').Where(l => l.Contains("cannot write preferences")).ToList();
                // The menu is sure to store something, as the "pref" event in its trace confirms,
                // so exactly one warning is required. The game scene may store nothing in this
                // time, so there a run without a warning passes too.
                if (scene == "Menu")
                {
                    Assert.Contains("\"kind\":\"pref\"", stdout);
                    Assert.True(lines.Count == 1, $"{lines.Count} lines about the preferences:\n{err}");
                    Assert.Contains("settings will not be kept", lines[0]);
                }
                else
                {
                    Assert.True(lines.Count <= 1, err);
                    Assert.Contains("\"name\":\"Eat\"", stdout);
                }
            }

            // Many changes over many frames: still one line.
            using var run = new ForestFeast.Tests.Game.GameRun("Menu", 2, prefsFolder: folder);
            // Each new value is followed by a second of game time, so the store has several
            // chances to try, and fail, to write. The log must still hold a single line, and the
            // last value, 4, must be readable although no file can keep it.
            for (int i = 0; i < 5; i++)
            {
                run.Rt.Prefs.SetInt(Names.Prefs.HighScore, i);
                run.RunTo(run.Rt.Time.GameTimeExact + 1);
            }
            Assert.Single(run.Rt.Log.Recent, l => l.Contains("cannot write preferences"));
            Assert.Equal(4, run.Rt.Prefs.GetInt(Names.Prefs.HighScore));
        }
        finally { Directory.Delete(dir, true); }
    }

    // ---------------- missing and broken assets ----------------

    /// <summary>A copy of the assets with one file broken (null content: deleted).</summary>
    private static string BrokenAssets(string relative, string content)
    {
        var root = TempDir("assets");
        var source = ForestFeast.Engine.AssetRoot.Folder;
        Assert.True(Directory.Exists(source), $"no assets at {source}");
        // Folders come first, because File.Copy does not create a missing target folder.
        foreach (var d in Directory.GetDirectories(source, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(root, Path.GetRelativePath(source, d)));
        foreach (var f in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
            File.Copy(f, Path.Combine(root, Path.GetRelativePath(source, f)));
        var target = Path.Combine(root, relative);
        // With a wrong path, the lines below would delete nothing or write a file that no one
        // reads, and the test would then blame the game for not noticing.
        Assert.True(File.Exists(target), $"no asset {relative}");
        if (content == null) File.Delete(target);
        else File.WriteAllText(target, content);
        return root;
    }

    /// <summary>
    /// Begins with two control characters and is neither JSON nor XML, so the same text can spoil
    /// rigs, materials, sounds and pictures.
    /// </summary>
    private const string Garbage = "\u0001\u0002 this is not what the file should hold {<";

    /// <summary>Which file breaks, how, and the words of the one line that must name it.</summary>
    public static readonly TheoryData<string, string, string> BrokenFiles = new()
    {
        { "rigs/guide.json", Garbage, "cannot load rig guide" },
        { "rigs/bear.json", null, "cannot load rig bear" },
        { "rigs/fox.json", "{\"canvas\": [100, 100], \"bones\": [{\"name\": \"a\", \"parent\": \"b\"}]}", "cannot load rig fox" },
        { "audio/LOCALIZED_ENGLISH/Game/00_bear.ogg", Garbage, "unreadable sound" },
        { "audio/sfx/footsteps.ogg", null, "missing sound" },
        { "audio/music/menu_loop.ogg", "OggS", "unreadable sound" },
        { "text/LocalizationTxt.xml", "<?xml version=\"1.0\"?><root><unclosed>", "Couldnt Load Xml" },
        { "materials/Effects/water.json", Garbage, "unreadable material Effects/water" },
        { "materials/MaterialsFood/meat.json", null, "missing material MaterialsFood/meat" },
    };

    /// <summary>
    /// Two rows hold files that look right at first: fox.json is well-formed JSON whose bone "a"
    /// names a parent "b" that is not in the list, and menu_loop.ogg has the four letters that open
    /// an Ogg file and nothing after them. A loader that checks no more than the start or the
    /// syntax would let them through.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_missing_or_broken_asset_is_left_out_with_one_line_and_the_game_plays_on(string relative, string content, string line)
    {
        var assets = BrokenAssets(relative, content);
        try
        {
            var env = new Dictionary<string, string> { ["FOREST_FEAST_ASSETS"] = assets, ["LANG"] = "en_US.UTF-8" };
            // The pause panel (and its text) opens at 40 s and closes again.
            File.WriteAllLines(Path.Combine(assets, "pause.jsonl"), new[]
            {
                "{\"t\": 40, \"type\": \"key\", \"key\": \"Escape\"}",
                "{\"t\": 42, \"type\": \"key\", \"key\": \"Escape\"}",
            });
            // Error lines of both scenes are gathered before the search, since a broken file may
            // be used in one scene and not in the other.
            var log = new List<string>();
            // The Escape presses at 40 and 42 s lie beyond the menu's 20 seconds, so they take
            // effect in the game scene alone.
            foreach (var (scene, seconds) in new[] { ("Menu", "20"), ("Prototype", "100") })
            {
                var (exit, stdout, err) = GameProcess.Run(new[] { "--headless", "--scene", scene, "--autoplay", "--seconds", seconds, "--seed", "3", "--trace", "-",
                    "--input", Path.Combine(assets, "pause.jsonl") }, env: env);
                Assert.True(exit == 0, $"{scene}: exit {exit}: {err}");
                Assert.DoesNotContain("Exception", err);
                // An Eat in the trace shows that the child could still feed an animal, which exit
                // code 0 alone would not prove.
                if (scene == "Prototype") Assert.Contains("\"name\":\"Eat\"", stdout);
                log.AddRange(err.Split('\n'));
            }
            Assert.Contains(log, l => l.Contains(line));
        }
        finally { Directory.Delete(assets, true); }
    }

    /// <summary>
    /// Boils a screenshot taken at 3 s down to one figure for how varied it is. A file that is
    /// missing or cannot be decoded gives 0, which fails the callers' demand for more than 200.
    /// </summary>
    private static (int Exit, string Err, int Variety) Shot(string scene, IDictionary<string, string> env)
    {
        var file = Path.Combine(Path.GetTempPath(), $"ff-fault-{Guid.NewGuid():N}.png");
        var (exit, _, err) = GameProcess.Run(new[] { "--scene", scene, "--screenshot", file, "--at", "3", "--seed", "1" }, Display.Instance.Name, env: env);
        int variety = 0;
        if (File.Exists(file))
        {
            using var bmp = SKBitmap.Decode(file);
            variety = bmp == null ? 0 : Screenshots.Variety(bmp);
            File.Delete(file);
        }
        return (exit, err, variety);
    }

    [WindowFact]
    public void A_broken_picture_or_a_damaged_art_cache_leaves_that_picture_out_and_the_window_draws_the_rest()
    {
        Assert.True(Display.Instance.Ready, "Xvfb did not start");
        // The two pictures break in different ways: head.svg starts as a proper SVG and stops in
        // the middle of a path, while torso.svg is no SVG at all. The error line is checked for
        // torso.svg.
        var assets = BrokenAssets("art/guide/head.svg", "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 100 100\"><path d=\"M 0 0 L");
        File.WriteAllText(Path.Combine(assets, "art", "guide", "torso.svg"), Garbage);
        var cache = TempDir("cache");
        try
        {
            // XDG_CACHE_HOME moves the art cache into the test's folder, so the pictures damaged
            // further down are the ones these runs have made.
            var env = new Dictionary<string, string> { ["FOREST_FEAST_ASSETS"] = assets, ["XDG_CACHE_HOME"] = cache };
            foreach (var scene in new[] { "Prototype", "Menu" })
            {
                var (exit, err, variety) = Shot(scene, env);
                Assert.True(exit == 0, $"{scene}: exit {exit}: {err}");
                Assert.Contains("unreadable picture guide/torso.svg", err);
                Assert.DoesNotContain("Exception", err);
                Assert.True(variety > 200, $"{scene}: the frame looks blank");
            }

            // Every cached picture cut short or emptied: the next start draws them afresh.
            var cached = Directory.GetFiles(cache, "*.png", SearchOption.AllDirectories);
            // With an empty cache the loop below would damage nothing, and the last run would
            // prove nothing.
            Assert.NotEmpty(cached);
            for (int i = 0; i < cached.Length; i++)
            {
                var bytes = File.ReadAllBytes(cached[i]);
                // Files at even positions keep their first third and those at odd positions become
                // empty, so the next start meets both a PNG that breaks off and one without a
                // header.
                File.WriteAllBytes(cached[i], i % 2 == 0 ? bytes[..(bytes.Length / 3)] : Array.Empty<byte>());
            }
            var (exit2, err2, variety2) = Shot("Prototype", env);
            Assert.True(exit2 == 0, $"damaged cache: exit {exit2}: {err2}");
            Assert.DoesNotContain("Exception", err2);
            Assert.True(variety2 > 200, "with a damaged cache the frame looks blank");
        }
        finally
        {
            Directory.Delete(assets, true);
            Directory.Delete(cache, true);
        }
    }
    // ---------------- an art cache that cannot hold pictures, or holds ones that do not check out ----------------

    /// <summary>The menu with the picture quiz opened half a second in: an animal and three foods, all first drawn
    /// after the first frame, so they are rasterised by the helper into the cache. Returns the frame at 2.5 s.</summary>
    private static (int Exit, string Err, SKBitmap Frame) QuizShot(string cacheHome)
    {
        var dir = TempDir("quiz");
        // The tap at 93, 633 is the reference position 140, 950 times two thirds, rounded down. No
        // --size is given, so a different default window size would make the tap miss the button.
        var input = Path.Combine(dir, "quiz.jsonl");
        // The quiz button of the menu (reference canvas 140, 950) in a 1280 x 720 window.
        File.WriteAllLines(input, new[] { "{\"t\": 0.5, \"type\": \"down\", \"x\": 93, \"y\": 633}", "{\"t\": 0.6, \"type\": \"up\", \"x\": 93, \"y\": 633}" });
        var file = Path.Combine(dir, "shot.png");
        try
        {
            // Seed, input and moment of the screenshot are the same in each call, so that two
            // frames can be compared and the cache stays the one thing that differs.
            var (exit, _, err) = GameProcess.Run(new[] { "--scene", "Menu", "--seed", "1", "--input", input, "--screenshot", file, "--at", "2.5" },
                Display.Instance.Name, env: new Dictionary<string, string> { ["XDG_CACHE_HOME"] = cacheHome });
            // Decoded before the finally block deletes the file. The frame is null when no
            // screenshot was written or it cannot be decoded; otherwise the caller must dispose
            // it.
            return (exit, err, File.Exists(file) ? SKBitmap.Decode(file) : null);
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>The share of the worst 64-pixel cell of <paramref name="b"/> that differs from <paramref name="a"/>: a
    /// picture left out (an animal, a food) makes its cells differ almost wholly.</summary>
    private static double WorstCell(SKBitmap a, SKBitmap b)
    {
        // Pixels are compared at equal coordinates, so the two frames must have the same size.
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        double worst = 0;
        // The worst cell is sought and not the average, because one missing food would be lost in
        // it: a single 64 x 64 cell is less than half a percent of a 1280 x 720 frame.
        for (int cy = 0; cy < a.Height; cy += 64)
            for (int cx = 0; cx < a.Width; cx += 64)
            {
                int n = 0, differ = 0;
                // Takes every second pixel both ways, 32 x 32 = 1024 samples in a full cell.
                // Math.Min keeps cells at the edge inside the picture, and n counts the samples
                // really taken, so a cut-off cell is judged by its own size.
                for (int y = cy; y < Math.Min(cy + 64, a.Height); y += 2)
                    for (int x = cx; x < Math.Min(cx + 64, a.Width); x += 2)
                    {
                        var p = a.GetPixel(x, y);
                        var q = b.GetPixel(x, y);
                        n++;
                        // The channel that differs most decides, and a gap of up to 40 out of 255
                        // is let pass, so slight changes in shade or along edges do not count.
                        if (Math.Max(Math.Abs(p.Red - q.Red), Math.Max(Math.Abs(p.Green - q.Green), Math.Abs(p.Blue - q.Blue))) > 40) differ++;
                    }
                worst = Math.Max(worst, differ / (double)n);
            }
        return worst;
    }

    [WindowFact]
    public void An_art_cache_that_cannot_hold_pictures_still_shows_the_animal_and_its_foods() => WithReferenceShot((_, reference) =>
    {
        // Each case brings its own clean-up, because one is a folder to delete and the other a
        // disk to unmount.
        var cases = new List<(string What, string CacheHome, Action After)>();
        var blocked = TempDir("blocked-cache");
        // The cache home itself is a real folder; the plain file inside it stops the cache folder
        // from being made.
        File.WriteAllText(Path.Combine(blocked, "forest-feast"), "a file where the cache folder should be");
        cases.Add(("a file where the folder should be", blocked, () => Directory.Delete(blocked, true)));
        // This case fails at another step than the first: folders can be made here, but the space
        // runs out as pictures are written. Where TryMount gives null, the case is left out and
        // the test output says so.
        var disk = ArtCacheTests.SmallDisk.TryMount(64);
        if (disk != null) cases.Add(("a full disk", disk.Path, disk.Dispose));
        else _out.WriteLine("no small file system can be mounted here: the full disk is left out");
        foreach (var (what, cacheHome, after) in cases)
        {
            try
            {
                var (exit, err, frame) = QuizShot(cacheHome);
                // A using declaration accepts null, so a run without a screenshot still reaches
                // the check below and its message.
                using var __ = frame;
                Assert.True(exit == 0 && frame != null, $"{what}: exit {exit}: {err}");
                Assert.DoesNotContain("unreadable picture", err);
                // One note for the whole run is wanted, however many pictures could not be stored.
                Assert.Single(err.Split('\n'), l => l.Contains("art cache") && l.Contains("drawn in memory"));
                double worst = WorstCell(reference, frame);
                _out.WriteLine($"{what}: worst cell differs by {worst:P0}");
                // Pictures drawn in memory must look like those of the reference run. The limit
                // leaves room for small differences between two runs, while a missing animal or
                // food goes well beyond it.
                Assert.True(worst < 0.3, $"{what}: a part of the picture is missing ({worst:P0} of a cell differs)");
                if (Directory.Exists(cacheHome))
                    Assert.Empty(Directory.GetFiles(cacheHome, "*.tmp", SearchOption.AllDirectories));
            }
            finally { after(); }
        }
    });

    [WindowFact]
    public void Cached_pictures_that_do_not_check_out_are_made_afresh() => WithReferenceShot((home, reference) =>
    {
        // The largest pictures: one renamed with a crop no number can hold, one replaced by a PNG of half its size.
        var art = Path.Combine(home, "forest-feast", "art");
        // Two different files are damaged, the largest and the second largest. The array keeps the
        // old paths, so after the move pngs[0] is the place where a fresh copy has to appear.
        var pngs = Directory.GetFiles(art, "*.png").OrderByDescending(f => new FileInfo(f).Length).ToArray();
        var parts = Path.GetFileNameWithoutExtension(pngs[0]).Split('_');
        // Split at the underscores, the name gives the two parts of the key, then left, top and
        // width, so index 4 is the crop width. The new number does not fit a 32-bit integer.
        parts[4] = "99999999999";
        File.Move(pngs[0], Path.Combine(art, string.Join('_', parts) + ".png"));
        int width;
        using (var big = SKBitmap.Decode(pngs[1]))
        using (var half = big.Resize(new SKImageInfo(big.Width / 2, big.Height / 2), SKSamplingOptions.Default))
        using (var data = half.Encode(SKEncodedImageFormat.Png, 90))
        {
            // The full width is kept for the check after the run, which tells a picture made
            // afresh from the halved one put here.
            width = big.Width;
            // The name still states the old crop, so the halved PNG no longer fits it, just as 100
            // x 50 pixels are refused where 200 x 100 are due.
            File.WriteAllBytes(pngs[1], data.ToArray());
        }

        var (exit, err, frame) = QuizShot(home);
        using var __ = frame;
        Assert.True(exit == 0 && frame != null, $"exit {exit}: {err}");
        double worst = WorstCell(reference, frame);
        Assert.True(worst < 0.3, $"a picture is missing or stretched ({worst:P0} of a cell differs)");
        // The frame could look right with the picture drawn in memory alone; this shows that the
        // file in the cache was replaced as well.
        using (var again = SKBitmap.Decode(pngs[1])) Assert.Equal(width, again.Width);
        Assert.True(File.Exists(pngs[0]), "the picture with the impossible crop was not made afresh");
    });

    /// <summary>Runs <paramref name="test"/> with a cache home whose cache was filled by a first run of the quiz, and
    /// that run's frame.</summary>
    private static void WithReferenceShot(Action<string, SKBitmap> test)
    {
        Assert.True(Display.Instance.Ready, "Xvfb did not start");
        var home = TempDir("cache-home");
        try
        {
            var (exit, err, reference) = QuizShot(home);
            // The reference itself must be there first, since each later comparison rests on it.
            Assert.True(exit == 0 && reference != null, $"exit {exit}: {err}");
            // Frame and folder live just as long as the call: the bitmap is disposed and the cache
            // home deleted when the test returns, so it must keep neither.
            using (reference) test(home, reference);
        }
        finally { Directory.Delete(home, true); }
    }
}
