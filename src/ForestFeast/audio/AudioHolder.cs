using System.Collections;
using Data;
using ForestFeast.Engine;

/// <summary>The game scene's sounds beneath the voice: forest ambience, a random ambient sound every so often, the
/// guide's footsteps, and each animal's own call at its own loudness. Records the bare name of the animal met.</summary>
public class AudioHolder : Component
{
    /// <summary>0 forest ambience, 1..12 the animals' calls (Bear, Crow, Deer, Eagle, Fox, Hedgehog, Mole, Pigeon,
    /// Rabbit, Squirrel, Tortoise, Wolf), 22 footsteps.</summary>
    public AudioClip[] ListofAudio;
    /// <summary>The random ambient sounds; entries 0 and 1 play quieter.</summary>
    public AudioClip[] RandomList;
    /// <summary>Bare name of the animal the guide has met last ("Bear" … "Wolf").</summary>
    public static string ThisIsAnimal;
    public AudioSource _loopForest;
    public AudioSource _loopRandom;
    public AudioSource _loopWalk;
    public AudioSource _animalIntro;

    private const int ForestEntry = 0, FootstepsEntry = 22;
    private const float QuietVolume = 0.15f;

    /// <summary>Copy name, entry of the call in <see cref="ListofAudio"/>, volume of the call, bare name.</summary>
    public static readonly (string Copy, int Entry, float Volume, string Animal)[] Calls =
    {
        (Names.Animals.Clone(Names.Animals.Bear), 1, 0.4f, Names.Animals.Bear),
        (Names.Animals.Clone(Names.Animals.Crow), 2, 0.7f, Names.Animals.Crow),
        (Names.Animals.Clone(Names.Animals.Deer), 3, 0.5f, Names.Animals.Deer),
        (Names.Animals.Clone(Names.Animals.Eagle), 4, 0.4f, Names.Animals.Eagle),
        (Names.Animals.Clone(Names.Animals.Fox), 5, 0.5f, Names.Animals.Fox),
        (Names.Animals.Clone(Names.Animals.Hedgehog), 6, 0.85f, Names.Animals.Hedgehog),
        (Names.Animals.Clone(Names.Animals.Mole), 7, 1f, Names.Animals.Mole),
        (Names.Animals.Clone(Names.Animals.Pigeon), 8, 0.8f, Names.Animals.Pigeon),
        (Names.Animals.Clone(Names.Animals.Rabbit), 9, 0.5f, Names.Animals.Rabbit),
        (Names.Animals.Clone(Names.Animals.Squirrel), 10, 1f, Names.Animals.Squirrel),
        (Names.Animals.Clone(Names.Animals.Tortoise), 11, 1f, Names.Animals.Tortoise),
        (Names.Animals.Clone(Names.Animals.Wolf), 12, 0.5f, Names.Animals.Wolf),
    };

    public override void OnStart()
    {
        Label(_loopForest, "AudioHolder._loopForest");
        Label(_loopRandom, "AudioHolder._loopRandom");
        Label(_loopWalk, "AudioHolder._loopWalk");
        Label(_animalIntro, "AudioHolder._animalIntro");

        if (_loopForest != null) _loopForest.Clip = Entry(ListofAudio, ForestEntry);
        if (_loopWalk != null) _loopWalk.Clip = Entry(ListofAudio, FootstepsEntry);
        _loopForest?.Play();
        LoopRandom();
        StartSequence(WalkLoop);
    }

    private static void Label(AudioSource source, string label)
    {
        if (source != null && string.IsNullOrEmpty(source.Label)) source.Label = label;
    }

    private static AudioClip Entry(AudioClip[] list, int i) => list != null && i >= 0 && i < list.Length ? list[i] : null;

    /// <summary>Picks a random ambient sound and begins its loop. An empty list has nothing to play, so no loop runs.</summary>
    public void LoopRandom()
    {
        if (RandomList == null || RandomList.Length == 0) return;
        if (_loopRandom != null) _loopRandom.Clip = RandomList[Random.Range(0, RandomList.Length)];
        StartSequence(LoopRandomList);
    }

    /// <summary>Plays the picked sound, rests 10 s after it, then picks again. Once entry 0 or 1 has been picked, the
    /// source keeps the quiet volume for every later sound.</summary>
    private IEnumerator LoopRandomList()
    {
        var clip = _loopRandom?.Clip;
        if (clip != null && clip == Entry(RandomList, 0)) _loopRandom.Volume = QuietVolume;
        if (clip != null && clip == Entry(RandomList, 1)) _loopRandom.Volume = QuietVolume;
        _loopRandom?.Play();
        yield return Wait.Clip(clip);
        yield return Wait.Seconds(10);
        LoopRandom();
    }

    public void StartWalking() => StartSequence(WalkLoop);

    /// <summary>Ends every running footsteps loop.</summary>
    public void EndWalking() => StopSequence(nameof(WalkLoop));

    private IEnumerator WalkLoop()
    {
        _loopWalk?.Play();
        yield return Wait.Clip(_loopWalk?.Clip);
        StartSequence(WalkLoop);
    }

    /// <summary>Plays the call of the animal named in <see cref="Identifier.AnimalName"/> and records its bare name;
    /// a name outside the table changes nothing.</summary>
    public void PickAnimalIntro()
    {
        foreach (var c in Calls)
        {
            if (c.Copy != Identifier.AnimalName) continue;
            if (_animalIntro != null)
            {
                _animalIntro.Clip = Entry(ListofAudio, c.Entry);
                _animalIntro.Volume = c.Volume;
            }
            StartSequence(AnimalPlayIntro);
            ThisIsAnimal = c.Animal;
            return;
        }
    }

    private IEnumerator AnimalPlayIntro()
    {
        _animalIntro?.Play();
        yield return Wait.Clip(_animalIntro?.Clip);
    }
}
