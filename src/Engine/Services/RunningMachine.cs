using System.Runtime.InteropServices;

namespace ForestFeast.Engine;

/// <summary>The answers <see cref="Platform"/> needs from the system, so that tests can give each system's.</summary>
public interface IMachine
{
    SystemKind Kind { get; }
    string Variable(string name);
    bool FolderExists(string path);
    /// <summary>Whether the folder exists and holds anything.</summary>
    bool FolderHasEntries(string path);
    bool FileExists(string path);
    /// <summary>The folder of the program (of the game's assembly when run through the dotnet host).</summary>
    string ProgramFolder { get; }
    string CurrentFolder { get; }
    /// <summary>The home folder as the system names it, unchecked.</summary>
    string Home { get; }
    /// <summary>The user's first preferred language as a locale name ("ja-JP") from the system's own call; null
    /// where there is no such call or it fails.</summary>
    string PreferredLocale();
    /// <summary>Null when the X display opens, else why it does not.</summary>
    string OpenXDisplay(string name);
    /// <summary>Whether the path, followed through links, is a regular file (not a folder, a device or a pipe).</summary>
    bool IsRegularFile(string path);
    /// <summary>Makes the renames and new files in a folder durable, where the system needs the folder itself synced.</summary>
    void SyncFolder(string path);
    /// <summary>Connects standard output and error to the console the program was started from, where the system
    /// starts a windowed program without one; nothing where there is none or the output is redirected.</summary>
    void AttachParentConsole() { }
    /// <summary>The bytes free to this user on the file system of the path (or of its nearest existing folder); null
    /// where that cannot be told.</summary>
    long? FreeBytes(string path) => null;
    /// <summary>Sets a variable in the process's own environment, where native libraries loaded later read it.</summary>
    void SetNativeVariable(string name, string value) { }
}

/// <summary>The system this process runs on.</summary>
public sealed class RunningMachine : IMachine
{
    public SystemKind Kind { get; } =
        OperatingSystem.IsWindows() ? SystemKind.Windows : OperatingSystem.IsMacOS() ? SystemKind.MacOS : SystemKind.Linux;

    public string Variable(string name) => Environment.GetEnvironmentVariable(name);
    public bool FolderExists(string path) => Directory.Exists(path);
    public bool FileExists(string path) => File.Exists(path);
    public string ProgramFolder => AppContext.BaseDirectory;
    public string CurrentFolder
    {
        get
        {
            try { return Directory.GetCurrentDirectory(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; } // removed under us
        }
    }

    public string Home => Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);

