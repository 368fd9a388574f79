using Microsoft.Extensions.Options;

namespace Orchardly.ScoreServer.Social;

/// <summary>
/// The social service's settings, from the "Social" section of the configuration
/// (Social__PublicAddress and so on in the environment).
/// </summary>
public sealed class SocialOptions
{
    public const string Section = "Social";

    /// <summary>The address players reach this server at, ending in "/": the login page and the picture addresses are given under it. The request's own address when not set.</summary>
    public string? PublicAddress { get; set; }

    /// <summary>The games that may ask for a login (public clients: their ids are not secrets).</summary>
    public string[] ClientIds { get; set; } = ["orchardly-desktop"];

    /// <summary>The games' names as the login page shows them to the player, by client id.</summary>
    public Dictionary<string, string> ClientNames { get; set; } = new(StringComparer.Ordinal) { ["orchardly-desktop"] = "Orchardly for the desktop" };

    /// <summary>How long a device login waits for the player.</summary>
    public int DeviceCodeMinutes { get; set; } = 10;

    /// <summary>The least time between two polls of a device; polling faster earns a slow_down and 5 s more.</summary>
    public int PollIntervalSeconds { get; set; } = 5;

    /// <summary>How long an access token is good for.</summary>
    public int TokenDays { get; set; } = 60;

    /// <summary>PBKDF2-SHA256 rounds for new password hashes (stored with each hash, so raising it later keeps old ones readable).</summary>
    public int PasswordIterations { get; set; } = 600_000;

    /// <summary>The largest profile picture taken, in bytes.</summary>
    public int MaxPictureBytes { get; set; } = 256 * 1024;

    /// <summary>The widest and tallest profile picture taken, in pixels.</summary>
    public int MaxPictureSide { get; set; } = 1024;

    /// <summary>Form posts of the login page (sign-in, new account) per remote address per window; 0 turns the limit off.</summary>
    public int LoginPermitLimit { get; set; } = 10;
    public double LoginWindowSeconds { get; set; } = 60;

    /// <summary>Wrong passwords for an account from one address (IPv6: one /64) after which that address may not sign in to it for <see cref="LockoutMinutes"/>.</summary>
    public int LockoutFailures { get; set; } = 5;

    /// <summary>Wrong passwords from one address, whatever the account, after which that address may not sign in for <see cref="LockoutMinutes"/>.</summary>
    public int LockoutAddressFailures { get; set; } = 20;
    public int LockoutMinutes { get; set; } = 15;

    public override string ToString() => $"SocialOptions(PublicAddress={PublicAddress}, Clients={string.Join(",", ClientIds)})";
}

public sealed class SocialOptionsValidator : IValidateOptions<SocialOptions>
{
    public ValidateOptionsResult Validate(string? name, SocialOptions o)
    {
        var failures = new List<string>();
        const string S = SocialOptions.Section;
        if (!string.IsNullOrEmpty(o.PublicAddress)
            && (!Uri.TryCreate(o.PublicAddress, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https") || !o.PublicAddress.EndsWith('/') || uri.Query.Length > 0 || uri.Fragment.Length > 0))
            failures.Add($"{S}:PublicAddress must be an http or https address ending in /");
        if (o.ClientIds.Length == 0 || o.ClientIds.Any(c => !Secrets.IsClientId(c)))
            failures.Add($"{S}:ClientIds must name at least one client id (1 to 64 letters, digits, '.', '_' or '-')");
        if (o.ClientNames.Values.Any(n => n.Length > 80 || n.Any(char.IsControl))) failures.Add($"{S}:ClientNames must be names of at most 80 characters");
        if (o.DeviceCodeMinutes is < 1 or > 60) failures.Add($"{S}:DeviceCodeMinutes must be from 1 to 60");
        if (o.PollIntervalSeconds is < 1 or > 60) failures.Add($"{S}:PollIntervalSeconds must be from 1 to 60");
        if (o.TokenDays is < 1 or > 365) failures.Add($"{S}:TokenDays must be from 1 to 365");
        if (o.PasswordIterations is < 100_000 or > 10_000_000) failures.Add($"{S}:PasswordIterations must be from 100000 to 10000000");
        if (o.MaxPictureBytes is < 1024 or > 4 * 1024 * 1024) failures.Add($"{S}:MaxPictureBytes must be from 1024 to 4194304");
        if (o.MaxPictureSide is < 16 or > 4096) failures.Add($"{S}:MaxPictureSide must be from 16 to 4096");
        if (o.LoginPermitLimit < 0) failures.Add($"{S}:LoginPermitLimit must be 0 (off) or more");
        if (o.LoginPermitLimit > 0 && !(o.LoginWindowSeconds > 0)) failures.Add($"{S}:LoginWindowSeconds must be above 0");
        if (o.LockoutFailures is < 1 or > 100) failures.Add($"{S}:LockoutFailures must be from 1 to 100");
        if (o.LockoutAddressFailures is < 1 or > 10_000) failures.Add($"{S}:LockoutAddressFailures must be from 1 to 10000");
        if (o.LockoutMinutes is < 1 or > 1440) failures.Add($"{S}:LockoutMinutes must be from 1 to 1440");
        return failures.Count == 0 ? ValidateOptionsResult.Success : ValidateOptionsResult.Fail(failures);
    }
}
