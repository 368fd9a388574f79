using System.Net;
using Microsoft.Extensions.Configuration;
using Orchardly.ScoreServer.Social;
using Orchardly.ScoreServer.Storage;

namespace Orchardly.ScoreServer.Tests;

/// <summary>The social service's secrets, passwords, settings and seed command: the same whatever the engine, so run on SQLite.</summary>
public class SocialSecurityTests
{
    [Fact]
    public void Codes_are_long_random_and_user_codes_use_only_consonants_that_cannot_be_mistaken()
    {
        var secrets = Enumerable.Range(0, 200).Select(_ => Secrets.NewSecret()).ToList();
        Assert.Equal(200, secrets.Distinct().Count());
        // 32 bytes take 43 Base64 characters and one "=" of padding. The secret comes in the URL
        // form without padding, so both special characters are mapped back and the "=" is added
        // before decoding.
        Assert.All(secrets, t => Assert.Equal(32, Convert.FromBase64String(t.Replace('-', '+').Replace('_', '/') + "=").Length));
        var codes = Enumerable.Range(0, 2000).Select(_ => Secrets.NewUserCode()).ToList();
        Assert.All(codes, c => Assert.Matches("^[BCDFGHJKLMNPQRSTVWXZ]{4}-[BCDFGHJKLMNPQRSTVWXZ]{4}$", c));
        // All 20 letters are drawn (uniformly enough that 16,000 letters show every one).
        Assert.Equal(20, codes.SelectMany(c => c.Replace("-", "")).Distinct().Count());
        foreach (var lookalike in "AEIOUY01258") Assert.DoesNotContain(lookalike, Secrets.UserCodeAlphabet);
        // Normalizing drops the outer spaces and the dash and raises the case. A character outside
        // the alphabet, such as 0, or a ninth letter gives null.
        Assert.Equal("BCDFGHJK", Secrets.NormalizeUserCode(" bcdf-GHJK "));
        Assert.Null(Secrets.NormalizeUserCode("BCDF-GHJ0"));
        Assert.Null(Secrets.NormalizeUserCode("BCDF-GHJKL"));
    }

    [Fact]
    public void Passwords_are_kept_as_salted_pbkdf2_with_600000_rounds_by_default()
    {
        var options = new SocialOptions();
        Assert.Equal(600_000, options.PasswordIterations);
        var passwords = new Passwords(options.PasswordIterations);
        string a = passwords.Hash("the same password"), b = passwords.Hash("the same password");
        Assert.StartsWith("pbkdf2-sha256$600000$", a);
        Assert.NotEqual(a, b);                                   // a salt of each hash's own
        Assert.True(Passwords.Verify("the same password", a));
        Assert.False(Passwords.Verify("the same passwore", a));
        // Only the last four characters change, so the scheme and round count still match and the
        // refusal has to come from the end of the stored text.
        Assert.False(Passwords.Verify("the same password", a[..^4] + "AAA="));
        // A stored value of another scheme verifies as false and does not throw.
        Assert.False(Passwords.Verify("x", "md5$0$$"));
    }

    /// <summary>
    /// Each row spoils one setting beside a good server secret, so the reason looked for belongs to
    /// that setting. Both the ftp address and the plain http one are refused.
    /// </summary>
    [Theory]
    [InlineData("Social:PublicAddress", "ftp://x/", "PublicAddress")]
    [InlineData("Social:PublicAddress", "http://x", "PublicAddress")]
    [InlineData("Social:ClientIds:0", "has space", "ClientIds")]
    [InlineData("Social:PasswordIterations", "1000", "PasswordIterations")]
    [InlineData("Social:DeviceCodeMinutes", "0", "DeviceCodeMinutes")]
    [InlineData("Social:MaxPictureBytes", "99999999", "MaxPictureBytes")]
    public void Bad_social_settings_stop_the_start_with_the_reason(string key, string value, string reason)
    {
        var configuration = new Microsoft.Extensions.Configuration.ConfigurationBuilder()
            .AddInMemoryCollection(new Dictionary<string, string?> { ["ScoreServer:Secret"] = ServerHost.Secret, [key] = value }).Build();
        Assert.Contains(Hosting.ServerSetup.SettingsProblems(configuration), p => p.Contains(reason));
    }

