using System.Diagnostics;
using System.Text.Json;
using ForestFeast.Engine;
using Xunit;
using Xunit.Abstractions;

namespace ForestFeast.Tests.Window;

/// <summary>A test that listens to what the real window plays: skipped, saying why, without Xvfb, PulseAudio or parec.</summary>
public sealed class SoundFactAttribute : FactAttribute
{
    public SoundFactAttribute()
    {
        if (Display.XvfbPath == null) Skip = "needs Xvfb for a real window (apt-get install xvfb); .ci/run installs it";
        else if (NullSink.PulseAudio == null || NullSink.Parec == null)
            Skip = "needs PulseAudio and parec to hear the game (apt-get install pulseaudio pulseaudio-utils); .ci/run installs them";
    }
}

/// <summary>A private PulseAudio server whose only output is a null sink, and a recording of that sink's monitor:
/// mono 16-bit samples at <see cref="Rate"/>, in real time.</summary>
public sealed class NullSink : IDisposable
{
    public const int Rate = 16000;
    public static string PulseAudio => Installed("pulseaudio");
    public static string Parec => Installed("parec");
    private static string Installed(string name) => new[] { "/usr/bin/", "/usr/local/bin/" }.Select(d => d + name).FirstOrDefault(File.Exists);

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ff-sink-" + Guid.NewGuid().ToString("N"));
    private readonly Process _server;
    private Process _recorder;
    private readonly MemoryStream _recording = new();
    private Task _copy;

    public string Socket => Path.Combine(_dir, "native");
    public string RuntimeDir => Path.Combine(_dir, "run");

    public NullSink()
    {
        Directory.CreateDirectory(RuntimeDir);
        Directory.CreateDirectory(Path.Combine(_dir, "home"));
        var psi = Start(PulseAudio, false, "-n", "--daemonize=no", "--exit-idle-time=-1", "--use-pid-file=no",
            "-L", "module-null-sink sink_name=forest", "-L", $"module-native-protocol-unix auth-anonymous=1 socket={Socket}",
            "-L", "module-always-sink");
        var log = new System.Text.StringBuilder();
        _server = Process.Start(psi)!;
        _server.ErrorDataReceived += (_, e) => { lock (log) log.AppendLine(e.Data); };
        _server.BeginErrorReadLine();
        _server.BeginOutputReadLine();
        for (int i = 0; i < 100 && !File.Exists(Socket) && !_server.HasExited; i++) Thread.Sleep(50);
        if (!File.Exists(Socket)) { Dispose(); lock (log) throw new InvalidOperationException("the PulseAudio server did not start: " + log); }
    }

    private ProcessStartInfo Start(string program, bool client, params string[] args)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["XDG_RUNTIME_DIR"] = RuntimeDir;
        psi.Environment["HOME"] = Path.Combine(_dir, "home");
        if (client) psi.Environment["PULSE_SERVER"] = "unix:" + Socket;
        return psi;
    }

    /// <summary>What a client of this server needs in its environment.</summary>
    public Dictionary<string, string> ClientEnvironment => new() { ["XDG_RUNTIME_DIR"] = RuntimeDir, ["PULSE_SERVER"] = "unix:" + Socket };

    /// <summary>Starts recording and returns once the samples flow (a short latency, so nothing waits in the server).</summary>
    public void Record()
    {
        _recorder = Process.Start(Start(Parec, true, "-d", "forest.monitor", "--format=s16le", $"--rate={Rate}", "--channels=1", "--raw", "--latency-msec=20"))!;
        _recorder.BeginErrorReadLine();
        var stream = _recorder.StandardOutput.BaseStream;
        _copy = Task.Run(() =>
        {
            var buffer = new byte[8192];
            int n;
            while ((n = stream.Read(buffer, 0, buffer.Length)) > 0)
                lock (_recording) _recording.Write(buffer, 0, n);
        });
        for (int i = 0; i < 100 && Received == 0 && !_recorder.HasExited; i++) Thread.Sleep(20);
    }

    private long Received { get { lock (_recording) return _recording.Length; } }

    public short[] StopRecording()
    {
        try { _recorder.Kill(); } catch (InvalidOperationException) { }
        _recorder.WaitForExit(2000);
        _copy.Wait(2000);
        byte[] bytes;
        lock (_recording) bytes = _recording.ToArray();
        var samples = new short[bytes.Length / 2];
        Buffer.BlockCopy(bytes, 0, samples, 0, samples.Length * 2);
        return samples;
    }

    public void Dispose()
    {
        foreach (var p in new[] { _recorder, _server })
            try { if (p is { HasExited: false }) { p.Kill(); p.WaitForExit(2000); } } catch (InvalidOperationException) { }
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}

