namespace Orchardly;

/// <summary>
/// The map's settings popup: the sound and music switches, the privacy notice, starting the
/// game over (asked first), and quitting.
/// </summary>
public sealed class UIMapSettingsPopup : Behaviour
{
    public PopupOpener privacyPopup = null!, resetPopup = null!, quitPopup = null!, languagePopup = null!;
    public GameObject? logoutButton, logoutText, quitButton, languageButton;
    public UIText? coloursText;
    public UIImage? panel;

    const float LogoutRoom = 120f;

    protected internal override void Start()
    {
        if (SocialNetwork.Current?.IsLoggedIn != true || logoutButton == null || quitButton == null || panel == null) return;
        logoutButton.SetActive(true);
        // Room for the log-out above the quit button.
        panel.size += new Vector2(0f, LogoutRoom);
        foreach (var child in gameObject.children)
            if (child != panel.gameObject) child.localPosition += new Vector3(0f, LogoutRoom / 2, 0f);
        quitButton.localPosition -= new Vector3(0f, LogoutRoom, 0f);
        if (languageButton != null) languageButton.localPosition -= new Vector3(0f, LogoutRoom, 0f);
    }

    /// <summary>Logs out of the social network: the kept login is removed and the service forgets its token.</summary>
    public void LogoutClick()
    {
        ButtonClickAudio();
        SocialNetwork.Current?.LogOut();
        FBController.Forget();
        logoutButton?.SetActive(false);
        logoutText?.SetActive(true);
    }

    public void ButtonClickAudio() => AudioManager.Find()?.ButtonClickAudio();

    /// <summary>Switches between the standard and the colour-blind palette; the choice is kept in the settings.</summary>
    public void ColoursClick()
    {
        ButtonClickAudio();
        ColourPalette.Store(host, !ColourPalette.On(host));
        if (coloursText != null) coloursText.text = ColourPalette.Caption(host);
    }

    public void PrivacyClick()
    {
        ButtonClickAudio();
        privacyPopup.OpenPopup();
    }

    public void LanguageClick()
    {
        ButtonClickAudio();
        languagePopup.OpenPopup();
    }

    /// <summary>Keeps the player's language and shows the map again in it.</summary>
    public static void PickLanguage(string code)
    {
        var host = GameHost.Current;
        bool changed = code != Texts.Current;
        Texts.Choose(host, code);
        // Every screen builds its words when it opens: the map opened anew speaks the new language.
        if (changed) Transition.LoadLevel(MapSceneBuilder.Name, 0.3f, Tint.Black);
        else GameObject.Find(PopupOpener.InstanceName(SettingsTemplates.LanguagePopup))?.GetComponent<Popup>()?.Close();
    }

    public void ResetClick()
    {
        ButtonClickAudio();
        resetPopup.OpenPopup();
    }

    /// <summary>Asks first, as the back key does; the progress is saved as it changes and the lives when the game closes.</summary>
    public void QuitClick()
    {
        ButtonClickAudio();
        quitPopup.OpenPopup();
    }

    public void CloseClick()
    {
        ButtonClickAudio();
        GetComponent<Popup>()?.Close();
    }
}

/// <summary>The question before the progress is reset: reset, or keep it.</summary>
public sealed class UIResetPopup : Behaviour
{
    // The keys of what the popup and the toast after it say.
    public const string CopyFailed = "reset.copyFailed", SaveFailed = "reset.saveFailed", Done = "reset.done";

    public UIText message = null!;

    public void ResetClick()
    {
        AudioManager.Find()?.ButtonClickAudio();
        string? copy;
        try
        {
            copy = ProgressReset.Reset(host);
        }
        catch (ProgressResetException e)
        {
            DebugLog.LogError(e.step == ResetStep.CopyAside
                ? "progress not reset: the save file could not be copied aside (" + e.Message + ")"
                : "progress not reset: the new start could not be saved (" + e.Message + "); the progress is as it was");
            message.text = Texts.Get(e.step == ResetStep.CopyAside ? CopyFailed : SaveFailed);
            message.gameObject.SetActive(true);
            return;
        }
        Toast.Show(copy == null ? Texts.Get(Done) : Texts.Get(Done) + "\n" + Texts.Format("reset.kept", Path.GetFileName(copy)), 6f);
        // The map again from the first level, with nothing left open over it.
        Transition.LoadLevel(MapSceneBuilder.Name, 1f, Tint.Black);
    }

    public void KeepClick()
    {
        AudioManager.Find()?.ButtonClickAudio();
        GetComponent<Popup>()?.Close();
    }
}

/// <summary>
/// Asked before a level is left from the pause popup: the life the level took is not given back.
/// </summary>
public sealed class UILeavePopup : Behaviour
{
    /// <summary>The key of what leaving costs.</summary>
    public const string LoseALife = "leave.line";

    public UIText title = null!, leaveCaption = null!;
    /// <summary>What leaving does: back to the map, or to the map to start the level again.</summary>
    public Action? onLeave;

    public void LeaveClick()
    {
        AudioManager.Find()?.ButtonClickAudio();
        onLeave?.Invoke();
    }

    public void StayClick()
    {
        AudioManager.Find()?.ButtonClickAudio();
        GetComponent<Popup>()?.Close();
    }
}
