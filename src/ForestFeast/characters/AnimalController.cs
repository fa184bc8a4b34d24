using System.Collections;
using ForestFeast.Engine;

namespace Animal;

/// <summary>An animal's chew and spit-out: each message loops its animation for as long as its sound lasts, then idles.
/// No busy flag: every message starts its own sequence, and each sets idle when its own wait ends.</summary>
public class AnimalController : Component
{
    public string idleAnimationName;
    public string bahAnimationName;
    public string eatAnimationName;
    public AudioClip _animalBah;
    public AudioClip _animaleat;
    public AudioSource Puking;
    public AudioSource Eating;
    public ParticleSystem PukeWater;

    private SkeletonAnimator _skeleton;

    public override void OnStart()
    {
        _skeleton = GameObject.GetComponent<SkeletonAnimator>();
        if (Puking != null && string.IsNullOrEmpty(Puking.Label)) Puking.Label = "AnimalController.Puking";
        if (Eating != null && string.IsNullOrEmpty(Eating.Label)) Eating.Label = "AnimalController.Eating";
    }

    public void Eat() => StartSequence(eat);
    public void Puke() => StartSequence(puke);
    public void Idle() => StartSequence(idle);

#pragma warning disable IDE1006 // lower-case sequence names stay as they are: a sequence is known (stopped, traced) by its method's name
    private IEnumerator idle()
    {
        _skeleton?.SetAnimation(0, idleAnimationName, true);
        yield break;
    }

    private IEnumerator eat()
    {
        _skeleton?.SetAnimation(0, eatAnimationName, true);
        if (Eating != null)
        {
            Eating.Clip = _animaleat;
            Eating.Play();
        }
        yield return Wait.Clip(Eating?.Clip);
        StartSequence(idle);
    }

    private IEnumerator puke()
    {
        _skeleton?.SetAnimation(0, bahAnimationName, true);
        if (Puking != null)
        {
            Puking.Clip = _animalBah;
            Puking.Play();
        }
        PukeWater?.Play();
        yield return Wait.Clip(Puking?.Clip);
        StartSequence(idle);
    }
#pragma warning restore IDE1006
}
