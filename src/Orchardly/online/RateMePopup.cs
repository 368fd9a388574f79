using System.Globalization;

namespace Orchardly;

/// <summary>The rate-me popup of the map: its button opens the game's store page.</summary>
public sealed class RateMePopup : Behaviour
{
    public GameObject rateMeButton = null!;
    public UIText infoRateMe = null!;

    public string rateMeLinkAndroid => Config.instance?.rateMeLinkAndroid ?? "";

    bool rated;

    public void RateMeButtonClick()
    {
        DebugLog.Log("Blipblip: rate me");
        host.OpenURL(Config.instance?.rateMeLink ?? rateMeLinkAndroid);
        // Rated: the popup has done its work, and the question is not asked again.
        rated = true;
        BetweenLevels.RatingAnswered(host.settings, rated: true);
        GetComponent<Popup>()?.Close();
    }

    // Gone without a rating: one more "not now"; after two the game stops asking.
    protected internal override void OnDestroy()
    {
        if (!rated) BetweenLevels.RatingAnswered(host.settings, rated: false);
    }

    public void ButtonClickAudio() => AudioManager.Find()?.ButtonClickAudio();
}