    [Theory]
    [InlineData(new[] { "http://127.0.0.1:5080" }, "http://127.0.0.1:5080/")]
    [InlineData(new[] { "http://0.0.0.0:5080" }, "http://localhost:5080/")]
    [InlineData(new[] { "http://[::]:80" }, "http://localhost/")]
    [InlineData(new[] { "http://+:5080" }, "http://localhost:5080/")]
    [InlineData(new[] { "http://127.0.0.1:0", "https://scores.example:8443" }, "https://scores.example:8443/")]
    [InlineData(new string[0], "http://localhost/")]
    public void Without_a_public_address_links_use_the_address_the_server_listens_on(string[] addresses, string expected)
        => Assert.Equal(expected, SocialHttp.ListeningAddress(addresses));

    [Fact]
    public async Task Names_that_look_like_sql_are_kept_as_they_are_and_login_names_like_it_are_refused()
    {
        await using var s = await SocialServer.Start(new SqliteEngine());
        var id = Secrets.NewAccountId();
        var name = "Robert'); DROP TABLE social_accounts;--";
        Assert.True(await s.Social.CreateAsync(new Account(id, "bobby-" + Ids.New(), name, name), SocialServer.Password, default));
        Assert.Equal(name, (await s.Store.GetAccountAsync(id, default))!.FirstName);
        var user = (await s.StartLogin())["user_code"]!.GetValue<string>();
        // A login name that cannot exist gets the same answer as a wrong password, while the user
        // code itself is a good one.
        Assert.Equal(SocialService.WrongPassword, (await s.Social.SignInAsync(user, "' OR '1'='1", "' OR '1'='1", default)).Problem);
        Assert.Null(Accounts.NormalizeLogin("x' OR 1=1 --"));
    }

    [Fact]
    public async Task The_seed_command_makes_ada_and_her_friends_with_pictures_and_scores()
    {
        var engine = new SqliteEngine();
        // The database is made first because its folder goes to the seed command and the database
        // itself to the server, so both work on the same data.
        await using var db = await engine.NewDatabaseAsync();
        var folder = db.Settings["ScoreServer:DataFolder"]!;
        string[] args = ["seed", "--password", SocialServer.Password, "--ScoreServer:Secret=" + ServerHost.Secret, "--ScoreServer:DataFolder=" + folder, "--Social:PasswordIterations=100000"];
        Assert.Equal(0, await SocialCommands.RunAsync(args));
        // Again: nothing doubles.
        Assert.Equal(0, await SocialCommands.RunAsync(args));
        await using var server = await RunningServer.Start(engine, database: db);
        var social = server.Host.Services.GetService(typeof(SocialService)) as SocialService;
        var ada = (await social!.Store.FindLoginAsync("ada", default))!.Account;
        var friends = await social.Store.FriendsAsync(ada.Id, null, 100, default);
        Assert.Equal(["Ben", "Cleo", "Dev"], friends.Select(f => f.FirstName).Order());
        Assert.All(friends.Append(ada), f => Assert.NotNull(social.Store.GetPictureAsync(f.Id, default).Result));
        Assert.Equal($"{ada.Id}_800_1", await server.Read(ada.Id, 1));
        var ids = string.Join("_", friends.Select(f => f.Id));
        // The ids are joined by "_" in the request and the answer is split at spaces, one entry
        // for each friend who has a score.
        Assert.Equal(3, (await server.Read(ids, 1)).Split(' ').Length);
        Assert.True(Passwords.Verify(SocialServer.Password, (await social.Store.FindLoginAsync("ben", default))!.PasswordHash));
    }
}
