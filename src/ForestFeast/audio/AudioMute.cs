using System.Collections;
using ForestFeast.Engine;

/// <summary>The sound switch: toggles the listener's global volume between 1 and 0 and shows the matching icon
/// (entry 0 sound on, entry 1 sound off) on both mute buttons; each button also sets off a sparkle.</summary>
public class AudioMute : Component
{
    public UiButton _ingame;
    public UiButton _inPanel;
    public Sprite[] _panelMute;
    public Sprite[] _ingameMute;
    public ParticleSystem _particleGlitter;
    public ParticleSystem _particleGlitter1;
    public GameObject hold;

    public void Ingame()
    {
        _particleGlitter?.Play();
        AudioControl();
    }

    public void Panel()
    {
        if (_particleGlitter1 != null && hold != null)
        {
            var src = _particleGlitter1.GameObject;
            var copy = Instantiate(src, hold.Position, src.Rotation);
            copy.SetParent(hold, true);
            StartSequence(RemoveWhenDone(copy), "RemoveWhenDone");
        }
        AudioControl();
    }

    /// <summary>Leaves the listener alone unless it is exactly 0 or exactly 1 (something else set it).</summary>
    public void AudioControl()
    {
        float volume = Runtime.Audio.Volume;
        int icon;
        if (volume == 0f) { Runtime.Audio.Volume = 1f; icon = 0; }
        else if (volume == 1f) { Runtime.Audio.Volume = 0f; icon = 1; }
        else return;
        ShowIcon(_ingame, _ingameMute, icon);
        ShowIcon(_inPanel, _panelMute, icon);
    }

    private static void ShowIcon(UiButton button, Sprite[] icons, int icon)
    {
        var image = button?.GameObject.GetComponent<UiImage>();
        if (image == null || icons == null || icon >= icons.Length) return;
        image.OverrideSprite = icons[icon];
    }

    private static bool Sparkling(GameObject copy)
    {
        foreach (var o in copy.SelfAndDescendants())
            foreach (var ps in o.GetComponents<ParticleSystem>())
                if (ps.IsPlaying || ps.ParticleCount > 0) return true;
        return false;
    }

    /// <summary>Removes a panel sparkle copy once its particles are gone, so presses do not pile up objects.</summary>
    private IEnumerator RemoveWhenDone(GameObject copy)
    {
        // Two frames: the copy starts (and plays, if set to) in the next one.
        yield return null;
        yield return null;
        yield return Wait.Until(() => copy.Destroyed || !Sparkling(copy));
        if (!copy.Destroyed) Destroy(copy);
    }
}
