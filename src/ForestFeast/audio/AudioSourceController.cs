using ForestFeast.Engine;

/// <summary>A reusable player of a list of clips on the audio source of its own object: by name, by index, or at
/// random while avoiding the clip picked at random last time. Its handlers are wired to buttons in the scenes.</summary>
public class AudioSourceController : Component
{
    public List<AudioClip> AudioList = new();
    public float audioVolume;
    public bool autoStopSound;
    public AudioSource audioSource;
    public int lastIndexPlayed;
    /// <summary>How many times a random pick may be drawn again to avoid repeating the last one.</summary>
    public int audioReRolls = 3;

    private const string Empty = "there is nothing in the audioList";
    private const string BadIndex = "index given is too large, or there might be nothing in the audioList";
    private const string NotValid = " is not a valid sound";

    private int Count => AudioList?.Count ?? 0;

    public override void OnStart()
    {
        audioSource = GameObject.GetComponent<AudioSource>();
        if (audioSource != null)
        {
            if (string.IsNullOrEmpty(audioSource.Label)) audioSource.Label = "AudioSourceController.audioSource";
            audioSource.Volume = audioVolume;
        }
        if (Count == 0) Log.Info(Empty);
        else lastIndexPlayed = Random.Range(0, Count);
    }

    private void PlayIndex(int i)
    {
        if (audioSource == null) return;
        if (autoStopSound) audioSource.Stop();
        audioSource.Clip = AudioList[i];
        audioSource.Play();
    }

    public void ChangeAudioSourceByName(string name)
    {
        for (int i = 0; i < Count; i++)
        {
            if (AudioList[i]?.Name != name) continue;
            PlayIndex(i);
            return;
        }
        Log.Info(name + NotValid);
    }

    public void ChangeAudioSourceByIndex(int index)
    {
        if (Count > 0 && index >= 0 && index < Count) PlayIndex(index);
        else Log.Info(BadIndex);
    }

    public void ChangeAudioSourceRandom()
    {
        if (Count == 0)
        {
            Log.Info(Empty);
            return;
        }
        int index = Random.Range(0, Count);
        for (int draws = 0; index == lastIndexPlayed && draws < audioReRolls; draws++) index = Random.Range(0, Count);
        lastIndexPlayed = index;
        PlayIndex(index);
    }

    public void StopAudio() => audioSource?.Stop();
}
