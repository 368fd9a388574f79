using System.Globalization;
using System.Text.Json.Nodes;

namespace Orchardly;

/// <summary>
/// Where the social network's Graph API is, and the game's client id there: settings of the
/// build. Read from the environment (ORCHARDLY_SOCIAL_GRAPH, ORCHARDLY_SOCIAL_CLIENT_ID,
/// ORCHARDLY_SOCIAL_TIMEOUT) or, for any not set there, from "social.json" in the game's config
/// folder ({"graph": …, "clientId": …, "timeoutSeconds": …}). With no Graph address the game has
/// no social login and the level popup no friends board. The login's token is kept beside it.
/// </summary>
public sealed class SocialSettings
{
    public const string FileName = "social.json";
    public const string LoginFileName = "social-login.json";
    public const string DefaultClientId = "orchardly-desktop";

    /// <summary>The Graph API's base address, without a trailing "/" (queries start with one); empty for none.</summary>
    public string graph { get; }
    public string clientId { get; }
    public TimeSpan timeout { get; }
    /// <summary>The file that keeps the login (readable by the user only); null for none (nothing is kept).</summary>
    public string? loginFile { get; }
    /// <summary>Why the settings cannot be used (they then count as no service); null when they can.</summary>
    public string? problem { get; }

    public bool IsSet => graph.Length > 0 && problem == null;

    public static readonly SocialSettings None = new("", null, TimeSpan.FromSeconds(10), null);

    public SocialSettings(string? graph, string? clientId, TimeSpan timeout, string? loginFile, string? problem = null)
    {
        this.graph = (graph ?? "").Trim().TrimEnd('/');
        this.clientId = string.IsNullOrWhiteSpace(clientId) ? DefaultClientId : clientId.Trim();
        this.timeout = timeout;
        this.loginFile = loginFile;
        this.problem = problem;
        if (this.problem != null || this.graph.Length == 0) return;
        if (!Uri.TryCreate(this.graph + "/", UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) || uri.Query.Length > 0 || uri.Fragment.Length > 0 || uri.UserInfo.Length > 0)
            this.problem = "the social network's Graph address is not an http or https address";
        else if (this.clientId.Length > 64 || !this.clientId.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '_' or '-'))
            this.problem = "the social network's client id must be 1 to 64 letters, digits, '.', '_' or '-'";
        else if (timeout <= TimeSpan.Zero || timeout > TimeSpan.FromMinutes(5))
            this.problem = "the social network's time-out must be above 0 and at most 300 s";
    }

    /// <summary>The scheme, host and port of the Graph address: tokens go to addresses of this origin only.</summary>
    public bool SameOrigin(string address)
        => Uri.TryCreate(address, UriKind.Absolute, out var a) && Uri.TryCreate(graph + "/", UriKind.Absolute, out var g)
           && a.Scheme == g.Scheme && string.Equals(a.Host, g.Host, StringComparison.OrdinalIgnoreCase) && a.Port == g.Port;

    public override string ToString() => graph.Length == 0 ? "no social network" : "social network " + graph;

    /// <summary>The build's settings: the environment first, then the file in <paramref name="configFolder"/>.</summary>
    public static SocialSettings Load(string configFolder, Func<string, string?>? environment = null)
    {
        var v = BuildSettingsFile.Read(configFolder, FileName, environment ?? Environment.GetEnvironmentVariable, new BuildSettingsFile.Name[]
        {
            new("ORCHARDLY_SOCIAL_GRAPH", "graph"),
            new("ORCHARDLY_SOCIAL_CLIENT_ID", "clientId"),
            new("ORCHARDLY_SOCIAL_TIMEOUT", "timeoutSeconds", text: false),
        }, out var problem);
        if (problem != null) return new SocialSettings("", null, TimeSpan.FromSeconds(10), null, problem + "; no social network");
        return new SocialSettings(v[0], v[1], BuildSettingsFile.Timeout(v[2], 10), Path.Combine(configFolder, LoginFileName));
    }
}
