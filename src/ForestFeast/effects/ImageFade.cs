using System.Collections;
using ForestFeast.Engine;

/// <summary>Fades a pair of sprites in when its object is switched on and out on request, over about a second of
/// game time; can also bring an interface image to full opacity in real time.</summary>
public class ImageFade : Component
{
    /// <summary>Seconds of the interface image's cross-fade (real time).</summary>
    public const float CrossFadeTime = 0.5f;

    /// <summary>Entries 0 and 1 are faded together; others are left alone.</summary>
    public SpriteRenderer[] ImageOfObject;
    public UiImage ImageofObjs;

    public override void OnEnable() => StartSequence(FadeImage(false), nameof(FadeImage));

    public void Disable() => StartSequence(FadeImage(true), nameof(FadeImage));

#pragma warning disable IDE1006 // lower-case handler names that double as message names stay as they are
    public void disableButton() => StartSequence(Fade);
#pragma warning restore IDE1006

    private IEnumerator FadeImage(bool fadeAway)
    {
        if (ImageOfObject == null || ImageOfObject.Length < 2) yield break;
        float v = fadeAway ? 1f : 0f;
        while (true)
        {
            var tint = new Rgba(1, 1, 1, v);
            if (ImageOfObject[0] != null) ImageOfObject[0].Color = tint;
            if (ImageOfObject[1] != null) ImageOfObject[1].Color = tint;
            yield return null;
            if (fadeAway)
            {
                v -= Time.DeltaTime;
                if (v < 0) yield break;
            }
            else
            {
                v += Time.DeltaTime;
                if (v > 1) yield break;
            }
        }
    }

    private IEnumerator Fade()
    {
        ImageofObjs?.CrossFadeAlpha(1f, CrossFadeTime, ignoreTimeScale: true);
        yield return null;
        yield return null;
    }
}
