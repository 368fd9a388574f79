namespace Orchardly;

/// <summary>The two kinds of advert a network serves.</summary>
public enum AdKind { Interstitial, RewardedVideo }

/// <summary>How a shown advert ended. Only a finished rewarded video pays.</summary>
public enum ShowResult { Failed, Skipped, Finished }

/// <summary>
/// One advert network as the game sees it. The pacing, the choice between networks and the
/// rewards are decided above this, in <see cref="AdsSettings"/>, the same whichever network
/// answers.
/// </summary>
public interface IAdNetwork
{
    /// <summary>The network's name, for the log.</summary>
    string name { get; }

    /// <summary>Starts the network with the game's id at it.</summary>
    void Initialize(string gameId);

    /// <summary>Asks the network to get an advert of this kind ready.</summary>
    void Cache(AdKind kind);

    /// <summary>An advert of this kind can be shown now.</summary>
    bool IsReady(AdKind kind);

    /// <summary>
    /// Shows an advert of this kind. True when one is on screen; <paramref name="onResult"/> is
    /// then called once, when it ends. False, and no call, when nothing could be shown.
    /// </summary>
    bool Show(AdKind kind, Action<ShowResult>? onResult);

    /// <summary>Coins this network itself grants for a finished rewarded video.</summary>
    int rewardAmount { get; }
}
