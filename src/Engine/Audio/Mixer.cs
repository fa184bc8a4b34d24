namespace ForestFeast.Engine;

/// <summary>The groups that every audio source is mixed in; each has a gain of its own on top of the sources' volumes.</summary>
public enum MixBus { Effects, Voice, Music, Ambience, Footsteps }

/// <summary>While a source of <see cref="While"/> is heard, <see cref="Ducked"/> goes down by <see cref="DepthDb"/>: in
/// <see cref="Attack"/> seconds, and back up in <see cref="Release"/> seconds once <see cref="While"/> has been quiet
/// for <see cref="Hold"/> seconds (so two lines back to back do not let it swell between them).</summary>
public sealed record DuckRule(MixBus While, MixBus Ducked, float DepthDb, float Attack = 0.15f, float Hold = 0.25f, float Release = 0.6f);

/// <summary>
/// Mixes the sources by bus without touching the volumes the game gives them: each bus has a gain in dB made of its
/// ducking (ramped by the rules) and a user gain (a linear factor, for the parents' volumes); on one bus the latest
/// line can also be kept on top of an earlier one still playing. The backend plays each source at
/// <see cref="AudioSource.OutputVolume"/> = volume × bus gain × line gain, under the listener's global volume.
/// Every change of a gain is traced as "mix", sparingly: where a ramp starts and where it ends (the gain moves in a
/// straight line in dB between two events of the same bus), and each step. A bus without sources follows its rules
/// silently and is traced again when it has sources.
/// </summary>
public sealed class Mixer
{
    /// <summary>The gain traced for a bus that is not heard at all.</summary>
    public const float SilenceDb = -80f;
    private static readonly int BusCount = Enum.GetValues<MixBus>().Length;

    private sealed class Ramp
    {
        public float Db, From, To, Elapsed, Duration;
        public bool Moving => Elapsed < Duration;

        public void Start(float to, float duration)
        {
            From = Db;
            To = to;
            Elapsed = 0;
            Duration = duration;
            if (duration <= 0) Db = to;
        }

        /// <summary>Moves on by <paramref name="dt"/>; true when the ramp reached its end in this step.</summary>
        public bool Advance(float dt)
        {
            if (!Moving) return false;
            Elapsed += dt;
            if (Elapsed >= Duration) { Db = To; return true; }
            Db = From + (To - From) * (Elapsed / Duration);
            return false;
        }
    }

    private sealed class Bus
    {
        public readonly Ramp Duck = new();
        public float User = 1f;
        public DuckRule Lead;
        public bool Present, WasPresent;
        public float Traced;
        // The linear gain last made from a level in dB, kept while the level stays (every source asks every frame).
        public float GainAtDb, Gain = 1f;

        public float GainFor(float db)
        {
            if (db != GainAtDb) (GainAtDb, Gain) = (db, DbToGain(db));
            return Gain;
        }
    }

    private sealed class LineRule
    {
        public MixBus Bus;
        public float DepthDb, Attack, Release;
    }

    private readonly Runtime _rt;
    private readonly Bus[] _buses = new Bus[BusCount];
    private readonly List<DuckRule> _rules = new();
    private readonly List<float> _quietFor = new();
    private LineRule _lines;
    private readonly Dictionary<AudioSource, Ramp> _lineGains = new(ReferenceEqualityComparer.Instance);
    private readonly bool[] _sounding = new bool[BusCount];
    private readonly List<AudioSource> _ended = new();
    private long _plays;

    internal Mixer(Runtime rt)
    {
        _rt = rt;
        for (int i = 0; i < BusCount; i++) _buses[i] = new Bus();
    }

    public IReadOnlyList<DuckRule> Rules => _rules;

    /// <summary>Removes every rule (the gains ramp back to 0 dB from the next frame).</summary>
    public void ClearRules()
    {
        _rules.Clear();
        _quietFor.Clear();
        _lines = null;
    }

