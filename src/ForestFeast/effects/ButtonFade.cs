using System.Collections;
using ForestFeast.Engine;

namespace Managing;

/// <summary>Fades the interface image on its own object from opaque to clear over <see cref="fadeTime"/> seconds
/// of game time when told "buttonFade".</summary>
public class ButtonFade : Component
{
    public float fadeTime;
    /// <summary>The one-frame wait between fade steps, made once and reused.</summary>
    private readonly Wait _fadeInstruction = Wait.Until(static () => true);
    public UiImage image;

#pragma warning disable IDE1006 // lower-case handler names that double as message names stay as they are
    public void buttonFade()
    {
        image = GameObject.GetComponent<UiImage>();
        StartSequence(FadeOut);
    }
#pragma warning restore IDE1006

    private IEnumerator FadeOut()
    {
        if (image == null) yield break;
        var c = image.Color;
        float elapsed = 0;
        while (elapsed < fadeTime)
        {
            yield return _fadeInstruction;
            elapsed += Time.DeltaTime;
            if (image != null) image.Color = c.WithAlpha(1 - Math.Clamp(elapsed / fadeTime, 0f, 1f));
        }
    }
}
