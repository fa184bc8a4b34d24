/*
 * Turns the argument array into one Options object in a single pass from left to right. Parse
 * starts from the field defaults, lets its local function Next take the value that follows an
 * option, and passes times through SecondsOf. A malformed argument gives a null result with the
 * reason in error, so the caller must test for null first. GameApp.Run then makes the checks that
 * need more than the text, such as whether the scene is registered and whether an output path can
 * be written.
 */
using System.Globalization;
using ForestFeast.Engine;

namespace ForestFeast.App;

/// <summary>The program's command line.</summary>
public sealed class Options
{
    public bool Headless;
    public string Scene = Names.Scenes.Menu;
    /// <summary>
    /// Null sets no limit on a normal run. With a value, GameApp also stops a run whose game time
    /// stands still once real time passes 4 * Seconds + 60, so 10 gives up after 100 s.
    /// </summary>
    public double? Seconds;
    public int? Seed;
    public int Width = 1280, Height = 720;
    public string InputFile;
    public string TracePath;
    /// <summary>
    /// A lone "-" sends the JSON to standard output instead of a file.
    /// </summary>
    public string DumpPath;
    public string ScreenshotPath;
    /// <summary>
    /// Has no effect without ScreenshotPath.
    /// </summary>
    public double ScreenshotAt = 3;
    public string WholeScreenshotPath;
    /// <summary>(window) Every frame advances the game by exactly 1/60 s, whatever the real time it took.</summary>
    public bool FixedStep;
    public bool Autoplay;
    /// <summary>
    /// Parse accepts any text here. Autoplayer treats whatever is neither "right" nor "hard", the
    /// empty default included, as one wrong food first.
    /// </summary>
    public string AutoplayMode = "";
    public bool Bench;
    /// <summary>Print the seconds from process start to the first frame with all its art, then quit.</summary>
    public bool BenchStartup;
    /// <summary>Hidden: rewrite the preferences in a tight loop (for the crash-safety test).</summary>
    public bool PrefsStress;
    /// <summary>Hidden, for tests of the real mix: buses played silent from the start (user gain 0).</summary>
    public List<MixBus> SilentBuses = new();
    /// <summary>Hidden, for the packages' check: outside pages go to the system's page opener even in a headless or
    /// scripted run (normally they are only traced there).</summary>
    public bool OpenPages;
    public bool Kiosk;
    public bool Help;
    public bool Version;

    /// <summary>
    /// The indentation of the closing quotes is stripped from every line, so no line of text may
    /// start to the left of them. The options marked hidden above are left out of this text.
    /// </summary>
    public const string Usage = """
        usage: forest-feast [options]
          (no options)          open the game window on the menu
          --headless            run without window or sound device, as fast as possible
          --scene NAME          start in scene NAME (Menu, Prototype, loadLevel, Gallery)
                                (Gallery shows page FOREST_FEAST_GALLERY_PAGE, 1 to 6, of the art review)
          --seconds N           run N seconds of game time, then quit with code 0
          --seed N              seed the shared random generator
          --size WxH            window size in pixels (default 1280x720)
          --input FILE          replay timed input events (one JSON object per line)
          --autoplay[=MODE]     a scripted child plays through the real input path: one wrong food
                                then the right one; MODE right: only the right one; hard: both wrong ones first
          --trace FILE|-        write the event trace as JSON lines
          --dump FILE|-         at exit, write the scene tree as JSON
          --screenshot FILE     (window) save the frame at --at SECONDS of game time as PNG, then quit
          --at SECONDS          when to take the screenshot (default 3)
          --screenshot-whole FILE  (window) with --screenshot: also the same frame drawn whole, with no part
                                kept from earlier frames (to check that keeping them changes no pixel)
          --fixed-step          (window) every frame advances the game by exactly 1/60 s, however long it
                                took (screenshots of two builds then show the same moment)
          --bench               lift the 60 frames per second cap and report frame timings
          --bench-startup       (window) print seconds from process start to the first frame with its art, then quit
          --kiosk               parent's lock: the back key does not quit the menu, quit buttons are hidden
          --version             print the version
          --help                print this help

        """; // the blank line above ends the text with a newline

