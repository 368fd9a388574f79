namespace Orchardly;

/// <summary>
/// The device's back key (Escape on the desktop), one rule for every screen: the topmost open
/// popup takes it and goes its own way out; with no popup open, an armed booster is disarmed,
/// else play pauses (only between turns), and every other screen asks before quitting. During a scene change, and while an
/// advert covers the screen (it takes the key itself), it does nothing.
/// </summary>
public sealed class BackKey : Behaviour
{
    PopupOpener? quitPopup;

    protected internal override void Awake()
    {
        if (!host.KeepFirst(this)) return;
        quitPopup = gameObject.AddComponent<PopupOpener>();
        quitPopup.popupTemplate = PopupTemplates.QuitPopup;
    }

    protected internal override void Update()
    {
        if (!Input.backKeyDown || Transition.InProgress || AdsSettings.instance?.adOnScreen == true) return;
        var top = Popup.Topmost();
        if (top != null) top.Back();
        // An armed booster is the nearest thing to back out of: the key disarms it, no pause.
        else if (Booster.instance is { } bar && bar.alive && bar.board.booster != BOOSTER_TYPE.NONE && bar.board.WaitingForPlayer) bar.CancelBooster(bar.board.booster);
        else if (UISettings.Find() is { } settings) settings.Pause();
        else quitPopup?.OpenPopup();
    }
}
