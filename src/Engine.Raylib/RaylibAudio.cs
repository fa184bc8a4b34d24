using Raylib_cs;

namespace ForestFeast.Engine.RaylibBackend;

/// <summary>Plays engine audio sources through raylib: each source gets its own alias of the clip's sound; looping
/// sources stream as music. Without a sound device every call does nothing (the engine still keeps time).
/// A sound is decoded whole into memory (several hundred kilobytes per second of audio), so clips not played for half
/// a minute are unloaded and decoded again when next played: voice lines of each animal and language come and go.</summary>
public sealed class RaylibAudio : IAudioOutput
{
    private sealed class Voice
    {
        public Sound Sound;
        public Music Music;
        public bool IsMusic, Loaded;
        public AudioClip Clip;
    }

    private readonly Dictionary<AudioClip, Sound> _sounds = new();
    private readonly Dictionary<AudioSource, Voice> _voices = new();
    private readonly IdleTracker<AudioClip> _clipUse = new(30);
    private readonly System.Diagnostics.Stopwatch _clock = System.Diagnostics.Stopwatch.StartNew();
    private bool _paused;

    public bool HasDevice { get; }

    public RaylibAudio(Log log)
    {
        // Where no sound device can exist, opening one only fills standard error with complaints: run silently.
        if (Platform.Current.MaySoundExist())
        {
            Raylib.InitAudioDevice();
            HasDevice = Raylib.IsAudioDeviceReady();
        }
        if (!HasDevice) log.Info("no sound device: the game runs silently");
    }

    private Sound BaseSound(AudioClip clip)
    {
        if (!_sounds.TryGetValue(clip, out var s))
        {
            s = Raylib.LoadSound(clip.FilePath);
            _sounds[clip] = s;
        }
        _clipUse.Used(clip, _clock.Elapsed.TotalSeconds);
        return s;
    }

    private void Unload(Voice v)
    {
        if (!v.Loaded) return;
        if (v.IsMusic) { Raylib.StopMusicStream(v.Music); Raylib.UnloadMusicStream(v.Music); }
        else { Raylib.StopSound(v.Sound); Raylib.UnloadSoundAlias(v.Sound); }
        v.Loaded = false;
    }

    public void Play(AudioSource src)
    {
        if (!HasDevice || src.Clip == null) return;
        if (_voices.TryGetValue(src, out var v) && (v.Clip != src.Clip || v.IsMusic != src.Loop)) { Unload(v); _voices.Remove(src); v = null; }
        if (v == null || !v.Loaded)
        {
            v = new Voice { Clip = src.Clip, IsMusic = src.Loop, Loaded = true };
            if (v.IsMusic) { v.Music = Raylib.LoadMusicStream(src.Clip.FilePath); v.Music.Looping = true; }
            else v.Sound = Raylib.LoadSoundAlias(BaseSound(src.Clip));
            _voices[src] = v;
        }
        else if (!v.IsMusic) _clipUse.Used(src.Clip, _clock.Elapsed.TotalSeconds);
        if (v.IsMusic)
        {
            Raylib.SetMusicVolume(v.Music, src.OutputVolume);
            Raylib.StopMusicStream(v.Music);
            Raylib.PlayMusicStream(v.Music);
            if (_paused) Raylib.PauseMusicStream(v.Music);
        }
        else
        {
            Raylib.SetSoundVolume(v.Sound, src.OutputVolume);
            Raylib.StopSound(v.Sound);
            Raylib.PlaySound(v.Sound);
            if (_paused) Raylib.PauseSound(v.Sound);
        }
    }

    public void Stop(AudioSource src)
    {
        if (!HasDevice || !_voices.TryGetValue(src, out var v) || !v.Loaded) return;
        if (v.IsMusic) Raylib.StopMusicStream(v.Music); else Raylib.StopSound(v.Sound);
    }

    public void SetVolume(AudioSource src)
    {
        if (!HasDevice || !_voices.TryGetValue(src, out var v) || !v.Loaded) return;
        if (v.IsMusic) Raylib.SetMusicVolume(v.Music, src.OutputVolume); else Raylib.SetSoundVolume(v.Sound, src.OutputVolume);
    }

    public void SetMasterVolume(float volume)
    {
        if (HasDevice) Raylib.SetMasterVolume(Math.Clamp(volume, 0, 1));
    }

    public void SetPaused(bool paused)
    {
        _paused = paused;
        if (!HasDevice) return;
        foreach (var v in _voices.Values)
        {
            if (!v.Loaded) continue;
            if (v.IsMusic) { if (paused) Raylib.PauseMusicStream(v.Music); else Raylib.ResumeMusicStream(v.Music); }
            else { if (paused) Raylib.PauseSound(v.Sound); else Raylib.ResumeSound(v.Sound); }
        }
    }

    public void Release(AudioClip clip)
    {
        if (!HasDevice) return;
        foreach (var (src, v) in _voices.Where(kv => kv.Value.Clip == clip).ToList()) { Unload(v); _voices.Remove(src); }
        if (_sounds.Remove(clip, out var s)) Raylib.UnloadSound(s);
        _clipUse.Forget(clip);
    }

    public void ReleaseSource(AudioSource src)
    {
        if (!HasDevice) return;
        if (_voices.Remove(src, out var v)) Unload(v);
    }

    public void Update()
    {
        if (!HasDevice) return;
        foreach (var v in _voices.Values)
            if (v.Loaded && v.IsMusic) Raylib.UpdateMusicStream(v.Music);
        ReleaseIdleClips();
    }

    private void ReleaseIdleClips()
    {
        double now = _clock.Elapsed.TotalSeconds;
        var idle = _clipUse.TakeIdle(now);
        if (idle.Count == 0) return;
        foreach (var clip in idle.ToList())
        {
            // A long clip still playing (or held by a pause) is in use: look again later.
            if (_voices.Values.Any(v => v.Clip == clip && v.Loaded && !v.IsMusic && (_paused || Raylib.IsSoundPlaying(v.Sound))))
                _clipUse.Used(clip, now);
            else Release(clip);
        }
        NativeMemory.Trim();
    }

    public void Close()
    {
        if (!HasDevice) return;
        foreach (var v in _voices.Values) Unload(v);
        foreach (var s in _sounds.Values) Raylib.UnloadSound(s);
        _voices.Clear();
        _sounds.Clear();
        Raylib.CloseAudioDevice();
    }
}
