/*
 * Runs the command line's "seed" and "events" against the score server's own store. RunAsync
 * splits the command's options from the server's settings, builds the app without starting it, so
 * no port is opened, brings the store's schema up to date, and hands over to Seed or Events. Both
 * work through SocialService, and Seed also posts scores through IScoreStore. Their return value
 * is the exit code: 0 when done, 2 for an option they refuse.
 */
using System.Globalization;
using System.Security.Cryptography;
using Orchardly.ScoreServer.Hosting;
using Orchardly.ScoreServer.Storage;

namespace Orchardly.ScoreServer.Social;

/// <summary>
/// Commands for trying the social service out, run with the server's own settings (the same
/// database): "seed" makes a few players who are friends, with pictures and scores; "events"
/// lists the app events the games reported.
/// </summary>
public static class SocialCommands
{
    public static readonly string?[] Names = ["seed", "events"];

    /// <summary>The seeded players: login, first name, full name, picture colour, and the score of each of levels 1 to 5.</summary>
    public static readonly (string login, string first, string name, (byte, byte, byte) colour, int[] scores)[] Players =
    [
        ("ada", "Ada", "Ada Appleby", (214, 69, 80), [800, 1500, 2400, 0, 3100]),
        ("ben", "Ben", "Ben Bramley", (63, 125, 214), [900, 1200, 2600, 1800, 0]),
        ("cleo", "Cleo", "Cleo Crabtree", (76, 160, 84), [700, 1700, 0, 2100, 2900]),
        ("dev", "Dev", "Dev Damson", (150, 84, 170), [500, 900, 2000, 2200, 3300]),
        ("eve", "Eve", "Eve Elder", (230, 150, 40), [1000, 2000, 3000, 4000, 5000]),
    ];

    /// <summary>Who is whose friend (both ways): Ada has three friends, Eve is nobody's but Dev's.</summary>
    public static readonly (string, string)[] Friendships = [("ada", "ben"), ("ada", "cleo"), ("ada", "dev"), ("ben", "cleo"), ("dev", "eve")];

    const string PasswordVariable = "ORCHARDLY_SEED_PASSWORD";

    /// <summary>
    /// Needs at least one argument, the command word. Any word but "seed" runs events, so the
    /// caller has to check it against Names first.
    /// </summary>
    public static async Task<int> RunAsync(string[] args)
    {
        var command = args[0];
        var options = new Dictionary<string, string>(StringComparer.Ordinal);
        var rest = new List<string>();
        for (int i = 1; i < args.Length; i++)
        {
            // An option takes the next word as its value, and a repeated one keeps the last. One
            // that ends the line has no value and goes to the server's configuration with the
            // rest: "seed --password x --urls u" leaves "--urls u" there.
            if (args[i] is "--password" or "--user" or "--last" && i + 1 < args.Length) options[args[i]] = args[++i];
            else rest.Add(args[i]);
        }
        var builder = WebApplication.CreateBuilder(rest.ToArray());
        if (ServerSetup.SettingsProblems(builder.Configuration) is { Count: > 0 } problems) return ServerSetup.ExplainFailedStart(problems);
        builder.AddScoreServer();
        builder.AddSocialService();
        builder.Logging.SetMinimumLevel(LogLevel.Warning);
        await using var app = builder.Build();
        var store = app.Services.GetRequiredService<IScoreStore>();
        try
        {
            // Comes before either command, as both read tables that a new database does not have
            // yet.
            await store.MigrateAsync(CancellationToken.None);
            var social = app.Services.GetRequiredService<SocialService>();
            return command == "seed"
                ? await Seed(store, social, options.GetValueOrDefault("--password") ?? Environment.GetEnvironmentVariable(PasswordVariable))
                : await Events(social, options.GetValueOrDefault("--user"), options.GetValueOrDefault("--last"));
        }
        catch (Exception e) when (ServerSetup.IsStoreFailure(e))
        {
            return ServerSetup.ExplainFailedStart([e.Message]);
        }
    }

