/*
 * Works out how wide a strip of world the camera shows, for its own sprite at start and for
 * CanvasSizer.
 */
using System.Numerics;
using ForestFeast.Engine;

namespace UI.ImageSize;

/// <summary>Stretches its sprite to a square as wide as the visible world.</summary>
public class Sizer : Component
{
    public override void OnStart()
    {
        var cam = Runtime.MainCamera;
        var sr = GameObject.GetComponent<SpriteRenderer>();
        if (cam == null || sr?.Sprite == null || Runtime.ScreenHeight <= 0) return;
        float w = VisibleWidth(cam.OrthographicSize, Runtime.ScreenWidth, Runtime.ScreenHeight);
        var s = sr.Sprite.Size;
        GameObject.LocalScale = new Vector3(w / s.X, w / s.Y, 1);
    }

    /// <summary>
    /// Orthographic size is half the visible height: 5 on a 1920 by 1080 screen gives 10 / 1080 *
    /// 1920, about 17.8.
    /// </summary>
    public static float VisibleWidth(float orthoSize, float screenW, float screenH) => 2 * orthoSize / screenH * screenW;
}
