using ForestFeast.Engine;

namespace ForestFeast.Audio;

/// <summary>
/// The mix that lets the guide's voice through to a small child: while a line plays, the menu music and the forest
/// ambience go well down and come back smoothly after it, the footsteps step back under it (they are heard only
/// while the guide walks and names the animal), and the other sounds (a spit, a click, an animal's call still
/// ringing) give way a little and come back at once, so an animal answering right after the question is heard at its
/// full loudness. Two lines heard together (a wrong-food comment over the food question) both play, the earlier
/// one under the later.
/// </summary>
public static class VoiceMix
{
    public const float MusicDepthDb = 12f, AmbienceDepthDb = 12f, FootstepsDepthDb = 10f, EffectsDepthDb = 8f, EarlierLineDepthDb = 10f;

    public static void Install(Mixer mixer)
    {
        mixer.ClearRules();
        mixer.Add(new DuckRule(MixBus.Voice, MixBus.Music, MusicDepthDb));
        mixer.Add(new DuckRule(MixBus.Voice, MixBus.Ambience, AmbienceDepthDb));
        mixer.Add(new DuckRule(MixBus.Voice, MixBus.Footsteps, FootstepsDepthDb));
        mixer.Add(new DuckRule(MixBus.Voice, MixBus.Effects, EffectsDepthDb, Attack: 0.1f, Hold: 0.05f, Release: 0.12f));
        mixer.KeepLatestOnTop(MixBus.Voice, EarlierLineDepthDb);
    }
}
