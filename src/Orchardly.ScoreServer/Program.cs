using Orchardly.ScoreServer.Hosting;
using Orchardly.ScoreServer.Scores;
using Orchardly.ScoreServer.Social;

// The Orchardly score server. Settings: appsettings.json, then environment variables
// (ScoreServer__Secret, ConnectionStrings__Postgres, ...), then the command line.
// "seed" and "events" are commands of the social service (SocialCommands.cs).
if (SocialCommands.Names.Contains(args.FirstOrDefault())) return await SocialCommands.RunAsync(args);
var builder = WebApplication.CreateBuilder(args);
// Wrong settings (no secret, for one) stop the start here, with the reasons.
if (ServerSetup.SettingsProblems(builder.Configuration) is { Count: > 0 } problems) return ServerSetup.ExplainFailedStart(problems);
builder.AddScoreServer();
builder.AddSocialService();
builder.Services.AddDailyBoard();

var app = builder.Build();
app.UseExceptionHandler(static error => error.Run(static http =>
{
    // A plain line, never the request or the fault's details.
    http.Response.ContentType = "text/plain; charset=utf-8";
    return http.Response.WriteAsync("server error");
}));
app.UseClusterFront();
app.UseStoreOutage();
app.UseRequestLimits();
app.UseRateLimiter();

app.MapHealth();
app.MapAddScore().RequireRateLimiting(ServerSetup.PerAddress);
app.MapGetScore().RequireRateLimiting(ServerSetup.PerAddress);
app.MapSocial(ServerSetup.PerAddress);
app.MapDaily(ServerSetup.PerAddress);

try
{
    app.Run();
}
catch (Exception e) when (ServerSetup.IsStoreFailure(e))
{
    // The database cannot be reached, opened or brought up to date: say so and stop.
    return ServerSetup.ExplainFailedStart([e.Message]);
}
return 0;

public partial class Program;
