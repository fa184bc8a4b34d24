using ForestFeast.Engine;
using ForestFeast.Menus;

namespace ForestFeast.Parents;

/// <summary>The parents' three volumes as the mixer's user gains: the voice, the music, and every other sound (the
/// forest, the footsteps, the animals and the clicks). They multiply into what the scenes and the listener already
/// give, so 0 stays silent whatever the menu does to the listener's volume. A percentage is squared into a gain, so
/// 50 % sounds about half as loud (-12 dB).</summary>
public static class Volumes
{
    public static readonly (string Key, MixBus[] Buses)[] Rows =
    {
        (GameSettings.VoiceVolumeKey, new[] { MixBus.Voice }),
        (GameSettings.MusicVolumeKey, new[] { MixBus.Music }),
        (GameSettings.EffectsVolumeKey, new[] { MixBus.Effects, MixBus.Ambience, MixBus.Footsteps }),
    };

    public static bool IsVolume(string key) => Rows.Any(r => r.Key == key);

    public static float Gain(double percent)
    {
        float p = (float)Math.Clamp(percent / 100.0, 0, 1);
        return p * p;
    }

    public static void Apply(Runtime rt, GameSettings settings)
    {
        foreach (var (key, buses) in Rows)
            foreach (var bus in buses) rt.Audio.Mixer.SetUserGain(bus, Gain(settings.Number(key)));
    }
}
