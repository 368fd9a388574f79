using System.Globalization;
using System.Text.Json.Nodes;

namespace Orchardly;

/// <summary>
/// The social login kept between runs: the access token, whose it is, what it may do, until when,
/// and the Graph address it was given for (it is never sent anywhere else). Kept in a file of the
/// user's config folder that only the user may read (mode 0600 from the moment it exists),
/// written whole or not at all. The token itself is never logged.
/// </summary>
public sealed class SavedLogin
{
    public required string graph { get; init; }
    public required string userId { get; init; }
    public required string token { get; init; }
    public required DateTime expiresUtc { get; init; }
    public required IReadOnlyList<string> permissions { get; init; }

    /// <summary>A kept login is a few hundred bytes; a larger file is not one.</summary>
    const int MaxBytes = 16 * 1024;

    public const UnixFileMode UserOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    public override string ToString() => $"login of {userId} at {graph} until {expiresUtc:u}";

    public void Save(string file)
    {
        var o = new JsonObject
        {
            ["graph"] = graph,
            ["userId"] = userId,
            ["token"] = token,
            ["expires"] = expiresUtc.ToString("O", CultureInfo.InvariantCulture),
            ["permissions"] = new JsonArray(permissions.Select(p => (JsonNode)p).ToArray()),
        };
        AtomicFile.RemoveLeftovers(file);
        AtomicFile.WriteAllText(file, o.ToJsonString(), UserOnly);
    }

    /// <summary>
    /// The login kept in <paramref name="file"/> for <paramref name="graph"/>, when there is one that
    /// has not expired at <paramref name="nowUtc"/>; otherwise null, with <paramref name="note"/>
    /// saying why a file that is there was not taken.
    /// </summary>
    public static SavedLogin? Load(string file, string graph, DateTime nowUtc, out string? note)
    {
        note = null;
        var info = new FileInfo(file);
        if (!info.Exists) return null;
        if (info.LinkTarget != null) { note = file + " is a link, not the game's own file; it is not read"; return null; }
        try
        {
            if (!OperatingSystem.IsWindows() && (File.GetUnixFileMode(file) & ~UserOnly) != 0)
            {
                // Others could read it: close it, and say so.
                File.SetUnixFileMode(file, UserOnly);
                note = file + " could be read by others; it is now readable by its user only";
            }
            var o = Json.Parse(BoundedFile.ReadAllText(file, MaxBytes)) as JsonObject ?? throw new FormatException("not a JSON object");
            var login = new SavedLogin
            {
                graph = o["graph"]!.GetValue<string>(),
                userId = o["userId"]!.GetValue<string>(),
                token = o["token"]!.GetValue<string>(),
                expiresUtc = DateTime.Parse(o["expires"]!.GetValue<string>(), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind).ToUniversalTime(),
                permissions = (o["permissions"] as JsonArray ?? throw new FormatException("no permissions")).Select(p => p!.GetValue<string>()).ToList(),
            };
            if (!IsUserId(login.userId) || login.token.Length is 0 or > 512 || login.token.Any(c => c <= ' ' || c > '~'))
                throw new FormatException("not a login");
            if (login.graph != graph) { note = "the kept login is for another social network; it is not used"; return null; }
            if (login.expiresUtc <= nowUtc) { note = "the kept login has expired"; return null; }
            return login;
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or FormatException or InvalidOperationException or NullReferenceException or IOException or UnauthorizedAccessException)
        {
            note = $"{file} could not be read ({e.GetType().Name}); log in again";
            return null;
        }
    }

    public static void Delete(string file)
    {
        try { File.Delete(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { DebugLog.LogWarning("the kept login could not be removed: " + e.Message); }
    }

    /// <summary>A user id as the score server takes them: 1 to 20 decimal digits.</summary>
    public static bool IsUserId(string? s) => s is { Length: >= 1 and <= 20 } && s.All(char.IsAsciiDigit);
}
