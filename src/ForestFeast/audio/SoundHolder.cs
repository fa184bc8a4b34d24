using System.Collections;
using ForestFeast.Engine;
using Guide;

/// <summary>The guide's spoken lines in the chosen language: the animal question, the animal's name, the food question,
/// praise, wrong-food comments and taunts. Its lines also drive the feeding cycle on ("Continue", "ButtonDeActivate",
/// "LetsGetGoing"). Lines are picked from the clip set by index: the animals' names, then the groups of variants.</summary>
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

    /// <summary>Index of each animal's name clip in the clip set: the animals' names come first, in the order of their
    /// names, as the voice files sort.</summary>
    public static readonly string[] NameClips = AnimalTable.ByName.Select(r => r.Name).ToArray();

    // The groups of variants that follow the names, in the order they lie in the clip set, each with its size: the food
    // question, one clip that no line plays, the animal question, taunts, first praise, second praise, wrong food.
    private static readonly (int First, int Last)[] Groups = Layout(NameClips.Length, 5, 1, 4, 7, 5, 5, 5);
    private static readonly (int First, int Last) FoodQuestion = Groups[0], AnimalQuestion = Groups[2], Taunts = Groups[3],
        Praise = Groups[4], SecondPraise = Groups[5], Wrong = Groups[6];

    /// <summary>Total number of clips a language's clip set must hold for every line to play.</summary>
    public static int ClipSetLength => Groups[^1].Last + 1;

    /// <summary>First and last index (both included) of consecutive groups of the given sizes, starting at <paramref name="first"/>.</summary>
    private static (int First, int Last)[] Layout(int first, params int[] sizes)
    {
        var groups = new (int First, int Last)[sizes.Length];
        for (int i = 0; i < sizes.Length; i++)
        {
            groups[i] = (first, first + sizes[i] - 1);
            first += sizes[i];
        }
        return groups;
    }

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

    private AudioClip Pick(AudioSource source, (int First, int Last) group)
    {
        var clip = ClipAt(Random.Range(group.First, group.Last + 1));
        if (source != null) source.Clip = clip;
        return clip;
    }

    private TauntStop Stopper => _tempStop?.GetComponent<TauntStop>();
    private AudioHolder WalkHolder => WalkSound?.GetComponent<AudioHolder>();
    private GController GuidePose => _guide?.GetComponent<GController>();

    private IEnumerator WhatAnimal()
    {
        Pick(_wAnimal, AnimalQuestion);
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
        var clip = Pick(_whatFood, FoodQuestion);
        _whatFood?.Play();
        yield return Wait.Clip(clip);
    }

    private IEnumerator RFoodPicked()
    {
        _kidsCheer?.Play();
        Broadcast(Find(Names.Objects.Controller), Names.Messages.ButtonDeActivate);
        yield return Wait.Seconds(3);

        var clip = Pick(_food, Praise);
        _food?.Play();
        yield return Wait.Clip(clip);

        clip = Pick(_food, SecondPraise);
        _food?.Play();
        yield return Wait.Clip(clip);

        Broadcast(Find(Names.Objects.Controller), Names.Messages.LetsGetGoing);
        yield return Wait.Seconds(Random.Range(7.5f, 12f));

        StartSequence(TauntLines);
    }

    private IEnumerator WFoodPicked()
    {
        var clip = Pick(_food, Wrong);
        _food?.Play();
        GuidePose?.idletalk();
        yield return Wait.Clip(clip);
        GuidePose?.idlenidle();
    }

    private IEnumerator TauntLines()
    {
        var clip = Pick(_randomTaunt, Taunts);
        Stopper?.StopAndAnim();
        WalkHolder?.EndWalking();
        _randomTaunt?.Play();
        yield return Wait.Clip(clip);
        Stopper?.ContinueAfterwards();
        WalkHolder?.StartWalking();
    }
}
