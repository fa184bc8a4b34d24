/*
 * Exercises the picture cache that SvgRasterizer keeps on disk: storing where no file can be held,
 * clearing away old temporary files, and refusing entries whose name or size does not fit. An
 * entry carries its key and six crop numbers in its file name, so a test can forge one just by
 * choosing a name. The tests that touch the disk work in fresh temporary folders and delete them
 * in a finally block. SmallDisk adds a file system of limited size where one can be mounted, and
 * FaultTests mounts one too.
 */
using System.Diagnostics;
using System.Numerics;
using ForestFeast.Engine;
using ForestFeast.Engine.RaylibBackend;
using Xunit;

namespace ForestFeast.Tests.Hardening;

/// <summary>An art cache that cannot hold pictures, or holds ones that do not check out.</summary>
public class ArtCacheTests
{
    private static string TempDir(string what) => Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), $"ff-{what}-{Guid.NewGuid():N}")).FullName;

    /// <summary>A folder on a tiny file system of its own, full after a picture or two; null where none can be mounted
    /// (not root, or no permission to mount).</summary>
    public sealed class SmallDisk : IDisposable
    {
        /// <summary>
        /// The mount point. Inside this class the name hides System.IO.Path, so code here that
        /// builds a path must qualify that class or go through TempDir.
        /// </summary>
        public string Path { get; }

        private SmallDisk(string path) { Path = path; }

        /// <summary>
        /// Gives null at once when not on Linux or not root. Otherwise the folder is made first,
        /// because a mount needs an existing target, and is deleted again when the command does not
        /// return 0. Callers must be ready for null.
        /// </summary>
        public static SmallDisk TryMount(int kilobytes)
        {
            if (!OperatingSystem.IsLinux() || Environment.UserName != "root") return null;
            var dir = TempDir("small-disk");
            if (Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k", "tmpfs", dir) == 0) return new SmallDisk(dir);
            Directory.Delete(dir);
            return null;
        }

        /// <summary>
        /// Gives the command's exit code, or -1 when it cannot be started at all, so a machine
        /// without the mount command is treated like one that refuses the mount.
        /// </summary>
        private static int Run(params string[] args)
        {
            var psi = new ProcessStartInfo(args[0]) { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in args.Skip(1)) psi.ArgumentList.Add(a);
            try
            {
                using var p = Process.Start(psi);
                p.WaitForExit();
                return p.ExitCode;
            }
            catch (System.ComponentModel.Win32Exception) { return -1; }
        }

        /// <summary>
        /// Unmounting has to come first, since a folder with a file system mounted on it cannot be
        /// removed. An IOException from the delete is swallowed so that it does not hide the test's
        /// own result.
        /// </summary>
        public void Dispose()
        {
            Run("umount", Path);
            try { Directory.Delete(Path, true); } catch (IOException) { }
        }
    }

    private static RasterImage Rabbit(out string key)
    {
        var svg = AssetRoot.Art("animals/rabbit/head.svg");
        // Key and picture must come from the same file and the same scale, so the two 4f values
        // have to be changed together.
        key = SvgRasterizer.ContentKey(svg, 4f);
        return SvgRasterizer.TrimTransparent(SvgRasterizer.Rasterize(svg, 4f));
    }

    [Fact]
    public void A_cache_that_cannot_hold_a_picture_says_why_and_leaves_no_temporary_file()
    {
        var r = Rabbit(out var key);
        var dir = TempDir("blocked");
        try
        {
            // A plain file takes the name of the parent folder, so "art" cannot be created beneath
            // it. This stops root as well, which taking away write permission would not.
            var blocker = Path.Combine(dir, "forest-feast");
            File.WriteAllText(blocker, "a file where the cache folder should be");
            var cache = new SvgRasterizer(Path.Combine(blocker, "art"));
            Assert.False(cache.Store(key, r));
            Assert.NotNull(cache.StoreProblem);
            Assert.False(cache.TryCached(key, out _, out _));
            // The batch route takes one line per picture, with key, scale and SVG path separated
            // by tabs, and must also report a problem for the blocked folder by returning
            // something other than null.
            Assert.NotNull(SvgRasterizer.RasterizeToCache(Path.Combine(blocker, "art"), new[] { $"{key}\t4\t{AssetRoot.Art("animals/rabbit/head.svg")}" }));
        }
        finally { Directory.Delete(dir, true); }

        using var disk = SmallDisk.TryMount(16);
        if (disk == null) return; // no small file system here: the blocked folder above stands for it
        var full = new SvgRasterizer(disk.Path);
        // 512 x 512 pixels of 4 bytes make 1 MiB, against a disk of 16 KiB.
        var noise = new byte[512 * 512 * 4];
        new Random(1).NextBytes(noise); // does not compress: far more than the disk holds
        var big = new RasterImage { Width = 512, Height = 512, Pixels = noise, CropW = 100, CropH = 100, CanvasW = 100, CanvasH = 100 };
        Assert.False(full.Store("noise_1", big));
        Assert.Contains("space", full.StoreProblem, StringComparison.OrdinalIgnoreCase);
        // A write that runs out of room must take its own temporary file away, or the failed
        // picture would go on using the little space there is.
        Assert.Empty(Directory.GetFiles(disk.Path));
    }

    [Fact]
    public void Temporary_files_left_by_writes_that_never_finished_are_removed()
    {
        var dir = TempDir("stale");
        try
        {
            var old = Path.Combine(dir, "a_1_0_0_100_100_100_100.png.tmp");
            var fresh = Path.Combine(dir, "b_1_0_0_100_100_100_100.png.0123.tmp");
            File.WriteAllText(old, "half a picture");
            File.WriteAllText(fresh, "a picture being written");
            // Age is judged by the time of the last write, so this file is set one minute beyond
            // the limit while the other keeps the current time.
            File.SetLastWriteTimeUtc(old, DateTime.UtcNow - SvgRasterizer.StaleTemporary - TimeSpan.FromMinutes(1));
            // Making the cache and asking it for one picture is enough to set off the clean-up;
            // the result of the lookup does not matter here.
            new SvgRasterizer(dir).TryCached("a_1", out _, out _);
            Assert.False(File.Exists(old));
            Assert.True(File.Exists(fresh)); // another process may still be writing it
        }
        finally { Directory.Delete(dir, true); }
    }

    // crop (left, top, width, height, canvas width, canvas height), pixel size, scale, canvas: fits or not
    public static readonly TheoryData<float[], int, int, float, bool> Entries = new()
    {
        { new float[] { 10, 20, 50, 25, 100, 100 }, 200, 100, 4f, true },
        { new float[] { 10, 20, 50, 25, 100, 100 }, 201, 99, 4f, true },               // rounded to whole pixels
        { new float[] { 10, 20, 50, 25, 100, 100 }, 100, 50, 4f, false },              // a PNG of the wrong size
        { new float[] { 10, 20, 50, 25, 100, 100 }, 200, 200, 4f, false },             // stretched
        { new float[] { 10, 20, 500, 25, 100, 100 }, 2000, 100, 4f, false },           // the area leaves the canvas
        { new float[] { 10, 20, 50, 25, 90, 100 }, 200, 100, 4f, false },              // another picture's canvas
        { new float[] { 10, 20, -50, 25, 100, 100 }, 200, 100, 4f, false },
        { new float[] { 10, 20, float.NaN, 25, 100, 100 }, 200, 100, 4f, false },
        { new float[] { 0, 0, 100, 50, 100, 100 }, 4096, 2048, 80f, true },            // too big: drawn smaller, same shape
        { new float[] { 0, 0, 100, 50, 100, 100 }, 4096, 4096, 80f, false },
    };

    /// <summary>
    /// The canvas is 100 x 100 in each row. A crop of 50 x 25 at scale 4 wants 200 x 100 pixels:
    /// 201 x 99 is one pixel off and passes, 100 x 50 is refused. At scale 80 a crop of 100 x 50
    /// would want 8000 x 4000, so 4096 x 2048 is accepted for keeping the 2:1 shape and 4096 x 4096
    /// is not.
    /// </summary>
    [Theory]
    [MemberData(nameof(Entries))]
    public void A_cached_picture_is_used_only_when_its_crop_and_size_fit_the_picture(float[] crop, int width, int height, float scale, bool fits) =>
        Assert.Equal(fits, CachedEntry.Fits(crop, width, height, scale, new Vector2(100, 100)));

    [Fact]
    public void A_cache_file_name_with_a_crop_out_of_range_is_no_cached_picture()
    {
        var dir = TempDir("crop");
        try
        {
            // The crop width here is more than a 32-bit integer can hold, and the next name has
            // five crop numbers instead of six. Both must count as a miss, without an exception.
            File.WriteAllBytes(Path.Combine(dir, "abc_1000_0_0_99999999999_100_100_100.png"), new byte[] { 1 });
            File.WriteAllBytes(Path.Combine(dir, "def_1000_0_0_100_100_100.png"), new byte[] { 1 });
            var cache = new SvgRasterizer(dir);
            Assert.False(cache.TryCached("abc_1000", out _, out _));
            Assert.False(cache.TryCached("def_1000", out _, out _));
        }
        finally { Directory.Delete(dir, true); }
    }
}
