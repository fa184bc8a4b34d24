using ForestFeast.Engine;
using ForestFeast.Ways;

namespace ForestFeast.Help;

/// <summary>
/// Something to tap while waiting: a tapped animal wiggles and makes its own call, once — not while a line is spoken,
/// while it eats or spits, or while its call still sounds. A tap that feeds a chosen food to the animal is left to the
/// feeding. Nothing of the feeding cycle hears of it: the call has its own source, and the animal stands as it stood
/// when the wiggle is over. Adds its call source and the animal's wiggle to the scene on the first tap; each tap that
/// is answered is traced as "help".
/// </summary>
public sealed class AnimalTaps : SceneWatch
{
    public const string CallName = "AnimalTapCall", CallLabel = "AnimalTaps.Call";

    private readonly GameObject _animals;
    private AudioSource _call;

    private AnimalTaps(Runtime rt, GameObject animals) : base(rt, animals) { _animals = animals; }

    /// <summary>Watches for taps on the animals placed under <paramref name="animals"/> ("HoldAnimals").</summary>
    public static AnimalTaps Watch(Runtime rt, GameObject animals) => new(rt, animals);

    protected override void Frame()
    {
        if (Rt.Time.TimeScale == 0) return;
        foreach (var tap in Taps())
        {
            if (World(tap) is not { } at) continue;
            foreach (var animal in _animals.Children)
                if (animal.Live && FeedingTarget.OnAnimal(animal, at)) { Tapped(animal); break; }
        }
    }

    private void Tapped(GameObject animal)
    {
        if (Rt.FindComponent<ChosenFood>()?.Food != null) return; // this tap feeds the chosen food
        var body = animal.GetComponentInChildren<SkeletonAnimator>()?.GameObject;
        var kind = AnimalTable.OfCopy(animal.Name);
        if (body == null || kind == null || Busy(body)) return;

        (body.GetComponent<Wiggle>() ?? body.Add<Wiggle>(w => { w.Degrees = 5f; w.Swell = 0.05f; w.Seconds = 1.1f; w.Rocks = 2f; })).Play();
        bool calls = !SomeoneSpeaks() && !CallHeard();
        if (calls)
        {
            _call ??= Rt.CreateObject(CallName).Add<AudioSource>(a => { a.Bus = MixBus.Effects; a.Label = CallLabel; });
            _call.Clip = Rt.Resources.LoadClip(kind.CallClip);
            _call.Volume = kind.CallVolume;
            _call.Play();
        }
        Rt.Trace.Write("help", calls ? "call" : "wiggle", ("target", animal.Name));
    }

    /// <summary>The animal eats or spits (its own sounds play): a tap then waits for it.</summary>
    private static bool Busy(GameObject body)
    {
        foreach (var s in body.GetComponents<AudioSource>()) if (s.IsPlaying) return true;
        foreach (var child in body.Children)
            foreach (var s in child.GetComponents<AudioSource>()) if (s.IsPlaying) return true;
        return false;
    }

    /// <summary>An animal's call is still heard: the one it makes when the guide comes near, or the last tap's.</summary>
    private bool CallHeard()
    {
        if (_call is { IsPlaying: true }) return true;
        var intro = Rt.Find(Names.Objects.HoldAudio)?.GetComponent<AudioHolder>()?._animalIntro;
        return intro is { IsPlaying: true };
    }
}
