using System.Collections;
using Data;
using ForestFeast.Engine;

/// <summary>The game scene's sounds beneath the voice: forest ambience, a random ambient sound every so often, the
/// guide's footsteps, and each animal's own call at its own loudness. Records the bare name of the animal met.</summary>
public class AudioHolder : Component
{
    /// <summary>0 forest ambience, from 1 the animals' calls in the order of their names (Bear, Crow, … Wolf), 22 footsteps;
    /// the entries in between are not played.</summary>
    public AudioClip[] ListofAudio;
    /// <summary>The random ambient sounds; entries 0 and 1 play quieter.</summary>
    public AudioClip[] RandomList;
    /// <summary>Bare name of the animal the guide has met last ("Bear" … "Wolf").</summary>
    public static string ThisIsAnimal;
    public AudioSource _loopForest;
    public AudioSource _loopRandom;
    public AudioSource _loopWalk;
    public AudioSource _animalIntro;

    public const int ForestEntry = 0, FootstepsEntry = 22;
    private const float QuietVolume = 0.15f;

    /// <summary>Copy name, entry of the call in <see cref="ListofAudio"/>, volume of the call, bare name, from the animal
    /// table; the calls follow the forest ambience in the order of the animals' names.</summary>
    public static readonly (string Copy, int Entry, float Volume, string Animal)[] Calls =
        AnimalTable.ByName.Select(r => (r.Copy, CallEntry(r), r.CallVolume, r.Name)).ToArray();

    /// <summary>Entry of an animal's call in <see cref="ListofAudio"/>.</summary>
    public static int CallEntry(AnimalKind animal) => ForestEntry + 1 + animal.ByName;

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
