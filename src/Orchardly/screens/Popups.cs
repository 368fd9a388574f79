namespace Orchardly;

/// <summary>An open popup; found by its instance name, the template name followed by "(Clone)".</summary>
public sealed class Popup : Behaviour
{
    /// <summary>Closes the popup; its object goes 0.5 s later.</summary>
    public void Close() => GameObject.Destroy(gameObject, 0.5f);
}

/// <summary>Opens one popup template under the scene's "Canvas".</summary>
public sealed class PopupOpener : Behaviour
{
    public string popupTemplate = "";

    public GameObject? OpenPopup()
    {
        if (!host.resources.HasTemplate(popupTemplate)) return null;
        var canvas = GameObject.Find("Canvas");
        var popup = GameObject.Instantiate(popupTemplate);
        if (canvas != null) popup.SetParent(canvas, keepWorldPosition: false);
        return popup;
    }
}
