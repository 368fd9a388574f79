namespace Orchardly;

/// <summary>
/// A button of the interface. A press while interactable plays the "Pressed" squash and fires
/// the click 0.1 s later (the click comes from the press, not the release; interactable is not
/// looked at again when it fires).
/// One press is one action: a second press before the click has fired (a double click) adds
/// nothing, and a click is dropped when, by the time it fires, the button has been hidden, its
/// popup has begun to close or a scene change has begun. A button in a closing popup, or
/// pressed during a scene change, takes no press at all.
/// </summary>
public sealed class AnimatedButton : Pressable
{
    public bool interactable = true;
    readonly List<Action> m_OnClick = new();

    /// <summary>The click handlers, run in the order they were bound.</summary>
    public List<Action> onClick => m_OnClick;

    public override void OnPointerDown()
    {
        if (interactable) Press();
    }

    public override bool CanPress => interactable && isActiveAndEnabled && TakesPresses;

    public override void KeyPress()
    {
        if (interactable) Press();
    }

    Sequence? pending;

    public void Press()
    {
        if (!gameObject.activeInHierarchy || !TakesPresses) return;
        if (pending != null && !pending.IsDone) return;
        // The "Pressed" state: a quick squash that springs back.
        Tween.PunchScale(gameObject, new Vector3(-0.12f, -0.12f, 0f), 0.25f);
        pending = StartCoroutine(InvokeLater());
    }

    /// <summary>Pressed, and its click is still to fire.</summary>
    public bool clickPending => pending != null && !pending.IsDone;

    /// <summary>Drops a click that has not fired yet (a press that turned into a scroll of the map).</summary>
    public void CancelPendingClick() => pending?.Stop();

    /// <summary>False while its popup is closing or the scene is changing: the screen is going away.</summary>
    public bool TakesPresses => gameObject.GetComponentInParents<Popup>()?.closing != true && !Transition.InProgress;

    System.Collections.IEnumerator InvokeLater()
    {
        yield return new WaitForSeconds(0.1f);
        if (!gameObject.activeInHierarchy || !TakesPresses) yield break;
        InvokeOnClickAction();
    }

    public void InvokeOnClickAction()
    {
        foreach (var handler in m_OnClick.ToArray()) handler();
    }
}