    public long? FreeBytes(string path)
    {
        try
        {
            var dir = Path.GetFullPath(path);
            while (dir != null && !Directory.Exists(dir)) dir = Path.GetDirectoryName(dir);
            return dir == null ? null : new DriveInfo(dir).AvailableFreeSpace;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { return null; }
    }

    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv(string name, string value, int overwrite);

    public void SetNativeVariable(string name, string value)
    {
        Environment.SetEnvironmentVariable(name, value);
        // The runtime keeps its own copy of the environment on Linux and macOS; native libraries read the process's.
        if (Kind != SystemKind.Windows)
            try { _ = SetEnv(name, value, 1); } // on failure (no memory) the cache stays as it was
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    public bool FolderHasEntries(string path)
    {
        try { return Directory.Exists(path) && Directory.EnumerateFileSystemEntries(path).Any(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    public string PreferredLocale()
    {
        try
        {
            return Kind switch
            {
                SystemKind.Windows => WindowsLocale(),
                SystemKind.MacOS => MacLocale(),
                _ => null,
            };
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException) { return null; }
    }

    private static IntPtr _probe;

    /// <summary>The connection stays open for the life of the process: closing an X server's only client makes it
    /// reset (as Xvfb does by default), and the window's own connection, made a moment later, would then fail.</summary>
    public string OpenXDisplay(string name)
    {
        try
        {
            if (_probe != IntPtr.Zero) return null;
            _probe = XOpenDisplay(name);
            return _probe == IntPtr.Zero ? "no X server answers there" : null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return "the X11 client library libX11 cannot be loaded";
        }
    }

    public bool IsRegularFile(string path)
    {
        try
        {
            if (Kind == SystemKind.Windows)
                return File.Exists(path) && (File.GetAttributes(path) & (FileAttributes.Directory | FileAttributes.Device)) == 0;
            // The runtime's own file status call: the same layout and type bits on every Unix it runs on.
            return SystemNativeStat(path, out var status) == 0 && (status.Mode & UnixTypeMask) == UnixRegularFile;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    public void SyncFolder(string path)
    {
        if (Kind == SystemKind.Windows) return; // its file systems keep a rename durable without it
        try
        {
            int fd = Open(path, 0); // O_RDONLY, 0 on every Unix
            if (fd < 0) return;
            _ = FSync(fd);
            _ = Close(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    private const int UnixTypeMask = 0xF000, UnixRegularFile = 0x8000;

    /// <summary>The start of the runtime's file status record, with room for the fields after it.</summary>
    [StructLayout(LayoutKind.Sequential, Size = 256)]
    private struct FileStatus
    {
        public int Flags;
        public int Mode;
    }

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat")]
    private static extern int SystemNativeStat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, out FileStatus status);

    [DllImport("libc", EntryPoint = "open")]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "fsync")]
    private static extern int FSync(int fd);

    [DllImport("libc", EntryPoint = "close")]
    private static extern int Close(int fd);

    // ---------------- Windows: the console of the command line that started the game ----------------

    public void AttachParentConsole()
    {
        if (Kind != SystemKind.Windows) return;
        try
        {
            // Output redirected to a file or a pipe already has its handles; only a bare console start has none.
            if (NoHandle(GetStdHandle(StdOutput)) && NoHandle(GetStdHandle(StdError))) AttachConsole(AttachParentProcess);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    private const int StdOutput = -11, StdError = -12, AttachParentProcess = -1;
    private static bool NoHandle(IntPtr h) => h == IntPtr.Zero || h == new IntPtr(-1);

    [DllImport("kernel32.dll")]
    private static extern IntPtr GetStdHandle(int which);

    [DllImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static extern bool AttachConsole(int processId);

    // ---------------- Windows: the display language, else the locale of the user's formats ----------------

    private static string WindowsLocale()
    {
        var buffer = new char[85]; // LOCALE_NAME_MAX_LENGTH
        int n = LCIDToLocaleName(GetUserDefaultUILanguage(), buffer, buffer.Length, 0);
        if (n <= 1) n = GetUserDefaultLocaleName(buffer, buffer.Length);
        return n > 1 ? new string(buffer, 0, n - 1) : null;
    }

    [DllImport("kernel32.dll")]
    private static extern ushort GetUserDefaultUILanguage();

    [DllImport("kernel32.dll", CharSet = CharSet.Unicode)]
    private static extern int LCIDToLocaleName(uint locale, [Out] char[] name, int size, uint flags);

    [DllImport("kernel32.dll", CharSet = CharSet.Unicode)]
    private static extern int GetUserDefaultLocaleName([Out] char[] name, int size);

    // ---------------- macOS: the first of the user's preferred languages ----------------

    private const string CoreFoundation = "/System/Library/Frameworks/CoreFoundation.framework/CoreFoundation";
    private const uint Utf8 = 0x08000100; // kCFStringEncodingUTF8

    private static string MacLocale()
    {
        var languages = CFLocaleCopyPreferredLanguages();
        if (languages == IntPtr.Zero) return null;
        try
        {
            if (CFArrayGetCount(languages) < 1) return null;
            var first = CFArrayGetValueAtIndex(languages, 0);
            var buffer = new byte[256];
            if (first == IntPtr.Zero || CFStringGetCString(first, buffer, buffer.Length, Utf8) == 0) return null;
            int len = Array.IndexOf(buffer, (byte)0);
            return System.Text.Encoding.UTF8.GetString(buffer, 0, len < 0 ? buffer.Length : len);
        }
        finally { CFRelease(languages); }
    }

    [DllImport(CoreFoundation)]
    private static extern IntPtr CFLocaleCopyPreferredLanguages();

    [DllImport(CoreFoundation)]
    private static extern nint CFArrayGetCount(IntPtr array);

    [DllImport(CoreFoundation)]
    private static extern IntPtr CFArrayGetValueAtIndex(IntPtr array, nint index);

    [DllImport(CoreFoundation)]
    private static extern byte CFStringGetCString(IntPtr text, [Out] byte[] buffer, nint size, uint encoding);

    [DllImport(CoreFoundation)]
    private static extern void CFRelease(IntPtr value);

    // ---------------- X11: can the display be reached ----------------

    [DllImport("libX11.so.6", CharSet = CharSet.Ansi)]
    private static extern IntPtr XOpenDisplay(string name);
}
