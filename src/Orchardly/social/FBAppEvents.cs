/*
 * Passes game events on to the current social network, and does nothing when there is none.
 */
namespace Orchardly;

/// <summary>App events told to the social network, which keeps them for the players' own looking.</summary>
public static class FBAppEvents
{
    public const string EVENT_NAME_GAME_PLAYED = "game_played";
    public const string EVENT_PARAM_SCORE = "score";
    public const string EVENT_NAME_SPENT_CREDITS = "fb_mobile_spent_credits";
    public const string EVENT_PARAM_CONTENT_ID = "fb_content_id";

    public static void LaunchEvent() => SocialNetwork.Current?.ActivateApp();

    /// <summary>
    /// The score travels as a parameter and the event's value stays null.
    /// </summary>
    public static void GameComplete(int score)
        => SocialNetwork.Current?.LogAppEvent(EVENT_NAME_GAME_PLAYED, null, new Dictionary<string, object> { [EVENT_PARAM_SCORE] = score });

    /// <summary>
    /// Here the amount is the event's own value, and the item is the parameter.
    /// </summary>
    public static void SpentCoins(int coins, string item)
        => SocialNetwork.Current?.LogAppEvent(EVENT_NAME_SPENT_CREDITS, coins, new Dictionary<string, object> { [EVENT_PARAM_CONTENT_ID] = item });
}
