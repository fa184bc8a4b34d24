using System.Collections;
using ForestFeast.Engine;

/// <summary>Plays the menu music from the menu's start.</summary>
public class MenuAudio : Component
{
    public AudioClip _menuClip;
    public AudioSource _menuMusic;

    public override void OnStart()
    {
        _menuMusic = GameObject.GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();
        if (string.IsNullOrEmpty(_menuMusic.Label)) _menuMusic.Label = "MenuAudio._menuMusic";
        _menuMusic.Clip = _menuClip;
        _menuMusic.Volume = 0.5f;
        _menuMusic.Play();
    }

    /// <summary>Waits one frame; the music is left as it is.</summary>
    public IEnumerator BackgroundMusic()
    {
        yield return null;
    }

    /// <summary>Answers the scene's end with a 3.5 s wait and nothing else: the music plays on until the scene goes.</summary>
    public IEnumerator EndScene()
    {
        yield return Wait.Seconds(3.5);
    }
}
