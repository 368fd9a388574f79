namespace Orchardly;

/// <summary>The social login's two asks: to read the player's profile and friends, and to publish.</summary>
public static class FBLogin
{
    public static readonly IReadOnlyList<string> readPermissions = ["public_profile", "user_friends"];
    public static readonly IReadOnlyList<string> publishPermissions = ["publish_actions"];

    /// <summary>Logs in with the read permissions; <paramref name="callback"/> runs however it ends.</summary>
    public static void PromptForLogin(Action? callback)
    {
        var network = SocialNetwork.Current;
        if (network == null)
        {
            DebugLog.Log("Not Logged In");
            callback?.Invoke();
            return;
        }
        network.LogInWithReadPermissions(readPermissions, result =>
        {
            if (!network.IsLoggedIn)
            {
                if (result.Error != null) DebugLog.LogError(result.Error);
                DebugLog.Log("Not Logged In");
            }
            callback?.Invoke();
        });
    }

    /// <summary>Logs in with the publish permission; <paramref name="callback"/> runs however it ends.</summary>
    public static void PromptForPublish(Action? callback)
    {
        var network = SocialNetwork.Current;
        if (network == null)
        {
            DebugLog.Log("Not Logged In");
            callback?.Invoke();
            return;
        }
        network.LogInWithPublishPermissions(publishPermissions, result =>
        {
            DebugLog.Log("LogInWithPublishPermissionsCallback");
            var token = network.CurrentAccessToken;
            if (network.IsLoggedIn && token != null)
                DebugLog.Log("Logged in with ID: " + token.UserId + "\nGranted Permissions: " + string.Join(",", token.Permissions));
            else
            {
                if (result.Error != null) DebugLog.LogError(result.Error);
                DebugLog.Log("Not Logged In");
            }
            callback?.Invoke();
        });
    }

    /// <summary>Logged in with leave to publish. Read-only in effect: setting it changes nothing.</summary>
    public static bool HavePublishActions
    {
        get
        {
            var network = SocialNetwork.Current;
            return network != null && network.IsLoggedIn && network.CurrentAccessToken?.Permissions.Contains("publish_actions") == true;
        }
        set { }
    }
}
