/*
 * Sets the scale once, in OnStart, from the width Sizer.VisibleWidth gives, so a later camera zoom
 * does not change it.
 */
using System.Numerics;
using ForestFeast.Engine;

namespace UI.ImageSize;

/// <summary>Scales its interface rectangle uniformly to the visible world's width.</summary>
public class CanvasSizer : Component
{
    public override void OnStart()
    {
        var cam = Runtime.MainCamera;
        var rect = GameObject.GetComponent<UiRect>();
        // A zero width or height would make a divisor below zero.
        if (cam == null || rect == null || rect.Size.X <= 0 || Runtime.ScreenHeight <= 0) return;
        float w = Sizer.VisibleWidth(cam.OrthographicSize, Runtime.ScreenWidth, Runtime.ScreenHeight);
        GameObject.LocalScale = new Vector3(w / rect.Size.X, w / rect.Size.X, 1);
    }
}
