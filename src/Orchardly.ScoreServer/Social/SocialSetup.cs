/*
 * Registers the social service's parts in the container and later maps its routes, in two calls.
 * AddSocialService must run before the app is built, as it fills the service collection; MapSocial
 * runs on the built app. The two share the LoginPosts name, under which the first adds a
 * rate-limit policy and the second hands it to the login page. At start, a hosted check logs a
 * warning if no public address is configured.
 */
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.Options;

namespace Orchardly.ScoreServer.Social;

/// <summary>The social service's settings, rules, antiforgery and limits, and its routes.</summary>
public static class SocialSetup
{
    /// <summary>The login page's form posts, per remote address.</summary>
    public const string LoginPosts = "login-posts";

    public static WebApplicationBuilder AddSocialService(this WebApplicationBuilder builder)
    {
        var services = builder.Services;
        // Validation runs at start, so settings the validator refuses stop the server then instead
        // of failing a later request.
        services.AddOptions<SocialOptions>().Bind(builder.Configuration.GetSection(SocialOptions.Section)).ValidateOnStart();
        services.AddSingleton<IValidateOptions<SocialOptions>, SocialOptionsValidator>();
        // Tests put a clock of their own in its place.
        services.AddSingleton(TimeProvider.System);
        services.AddSingleton<SocialService>();
        services.AddHostedService<AddressCheck>();
        services.AddAntiforgery(o =>
        {
            o.Cookie.Name = "orchardly-form";
            o.Cookie.HttpOnly = true;
            o.Cookie.SameSite = SameSiteMode.Strict;
            // Browsers send the cookie only under this path, so a form served elsewhere would fail
            // its antiforgery check.
            o.Cookie.Path = LoginPage.Path;
            o.FormFieldName = "form_token";
            // With no header name, the token is read from the form field alone.
            o.HeaderName = null;
        });
        services.Configure<RateLimiterOptions>(o => o.AddPolicy(LoginPosts, http =>
        {
            // Resolved per request, because the container does not exist yet when the policy is
            // registered.
            var s = http.RequestServices.GetRequiredService<IOptions<SocialOptions>>().Value;
            return Hosting.ServerSetup.PerAddressWindow(http, LoginPosts, s.LoginPermitLimit, s.LoginWindowSeconds);
        }));
        return builder;
    }

    public static void MapSocial(this IEndpointRouteBuilder app, string perAddress)
    {
        DeviceRoutes.Map(app, perAddress);
        GraphRoutes.Map(app, perAddress);
        LoginPage.Map(app, perAddress, LoginPosts);
    }

    /// <summary>Says at start where the login page's links point when no public address is set.</summary>
    sealed class AddressCheck(IServer server, IHostApplicationLifetime life, IOptions<SocialOptions> options, ILogger<AddressCheck> log) : IHostedService
    {
        public Task StartAsync(CancellationToken cancel)
        {
            // Null and empty both count as unset. The warning waits for ApplicationStarted because
            // the server's addresses are final only once it listens: with port 0, the real port is
            // unknown before that.
            if (string.IsNullOrEmpty(options.Value.PublicAddress))
                life.ApplicationStarted.Register(() => log.LogWarning(
                    "Social:PublicAddress is not set: the login page and the pictures are given under {Address}, the server's own address; behind a proxy, set it to the address players reach",
                    SocialHttp.ListeningAddress(server.Features.Get<IServerAddressesFeature>()?.Addresses)));
            return Task.CompletedTask;
        }

        public Task StopAsync(CancellationToken cancel) => Task.CompletedTask;
    }
}
