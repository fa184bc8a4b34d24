using System.Collections;
using System.Numerics;
using ForestFeast.Engine;

namespace Guide;

/// <summary>The menu's guide: greets the child a second after the menu opens and, when tapped, says its start line
/// among sparkles, places the door, walks off to the right and tells the camera's fader to end the scene.</summary>
public class MenuGuide : Component
{
    public const float GreetingDelay = 1f;
    /// <summary>The guide walks on while its x is at most this.</summary>
    public const float LeaveX = -33.5f;
    public const float WalkSpeed = 3f;

    // Index 0 greets, index 1 starts the game.
    public AudioClip[] _dutch;
    public AudioClip[] _english;
    public AudioClip[] _german;
    public AudioClip[] _russian;
    public AudioClip[] _french;
    public AudioClip[] _spanish;
    public AudioClip[] _turkish;
    public AudioClip[] _chinese;
    public AudioClip[] _guideSounds;
    public AudioSource _intro;
    public AudioSource _letsGo;
    public GameObject _guideHolder;
    public GameObject _doorG;
    public Vector3 _point;
    public AudioSource DoorWav;
    public AudioSource StartButton;
    public ParticleSystem sparkle;
    public bool InProcess;
    public string MenuCam = Names.Objects.MainCamera;
    public string End = Names.Messages.EndScene;

    /// <summary>The greeting has been spoken to its end in this visit of the menu.</summary>
    public bool Greeted { get; private set; }

    public override void OnStart()
    {
        InProcess = false;
        _guideHolder = Find(Names.Objects.Guide);
        ChooseSounds();
        MenuIntro();
    }

    public override void OnUpdate() => ChooseSounds();

    private void ChooseSounds()
    {
        _guideSounds = AudioPicker.LanguagePick switch
        {
            "Dutch" => _dutch,
            "German" => _german,
            "Russian" => _russian,
            "French" => _french,
            "Spanish" => _spanish,
            "Turkish" => _turkish,
            "Chinese" => _chinese,
            _ => _english,
        };
    }

    public void MenuIntro() => StartSequence(Intro);

    public void LetsGo()
    {
        StopSequence(Names.Messages.Intro);
        StartSequence(Going);
    }

    private GController Poses => _guideHolder?.GetComponent<GController>();

    private AudioClip Line(int i) => _guideSounds != null && i < _guideSounds.Length ? _guideSounds[i] : null;

    private IEnumerator Intro()
    {
        yield return Wait.Seconds(GreetingDelay);
        if (_intro != null)
        {
            _intro.Clip = Line(0);
            _intro.Play();
        }
        Poses?.idletalk();
        yield return Wait.Clip(_intro?.Clip);
        Poses?.idlenidle();
        Greeted = true;
    }

    private IEnumerator Going()
    {
        if (InProcess) yield break;
        InProcess = true;
        StartButton?.Play();
        if (_letsGo != null) _letsGo.Clip = Line(1);
        _intro?.Stop();
        _letsGo?.Play();
        Broadcast(Names.Objects.PlayImage, Names.Messages.ButtonFade);
        Poses?.idletalk();
        sparkle?.Play();
        yield return Wait.Clip(_letsGo?.Clip);
        if (sparkle != null)
        {
            Destroy(sparkle);
            sparkle = null;
        }
        Poses?.walknidle();
        if (_doorG != null) Instantiate(_doorG, _point, GameObject.Rotation);
        DoorWav?.Play();
        Broadcast(MenuCam, End);
        while (_guideHolder != null && !_guideHolder.Destroyed && _guideHolder.Position.X <= LeaveX)
        {
            _guideHolder.Translate(Vector3.UnitX * WalkSpeed * Time.DeltaTime);
            yield return null;
        }
        InProcess = false;
    }
}
