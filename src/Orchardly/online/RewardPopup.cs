using System.Globalization;

namespace Orchardly;

/// <summary>The reward popup of the map: its button plays a rewarded clip (the gift's coins in the table of prices).</summary>
public sealed class RewardPopup : Behaviour
{
    public GameObject rateMeButton = null!;
    /// <summary>Says so when no video can be shown.</summary>
    public UIText? message;

    /// <summary>The key of what the popup says when no video can be shown.</summary>
    public const string NoVideo = "reward.noVideo";

    public void RewardButtonClick()
    {
        var ads = AdsSettings.instance;
        if (ads == null) return;
        ads.SetSelectedAdType("reward");
        if (ads.showRewardedVideoCombination()) GetComponent<Popup>()?.Close();
        else if (message != null)
        {
            message.text = Texts.Get(NoVideo);
            message.gameObject.SetActive(true);
        }
    }

    public void ButtonClickAudio() => AudioManager.Find()?.ButtonClickAudio();
}
