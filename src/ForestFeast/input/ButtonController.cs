using System.Collections;
using Food;
using ForestFeast.Engine;
using Guide;
using UI.Camera;

namespace UI.Button;

/// <summary>Shows, locks, unlocks and hides the three draggable foods in step with the feeding cycle, and after
/// the right food zooms the camera out, lets the guide cheer and later sets it walking again.</summary>
public class ButtonController : Component
{
    /// <summary>Seconds from arming to showing the foods.</summary>
    public const float ShowDelay = 7f;
    /// <summary>Seconds all foods stay locked after a wrong food.</summary>
    public const float WrongFoodLock = 2f;

    /// <summary>The draggable foods.</summary>
    public GameObject[] ButtonHolder;
    /// <summary>Their food holders (the foods' parents).</summary>
    public GameObject[] Foodholder;
    public int Counter;
    public ForestFeast.Engine.Camera MainC;
    public GameObject MainCam;
    public GameObject SGuide;
    public GameObject GMan;

    public override void OnStart()
    {
        MainCam = Find(Names.Objects.MainCamera);
        GMan = Find(Names.Objects.Guide);
        SGuide = Find(Names.Objects.SizingGuide);
    }

    public void ButtonActive() => StartSequence(WaitFirst);

    /// <summary>Locks every food, then fades and hides their holders (once for all of them); with three foods the
    /// camera also zooms out and the guide cheers.</summary>
    public void ButtonDeActivate()
    {
        if (ButtonHolder != null && ButtonHolder.Length > 0)
        {
            foreach (var food in ButtonHolder) SetAllowed(food, false);
            StartSequence(DeactivateButton);
            if (ButtonHolder.Length >= 3) StartSequence(WaitSecond);
        }
        Counter = 0;
    }

    public void Toggle() => StartSequence(ToggleActivation);

    public void LetsGetGoing() => StartSequence(LetsGo);

    private IEnumerator WaitFirst()
    {
        yield return Wait.Seconds(ShowDelay);
        if (ButtonHolder == null) yield break;
        foreach (var food in ButtonHolder)
        {
            if (food == null) continue;
            food.Parent?.SetActive(true);
            food.SetActive(true);
            SetAllowed(food, true);
        }
    }

    private IEnumerator ToggleActivation()
    {
        SetAllowedAll(false);
        yield return Wait.Seconds(WrongFoodLock);
        SetAllowedAll(true);
    }

    private IEnumerator DeactivateButton()
    {
        yield return null;
        if (Foodholder != null)
            foreach (var holder in Foodholder)
                holder?.GetComponent<ImageFade>()?.Disable();
        StartSequence(TurnOff);
    }

    private IEnumerator TurnOff()
    {
        yield return Wait.Seconds(4);
        if (Foodholder == null) yield break;
        foreach (var holder in Foodholder) holder?.SetActive(false);
    }

    private IEnumerator WaitSecond()
    {
        yield return Wait.Seconds(2);
        Broadcast(MainC?.GameObject, Names.Messages.ZoomOutCam);
        GMan?.GetComponent<GController>()?.idlegoodjob2();
        yield return Wait.Seconds(1);
        GMan?.GetComponent<GController>()?.idletalk();
    }

    private IEnumerator LetsGo()
    {
        yield return Wait.Seconds(0);
        GMan?.GetComponent<GController>()?.walknidle();
        Walking.Set(MainCam, true);
        Walking.Set(SGuide, true);
    }

    private void SetAllowedAll(bool value)
    {
        if (ButtonHolder == null) return;
        foreach (var food in ButtonHolder) SetAllowed(food, value);
    }

    private static void SetAllowed(GameObject food, bool value)
    {
        var drag = food?.GetComponent<DragObject>();
        if (drag != null) drag.AllowedToDrag = value;
    }
}
