namespace ForestFeast.Engine;

/// <summary>Turns the engine's frames into pixels and sound and the machine's input into engine input.</summary>
public interface IBackend : IDisposable
{
    bool IsWindow { get; }
    /// <summary>Window (framebuffer) size in pixels.</summary>
    (int Width, int Height) Size { get; }
    IAudioOutput Audio { get; }
    /// <summary>Waits for the next frame as the backend paces it, feeds its input into the runtime, and returns the
    /// real seconds since the previous frame.</summary>
    double NextFrame(Runtime runtime);
    bool CloseRequested { get; }
    /// <summary>Draws the frame; when <paramref name="screenshotPath"/> is set also saves it as PNG.</summary>
    void Present(RenderList list, string screenshotPath = null);
}

/// <summary>No window and no sound device: fixed frames of 1/60 s, as fast as it can, only scripted input.
/// Clips still report their true lengths.</summary>
public sealed class HeadlessBackend : IBackend
{
    public const double FrameTime = 1.0 / 60.0;
    private readonly int _w, _h;
    public HeadlessBackend(int width = 1280, int height = 720) { _w = width; _h = height; }
    public bool IsWindow => false;
    public (int Width, int Height) Size => (_w, _h);
    public IAudioOutput Audio => null;
    public bool CloseRequested => false;
    public double NextFrame(Runtime runtime) => FrameTime;
    public void Present(RenderList list, string screenshotPath = null) { }
    public void Dispose() { }
}
