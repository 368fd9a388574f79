using System.Globalization;

namespace Orchardly;

/// <summary>The rate-me popup of the map: its button opens the game's store page.</summary>
public sealed class RateMePopup : Behaviour
{
    public GameObject rateMeButton = null!;
    public UIText infoRateMe = null!;

    public string rateMeLinkAndroid => Config.instance?.rateMeLinkAndroid ?? "";

    public void RateMeButtonClick()
    {
        DebugLog.Log("Blipblip: rate me");
        host.OpenURL(Config.instance?.rateMeLink ?? rateMeLinkAndroid);
        // Rated: the popup has done its work.
        GetComponent<Popup>()?.Close();
    }

    public void ButtonClickAudio() => AudioManager.Find()?.ButtonClickAudio();
}
