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

    public int ScreenWidth => _rt.ScreenWidth;
    public int ScreenHeight => _rt.ScreenHeight;

    /// <summary>The system language's English name ("English", "Chinese", …) from LC_ALL, LC_MESSAGES or LANG; "Unknown" otherwise.</summary>
    public string SystemLanguage
    {
        get
        {
            foreach (var v in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
            {
                var s = Environment.GetEnvironmentVariable(v);
                if (!string.IsNullOrEmpty(s)) return LanguageFromLocale(s);
            }
            return "Unknown";
        }
    }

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

    /// <summary>Opens an http or https address in the system browser, with the address as a single argument
    /// (never through a shell). Other addresses are refused. Returns whether a browser was asked.</summary>
    public bool OpenUrl(string url)
    {
        bool ok = IsWebAddress(url);
        bool opened = false;
        if (ok && UrlOpener != null) { UrlOpener(url); OpenedUrls.Add(url); opened = true; }
        else if (ok && MayOpenUrls)
        {
            try
            {
                var psi = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
                psi.ArgumentList.Add(url);
                using var p = Process.Start(psi);
                opened = p != null;
                if (opened) OpenedUrls.Add(url);
            }
            catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
            {
                _rt.Log.Once("xdg-open", $"cannot open a browser (xdg-open: {e.Message})");
            }
        }
        else if (!ok) _rt.Log.Info($"refused to open a non-web address: {url}");
        _rt.Trace.Write("url", url, ("opened", opened));
        return opened;
    }

    public static bool IsWebAddress(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps) && !string.IsNullOrEmpty(u.Host);
}
