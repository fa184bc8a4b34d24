using System.Numerics;
using Food;
using ForestFeast.Engine;
using Guide;

namespace ForestFeast.Help;

/// <summary>
/// Help for a child who is stuck at the foods. Counted from the moment the foods can be dragged, and from the child's
/// last input (a touch, a move, a key, a button) after that: after <see cref="AskAgainAfter"/> seconds the guide asks
/// the food question again — the clip it asked it with — and again every <see cref="AskEvery"/> seconds of quiet, at
/// most <see cref="MostAsks"/> times; after <see cref="WiggleAfter"/> seconds the right food wiggles gently, every
/// <see cref="WiggleEvery"/> seconds, until the child does something. After two wrong foods it wiggles too, as soon as
/// the foods can be dragged again. A tap on the guide while the question is open asks it again; any other time the
/// guide waves. The question is never asked over another line: it waits until every voice is quiet, and a food fed
/// while it is asked cuts it short, so the line that comes next starts alone.
/// Built only when help is on; adds nothing to the scene until it first acts (its voice under the guide, the wiggle
/// on the right food). Each act is traced as "help".
/// </summary>
public sealed class FeedingHelp : SceneWatch
{
    public const float AskAgainAfter = 10f, AskEvery = 30f, WiggleAfter = 30f, WiggleEvery = 3f;
    public const int MostAsks = 3, WrongBeforeWiggle = 2;
    public const string VoiceName = "HelpVoice", VoiceLabel = "FeedingHelp.Voice";
    /// <summary>The guide's wave: an animation of its rig on a track above its poses, cleared when it has played.</summary>
    public const string WaveAnimation = "wave_hello";
    public const int WaveTrack = 3;

    private readonly GameObject _guide;
    private AudioSource _voice;
    private DragObject _right;
    private Wiggle _wiggle;

    /// <summary>Between "FoodSpawn" and the right food: foods are on offer for this animal.</summary>
    private bool _offered;
    /// <summary>The guide has asked its food question for this animal.</summary>
    private bool _asked;
    private double _shownAt = -1, _quietSince, _nextWiggle, _waveEnds = -1;
    private int _asks, _wrong;
    private bool _talking;

    private FeedingHelp(Runtime rt, GameObject guide) : base(rt, guide) { _guide = guide; }

    /// <summary>Watches the game scene's foods for a child who is stuck, and the guide for taps.</summary>
    public static FeedingHelp Watch(Runtime rt, GameObject guide) => new(rt, guide);

    private double Now => Rt.Time.GameTimeExact;
    private SoundHolder Lines => _guide.GetComponent<SoundHolder>();
    private GController Poses => _guide.GetComponent<GController>();

    /// <summary>The question is open: asked for this animal and not yet answered.</summary>
    private bool QuestionOpen => _offered && _asked;

    protected override void Message(GameObject target, string message)
    {
        switch (message)
        {
            case Names.Messages.FoodSpawn:
                (_offered, _asked, _shownAt, _asks, _wrong) = (true, false, -1, 0, 0);
                break;
            case Names.Messages.Puke:
                _wrong++;
                CutShort();
                break;
            case Names.Messages.Eat:
                CutShort();
                break;
            case Names.Messages.ButtonDeActivate:
                _offered = false;
                _wiggle?.Stop();
                break;
        }
    }

    protected override void Input(InputEvent e)
    {
        if (e.Type is InputEventType.Focus or InputEventType.Suspend) return;
        _quietSince = Now;
        _asks = 0;
        _wiggle?.Stop();
    }

    protected override void Frame()
    {
        if (_talking && (_voice == null || !_voice.IsPlaying))
        {
            _talking = false;
            Poses?.idlenidle();
        }
        if (_waveEnds >= 0 && Now >= _waveEnds)
        {
            _waveEnds = -1;
            Skeleton?.ClearTrack(WaveTrack);
        }
        if (Rt.Time.TimeScale == 0) return;
        if (_offered && !_asked && Lines?._whatFood is { IsPlaying: true }) _asked = true;

        foreach (var tap in Taps())
            if (World(tap) is { } at && OnGuide(at)) GuideTapped();

        if (!_offered) return;
        _right ??= Rt.AllComponents<DragObject>().FirstOrDefault(d => d.Food1);
        if (_right == null || !_right.GameObject.Live) return;
        if (_shownAt < 0)
        {
            if (!_right.AllowedToDrag) return;
            _shownAt = _quietSince = Now;
        }

        double quiet = Now - _quietSince;
        if (_asked && _asks < MostAsks && quiet >= AskAgainAfter + _asks * AskEvery && _right.AllowedToDrag && AskAgain())
            _asks++;
        bool wiggle = quiet >= WiggleAfter || _wrong >= WrongBeforeWiggle;
        if (wiggle && _right.AllowedToDrag && _right.state == Data.SetStates.State.Static && Now >= _nextWiggle)
        {
            _nextWiggle = Now + WiggleEvery;
            // The food's holder wiggles, plate and food together: the food itself is left to the ways of feeding,
            // which lift and turn a chosen food, and it stays where a drag expects it (it sits at the holder's middle).
            var holder = _right.GameObject.Parent ?? _right.GameObject;
            (_wiggle ??= holder.GetComponent<Wiggle>() ?? holder.AddComponent<Wiggle>()).Play();
            Rt.Trace.Write("help", "wiggle", ("target", _right.GameObject.Name));
        }
    }

    private void GuideTapped()
    {
        if (QuestionOpen)
        {
            AskAgain();
            return;
        }
        var sk = Skeleton;
        if (sk?.Rig == null || !sk.Rig.Animations.TryGetValue(WaveAnimation, out var wave)) return;
        if (_waveEnds >= 0) return;
        sk.SetAnimation(WaveTrack, WaveAnimation, false);
        _waveEnds = Now + wave.Length;
        Rt.Trace.Write("help", "wave", ("target", _guide.Name));
    }

    /// <summary>The guide asks its food question again, with the clip it asked it with; false when a voice is heard.</summary>
    private bool AskAgain()
    {
        var clip = Lines?._whatFood?.Clip;
        if (clip == null || SomeoneSpeaks()) return false;
        _voice ??= Rt.CreateObject(VoiceName, _guide).Add<AudioSource>(a => { a.Bus = MixBus.Voice; a.Label = VoiceLabel; });
        _voice.Clip = clip;
        _voice.Play();
        Poses?.idletalk();
        _talking = true;
        Rt.Trace.Write("help", "question", ("clip", clip.Name));
        return true;
    }

    /// <summary>A food was fed: the question asked again stops, so the guide's answer to the food is heard alone.</summary>
    private void CutShort()
    {
        _wiggle?.Stop();
        if (_voice == null || !_voice.IsPlaying) return;
        _voice.Stop();
        _talking = false;
        Poses?.idlenidle();
    }

    private SkeletonAnimator Skeleton => _guide.GetComponent<SkeletonAnimator>();

    /// <summary>Whether a world point is on the guide: the box of its body, from its feet up.</summary>
    private bool OnGuide(Vector2 world)
    {
        var feet = _guide.Position;
        var s = _guide.LossyScale;
        return MathF.Abs(world.X - feet.X) <= GuideHalfWidth * MathF.Abs(s.X)
            && world.Y >= feet.Y - 0.3f && world.Y <= feet.Y + GuideHeight * MathF.Abs(s.Y);
    }

    /// <summary>The guide's body as a tap sees it, in world units (the menu's guide has a collider of this size).</summary>
    public const float GuideHalfWidth = 1.6f, GuideHeight = 6f;
}
