using ForestFeast.Engine;

namespace ForestFeast.App;

/// <summary>--prefs-stress: stores a counter under many keys through the real preferences, flushing after every
/// change and printing each value once it is on disk, until killed or <c>seconds</c> of real time have passed.
/// The crash-safety test kills it at random moments and reads the file back.</summary>
internal static class PrefsStress
{
    public const string Key = "stress";
    public const int Copies = 64;

    public static int Run(double seconds)
    {
        var rt = new Runtime();
        var prefs = rt.Prefs;
        int n = prefs.GetInt(Key, 0);
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until)
        {
            n++;
            prefs.SetInt(Key, n);
            for (int i = 0; i < Copies; i++) prefs.SetInt($"{Key}{i:D2}", n);
            prefs.Flush();
            Console.Out.WriteLine(n);
        }
        return 0;
    }
}
