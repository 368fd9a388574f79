namespace Orchardly;

/// <summary>
/// The popup of a login under way: the code to type on the login page and the page's address
/// (opened in the browser as the popup shows), a button that opens the page again, and one that
/// gives the login up. It closes by itself when the login ends.
/// </summary>
public sealed class UIDeviceLoginPopup : Behaviour
{
    public const string Template = "Prefabs/Popups/DeviceLoginPopup";

    public UIText codeText = null!, addressText = null!, statusText = null!;
    DeviceLogin? login;

    /// <summary>Shows the login on the scene's canvas (nothing when the scene has none).</summary>
    public static void Open(DeviceLogin device)
    {
        var canvas = GameObject.Find("Canvas");
        if (canvas == null) return;
        var ui = GameObject.Find(PopupOpener.InstanceName(Template))?.GetComponent<UIDeviceLoginPopup>();
        if (ui == null || ui.GetComponent<Popup>()?.closing == true)
        {
            var popup = GameObject.Instantiate(Template);
            popup.SetActive(true);
            popup.localScale = Vector3.Zero;
            popup.SetParent(canvas, keepWorldPosition: false);
            popup.GetComponent<Popup>()?.AddBackground();
            ui = popup.GetComponent<UIDeviceLoginPopup>()!;
        }
        ui.Show(device);
    }

    /// <summary>Closes the popup of the login, if one is open.</summary>
    public static void CloseOpen()
    {
        var popup = GameObject.Find(PopupOpener.InstanceName(Template))?.GetComponent<Popup>();
        if (popup != null && !popup.closing) popup.Close();
    }

    public void Show(DeviceLogin device)
    {
        login = device;
        codeText.text = device.userCode;
        addressText.text = device.verificationUri;
    }

    protected internal override void Update()
    {
        if (login == null) return;
        int left = (int)Math.Ceiling(login.expiresAt - host.clock.time);
        statusText.text = left > 0 ? Texts.Format("login.waiting", $"{left / 60}:{left % 60:00}") : Texts.Get("login.expired");
    }

    public void OpenPageClick()
    {
        AudioManager.Find()?.ButtonClickAudio();
        if (login != null) host.OpenURL(login.pageToOpen);
    }

    public void CancelClick()
    {
        AudioManager.Find()?.ButtonClickAudio();
        if (SocialNetwork.Current is GraphSocialNetwork network) network.CancelLogin();
        GetComponent<Popup>()?.Close();
    }
}
