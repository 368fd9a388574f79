using System.Globalization;

namespace Orchardly;

/// <summary>
/// The level popup's friends board: logged out, a login button with the promise of the
/// first-login coins; logged in, the best two friends and the player for the level on show,
/// ranked by score, each with picture, first name and score.
/// </summary>
public sealed class FBLeaderboardUI : Behaviour
{
    public const string FirstLoginKey = "first_time_fb_login";

    public GameObject loginButton = null!, loadingText = null!, getCoinText = null!;
    /// <summary>The rows, top row first.</summary>
    public List<FBTopPlayerUI> fbTopPlayerUI = new();

    public static FBLeaderboardUI? instance => GameHost.CurrentOrNull?.Singleton<FBLeaderboardUI>() is { alive: true } b ? b : null;

    Sequence? showing;

    protected internal override void Awake()
    {
        // The first board is the one; a second, while it lives, removes itself.
        var first = instance;
        if (first != null && first != this)
        {
            GameObject.Destroy(gameObject);
            return;
        }
        host.SetSingleton(this);
    }

    protected internal override void OnDestroy()
    {
        if (host.Singleton<FBLeaderboardUI>() == this) host.SetSingleton<FBLeaderboardUI>(null);
    }

    protected internal override void Start()
    {
        if (host.settings.HasKey(FirstLoginKey)) getCoinText.SetActive(false);
        else getCoinText.GetComponent<UIText>()!.text = Texts.Count("board.coins", Configure.instance.FBLoginCoin);
        foreach (var row in fbTopPlayerUI) row.gameObject.SetActive(false);
        if (SocialNetwork.Current?.IsLoggedIn == true)
        {
            HideLoginButton();
            ShowLoadingText();
            // The player and the friends are asked for once a run; later boards show what came.
            if (FBController.asked) ShowScore();
            else FBController.OnLoginComplete();
        }
        else
        {
            HideLoadingText();
            ShowLoginButton();
        }
    }

    public void ShowLoginButton() => loginButton.SetActive(true);
    public void HideLoginButton() => loginButton.SetActive(false);
    public void ShowLoadingText() => loadingText.SetActive(true);
    public void HideLoadingText() => loadingText.SetActive(false);

    /// <summary>Fills the rows afresh; a filling under way gives way to this one.</summary>
    public void ShowScore()
    {
        showing?.Stop();
        showing = StartCoroutine(ShowScoreUI());
    }

    /// <summary>The level the board is for: the one its popup shows.</summary>
    int Level => gameObject.GetComponentInParents<UILevelPopup>() is { shownLevel: > 0 } popup ? popup.shownLevel : LevelLoader.instance.level;

    public System.Collections.IEnumerator ShowScoreUI()
    {
        var network = SocialNetwork.Current;
        var www = WWWServer.instance;
        if (network == null || www == null || !network.IsLoggedIn) yield break;
        string userId = network.UserId;
        int level = Level;

        yield return www.GetMyScoreStar(userId, level);

        // The friends' best two: highest score first; of equal scores, the one received later first.
        var friendIds = FBController.friends.Select(f => f.GetValueOrDefault("id") as string).Where(id => !string.IsNullOrEmpty(id)).Cast<string>().ToList();
        var kept = new List<(ulong id, ulong score, bool player)>();
        if (friendIds.Count > 0)
        {
            yield return www.GetFriendScoresStars(friendIds, level);
            var pairs = www.friendScores.Select((p, order) => (p.Key, p.Value, order)).ToList();
            pairs.Sort((a, b) => a.Value != b.Value ? b.Value.CompareTo(a.Value) : b.order.CompareTo(a.order));
            kept.AddRange(pairs.Take(2).Select(p => (p.Key, p.Value, false)));
        }

        // Then the player; of equal scores the player comes first.
        ulong.TryParse(userId, NumberStyles.None, CultureInfo.InvariantCulture, out var playerId);
        var rows = kept.Prepend((id: playerId, score: (ulong)Math.Max(0, www.myScore), player: true)).ToList();
        rows = rows.Select((r, order) => (r, order)).OrderByDescending(x => x.r.score).ThenBy(x => x.order).Select(x => x.r).ToList();

        for (int k = 0; k < rows.Count && k < fbTopPlayerUI.Count; k++)
        {
            var (id, score, player) = rows[k];
            if (k == 0 && FBController.playerTexture != null) HideLoadingText();
            string name;
            Texture? picture = null;
            if (player)
            {
                name = FBController.playerName;
                yield return new WaitUntil(() => FBController.playerTexture != null);
                picture = FBController.playerTexture;
                // Once the player's own row can be filled, nothing is loading any more.
                HideLoadingText();
            }
            else
            {
                var idText = id.ToString(CultureInfo.InvariantCulture);
                var friend = FBController.friends.FirstOrDefault(f => f.GetValueOrDefault("id") as string == idText);
                name = friend?.GetValueOrDefault("first_name") as string ?? "";
                if (friend != null)
                {
                    FBController.friendTexture = null;
                    FBGraph.GetFriendPicture(idText);
                    yield return new WaitUntil(() => FBController.friendTexture != null);
                    picture = FBController.friendTexture;
                    FBController.friendTexture = null;
                }
            }
            var row = fbTopPlayerUI[k];
            row.gameObject.SetActive(true);
            row.UpdatePlayerUI((k + 1).ToString(CultureInfo.InvariantCulture) + ". " + name, picture, Texts.Number((long)Math.Min(score, (ulong)long.MaxValue)));
        }

        yield return WaitForSeconds.Cached(0.5f);
        if (!host.settings.HasKey(FirstLoginKey))
        {
            host.settings.SetInt(FirstLoginKey, 1);
            host.settings.Save();
            ShopManager.GiveFbLoginCoins();
        }
    }
}

/// <summary>One row of the friends board: picture, "1. Name" and the score.</summary>
public sealed class FBTopPlayerUI : Behaviour
{
    public UIImage profileImage = null!;
    public UIText playerNameText = null!, scoreText = null!;

    public void UpdatePlayerUI(string playerName, Texture? image, string score)
    {
        if (string.IsNullOrEmpty(playerName) || string.IsNullOrEmpty(score)) return;
        playerNameText.text = playerName;
        // A name too long for the row even at its smallest size is cut short, with dots.
        for (var cut = playerName; !playerNameText.Layout().fits && cut.Length > 4;)
        {
            cut = cut[..^1];
            playerNameText.text = cut.TrimEnd() + "...";
        }
        scoreText.text = score;
        profileImage.sprite = image?.path;
        profileImage.gameObject.SetActive(image != null);
    }
}
