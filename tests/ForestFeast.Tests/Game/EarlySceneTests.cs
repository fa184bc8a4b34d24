using ForestFeast.App;
using ForestFeast.Engine;
using Xunit;

namespace ForestFeast.Tests.Game;

/// <summary>The first scene loaded on a thread of its own while the window opens: what it asks of the window is done
/// on the window's thread, in the order asked, with the window's answers; what it throws comes out where it is waited for.</summary>
public class EarlySceneTests
{
    private sealed class Window : IAudioOutput
    {
        public readonly List<string> Calls = new();
        public int Thread = Environment.CurrentManagedThreadId;
        private void Note(string call) => Calls.Add(call + (Environment.CurrentManagedThreadId == Thread ? "" : " (from another thread)"));
        public bool HasDevice { get { Note("has-device"); return true; } }
        public void Play(AudioSource source) => Note("play");
        public void Stop(AudioSource source) => Note("stop");
        public void SetVolume(AudioSource source) => Note("volume");
        public void SetMasterVolume(float volume) => Note($"master {volume}");
        public void SetPaused(bool paused) => Note($"paused {paused}");
        public void Release(AudioClip clip) => Note("release");
        public void ReleaseSource(AudioSource source) => Note("release-source");
        public void Update() => Note("update");
        public float Measure(string text, float size) { Note($"measure {text} {size}"); return text.Length * size; }
    }

    [Fact]
    public void What_the_load_asks_of_the_window_is_done_on_the_windows_thread_in_order_once_it_is_open()
    {
        var rt = new Runtime(1);
        var window = new Window();
        (float Width, bool Device, int W, int H) seen = default;
        var loading = new ManualResetEventSlim();
        rt.RegisterScene("Early", r =>
        {
            loading.Set();
            r.Audio.Volume = 0.5f;
            seen = (r.MeasureText("abc", 10), r.Audio.Output.HasDevice, r.ScreenWidth, r.ScreenHeight);
            r.Audio.Paused = true;
        });
        var early = new EarlyScene(rt, "Early", 640, 360);
        Assert.True(loading.Wait(10_000));
        Thread.Sleep(20); // the window opening: the load waits for it
        Assert.Empty(window.Calls);
        early.Finish(window.Measure, window);
        Assert.Equal(new[] { "master 0.5", "measure abc 10", "has-device", "paused True" }, window.Calls);
        Assert.Equal((30f, true, 640, 360), seen);
        // From now on the runtime talks to the window itself.
        Assert.Same(window, rt.Audio.Output);
        Assert.Equal(8f, rt.MeasureText("ab", 4));
    }

    [Fact]
    public void A_load_that_fails_fails_where_the_window_waits_for_it()
    {
        var rt = new Runtime(1);
        rt.RegisterScene("Broken", _ => throw new InvalidOperationException("broken scene"));
        var early = new EarlyScene(rt, "Broken", 640, 360);
        var window = new Window();
        var e = Assert.Throws<InvalidOperationException>(() => early.Finish(window.Measure, window));
        Assert.Equal("broken scene", e.Message);
    }
}
