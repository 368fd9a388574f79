using Microsoft.Extensions.Options;

namespace Orchardly.ScoreServer.Hosting;

/// <summary>
/// The server's settings, from the "ScoreServer" section of the configuration (appsettings.json,
/// environment variables such as ScoreServer__Secret, the command line). The PostgreSQL
/// connection string is ConnectionStrings:Postgres; without it the scores live in SQLite.
/// </summary>
public sealed class ScoreServerOptions
{
    public const string Section = "ScoreServer";
    public const string PostgresConnectionName = "Postgres";
    public const int SecretLength = 20;

    /// <summary>The secret shared with the game, mixed into every signature. Configuration only: never logged, never answered.</summary>
    public string? Secret { get; set; }

    /// <summary>Folder of the SQLite database file; the user's data folder when not set.</summary>
    public string? DataFolder { get; set; }

    public RateLimitOptions RateLimit { get; set; } = new();

    /// <summary>
    /// The addresses of the load balancers in front of this server: only from them is the
    /// client's address taken from X-Forwarded-For (and the scheme from X-Forwarded-Proto).
    /// Empty (the default): the headers are ignored and the connection's address counts.
    /// </summary>
    public string[] KnownProxies { get; set; } = [];

    /// <summary>
    /// Encrypts the login page's form keys stored in the database; the same value on every
    /// instance (at least 32 characters). Configuration only, never logged.
    /// </summary>
    public string? KeyRingSecret { get; set; }

    public MetricsOptions Metrics { get; set; } = new();

    /// <summary>How many batches of posts PostgreSQL writes at once (SQLite has one writer).</summary>
    public int PostgresWriters { get; set; } = 4;

    /// <summary>
    /// How many readers answer waiting PostgreSQL reads together, one query for many; 0 (the
    /// default): a query per read. Together costs the database about a third less per read but
    /// adds a hand-over to each, so it pays when the database, not the wait, is what limits.
    /// </summary>
    public int PostgresReaders { get; set; }

    /// <summary>The most posts written in one transaction.</summary>
    public int WriteBatchSize { get; set; } = 512;

    // The secret stays out of anything that prints the options.
    public override string ToString() => $"ScoreServerOptions(DataFolder={DataFolder}, RateLimit={RateLimit.PermitLimit}/{RateLimit.WindowSeconds}s, KnownProxies={string.Join(",", KnownProxies)}, Metrics={Metrics.Host}:{Metrics.Port})";

    public string ResolveDataFolder() => string.IsNullOrWhiteSpace(DataFolder)
        ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "orchardly-score-server")
        : Path.GetFullPath(DataFolder);
}

/// <summary>Requests each remote address may make per window; a permit limit of 0 turns the limit off.</summary>
public sealed class RateLimitOptions
{
    public int PermitLimit { get; set; } = 600;
    public double WindowSeconds { get; set; } = 60;
}

/// <summary>Checks the settings before the server starts; a failure stops the start with the reason (never the secret itself).</summary>
public sealed class ScoreServerOptionsValidator : IValidateOptions<ScoreServerOptions>
{
    public ValidateOptionsResult Validate(string? name, ScoreServerOptions o)
    {
        var failures = new List<string>();
        if (string.IsNullOrEmpty(o.Secret))
            failures.Add($"{ScoreServerOptions.Section}:Secret is not set: give the secret shared with the game (environment variable ScoreServer__Secret)");
        else if (o.Secret.Length != ScoreServerOptions.SecretLength || o.Secret.Any(c => c < '!' || c > '~'))
            failures.Add($"{ScoreServerOptions.Section}:Secret must be {ScoreServerOptions.SecretLength} printable ASCII characters without spaces, the same as the game's");
        if (o.RateLimit.PermitLimit < 0) failures.Add($"{ScoreServerOptions.Section}:RateLimit:PermitLimit must be 0 (off) or more");
        if (o.RateLimit.PermitLimit > 0 && !(o.RateLimit.WindowSeconds > 0)) failures.Add($"{ScoreServerOptions.Section}:RateLimit:WindowSeconds must be above 0");
        if (!string.IsNullOrEmpty(o.KeyRingSecret) && o.KeyRingSecret.Length < KeyRing.MinSecretLength)
            failures.Add($"{ScoreServerOptions.Section}:KeyRingSecret must have at least {KeyRing.MinSecretLength} characters");
        foreach (var proxy in o.KnownProxies)
            if (!System.Net.IPAddress.TryParse(proxy, out _)) failures.Add($"{ScoreServerOptions.Section}:KnownProxies: \"{proxy}\" is not an IP address");
        if (o.Metrics.Port is < 0 or > 65535) failures.Add($"{ScoreServerOptions.Section}:Metrics:Port must be from 1 to 65535, or 0 (no metrics)");
        if (o.Metrics.Port > 0 && !System.Net.IPAddress.TryParse(o.Metrics.Host, out _) && o.Metrics.Host != "localhost")
            failures.Add($"{ScoreServerOptions.Section}:Metrics:Host must be an IP address");
        if (o.PostgresWriters is < 1 or > 64) failures.Add($"{ScoreServerOptions.Section}:PostgresWriters must be from 1 to 64");
        if (o.PostgresReaders is < 0 or > 64) failures.Add($"{ScoreServerOptions.Section}:PostgresReaders must be from 0 to 64");
        if (o.WriteBatchSize is < 1 or > 10_000) failures.Add($"{ScoreServerOptions.Section}:WriteBatchSize must be from 1 to 10000");
        return failures.Count == 0 ? ValidateOptionsResult.Success : ValidateOptionsResult.Fail(failures);
    }
}
