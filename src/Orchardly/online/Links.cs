using System.Globalization;

namespace Orchardly;

/// <summary>
/// The store and web links of the game. The last one created is the one in use. The package
/// id, publisher and addresses are settings of the build; <see cref="storePlatform"/> says
/// which store's addresses this build opens.
/// </summary>
public sealed class Config : Behaviour
{
    public static Config? instance => GameHost.CurrentOrNull?.Singleton<Config>();

    public string rateMeLinkAndroid = "";
    public string moreGamesLinkAndroid = "";
    public string rateMeLinkIOS = "", moreGamesLinkIOS = "";
    /// <summary>The web store's pages, which a desktop opens in the browser.</summary>
    public string rateMeLinkDesktop = "", moreGamesLinkDesktop = "";
    public string webStorePage = "";
    public string privacyPolicy = "";
    /// <summary>"desktop", "android" or "ios".</summary>
    public string storePlatform = "desktop";

    protected internal override void Awake()
    {
        host.KeepLast(this);
        Tuning.Apply(this);
    }

    /// <summary>The game's page in this build's store.</summary>
    public string rateMeLink => storePlatform switch
    {
        "android" => rateMeLinkAndroid,
        "ios" => rateMeLinkIOS,
        _ => rateMeLinkDesktop,
    };

    /// <summary>The publisher's other games in this build's store.</summary>
    public string moreGamesLink => storePlatform switch
    {
        "android" => moreGamesLinkAndroid,
        "ios" => moreGamesLinkIOS,
        _ => moreGamesLinkDesktop,
    };

    public void RateMe() => host.OpenURL(rateMeLink);

    public void MoreGames()
    {
        DebugLog.Log("Blipblip: more games");
        host.OpenURL(moreGamesLink);
    }

    /// <summary>The text that goes with a shared screenshot.</summary>
    public string ShareText => Texts.Format("share.text", webStorePage);

    /// <summary>
    /// Saves a picture of the screen in the pictures folder, puts the share text on the
    /// clipboard, and tells the player where the picture went.
    /// </summary>
    public void Share()
    {
        var service = Sharing.For(host);
        string? file = null, pictureError;
        try
        {
            Directory.CreateDirectory(service.picturesFolder);
            file = FreeName(service.picturesFolder, "orchardly-" + host.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture));
            pictureError = service.SaveScreenshot(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            pictureError = e.Message;
        }
        var copying = service.CopyText(ShareText);
        // Told at once when the clipboard answered at once, else when it answers.
        if (copying.IsCompleted) TellShared(file, pictureError, copying);
        else StartCoroutine(TellWhenCopied(file, pictureError, copying));
    }

    System.Collections.IEnumerator TellWhenCopied(string? file, string? pictureError, Task<string?> copying)
    {
        yield return new WaitUntil(() => copying.IsCompleted);
        TellShared(file, pictureError, copying);
    }

    static void TellShared(string? file, string? pictureError, Task<string?> copying)
    {
        string? copyError = copying.IsCompletedSuccessfully ? copying.Result : copying.Exception?.GetBaseException().Message ?? "";
        var lines = new List<string>();
        if (pictureError == null) lines.Add(Texts.Format("share.saved", Shorten(file!)));
        else lines.Add(Texts.Format("share.notSaved", pictureError));
        lines.Add(copyError == null ? Texts.Get("share.copied") : Texts.Format("share.notCopied", CopyFailure(copyError)));
        DebugLog.Log("Blipblip: share: " + string.Join("; ", lines));
        Toast.Show(string.Join("\n", lines), 6f);
    }

    // The clipboard's own words after the game's sentence: the desktop's answers begin with
    // that sentence in English, which the player's language says instead.
    static string CopyFailure(string said) =>
        said.StartsWith(Sharing.CopyFailed, StringComparison.Ordinal) ? said[Sharing.CopyFailed.Length..] : said;

    // A path under the home folder reads shorter with "~" for it.
    static string Shorten(string path)
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (home.Length > 1 && path.StartsWith(home + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return "~" + path[home.Length..];
        return path;
    }

    static string FreeName(string folder, string stem)
    {
        var file = Path.Combine(folder, stem + ".png");
        for (int n = 2; File.Exists(file); n++) file = Path.Combine(folder, stem + "-" + n + ".png");
        return file;
    }
}
