namespace Orchardly;

/// <summary>
/// What follows the end of a level, in one place: a won (or skipped) result posted to the score
/// server and reported as an app event, the result popup with its sound, then an advert.
/// </summary>
public static class AfterLevel
{
    /// <summary>The board has ended the level (and saved a won result).</summary>
    public static void Ended(Board board, PopupOpener? resultPopup, bool won)
    {
        if (won) Recorded(board);
        resultPopup?.OpenPopup();
        var audio = AudioManager.Find();
        audio?.PlaySingleSound(won ? audio.UIPopupWin : audio.UIPopupLose);
        board.StartCoroutine(ShowPopupAds());
    }

    /// <summary>The board has saved the level's result: the best goes to the score server, the app event is reported.</summary>
    public static void Recorded(Board board)
    {
        PostLevelScoretoServer(board.host);
        FBAppEvents.GameComplete(board.score);
    }

    /// <summary>Posts the level's best result to the score server, when the player is logged in.</summary>
    static void PostLevelScoretoServer(GameHost host)
    {
        var login = host.Singleton<ISocialLogin>();
        if (login == null || !login.IsLoggedIn) return;
        var level = LevelLoader.instance.level;
        var data = GameData.instance;
        WWWServer.instance?.BeginPostScoreStar(login.UserId, level, data.GetLevelScore(level), data.GetLevelStar(level));
    }

    static System.Collections.IEnumerator ShowPopupAds()
    {
        yield return WaitForSeconds.Cached(0.1f);
        AdsSettings.Find()?.showInterstitialCombination();
    }
}
