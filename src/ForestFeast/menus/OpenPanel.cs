using ForestFeast.Engine;

namespace ForestFeast.Menus;

/// <summary>The pop-up panel on top (the language panel, the parental gate, the picture quiz, any panel built with a
/// close button): the back key closes it, as its close button does, before it does anything else. A child pressing
/// Escape in a panel then lands back where it was instead of leaving the game.</summary>
public static class OpenPanel
{
    /// <summary>The close button of the topmost open panel, or null when none is open.</summary>
    public static UiButton CloseButton(Runtime rt)
    {
        UiButton top = null;
        int topOrder = int.MinValue;
        foreach (var b in rt.AllComponents<UiButton>())
        {
            if (b.GameObject.Name != Names.MenuParts.Close || !b.Interactable || !b.IsActiveAndEnabled) continue;
            int order = b.GetComponent<UiRect>()?.Order ?? 0;
            if (order > topOrder) (top, topOrder) = (b, order);
        }
        return top;
    }

    /// <summary>Closes the topmost open panel; false when none is open.</summary>
    public static bool Close(Runtime rt)
    {
        var close = CloseButton(rt);
        close?.Click();
        return close != null;
    }
}
