using Raylib_cs;

namespace ForestFeast.Engine.RaylibBackend;

/// <summary>
/// The target of the window's layout (see <see cref="WindowOrder"/>) that a frame is drawn in before it is put on the
/// window, one for the busy window (<see cref="Backdrop"/>) and the calm one (<see cref="CalmFrame"/>). Going from one
/// to the other keeps it: making a new one each time and letting the old go held a third window of pixels for a
/// moment (the software renderer frees a target only once the frames drawn with it are done), and the window changes
/// between calm and busy several times a second while the guide walks now and then.
/// </summary>
internal sealed class FrameTarget : IDisposable
{
    private RenderTexture2D _target;
    private object _drawnBy;
    private bool _failed;

    /// <summary>The target at the window's size for <paramref name="user"/>, or one with no Id where none can be made
    /// (the caller draws the old way); <paramref name="kept"/> tells whether it still holds what that user drew last
    /// (nobody else drew into it since and it was not made anew).</summary>
    public RenderTexture2D Take(object user, int w, int h, out bool kept)
    {
        kept = false;
        if (_failed) return default;
        if (_target.Id == 0 || _target.Texture.Width != w || _target.Texture.Height != h)
        {
            Release();
            _target = WindowOrder.Target(w, h);
            _failed = _target.Id == 0;
        }
        else kept = _drawnBy == user;
        _drawnBy = user;
        return _target;
    }

    /// <summary>Lets the target go (the window keeps its frame elsewhere).</summary>
    public void Release()
    {
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        _target = default;
        _drawnBy = null;
    }

    public void Dispose() => Release();
}
