using System.Globalization;

namespace Orchardly;

/// <summary>The settings button of the play scene.</summary>
public sealed class UISettings : Behaviour
{
    public const string ObjectName = "Settings";

    public Board board = null!;
    public PopupOpener settingsPopup = null!;
    /// <summary>The button itself; the back key presses it.</summary>
    public AnimatedButton? button;

    public static UISettings? Find() => GameObject.Find(ObjectName)?.GetComponent<UISettings>();

    /// <summary>Only between turns: a popup opened while pieces clear or fall would take the turn's end with it.</summary>
    public void SettingsClick()
    {
        if (!board.WaitingForPlayer) return;
        AudioManager.Find()?.ButtonClickAudio();
        settingsPopup.OpenPopup();
        board.state = GAME_STATE.OPENING_POPUP;
    }

    /// <summary>The back key with no popup open: the same as pressing the button, and never mid-turn.</summary>
    public void Pause()
    {
        if (!board.WaitingForPlayer) return;
        if (button != null) button.Press();
        else SettingsClick();
    }
}

/// <summary>The settings popup: back to the map, replay, or close and play on.</summary>
public sealed class UISettingsPopup : Behaviour
{
    public SceneTransition toMap = null!;
    /// <summary>Asks before the level is left (its life is not given back); without it the buttons leave at once.</summary>
    public PopupOpener? leavePopup;

    public void ButtonClickAudio() => AudioManager.Find()?.ButtonClickAudio();

    /// <summary>The map button: asks first, then <see cref="GoToMap"/>.</summary>
    public void AskGoToMap() => Ask(Texts.Get("leave.title"), Texts.Get("leave.leave"), GoToMap);

    /// <summary>The replay button: asks first, then <see cref="Replay"/>.</summary>
    public void AskReplay() => Ask(Texts.Get("leave.again"), Texts.Get("common.replay"), Replay);

    void Ask(string question, string caption, Action leave)
    {
        if (leavePopup == null || !host.resources.HasTemplate(leavePopup.popupTemplate))
        {
            leave();
            return;
        }
        ButtonClickAudio();
        leavePopup.OpenPopup();
        var ui = GameObject.Find(PopupOpener.InstanceName(leavePopup.popupTemplate))?.GetComponent<UILeavePopup>();
        if (ui == null) return;
        ui.title.text = question;
        ui.leaveCaption.text = caption;
        ui.onLeave = leave;
    }

    public void GoToMap()
    {
        ButtonClickAudio();
        toMap.PerformTransition();
    }

    public void Replay()
    {
        ButtonClickAudio();
        Configure.instance.autoPopup = LevelLoader.instance.level;
        toMap.PerformTransition();
    }

    public void CloseButtonClick()
    {
        ButtonClickAudio();
        var board = Board.Find();
        if (board != null) board.state = GAME_STATE.WAITING_USER_SWAP;
        GetComponent<Popup>()?.Close();
    }
}
