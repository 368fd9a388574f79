using System.Globalization;

namespace Orchardly;

/// <summary>An opener that does not open its popup a second time while it is open (a double press).</summary>
public sealed class SingleOpener : PopupOpener
{
    public string instanceName => InstanceName(popupTemplate);

    public bool isOpen => GameObject.Find(instanceName) != null;

    public override void OpenPopup()
    {
        if (!isOpen) base.OpenPopup();
    }
}
