using System.Threading.Channels;
using ForestFeast.Engine;
using ForestFeast.Engine.RaylibBackend;

namespace ForestFeast.App;

/// <summary>Loads the first scene on a thread of its own while this thread opens the window (the window's start is
/// mostly waiting on the display and the renderer), so the load no longer comes after it. The load asks nothing of
/// the window directly: text measuring and sound go through stand-ins that carry each call over to the window's
/// thread once the window is open (<see cref="Finish"/>) and wait for its answer, so every call reaches the window in
/// the order the load made it, as when the load ran after the window opened.</summary>
public sealed class EarlyScene
{
    private readonly Runtime _rt;
    private readonly Channel<Action> _calls = Channel.CreateUnbounded<Action>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Task _load;
    private Func<string, float, float> _measure;
    private IAudioOutput _audio;

    /// <summary>Starts the load of <paramref name="scene"/>; the runtime is told the window's size as asked.</summary>
    public EarlyScene(Runtime rt, string scene, int width, int height)
    {
        _rt = rt;
        (rt.ScreenWidth, rt.ScreenHeight) = (width, height);
        rt.MeasureText = (text, size) => OnWindowThread(() => _measure(text, size));
        rt.Audio.Output = new AudioCarried(this);
        // A thread of its own: the pool's threads may all be making the first frame's pictures.
        _load = Task.Factory.StartNew(() =>
        {
            try { rt.LoadSceneNow(scene); }
            finally { _calls.Writer.Complete(); }
            StartupPhases.Mark("scene_loaded");
        }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
    }

    /// <summary>On the window's thread once it is open: makes the calls the load left for the window, in order, until
    /// the load is done; then the runtime uses the window's own. Throws what the load threw.</summary>
    public void Finish(Func<string, float, float> measure, IAudioOutput audio)
    {
        (_measure, _audio) = (measure, audio);
        var calls = _calls.Reader;
        while (calls.WaitToReadAsync().AsTask().GetAwaiter().GetResult())
            while (calls.TryRead(out var call)) call();
        _rt.MeasureText = measure;
        _rt.Audio.Output = audio;
        _load.GetAwaiter().GetResult();
    }

    private T OnWindowThread<T>(Func<T> call)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        _calls.Writer.TryWrite(() =>
        {
            try { done.SetResult(call()); }
            catch (Exception e) { done.SetException(e); }
        });
        return done.Task.GetAwaiter().GetResult();
    }

    private void OnWindowThread(Action<IAudioOutput> call) => OnWindowThread(() => { call(_audio); return 0; });

    /// <summary>The window's sound, reached from the loading thread.</summary>
    private sealed class AudioCarried : IAudioOutput
    {
        private readonly EarlyScene _e;
        public AudioCarried(EarlyScene e) => _e = e;
        public bool HasDevice => _e.OnWindowThread(() => _e._audio?.HasDevice ?? false);
        public void Play(AudioSource source) => _e.OnWindowThread(a => a?.Play(source));
        public void Stop(AudioSource source) => _e.OnWindowThread(a => a?.Stop(source));
        public void SetVolume(AudioSource source) => _e.OnWindowThread(a => a?.SetVolume(source));
        public void SetMasterVolume(float volume) => _e.OnWindowThread(a => a?.SetMasterVolume(volume));
        public void SetPaused(bool paused) => _e.OnWindowThread(a => a?.SetPaused(paused));
        public void Release(AudioClip clip) => _e.OnWindowThread(a => a?.Release(clip));
        public void ReleaseSource(AudioSource source) => _e.OnWindowThread(a => a?.ReleaseSource(source));
        public void Update() => _e.OnWindowThread(a => a?.Update());
    }
}
