using System.Numerics;
using ForestFeast.Engine;
using Guide;
using UI.Menu;

namespace ForestFeast.Menus;

/// <summary>The scripted child in the menu: once the guide has spoken its greeting and the curtain has lifted, it
/// taps the guide once, through the real input path, as a finger would.</summary>
public static class MenuAutoplay
{
    private static MenuGuide _tapped;

    /// <summary>True while the menu is the active scene (the menu player is in charge).</summary>
    public static bool Tick(Runtime rt)
    {
        if (rt.ActiveSceneName != Names.Scenes.Menu) return false;
        var guideObject = rt.Find(Names.Objects.Guide);
        var guide = guideObject?.GetComponent<MenuGuide>();
        if (guide == null || guide == _tapped || !guide.Greeted || guide.InProcess) return true;
        var fader = rt.Find(Names.Objects.MainCamera)?.GetComponentInChildren<ScreenFader>();
        if (fader?.FadeImg != null && fader.FadeImg.Enabled) return true;
        var cam = rt.MainCamera;
        if (cam == null) return true;
        var at = guideObject.Position;
        var box = guideObject.GetComponent<BoxCollider2D>();
        if (box != null) at += new Vector3(box.Offset, 0);
        var p = cam.WorldToScreen(at);
        rt.Input.Enqueue(new InputEvent(InputEventType.Down, p.X, p.Y, 0));
        rt.Input.Enqueue(new InputEvent(InputEventType.Up, p.X, p.Y, 0));
        _tapped = guide;
        return true;
    }
}
