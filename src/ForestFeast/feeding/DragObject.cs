using System.Collections;
using System.Numerics;
using Data;
using ForestFeast.Engine;

namespace Food;

/// <summary>A draggable food. In its physics step it follows the finger while dragged, and on release goes back to
/// its place, or, dropped on the animal's head, is fed to it as the right or a wrong food.</summary>
public class DragObject : SetStates
{
    public string HeadA = Names.Tags.HeadArea;
    public GameObject TheGuide;
    /// <summary>While false the food cannot be moved or fed.</summary>
    public bool AllowedToDrag;
    public string NameAnimal;
    /// <summary>The food is inside a head area.</summary>
    public bool Collided;
    /// <summary>This is the right-food object.</summary>
    public bool Food1;
    /// <summary>This is a wrong-food object.</summary>
    public bool Food2;
    /// <summary>Where the food returns to; follows the food while it is static.</summary>
    public Vector3 Startpos;

    public override void OnEnable() => AllowedToDrag = true;

    public override void OnStart() => TheGuide = Find(Names.Objects.Guide);

    public override void OnPhysicsStep()
    {
        switch (state)
        {
            case State.Static:
                Startpos = GameObject.Position;
                break;
            case State.Dragging:
                if (AllowedToDrag)
                {
                    NameAnimal = Picker.NameOfAnimal;
                    GameObject.Position = touchposition;
                }
                else state = State.Static;
                break;
            case State.Released:
                Judge();
                break;
        }
    }

    private void Judge()
    {
        if (!AllowedToDrag) { state = State.Static; return; }
        if (!Collided)
        {
            GameObject.Position = Startpos;
            StartSequence(BackToStatic);
            return;
        }
        if (Food1)
        {
            RightFood();
            GameObject.Position = Startpos;
            Voice(nameof(SoundHolder.RightFoodPicked))?.RightFoodPicked();
            StartSequence(BackToStatic);
        }
        if (Food2)
        {
            WrongFood();
            StartSequence(RemoveObject);
            var fade = GameObject.Parent?.GetComponent<ImageFade>();
            if (fade != null) { Runtime.TraceCall(nameof(ImageFade.Disable), fade.GameObject); fade.Disable(); }
            Voice(nameof(SoundHolder.WrongFoodPicked))?.WrongFoodPicked();
            GameObject.Position = Startpos;
            StartSequence(BackToStatic);
        }
    }

    public override void OnTriggerEnter(Collider2D other)
    {
        if (other != null && other.Tag == HeadA) Collided = true;
    }

    public override void OnTriggerExit(Collider2D other)
    {
        if (other != null && other.Tag == HeadA) Collided = false;
    }

    /// <summary>The guide's voice lines, with the hand-over traced; null without a guide.</summary>
    private SoundHolder Voice(string call)
    {
        var sound = TheGuide?.GetComponent<SoundHolder>();
        if (sound != null) Runtime.TraceCall(call, TheGuide);
        return sound;
    }

    public void SetNameString() => NameAnimal = Picker.NameOfAnimal;

    private void RightFood()
    {
        Broadcast(NameAnimal, Names.Messages.Eat);
        var chew = Find(Names.Objects.EatParticle)?.GetComponent<EatParticle>();
        if (chew == null) return;
        Runtime.TraceCall(nameof(EatParticle.ActivateFoodChew), chew.GameObject);
        chew.ActivateFoodChew(GameObject);
    }

    private void WrongFood()
    {
        Broadcast(NameAnimal, Names.Messages.Puke);
        var spew = Find(Names.Objects.SetFoodB)?.GetComponent<SetFoodBits>();
        if (spew == null) return;
        Runtime.TraceCall(nameof(SetFoodBits.ActivateFoodSpew), spew.GameObject);
        spew.ActivateFoodSpew(GameObject);
    }

    private IEnumerator BackToStatic()
    {
        Collided = false;
        state = State.Static;
        yield return null;
    }

    private IEnumerator RemoveObject()
    {
        Broadcast(Names.Objects.Controller, Names.Messages.Toggle);
        yield return Wait.Seconds(2);
        GameObject.SetActive(false);
    }
}
