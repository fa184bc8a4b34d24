namespace ForestFeast.Engine;

/// <summary>A sound with its true length, read from the file without a sound device.</summary>
public sealed class AudioClip
{
    public string Name { get; }
    public string FilePath { get; }
    public float Length { get; }
    /// <summary>Backend data (the decoded sound), owned by the audio output.</summary>
    public object Handle;

    public AudioClip(string name, string filePath, float length)
    {
        Name = name;
        FilePath = filePath;
        Length = length;
    }

    public override string ToString() => Name;
}

/// <summary>What a backend does with sound. The headless host and a machine without a sound device play nothing.</summary>
public interface IAudioOutput
{
    bool HasDevice { get; }
    void Play(AudioSource source);
    void Stop(AudioSource source);
    void SetVolume(AudioSource source);
    void SetMasterVolume(float volume);
    void SetPaused(bool paused);
    void Release(AudioClip clip);
    void ReleaseSource(AudioSource source);
    void Update();
}

/// <summary>Plays one clip at a time. The engine keeps each source's place itself (in real time, held while the
/// listener is paused), so the headless host knows what is playing as well as the window does.</summary>
public sealed class AudioSource : Component
{
    private float _volume = 1f;
    public AudioClip Clip;
    public bool Loop;
    public bool PlayOnStart;
    /// <summary>"Component.field" of the component that owns this source, for the trace.</summary>
    public string Label;
    /// <summary>The mixer's group for this source (set where the scenes build it).</summary>
    public MixBus Bus;

    /// <summary>The mixer's gain on this source (its bus, and its line gain), kept up to date by the mixer.</summary>
    internal float MixGain = 1f;
    /// <summary>Counts the plays of every source, so the mixer knows which line started last.</summary>
    internal long PlayOrder;

    /// <summary>What the backend plays: the game's volume times the mixer's gain (the listener's volume comes on top).</summary>
    public float OutputVolume => _volume * MixGain;

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0, 1);
            Runtime?.Audio.Output?.SetVolume(this);
        }
    }

    public bool IsPlaying { get; private set; }
    /// <summary>Seconds into the clip.</summary>
    public float Position { get; private set; }

    public override void OnStart()
    {
        if (PlayOnStart) Play();
    }

    public void Play()
    {
        if (Clip == null) return;
        IsPlaying = true;
        Position = 0;
        MixGain = Runtime.Audio.Mixer.Started(this);
        Runtime.Trace.Write("clip", Clip.Name, ("target", GameObject.Name), ("source", Label ?? GameObject.Name), ("volume", Volume));
        Runtime.Audio.Output?.Play(this);
    }

    public void Stop()
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        Position = 0;
        Runtime.Audio.Output?.Stop(this);
    }

    internal void Advance(float dt)
    {
        if (!IsPlaying || Clip == null) return;
        Position += dt;
        if (Position >= Clip.Length)
        {
            if (Loop && Clip.Length > 0) Position %= Clip.Length;
            else { IsPlaying = false; Position = 0; }
        }
    }

    public override void OnDisable()
    {
        if (IsPlaying) Stop();
    }

    public override void OnDestroy() => Runtime.Audio.Output?.ReleaseSource(this);

    public override void OnCopied(Component source)
    {
        IsPlaying = false;
        Position = 0;
    }
}

/// <summary>The listener: a global volume and a pause that holds every source (and the mixer's ramps) in place.</summary>
public sealed class AudioSystem
{
    private readonly Runtime _rt;
    private float _volume = 1f;
    private bool _paused;
    private readonly List<AudioSource> _sources = new();
    private List<Component> _all; // the registered sources, the same list for the runtime's whole life

    internal AudioSystem(Runtime rt)
    {
        _rt = rt;
        Mixer = new Mixer(rt);
    }

    public Mixer Mixer { get; }

    public IAudioOutput Output { get; set; }

    public float Volume
    {
        get => _volume;
        set { _volume = value; Output?.SetMasterVolume(value); }
    }

    public bool Paused
    {
        get => _paused;
        set { if (_paused == value) return; _paused = value; Output?.SetPaused(value); }
    }

    internal void Tick(float realDt)
    {
        if (!_paused)
        {
            _sources.Clear();
            var all = _all ??= _rt.ComponentsOf(typeof(AudioSource));
            for (int i = 0; i < all.Count; i++)
            {
                if (all[i].IsDestroyed) continue;
                var s = (AudioSource)all[i];
                s.Advance(realDt);
                _sources.Add(s);
            }
            Mixer.Tick(_sources, realDt);
        }
        Output?.Update();
    }
}
