using System.Text.Json.Nodes;

namespace Orchardly;

/// <summary>
/// Where the score server is and the secret shared with it: settings of the build, the same
/// values as the server's. Read from the environment (ORCHARDLY_SCORE_SERVER,
/// ORCHARDLY_SCORE_SECRET, ORCHARDLY_SCORE_TIMEOUT) or, for any not set there, from
/// "score-server.json" in the game's config folder ({"address": …, "secret": …, "timeoutSeconds": …}).
/// With no address nothing is ever sent. The secret is never logged.
/// </summary>
public sealed class ScoreServerSettings
{
    public const string FileName = "score-server.json";
    public const int SecretLength = 20;

    /// <summary>The server's base address, ending in "/"; empty when there is no server.</summary>
    public string address { get; }
    public string secret { get; }
    public TimeSpan timeout { get; }

    /// <summary>Why the settings cannot be used (they are then treated as no server); null when they can.</summary>
    public string? problem { get; }

    public bool IsSet => address.Length > 0 && problem == null;

    public static readonly ScoreServerSettings None = new("", "", TimeSpan.FromSeconds(10));

    public ScoreServerSettings(string? address, string? secret, TimeSpan timeout)
    {
        this.secret = secret ?? "";
        this.timeout = timeout;
        address = address?.Trim() ?? "";
        if (address.Length == 0) { this.address = ""; return; }
        if (!address.EndsWith('/')) address += "/";
        this.address = address;
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) || uri.Query.Length > 0 || uri.Fragment.Length > 0)
            problem = "the score server's address is not an http or https address";
        else if (!IsSecret(this.secret))
            problem = $"the score server's secret must be {SecretLength} printable ASCII characters without spaces";
        else if (timeout <= TimeSpan.Zero || timeout > TimeSpan.FromMinutes(5))
            problem = "the score server's time-out must be above 0 and at most 300 s";
    }

    static bool IsSecret(string s) => s.Length == SecretLength && s.All(c => c is >= '!' and <= '~');

    public override string ToString() => address.Length == 0 ? "no score server" : "score server " + address;

    /// <summary>The build's settings: the environment first, then the file in <paramref name="configFolder"/>.</summary>
    public static ScoreServerSettings Load(string configFolder, Func<string, string?>? environment = null)
    {
        var v = BuildSettingsFile.Read(configFolder, FileName, environment ?? Environment.GetEnvironmentVariable, new BuildSettingsFile.Name[]
        {
            new("ORCHARDLY_SCORE_SERVER", "address"),
            new("ORCHARDLY_SCORE_SECRET", "secret"),
            new("ORCHARDLY_SCORE_TIMEOUT", "timeoutSeconds", text: false),
        }, out var problem);
        if (problem != null) return new ScoreServerSettings("", "", TimeSpan.FromSeconds(10), problem + "; no score server");
        return new ScoreServerSettings(v[0], v[1], BuildSettingsFile.Timeout(v[2], 10));
    }

    ScoreServerSettings(string address, string secret, TimeSpan timeout, string problem) : this(address, secret, timeout) => this.problem = problem;
}