    /// <summary>
    /// Can be run again: a login that exists keeps its id and password, while its picture, scores
    /// and friendships are sent once more.
    /// </summary>
    static async Task<int> Seed(IScoreStore scores, SocialService social, string? password)
    {
        // Noted before the next line fills the password in, since only a drawn one may be printed
        // at the end.
        bool generated = password == null;
        password ??= RandomNumberGenerator.GetString("abcdefghijkmnpqrstuvwxyz23456789", 16);
        if (Passwords.Problem(password) is { } problem)
        {
            Console.Error.WriteLine("seed: " + problem);
            return 2;
        }
        var ids = new Dictionary<string, string>();
        var cancel = CancellationToken.None;
        foreach (var (login, first, name, colour, levelScores) in Players)
        {
            var existing = await social.Store.FindLoginAsync(login, cancel);
            string state = "kept";
            if (existing == null)
            {
                if (!await social.CreateAsync(new Account(Secrets.NewAccountId(), login, first, name), password, cancel)) throw new InvalidOperationException("could not make " + login);
                // Read back rather than taken from the account passed in: CreateAsync draws
                // another id when the first is taken, and its caller does not see that.
                existing = await social.Store.FindLoginAsync(login, cancel);
                state = "made";
            }
            var id = existing!.Account.Id;
            ids[login] = id;
            await social.SetPictureAsync(id, Pictures.Initial(first[0], colour), cancel);
            // Levels count from 1, the array from 0. A score of 0 means not played and is not
            // posted, so Ada has none for level 4. The last value is a whole-number division
            // capped at 3: 700 gives 0, 1500 gives 1, 2400 gives 3, and 4000 gives 5, cut to 3.
            for (int level = 1; level <= levelScores.Length; level++)
                if (levelScores[level - 1] > 0)
                    await scores.PostAsync(new ScorePost(id, level, levelScores[level - 1], Math.Min(3, levelScores[level - 1] / 800)), cancel);
            Console.WriteLine($"{login,-6} {id}  {name} ({state})");
        }
        // Waits until the loop has filled ids, since a pair needs both. A login here that Players
        // lacks would throw.
        foreach (var (a, b) in Friendships) await social.Store.AddFriendshipAsync(ids[a], ids[b], cancel);
        Console.WriteLine("friends: " + string.Join(", ", Friendships.Select(f => f.Item1 + "-" + f.Item2)));
        Console.WriteLine("scores of levels 1 to 5 posted for each");
        // A password the command drew itself is shown once, here; only its hash is stored.
        if (generated) Console.WriteLine($"password of the accounts made now: {password} (set {PasswordVariable} or --password to choose one)");
        return 0;
    }

    static async Task<int> Events(SocialService social, string? user, string? last)
    {
        int limit = 50;
        // NumberStyles.None takes digits only, so "+5" and " 5" are refused like 0 and 10001.
        if (last != null && (!int.TryParse(last, NumberStyles.None, CultureInfo.InvariantCulture, out limit) || limit is < 1 or > 10_000))
        {
            Console.Error.WriteLine("events: --last must be a whole number from 1 to 10000");
            return 2;
        }
        if (user != null && !Secrets.IsAccountId(user))
        {
            Console.Error.WriteLine("events: --user must be a player id");
            return 2;
        }
        foreach (var e in await social.Store.EventsAsync(user, limit, CancellationToken.None))
        {
            // The time is in UTC, with the milliseconds cut off.
            var time = DateTimeOffset.FromUnixTimeMilliseconds(e.AtMs).ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);
            var value = e.Value?.ToString(CultureInfo.InvariantCulture) ?? "-";
            Console.WriteLine($"{time}  {e.UserId}  {e.Name}  {value}  {e.Parameters}");
        }
        return 0;
    }
}
