namespace Orchardly;

/// <summary>
/// What the social parts share for the whole run, whatever the scene: the player's first name
/// and picture, the friends as the Graph gave them, and the last friend picture loaded (taken
/// and cleared by the leaderboard). Each game host has its own.
/// </summary>
public static class FBController
{
    sealed class State
    {
        public string playerName = "";
        public Texture? playerTexture;
        public List<Dictionary<string, object?>> friends = new();
        public Texture? friendTexture;
        public bool asked;
    }

    static State state
    {
        get
        {
            var host = GameHost.Current;
            var s = host.Singleton<State>();
            if (s == null) host.SetSingleton(s = new State());
            return s;
        }
    }

    public static string playerName { get => state.playerName; set => state.playerName = value; }
    public static Texture? playerTexture { get => state.playerTexture; set => state.playerTexture = value; }
    public static List<Dictionary<string, object?>> friends { get => state.friends; set => state.friends = value; }
    public static Texture? friendTexture { get => state.friendTexture; set => state.friendTexture = value; }

    /// <summary>True once this run has asked the Graph for the player and the friends.</summary>
    public static bool asked => state.asked;

    public static void OnLoginClick()
    {
        var board = FBLeaderboardUI.instance;
        board?.HideLoginButton();
        board?.ShowLoadingText();
    }

    public static void OnLoginComplete()
    {
        OnLoginClick();
        state.asked = true;
        FBGraph.GetPlayerInfo();
        FBGraph.GetFriends();
    }

    /// <summary>
    /// The panel's login button: the login with the read permissions, then the player and the
    /// friends; a login that did not happen (cancelled, refused, expired) brings the button back.
    /// </summary>
    public static void LoginButtonClick()
    {
        OnLoginClick();
        FBLogin.PromptForLogin(() =>
        {
            if (SocialNetwork.Current?.IsLoggedIn == true) OnLoginComplete();
            else
            {
                var board = FBLeaderboardUI.instance;
                board?.HideLoadingText();
                board?.ShowLoginButton();
            }
        });
    }

    public static void AskForPublish() => FBLogin.PromptForPublish(AskForPublishComplete);

    public static void AskForPublishComplete() { }

    /// <summary>After a log-out: nothing of the last player stays.</summary>
    public static void Forget()
    {
        var s = state;
        s.playerName = "";
        s.playerTexture = null;
        s.friends = new();
        s.friendTexture = null;
        s.asked = false;
    }
}