/// <summary>The ducking as heard: the menu played through a null sink with the voice bus silent, so only the music
/// reaches the recording.</summary>
public class RealMixTests(ITestOutputHelper output)
{
    const double Window = 0.05;

    /// <summary>Level of each 50 ms of the recording in dBFS; NaN where the stream was silent (a gap, not the music).</summary>
    static double[] Levels(short[] samples)
    {
        int n = (int)(NullSink.Rate * Window);
        var levels = new double[samples.Length / n];
        for (int i = 0; i < levels.Length; i++)
        {
            double sum = 0;
            for (int j = i * n; j < (i + 1) * n; j++) sum += (double)samples[j] * samples[j];
            double db = 10 * Math.Log10(sum / n / (32768.0 * 32768.0) + 1e-30);
            levels[i] = db < -90 ? double.NaN : db;
        }
        return levels;
    }

    static double Median(double[] levels, double from, double to)
    {
        var part = levels.Skip((int)(from / Window)).Take((int)((to - from) / Window)).Where(x => !double.IsNaN(x)).Order().ToArray();
        return part.Length == 0 ? double.NaN : part[part.Length / 2];
    }

    [SoundFact]
    public void The_menu_music_is_at_least_8_dB_lower_during_the_greeting_than_in_the_seconds_after_it()
    {
        var greetings = Directory.GetFiles(Path.Combine(AssetRoot.Folder, "audio", "LOCALIZED_ENGLISH", "Menu"), "*.ogg").Order().ToArray();
        Assert.True(ForestFeast.Engine.Audio.OggVorbisInfo.TryReadLength(greetings[0], out double length));
        int seconds = (int)Math.Ceiling(1 + length + 5);
        var trace = Path.Combine(Path.GetTempPath(), "ff-mix-" + Guid.NewGuid().ToString("N") + ".trace");

        short[] samples;
        using (var sink = new NullSink())
        {
            sink.Record();
            var env = sink.ClientEnvironment;
            env["LC_ALL"] = "en_US.UTF-8";
            var (exit, _, err) = GameProcess.Run(new[] { "--scene", "Menu", "--seconds", seconds.ToString(), "--silent-bus", "voice", "--trace", trace },
                Display.Instance.Name, env: env);
            Assert.True(exit == 0, err);
            samples = sink.StopRecording();
        }
        var events = File.ReadAllLines(trace).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        File.Delete(trace);
        double Clip(string source) => events.First(e => e.GetProperty("kind").GetString() == "clip" && e.GetProperty("source").GetString() == source)
            .GetProperty("t").GetDouble();
        double greetingAfterMusic = Clip("MenuGuide._intro") - Clip("MenuAudio._menuMusic");

        // The music starts with the first frame; the greeting follows it by that much game time, later in the recording
        // when the first frames took longer than the game let them count. Find it as the quietest stretch of its length
        // from there on, and compare it with the seconds after it, when the music is back.
        var levels = Levels(samples);
        int first = Array.FindIndex(levels, x => !double.IsNaN(x));
        Assert.True(first >= 0, "nothing reached the null sink");
        double onset = first * Window, total = levels.Length * Window;
        double best = double.NaN, bestStart = 0;
        for (double s = onset + greetingAfterMusic - 0.2; s <= onset + greetingAfterMusic + 3 && s + length + 2 <= total; s += Window)
        {
            double during = Median(levels, s + 0.3, s + length - 0.2);
            if (double.IsNaN(best) || during < best) (best, bestStart) = (during, s);
        }
        double after = Median(levels, bestStart + length + 1, Math.Min(total, bestStart + length + 3));
        Assert.False(double.IsNaN(best) || double.IsNaN(after), $"the recording of {total:F1} s is too short");
        output.WriteLine($"music {best:F1} dBFS during the greeting (from {bestStart:F2} s of {total:F1} s recorded, music from {onset:F2} s), {after:F1} dBFS after it");
        Assert.True(after > -50, $"the music is hardly heard: {after:F1} dBFS");
        Assert.True(after - best >= 8, $"music {best:F1} dBFS during the greeting (from {bestStart:F2} s in the recording), {after:F1} after it");
    }
}
