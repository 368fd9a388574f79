/*
 * Both click handlers sound the click first; one then hands the host the policy address held by
 * Config, the other dismisses ppObject.
 */
using System.Globalization;

namespace Orchardly;

/// <summary>The privacy notice: a button to the full policy, and Done.</summary>
public sealed class PPhandler : Behaviour
{
    public AnimatedButton openButton = null!, doneButton = null!;
    public GameObject ppObject = null!;

    public void onClickOpenButton()
    {
        AudioManager.Find()?.ButtonClickAudio();
        // Without a Config the host is given an empty address.
        host.OpenURL(Config.instance?.privacyPolicy ?? "");
    }

    public void onClickDoneButton()
    {
        AudioManager.Find()?.ButtonClickAudio();
        // An object without a Popup is deactivated instead, which also stops its behaviours'
        // coroutines.
        var popup = ppObject.GetComponent<Popup>();
        if (popup != null) popup.Close();
        else ppObject.SetActive(false);
    }
}
