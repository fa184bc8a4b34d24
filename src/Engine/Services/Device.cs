using System.Diagnostics;

namespace ForestFeast.Engine;

/// <summary>What the game asks of the machine: the system language, the screen, opening a web address.</summary>
public sealed class Device
{
    private readonly Runtime _rt;
    internal Device(Runtime rt) { _rt = rt; }

    /// <summary>When false (headless, scripted play, tests) web addresses are only recorded in the trace.</summary>
    public bool MayOpenUrls { get; set; }
    /// <summary>Replaces the browser launch (tests record the addresses here).</summary>
    public Action<string> UrlOpener { get; set; }
    public List<string> OpenedUrls { get; } = new();

    /// <summary>Whether the window fills the screen, as the window last reported it (always false without one).</summary>
    public bool FullScreen { get; set; }
    /// <summary>Asks the window to fill the screen (true) or not (false) from its next frame; the window takes the
    /// request and sets it back to null.</summary>
    public bool? FullScreenRequest { get; set; }

    public int ScreenWidth => _rt.ScreenWidth;
    public int ScreenHeight => _rt.ScreenHeight;

    /// <summary>The system this runs on (tests put a faked one here).</summary>
    public Platform Platform { get; set; } = Platform.Current;

    /// <summary>The system language's English name ("English", "Chinese", …); "Unknown" when the system names none
    /// that the game knows.</summary>
    public string SystemLanguage => Platform.SystemLocale is string locale ? LanguageFromLocale(locale) : "Unknown";

    public static string LanguageFromLocale(string locale)
    {
        var code = locale.Split('.', '@')[0].Split('_', '-')[0].ToLowerInvariant();
        return code switch
        {
            "nl" => "Dutch", "en" => "English", "de" => "German", "ru" => "Russian", "fr" => "French",
            "es" => "Spanish", "tr" => "Turkish", "it" => "Italian", "ja" => "Japanese", "zh" => "Chinese",
            "sv" => "Swedish", "pt" => "Portuguese", _ => "Unknown",
        };
    }

    /// <summary>Screen sleep follows the system setting; a desktop window has nothing to change.</summary>
    public void UseSystemSleepSetting() { }

    /// <summary>Opens an http or https address in the system's browser, as one argument (never through a command
    /// line that is parsed again). Anything but a well-formed absolute web address is refused; what is opened is the
    /// address as parsed and written out again. Returns whether a browser was asked.</summary>
    public bool OpenUrl(string url)
    {
        var address = Platform.WebAddress(url);
        bool opened = false;
        if (address != null && UrlOpener != null) { UrlOpener(address); OpenedUrls.Add(address); opened = true; }
        else if (address != null && MayOpenUrls)
        {
            var launch = Platform.PageOpener(address);
            try
            {
                var psi = new ProcessStartInfo(launch.Program) { UseShellExecute = launch.ThroughShell };
                foreach (var a in launch.Arguments) psi.ArgumentList.Add(a);
                using var p = Process.Start(psi);
                opened = p != null || launch.ThroughShell; // the shell may hand the page to a browser that is already running
                if (opened) OpenedUrls.Add(address);
            }
            catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
            {
                var how = launch.ThroughShell ? "the default browser" : launch.Program;
                _rt.Log.Once("page-opener", $"cannot open a browser ({how}: {e.Message})");
            }
        }
        else if (address == null) _rt.Log.Info($"refused to open a non-web address: {Printable(url)}");
        _rt.Trace.Write("url", address ?? url, ("opened", opened));
        return opened;
    }

    public static bool IsWebAddress(string url) => Platform.WebAddress(url) != null;

    /// <summary>The address for a log line: control characters shown as escapes, so a refused address cannot add lines.</summary>
    private static string Printable(string s) =>
        s == null ? "(none)" : string.Concat(s.Select(c => char.IsControl(c) ? $"\\u{(int)c:x4}" : c.ToString()));
}