    public void Add(DuckRule rule)
    {
        _rules.Add(rule);
        _quietFor.Add(float.PositiveInfinity);
    }

    /// <summary>While two or more sources of <paramref name="bus"/> play, every one but the last started is
    /// <paramref name="depthDb"/> down, so both are heard and the newer is understood.</summary>
    public void KeepLatestOnTop(MixBus bus, float depthDb, float attack = 0.15f, float release = 0.6f) =>
        _lines = new LineRule { Bus = bus, DepthDb = depthDb, Attack = attack, Release = release };

    /// <summary>The user's gain of a bus, 0 to 1, multiplied into every source of it: 0 keeps the bus silent whatever
    /// the listener's volume does.</summary>
    public float UserGain(MixBus bus) => _buses[(int)bus].User;

    public void SetUserGain(MixBus bus, float gain)
    {
        var b = _buses[(int)bus];
        gain = Math.Clamp(gain, 0f, 1f);
        if (b.User == gain) return;
        b.User = gain;
        if (b.Present) TraceBus(bus);
        ApplyAll();
    }

    /// <summary>The bus's ducking now, in dB (0 or below).</summary>
    public float DuckDb(MixBus bus) => _buses[(int)bus].Duck.Db;

    /// <summary>The bus's whole gain now, in dB: its ducking and its user gain (<see cref="SilenceDb"/> when silent).</summary>
    public float GainDb(MixBus bus)
    {
        var b = _buses[(int)bus];
        return b.User <= 0 ? SilenceDb : Math.Max(SilenceDb, b.Duck.Db + 20f * MathF.Log10(b.User));
    }

    /// <summary>The linear gain the mixer puts on a source: its bus's gain and its own line gain.</summary>
    public float GainOf(AudioSource source)
    {
        var b = _buses[(int)source.Bus];
        float db = b.Duck.Db;
        if (_lineGains.Count > 0 && _lineGains.TryGetValue(source, out var line)) db += line.Db;
        return b.User * b.GainFor(db);
    }

    /// <summary>0 dB, the usual case of every source each frame, is exactly 1 without a power.</summary>
    public static float DbToGain(float db) => db == 0 ? 1f : db <= SilenceDb ? 0f : MathF.Pow(10f, db / 20f);

    /// <summary>A source starts a clip: it becomes the latest line of its bus, at full line gain. Returns its gain.</summary>
    internal float Started(AudioSource source)
    {
        source.PlayOrder = ++_plays;
        if (_lineGains.Remove(source, out var ramp) && ramp.Db != 0) TraceLine(source, 0);
        return GainOf(source);
    }

    /// <summary>One step of real time: which buses are heard, the rules' targets, the ramps, then every source's gain.</summary>
    internal void Tick(List<AudioSource> sources, float dt)
    {
        Array.Clear(_sounding);
        foreach (var b in _buses) (b.WasPresent, b.Present) = (b.Present, false);
        AudioSource latest = null;
        int playingLines = 0;
        foreach (var s in sources)
        {
            _buses[(int)s.Bus].Present = true;
            if (!Heard(s)) continue;
            _sounding[(int)s.Bus] = true;
            if (_lines != null && s.Bus == _lines.Bus)
            {
                playingLines++;
                if (latest == null || s.PlayOrder > latest.PlayOrder) latest = s;
            }
        }

        for (int i = 0; i < _rules.Count; i++) _quietFor[i] = _sounding[(int)_rules[i].While] ? 0 : _quietFor[i] + dt;
        for (int bus = 0; bus < BusCount; bus++) StepBus((MixBus)bus, dt);
        if (_lines != null) StepLines(sources, latest, playingLines, dt);
        ApplyAll(sources);
    }

    private static bool Heard(AudioSource s) => s.IsPlaying && s.Clip != null && s.Volume > 0;