    /// <summary>Parses the arguments; on an error returns null with a one-line message.</summary>
    public static Options Parse(string[] args, out string error)
    {
        var o = new Options();
        error = null;
        // A repeated option overwrites its earlier value, except --silent-bus, which adds to its
        // list.
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // Moves the shared index i, so the loop resumes after the value. The next argument is
            // taken as it stands, even when it starts with dashes.
            string Next()
            {
                if (i + 1 >= args.Length) throw new FormatException($"{a} needs a value");
                return args[++i];
            }
            // The first bad argument ends the parse and the half-filled object is dropped. Only
            // the two exception types caught below become a message; another type would reach the
            // caller.
            try
            {
                switch (a)
                {
                    case "--headless": o.Headless = true; break;
                    case "--scene": o.Scene = Next(); break;
                    case "--seconds": o.Seconds = SecondsOf(a, Next()); break;
                    case "--seed": o.Seed = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                    case "--size":
                    {
                        // "1920x1080" splits into "1920" and "1080"; "1920" alone gives one part
                        // and is refused.
                        var v = Next().Split('x', 'X');
                        if (v.Length != 2) throw new FormatException("--size takes WxH, for example 1920x1080");
                        o.Width = int.Parse(v[0], CultureInfo.InvariantCulture);
                        o.Height = int.Parse(v[1], CultureInfo.InvariantCulture);
                        // Both bounds are inclusive, so 64x64 and 16384x16384 pass. Negative
                        // numbers parse and are refused here.
                        if (o.Width < 64 || o.Height < 64 || o.Width > 16384 || o.Height > 16384) throw new FormatException("--size is out of range");
                        break;
                    }
                    case "--input": o.InputFile = Next(); break;
                    case "--trace": o.TracePath = Next(); break;
                    case "--dump": o.DumpPath = Next(); break;
                    case "--screenshot": o.ScreenshotPath = Next(); break;
                    case "--screenshot-whole": o.WholeScreenshotPath = Next(); break;
                    case "--fixed-step": o.FixedStep = true; break;
                    case "--at": o.ScreenshotAt = SecondsOf(a, Next()); break;
                    case "--autoplay": o.Autoplay = true; break;
                    case "--bench": o.Bench = true; break;
                    case "--bench-startup": o.BenchStartup = true; break;
                    case "--prefs-stress": o.PrefsStress = true; break;
                    case "--silent-bus":
                        foreach (var name in Next().Split(','))
                            o.SilentBuses.Add(Mixer.TryParseBus(name, out var bus) ? bus : throw new FormatException($"--silent-bus: no bus named {name}"));
                        break;
                    case "--open-pages": o.OpenPages = true; break;
                    case "--kiosk": o.Kiosk = true; break;
                    case "--help" or "-h": o.Help = true; break;
                    case "--version": o.Version = true; break;
                    default:
                        // The labels above match whole arguments only, so the form with a joined
                        // value is recognised here: "--autoplay=hard" leaves "hard" as the mode.
                        if (a.StartsWith("--autoplay=", StringComparison.Ordinal)) { o.Autoplay = true; o.AutoplayMode = a["--autoplay=".Length..]; break; }
                        throw new FormatException($"unknown option {a}");
                }
            }
            catch (FormatException e) { error = e.Message; return null; }
            catch (OverflowException) { error = $"{a}: number out of range"; return null; }
        }
        return o;
    }

    /// <summary>A number of seconds: finite, not negative, and no more than a run can last.</summary>
    private static double SecondsOf(string option, string text)
    {
        // NaN would slip through both comparisons, hence the finite test. The invariant culture
        // makes "1.5" read the same on every machine, and "1e2" is accepted as 100.
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double s) || !double.IsFinite(s) || s < 0 || s > GameTime.MaxRunSeconds)
            throw new FormatException(FormattableString.Invariant($"{option} takes a number of seconds from 0 to {GameTime.MaxRunSeconds}"));
        return s;
    }
}
