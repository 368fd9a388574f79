/*
 * Asks the current social network for the player, the friends and single pictures, and stores the
 * answers in FBController, where the friends board reads them. Requests return at once and the
 * callbacks do the storing. Without a network nothing is sent and no callback runs.
 */
namespace Orchardly;

/// <summary>The Graph queries of the friends board: the player, the friends and their pictures.</summary>
public static class FBGraph
{
    public const string PlayerQuery = "/me?fields=id,first_name,name,picture.width(128).height(128)";
    public const string FriendsQuery = "/me/friends?fields=id,first_name,name,picture.width(128).height(128)&limit=100";

    public static void GetPlayerInfo() => SocialNetwork.Current?.API(PlayerQuery, GetPlayerInfoCallback);

    public static void GetPlayerInfoCallback(GraphResult result)
    {
        if (result.Error != null)
        {
            DebugLog.LogError(result.Error);
            return;
        }
        var me = result.ResultDictionary;
        if (me == null) return;
        // A missing or non-text name leaves the stored one as it was.
        if (me.TryGetValue("first_name", out var first) && first is string name) FBController.playerName = name;
        var url = GraphUtil.DeserializePictureURL(me);
        // The board's player row waits for this texture before it is filled.
        if (url != null) GraphUtil.LoadImgFromURL(url, picture => FBController.playerTexture = picture);
    }

    public static void GetPlayerPicture() => SocialNetwork.Current?.API(GraphUtil.GetPictureQuery("me", 128, 128), result =>
    {
        if (result.Error != null) DebugLog.LogError(result.Error);
        else if (result.Texture == null) DebugLog.LogWarning("PlayerPictureCallback: No Texture returned");
        else FBController.playerTexture = result.Texture;
    });

    /// <summary>
    /// The picture lands in one shared slot with no id attached, so the board clears the slot and
    /// asks for one friend at a time.
    /// </summary>
    public static void GetFriendPicture(string fbID) => SocialNetwork.Current?.API(GraphUtil.GetPictureQuery(fbID, 128, 128), result =>
    {
        if (result.Error != null) DebugLog.LogError(result.Error);
        else if (result.Texture == null) DebugLog.LogWarning("FriendPictureCallback: No Texture returned");
        else FBController.friendTexture = result.Texture;
    });

    public static void GetFriends() => SocialNetwork.Current?.API(FriendsQuery, GetFriendsCallback);

    public static void GetFriendsCallback(GraphResult result)
    {
        if (result.Error != null)
        {
            DebugLog.LogError(result.Error);
            return;
        }
        if (result.ResultDictionary?.GetValueOrDefault("data") is not List<object?> data)
        {
            // An answer without its list is an error of its own kind; the board keeps its loading text.
            DebugLog.LogError("The friends answer has no list of friends");
            return;
        }
        CacheFriends(data!);
        // Must follow the caching, as the board takes its ids from the stored list. With no board
        // open, the next one shows the stored friends.
        FBLeaderboardUI.instance?.ShowScore();
    }

    /// <summary>Appends the friends of an answer to those known (the list only grows), or starts it.</summary>
    public static void CacheFriends(List<object> newFriends)
    {
        // Entries that are not JSON objects, nulls included, are dropped here.
        var entries = newFriends.OfType<Dictionary<string, object?>>().ToList();
        if (FBController.friends.Count > 0) FBController.friends.AddRange(entries);
        else FBController.friends = entries;
    }
}
