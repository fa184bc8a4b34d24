using System.Collections;
using ForestFeast.Engine;
using Guide;

/// <summary>The guide's spoken lines in the chosen language: the animal question, the animal's name, the food question,
/// praise, wrong-food comments and taunts. Its lines also drive the feeding cycle on ("Continue", "ButtonDeActivate",
/// "LetsGetGoing"). Lines are picked from the clip set by fixed index.</summary>
public class SoundHolder : Component
{
    public AudioClip[] _current;
    public AudioSource _randomTaunt;
    public AudioSource _wAnimal;
    public AudioSource _whichA;
    public AudioSource _food;
    public AudioSource _whatFood;
    public AudioSource _kidsCheer;
    private GameObject _guide;
    private GameObject _tempStop;
    public GameObject AnimalS;
    public GameObject WalkSound;

    /// <summary>Index of each animal's name clip in the clip set.</summary>
    public static readonly string[] NameClips =
    {
        Names.Animals.Bear, Names.Animals.Crow, Names.Animals.Deer, Names.Animals.Eagle, Names.Animals.Fox, Names.Animals.Hedgehog,
        Names.Animals.Mole, Names.Animals.Pigeon, Names.Animals.Rabbit, Names.Animals.Squirrel, Names.Animals.Tortoise, Names.Animals.Wolf,
    };

    // First and last index (both included) of each group of variants.
    private const int FoodQuestionFirst = 12, FoodQuestionLast = 16;
    private const int AnimalQuestionFirst = 18, AnimalQuestionLast = 21;
    private const int TauntFirst = 22, TauntLast = 28;
    private const int PraiseFirst = 29, PraiseLast = 33;
    private const int SecondPraiseFirst = 34, SecondPraiseLast = 38;
    private const int WrongFirst = 39, WrongLast = 43;

    /// <summary>The voice folder for a language name; any name without its own voices speaks English.</summary>
    public static string ResourcePath(string languagePick) => languagePick switch
    {
        "German" => "LOCALIZED_GERMAN/Game",
        "Russian" => "LOCALIZED_RUSSIAN/Game",
        "French" => "LOCALIZED_FRENCH/Game",
        "Chinese" => "LOCALIZED_CHINESE/Game",
        "Dutch" => "LOCALIZED_DUTCH/Game",
        "Spanish" => "LOCALIZED_SPANISH/Game",
        "Turkish" => "LOCALIZED_TURKISH/Game",
        _ => "LOCALIZED_ENGLISH/Game",
    };

    public override void OnStart()
    {
        AnimalS = Find(Names.Objects.HoldAudio);
        _guide = Find(Names.Objects.Guide);
        _tempStop = Find(Names.Objects.TemporaryStop);
        if (_kidsCheer != null) _kidsCheer.Volume = 0.3f;
        WalkSound = Find(Names.Objects.HoldAudio);

        Label(_randomTaunt, "SoundHolder._randomTaunt");
        Label(_wAnimal, "SoundHolder._wAnimal");
        Label(_whichA, "SoundHolder._whichA");
        Label(_food, "SoundHolder._food");
        Label(_whatFood, "SoundHolder._whatFood");
        Label(_kidsCheer, "SoundHolder._kidsCheer");

        var path = ResourcePath(AudioPicker.LanguagePick);
        Runtime.Resources.UnloadUnusedAssets();
        _current = Runtime.Resources.LoadAllClips(path);
    }

    private static void Label(AudioSource source, string label)
    {
        if (source != null && string.IsNullOrEmpty(source.Label)) source.Label = label;
    }

    public void RandomTaunt() => StartSequence(TauntLines);
    public void WhatKindOfAnimal() => StartSequence(WhatAnimal);
    public void WhatTypeOfFood() => StartSequence(TypeOfFood);
    public void WrongFoodPicked() => StartSequence(WFoodPicked);

    /// <summary>Cuts off every running line (a pending food question or taunt included) before the praise.</summary>
    public void RightFoodPicked()
    {
        StopAllSequences();
        StartSequence(RFoodPicked);
    }

    /// <summary>Puts the current animal's name clip on the name source (an unknown name leaves the last one) and says it.</summary>
    public void WhichAnimal()
    {
        int i = Array.IndexOf(NameClips, AudioHolder.ThisIsAnimal);
        if (i >= 0 && _whichA != null) _whichA.Clip = ClipAt(i);
        StartSequence(CallOutAnimal);
    }

    /// <summary>The clip at that index of the clip set; none past its end, so that line stays silent.</summary>
    private AudioClip ClipAt(int index) => _current != null && index >= 0 && index < _current.Length ? _current[index] : null;

    private AudioClip Pick(AudioSource source, int first, int last)
    {
        var clip = ClipAt(Random.Range(first, last + 1));
        if (source != null) source.Clip = clip;
        return clip;
    }

    private TauntStop Stopper => _tempStop?.GetComponent<TauntStop>();
    private AudioHolder WalkHolder => WalkSound?.GetComponent<AudioHolder>();
    private GController GuidePose => _guide?.GetComponent<GController>();

    private IEnumerator WhatAnimal()
    {
        Pick(_wAnimal, AnimalQuestionFirst, AnimalQuestionLast);
        Stopper?.StopAndAnim();
        WalkHolder?.EndWalking();
        _wAnimal?.Play();
        yield return Wait.Clip(_wAnimal?.Clip);

        AnimalS?.GetComponent<AudioHolder>()?.PickAnimalIntro();
        Stopper?.ContinueAfterwards();
        WalkHolder?.StartWalking();
        yield return Wait.Seconds(3);

        WhichAnimal();
        yield return Wait.Clip(_wAnimal?.Clip);

        StartSequence(TypeOfFood);
    }

    private IEnumerator CallOutAnimal()
    {
        _whichA?.Play();
        GuidePose?.walkntalk();
        yield return Wait.Seconds(0.5);
        Broadcast(Find(Names.Objects.AnimalSpawner), Names.Messages.Continue);
    }

    private IEnumerator TypeOfFood()
    {
        yield return Wait.Seconds(4);
        var clip = Pick(_whatFood, FoodQuestionFirst, FoodQuestionLast);
        _whatFood?.Play();
        yield return Wait.Clip(clip);
    }

    private IEnumerator RFoodPicked()
    {
        _kidsCheer?.Play();
        Broadcast(Find(Names.Objects.Controller), Names.Messages.ButtonDeActivate);
        yield return Wait.Seconds(3);

        var clip = Pick(_food, PraiseFirst, PraiseLast);
        _food?.Play();
        yield return Wait.Clip(clip);

        clip = Pick(_food, SecondPraiseFirst, SecondPraiseLast);
        _food?.Play();
        yield return Wait.Clip(clip);

        Broadcast(Find(Names.Objects.Controller), Names.Messages.LetsGetGoing);
        yield return Wait.Seconds(Random.Range(7.5f, 12f));

        StartSequence(TauntLines);
    }

    private IEnumerator WFoodPicked()
    {
        var clip = Pick(_food, WrongFirst, WrongLast);
        _food?.Play();
        GuidePose?.idletalk();
        yield return Wait.Clip(clip);
        GuidePose?.idlenidle();
    }

    private IEnumerator TauntLines()
    {
        var clip = Pick(_randomTaunt, TauntFirst, TauntLast);
        Stopper?.StopAndAnim();
        WalkHolder?.EndWalking();
        _randomTaunt?.Play();
        yield return Wait.Clip(clip);
        Stopper?.ContinueAfterwards();
        WalkHolder?.StartWalking();
    }
}
