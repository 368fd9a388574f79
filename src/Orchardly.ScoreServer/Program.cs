using Microsoft.Extensions.Options;
using Orchardly.ScoreServer.Hosting;
using Orchardly.ScoreServer.Scores;

// The Orchardly score server. Settings: appsettings.json, then environment variables
// (ScoreServer__Secret, ConnectionStrings__Postgres, ...), then the command line.
var builder = WebApplication.CreateBuilder(args);
builder.AddScoreServer();

var app = builder.Build();
app.UseExceptionHandler(static error => error.Run(static http =>
{
    // A plain line, never the request or the fault's details.
    http.Response.ContentType = "text/plain; charset=utf-8";
    return http.Response.WriteAsync("server error");
}));
app.UseRequestLimits();
app.UseRateLimiter();

app.MapHealth();
app.MapAddScore().RequireRateLimiting(ServerSetup.PerAddress);
app.MapGetScore().RequireRateLimiting(ServerSetup.PerAddress);

try
{
    app.Run();
}
catch (OptionsValidationException e)
{
    return ServerSetup.ExplainFailedStart(e);
}
return 0;

public partial class Program;
