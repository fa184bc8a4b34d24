using System.Collections;
using ForestFeast.Engine;
using UI.Camera;

namespace Animal;

/// <summary>The area through which the guide hears an animal: its call sounds, and two seconds later the guide and the
/// camera stop and the guide asks which animal this is. Every entry of the guide sensor starts this afresh.</summary>
public class HearAnimal : Component
{
    public string Gname = Names.Objects.Guide;
    public GameObject HoldCam;
    public GameObject HoldGuide;
    private GameObject _animalSound;
    public GameObject Guide;

    public override void OnStart()
    {
        HoldCam = Find(Names.Objects.MainCamera);
        HoldGuide = Find(Names.Objects.SizingGuide);
        _animalSound = Find(Names.Objects.HoldAudio);
        Guide = Find(Names.Objects.Guide);
    }

    public override void OnTriggerEnter(Collider2D other)
    {
        if (other?.GameObject == null || other.GameObject.Tag != Names.Tags.Check) return;
        StartSequence(PlayAnimationsGuide);
    }

    private IEnumerator PlayAnimationsGuide()
    {
        _animalSound?.GetComponent<AudioHolder>()?.PickAnimalIntro();
        yield return Wait.Seconds(2);
        Walking.Set(HoldCam, false);
        Walking.Set(HoldGuide, false);
        Broadcast(Find(Gname), Names.Messages.IdleNIdle);
        Guide?.GetComponent<SoundHolder>()?.WhatKindOfAnimal();
    }
}
