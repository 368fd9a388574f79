using System.Globalization;

namespace Orchardly;

/// <summary>An opener that does not open its popup a second time while it is open (a double press).</summary>
public sealed class SingleOpener : PopupOpener
{
    public string instanceName
    {
        get
        {
            int slash = popupTemplate.LastIndexOf('/');
            return popupTemplate[(slash + 1)..] + "(Clone)";
        }
    }

    public bool isOpen => GameObject.Find(instanceName) != null;

    public override void OpenPopup()
    {
        if (!isOpen) base.OpenPopup();
    }
}