    private void StepBus(MixBus bus, float dt)
    {
        var b = _buses[(int)bus];
        DuckRule lead = null;
        for (int i = 0; i < _rules.Count; i++)
        {
            var r = _rules[i];
            if (r.Ducked != bus || _quietFor[i] > r.Hold) continue;
            if (lead == null || r.DepthDb > lead.DepthDb) lead = r;
        }
        float target = lead == null ? 0f : -lead.DepthDb;
        if (lead != null) b.Lead = lead;

        if (!b.Present)
        {
            // Nothing to hear: follow the rules at once, and say where the bus stands when it has sources again.
            b.Duck.Start(target, 0);
            return;
        }
        if (!b.WasPresent && b.Traced != GainDb(bus)) TraceBus(bus);
        if (target != b.Duck.To)
        {
            var rule = b.Lead;
            float span = Math.Max(rule?.DepthDb ?? 0, 1e-3f);
            float time = target < b.Duck.Db ? rule?.Attack ?? 0 : rule?.Release ?? 0;
            b.Duck.Start(target, time * Math.Abs(target - b.Duck.Db) / span);
            TraceBus(bus);
            if (!b.Duck.Moving) return;
        }
        if (b.Duck.Advance(dt)) TraceBus(bus);
    }

    private void StepLines(List<AudioSource> sources, AudioSource latest, int playing, float dt)
    {
        _ended.Clear();
        foreach (var s in _lineGains.Keys)
            if (s.IsDestroyed || !Heard(s)) _ended.Add(s);
        foreach (var s in _ended)
        {
            // A line that ended starts its next play at full gain.
            var ramp = _lineGains[s];
            _lineGains.Remove(s);
            if (ramp.Db != 0 && !s.IsDestroyed) { TraceLine(s, 0); ApplyOne(s); }
        }
        if (playing < 2 && _lineGains.Count == 0) return;
        foreach (var s in sources)
        {
            if (s.Bus != _lines.Bus || !Heard(s)) continue;
            float target = s == latest ? 0f : -_lines.DepthDb;
            if (!_lineGains.TryGetValue(s, out var ramp))
            {
                if (target == 0) continue;
                _lineGains[s] = ramp = new Ramp();
            }
            if (target != ramp.To)
            {
                float time = target < ramp.Db ? _lines.Attack : _lines.Release;
                ramp.Start(target, time * Math.Abs(target - ramp.Db) / Math.Max(_lines.DepthDb, 1e-3f));
                TraceLine(s, ramp.Db);
            }
            if (ramp.Advance(dt)) TraceLine(s, ramp.Db);
        }
    }

    private void ApplyAll(List<AudioSource> sources = null)
    {
        foreach (var s in sources ?? _rt.AllComponents<AudioSource>().ToList()) ApplyOne(s);
    }

    private void ApplyOne(AudioSource s)
    {
        float g = GainOf(s);
        if (Math.Abs(g - s.MixGain) < 1e-5f) return;
        s.MixGain = g;
        _rt.Audio.Output?.SetVolume(s);
    }

    private void TraceBus(MixBus bus)
    {
        float db = GainDb(bus);
        _buses[(int)bus].Traced = db;
        _rt.Trace.Write("mix", null, ("bus", BusName(bus)), ("gain_db", MathF.Round(db, 2)));
    }

    private void TraceLine(AudioSource s, float db) =>
        _rt.Trace.Write("mix", null, ("bus", BusName(s.Bus)), ("source", s.Label ?? s.GameObject?.Name), ("gain_db", MathF.Round(db, 2)));

    private static readonly string[] Names = Enum.GetNames<MixBus>().Select(n => n.ToLowerInvariant()).ToArray();

    /// <summary>The bus's name in the trace and on the command line: "voice", "music", "ambience", "effects", "footsteps".</summary>
    public static string BusName(MixBus bus) => Names[(int)bus];

    public static bool TryParseBus(string name, out MixBus bus)
    {
        int i = Array.IndexOf(Names, name?.Trim().ToLowerInvariant());
        bus = i < 0 ? default : (MixBus)i;
        return i >= 0;
    }
}
