namespace Orchardly.Platform;

/// <summary>
/// What sharing needs from the system: a picture of the screen saved to a file, and text put
/// on the clipboard. Each answers null when it worked, else a short reason to show the player.
/// The clipboard answers later: it may hang on a program of the system's, and the game's frames
/// never wait for it.
/// A host installs its own with <see cref="Sharing.Install"/>; without one, requests are only
/// recorded (the headless host).
/// </summary>
public interface IShareService
{

    /// <summary>The folder shared pictures are saved in.</summary>
    string picturesFolder { get; }

    /// <summary>Saves the screen as last drawn to <paramref name="file"/> as PNG; null when saved.</summary>
    string? SaveScreenshot(string file);

    /// <summary>Puts <paramref name="text"/> on the clipboard; the task's result is null when done.</summary>
    Task<string?> CopyText(string text);
}

/// <summary>Records share requests and does nothing else; pictures go to a folder of the host's own.</summary>
public sealed class RecordingShare : IShareService
{
    public RecordingShare(string picturesFolder) => this.picturesFolder = picturesFolder;

    public string picturesFolder { get; }
    public readonly List<string> screenshots = new();
    public readonly List<string> copiedTexts = new();

    /// <summary>Set to make the next requests fail with this reason.</summary>
    public string? screenshotFailure, clipboardFailure;
    /// <summary>Set to answer the clipboard requests only when the test completes it.</summary>
    public TaskCompletionSource<string?>? clipboardAnswer;

    public string? SaveScreenshot(string file)
    {
        if (screenshotFailure != null) return screenshotFailure;
        screenshots.Add(file);
        return null;
    }

    public Task<string?> CopyText(string text)
    {
        if (clipboardAnswer != null) return clipboardAnswer.Task;
        if (clipboardFailure != null) return Task.FromResult<string?>(clipboardFailure);
        copiedTexts.Add(text);
        return Task.FromResult<string?>(null);
    }

    /// <summary>The text last put on the clipboard, or null.</summary>
    public string? clipboard => copiedTexts.Count > 0 ? copiedTexts[^1] : null;
}

public static class Sharing
{
    /// <summary>How a failed copy's answer begins, before the tool's own words.</summary>
    public const string CopyFailed = "Could not copy the share text: ";

    /// <summary>The share service of a host: the one it installed, else a recording one.</summary>
    public static IShareService For(GameHost host)
    {
        var service = host.Singleton<IShareService>();
        if (service == null)
        {
            service = new RecordingShare(Path.Combine(host.dataPath, "Pictures"));
            host.SetSingleton(service);
        }
        return service;
    }

    public static void Install(GameHost host, IShareService service) => host.SetSingleton(service);

    /// <summary>
    /// The user's pictures folder: XDG_PICTURES_DIR when set to an absolute path, else the one
    /// named in the user's folder settings, else ~/Pictures.
    /// </summary>
    public static string UserPicturesFolder()
    {
        var fromEnvironment = Environment.GetEnvironmentVariable("XDG_PICTURES_DIR");
        if (!string.IsNullOrWhiteSpace(fromEnvironment) && Path.IsPathFullyQualified(fromEnvironment)) return fromEnvironment;
        // .NET reads the folder from the user's XDG folder settings on Linux.
        var named = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures, Environment.SpecialFolderOption.DoNotVerify);
        if (!string.IsNullOrWhiteSpace(named) && Path.IsPathFullyQualified(named)) return named;
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, "Pictures");
    }
}
