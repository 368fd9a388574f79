/*
 * Walks a player through letting a waiting game in, first by its code and then by signing in or
 * making an account. The GET handlers show either CodeForm or, for a code that is waiting, the
 * request with its form; SignIn and Create take the posts, and the "action" field picks the step.
 * Nothing is kept here between steps: the code, and for a sign-in the login name, travel in the
 * forms, and Again looks the code up anew before it shows a form. SocialService decides the
 * outcome, and the HTML answers go out through Page, which sets their headers.
 */
using System.Text;
using System.Text.Encodings.Web;
using Microsoft.AspNetCore.Antiforgery;

namespace Orchardly.ScoreServer.Social;

/// <summary>
/// The page where a player types the code the game shows and signs in, or makes an account, so
/// that the waiting game gets its login. Its forms carry an antiforgery token (a form posted
/// from another site is refused), every value written into the page is HTML-encoded, the page
/// may not be framed by another site, and sign-ins are rate-limited per address and locked per
/// account after repeated wrong passwords.
/// </summary>
public static class LoginPage
{
    public const string Path = "/device";
    public const string CreatePath = "/device/create";
    public const string StylePath = "/device/style.css";
    /// <summary>
    /// Room for the text fields of a form. The create form also carries a picture, so its limit is
    /// this on top of MaxPictureBytes.
    /// </summary>
    public const long FormBytes = 16 * 1024;

    /// <summary>
    /// Takes two rate limits, so that posts, which try codes and passwords, can be held tighter
    /// than showing a page.
    /// </summary>
    public static void Map(IEndpointRouteBuilder app, string pageLimit, string postLimit)
    {
        Hosting.RequestLimits.AllowBody(Path, _ => FormBytes);
        Hosting.RequestLimits.AllowBody(CreatePath, http => http.RequestServices.GetRequiredService<SocialService>().Options.MaxPictureBytes + FormBytes);
        app.MapGet(Path, ShowSignIn).RequireRateLimiting(pageLimit);
        app.MapPost(Path, SignIn).RequireRateLimiting(postLimit);
        app.MapGet(CreatePath, ShowCreate).RequireRateLimiting(pageLimit);
        app.MapPost(CreatePath, Create).RequireRateLimiting(postLimit);
        app.MapGet(StylePath, (HttpContext http) =>
        {
            // The style is the same for everyone and may be cached by anyone for an hour, so a
            // change to it can take that long to show. The pages themselves are not stored at all.
            http.Response.Headers.CacheControl = "public, max-age=3600";
            return Results.Text(Style, "text/css; charset=utf-8");
        }).RequireRateLimiting(pageLimit);
    }

    /// <summary>
    /// Fits text between tags and inside quoted attributes; null becomes an empty text, so the
    /// forms can pass on fields that were not posted.
    /// </summary>
    static string E(string? s) => HtmlEncoder.Default.Encode(s ?? "");

    const string SignInTitle = "Log in to Orchardly", CreateTitle = "A new Orchardly account";

    // The page asks for the code first and shows who asks for what before any sign-in: the
    // game's address gives the code, a typed one is shown back with its request.
    static async Task<IResult> ShowSignIn(HttpContext http, IAntiforgery antiforgery, SocialService social)
    {
        var code = Code(http.Request.Query["user_code"]);
        // Three cases follow: no usable code gives the empty code form with 200, a code that isn't
        // waiting gives it with the problem and 400, and a waiting one gives the sign-in. A text
        // that can't be normalised counts as no code, so it brings no error.
        var grant = code.Length > 0 ? await social.WaitingLoginAsync(code, http.RequestAborted) : null;
        return grant == null
            ? Page(http, SignInTitle, CodeForm(http, antiforgery, Path, code, code.Length > 0 ? SocialService.WrongCode : null), code.Length > 0 ? 400 : 200)
            : Page(http, SignInTitle, SignInForm(http, antiforgery, social, grant, code, "", null));
    }

    static async Task<IResult> ShowCreate(HttpContext http, IAntiforgery antiforgery, SocialService social)
    {
        // The same cases as in ShowSignIn, but the code form posts to CreatePath, so that the
        // player stays on the way to a new account.
        var code = Code(http.Request.Query["user_code"]);
        var grant = code.Length > 0 ? await social.WaitingLoginAsync(code, http.RequestAborted) : null;
        return grant == null
            ? Page(http, CreateTitle, CodeForm(http, antiforgery, CreatePath, code, code.Length > 0 ? SocialService.WrongCode : null), code.Length > 0 ? 400 : 200)
            : Page(http, CreateTitle, CreateForm(http, antiforgery, social, grant, code, "", "", "", null));
    }

    // A code from the address is shown again only in its own alphabet.
    static string Code(Microsoft.Extensions.Primitives.StringValues v)
        => v.Count == 1 ? Code(v[0]) : "";

    /// <summary>
    /// Brings the spellings NormalizeUserCode accepts to one: the first four characters, a dash,
    /// the rest. The slices need at least four characters. Null from it becomes "", which callers
    /// take as no code.
    /// </summary>
    static string Code(string? typed) => Secrets.NormalizeUserCode(typed) is { } c ? c[..4] + "-" + c[4..] : "";

    /// <summary>The page again for a code: with its request and the form when it is waiting, else the code's own form saying so.</summary>
    static async Task<IResult> Again(HttpContext http, IAntiforgery antiforgery, SocialService social, bool create, string? typed, Func<Storage.DeviceGrant, string, string> form, int status, string? login = null)
    {
        // The code is looked up on each answer because the login may have stopped waiting since
        // the last page. The given status is used when it still waits; otherwise the answer is
        // 400, whatever the caller asked for. The form callback gets the tidied code, not the
        // typed one.
        var code = Code(typed);
        var grant = code.Length > 0 ? await social.WaitingLoginAsync(code, http.RequestAborted) : null;
        var title = create ? CreateTitle : SignInTitle;
        // The login name typed so far is kept for the page after the code.
        if (grant == null) return Page(http, title, CodeForm(http, antiforgery, create ? CreatePath : Path, code, SocialService.WrongCode, login), 400);
        return Page(http, title, form(grant, code), status);
    }

    static async Task<IResult> SignIn(HttpContext http, IAntiforgery antiforgery, SocialService social)
    {
        var form = await SocialHttp.ReadForm(http);
        if (form == null) return Refused(http, "The form could not be read.");
        // Must stay ahead of the actions below: denying and signing in both change what the
        // waiting game gets, and another site could otherwise post them in the player's name.
        if (!await Valid(http, antiforgery)) return Refused(http, "This form did not come from this page. Open the page again and try once more.");
        var code = SocialHttp.One(form, "user_code");
        var login = SocialHttp.One(form, "login");
        var action = SocialHttp.One(form, "action");
        // This step changes nothing: it shows who asks and for what, so the player sees the
        // request before giving a password.
        if (action == "next")
            return await Again(http, antiforgery, social, false, code, (g, c) => SignInForm(http, antiforgery, social, g, c, login, null), 200, login);
        // Denying needs no password, the waiting code is enough. False from DenyAsync is answered
        // as a wrong code.
        if (action == "deny")
        {
            if (!await social.DenyAsync(code, http.RequestAborted))
                return Page(http, SignInTitle, CodeForm(http, antiforgery, Path, Code(code), SocialService.WrongCode, login), 400);
            return Page(http, "Not allowed", "<p id=\"done\">The game was not let in. You can close this page.</p>");
        }
        // A post with any other action, or none, is taken as a sign-in. The address goes along so
        // that attempts can be counted by where they come from.
        var outcome = await social.SignInAsync(code, login, SocialHttp.One(form, "password"), http.Connection.RemoteIpAddress, http.RequestAborted);
        // The login name is filled in again but the password is not, so it must be typed anew. The
        // answer is 401 while the code waits and 400 from Again once it doesn't.
        if (outcome.Problem != null)
            return await Again(http, antiforgery, social, false, code, (g, c) => SignInForm(http, antiforgery, social, g, c, login, outcome.Problem), 401, login);
        // Relies on PageOutcome holding an account whenever it has no problem.
        return Done(http, outcome.Account!);
    }

    static async Task<IResult> Create(HttpContext http, IAntiforgery antiforgery, SocialService social)
    {
        var form = await SocialHttp.ReadForm(http, social.Options.MaxPictureBytes + 1);
        if (form == null) return Refused(http, "The form could not be read (a picture may be too large).");
        if (!await Valid(http, antiforgery)) return Refused(http, "This form did not come from this page. Open the page again and try once more.");
        var code = SocialHttp.One(form, "user_code");
        // The create_account button has no name, so its post carries no action and goes on to the
        // fields below.
        if (SocialHttp.One(form, "action") == "next")
            return await Again(http, antiforgery, social, true, code, (g, c) => CreateForm(http, antiforgery, social, g, c, "", "", "", null), 200);
        var login = SocialHttp.One(form, "login");
        var first = SocialHttp.One(form, "first_name");
        var name = SocialHttp.One(form, "name");
        // Holds the first problem found: the later checks use ??=, so differing passwords are
        // reported before anything about the picture.
        string? problem = null;
        var password = SocialHttp.One(form, "password");
        if (password != SocialHttp.One(form, "password_again")) problem = "The two passwords differ.";
        byte[]? picture = null;
        // An empty file counts as no picture and leaves it null, since the field is optional.
        if (form.Files.Count > 1) problem ??= "Give one picture at most.";
        else if (form.Files.Count == 1 && form.Files[0].Length > 0)
        {
            var file = form.Files[0];
            if (file.Name != "picture" || file.Length > social.Options.MaxPictureBytes) problem ??= $"The picture is larger than {social.Options.MaxPictureBytes / 1024} KB.";
            else
            {
                // Copied into memory after the size check, so this holds at most MaxPictureBytes.
                using var bytes = new MemoryStream();
                await file.CopyToAsync(bytes, http.RequestAborted);
                picture = bytes.ToArray();
            }
        }
        // With a problem found here the service is not called and no account is made; wrapping the
        // text in a PageOutcome lets both kinds of failure take the one path below.
        var outcome = problem == null ? await social.CreateAccountAsync(code, login, first, name, password, picture, http.RequestAborted) : new PageOutcome(null, problem);
        // Login and names are filled in again. Passwords are left out of the page, and a browser
        // lets no page preset a file field, so both must be given again.
        if (outcome.Problem != null)
            return await Again(http, antiforgery, social, true, code, (g, c) => CreateForm(http, antiforgery, social, g, c, login, first, name, outcome.Problem), 400);
        return Done(http, outcome.Account!);
    }

    static async Task<bool> Valid(HttpContext http, IAntiforgery antiforgery)
    {
        // Compares the token in the form with the one in the cookie that Token had stored, and
        // turns the exception for a mismatch or a missing one into false.
        try
        {
            await antiforgery.ValidateRequestAsync(http);
            return true;
        }
        catch (AntiforgeryValidationException) { return false; }
    }

    /// <summary>
    /// Page inserts its body as it is, so the player's names are encoded here.
    /// </summary>
    static IResult Done(HttpContext http, Storage.Account a)
        => Page(http, "You are logged in", $"<p id=\"done\">Hello, {E(a.FirstName)}! The game is logged in as {E(a.Name)}: go back to it, it goes on by itself.</p>");

    /// <summary>
    /// Both forms are refused through this, so a failed account form also leads back to the sign-in
    /// and its fields are lost.
    /// </summary>
    static IResult Refused(HttpContext http, string why) => Page(http, SignInTitle, $"<p class=\"problem\" id=\"problem\">{E(why)}</p><p><a href=\"{Path}\">Back to the login</a></p>", 400);

    static string Token(HttpContext http, IAntiforgery antiforgery)
    {
        // Stores the cookie half of the token pair in the response headers, so it has to run
        // before any of the body is sent. It does, as the forms are built as strings first.
        var tokens = antiforgery.GetAndStoreTokens(http);
        return $"<input type=\"hidden\" name=\"{E(tokens.FormFieldName)}\" value=\"{E(tokens.RequestToken)}\">";
    }

    static string Problem(string? problem) => problem == null ? "" : $"<p class=\"problem\" id=\"problem\">{E(problem)}</p>";

    /// <summary>The first step: the code alone, whose request the next page shows.</summary>
    static string CodeForm(HttpContext http, IAntiforgery antiforgery, string path, string? code, string? problem, string? login = null) => $"""
        <p>Type the code the game shows.</p>
        {Problem(problem)}
        <form method="post" action="{path}">
          {Token(http, antiforgery)}
          {(string.IsNullOrEmpty(login) ? "" : $"<input type=\"hidden\" name=\"login\" value=\"{E(login)}\">")}
          <label for="user_code">Code</label>
          <input id="user_code" name="user_code" value="{E(code)}" autocomplete="off" autocapitalize="characters" spellcheck="false" maxlength="12" required>
          <button id="next" type="submit" name="action" value="next">Next</button>
        </form>
        {(path == Path ? $"<p>No account yet? <a id=\"create\" href=\"{CreatePath}\">Make one</a>.</p>" : $"<p><a href=\"{Path}\">I have an account</a></p>")}
        """;

    /// <summary>Which game asks, and what it may do with the login: shown before the player lets it in.</summary>
    static string Request(SocialService social, Storage.DeviceGrant grant, string code)
    {
        // Scopes are one text parted by spaces: "user_friends publish_actions" gives two items.
        // Each shows its description and keeps the raw name in data-scope.
        var what = new StringBuilder();
        foreach (var scope in grant.Scope.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            what.Append($"<li data-scope=\"{E(scope)}\">{E(Scopes.Describe(scope))}</li>");
        // When the name is the id itself, the id is not printed a second time in brackets.
        var client = social.ClientName(grant.ClientId);
        return $"""
            <section id="request">
            <p><strong id="client">{E(client)}</strong>{(client == grant.ClientId ? "" : $" ({E(grant.ClientId)})")} asks for your login with the code <strong id="code">{E(code)}</strong>. It may:</p>
            <ul id="scopes">{what}</ul>
            <p>Only go on if you started this login in the game yourself.</p>
            </section>
            """;
    }

    /// <summary>
    /// The order of the buttons matters: pressing Enter uses the first submit button, so signing in
    /// must come before denying. The deny button has formnovalidate because the login field is
    /// required and would otherwise block it. In the link the code is escaped for the address first
    /// and for HTML second.
    /// </summary>
    static string SignInForm(HttpContext http, IAntiforgery antiforgery, SocialService social, Storage.DeviceGrant grant, string code, string? login, string? problem) => $"""
        {Request(social, grant, code)}
        {Problem(problem)}
        <form method="post" action="{Path}">
          {Token(http, antiforgery)}
          <input type="hidden" id="user_code" name="user_code" value="{E(code)}">
          <label for="login">Login name</label>
          <input id="login" name="login" value="{E(login)}" autocomplete="username" maxlength="32" required>
          <label for="password">Password</label>
          <input id="password" name="password" type="password" autocomplete="current-password" maxlength="{Passwords.MaxLength}">
          <button id="signin" type="submit" name="action" value="signin">Sign in and let the game in</button>
          <button id="deny" class="quiet" type="submit" name="action" value="deny" formnovalidate>Do not let it in</button>
        </form>
        <p>No account yet? <a id="create" href="{CreatePath}?user_code={E(Uri.EscapeDataString(code))}">Make one</a>.</p>
        """;

    /// <summary>
    /// The multipart enctype is needed for the picture: without it a browser sends the file's name
    /// and not its bytes. The maxlength values bind the browser alone, so they can't replace checks
    /// on the server.
    /// </summary>
    static string CreateForm(HttpContext http, IAntiforgery antiforgery, SocialService social, Storage.DeviceGrant grant, string code, string? login, string? first, string? name, string? problem) => $"""
        {Request(social, grant, code)}
        <p>Make an account for the game's friends board; it lets the game in.</p>
        {Problem(problem)}
        <form method="post" action="{CreatePath}" enctype="multipart/form-data">
          {Token(http, antiforgery)}
          <input type="hidden" id="user_code" name="user_code" value="{E(code)}">
          <label for="login">Login name (3 to 32 letters, digits, '.', '_' or '-')</label>
          <input id="login" name="login" value="{E(login)}" autocomplete="username" maxlength="32" required>
          <label for="first_name">First name (your friends see it)</label>
          <input id="first_name" name="first_name" value="{E(first)}" maxlength="{Accounts.MaxFirstName}" required>
          <label for="name">Full name</label>
          <input id="name" name="name" value="{E(name)}" maxlength="{Accounts.MaxName}">
          <label for="password">Password (at least {Passwords.MinLength} characters)</label>
          <input id="password" name="password" type="password" autocomplete="new-password" maxlength="{Passwords.MaxLength}" required>
          <label for="password_again">The password again</label>
          <input id="password_again" name="password_again" type="password" autocomplete="new-password" maxlength="{Passwords.MaxLength}" required>
          <label for="picture">Picture (PNG or JPEG, optional)</label>
          <input id="picture" name="picture" type="file" accept="image/png,image/jpeg">
          <button id="create_account" type="submit">Make the account and let the game in</button>
        </form>
        <p><a href="{Path}?user_code={E(Uri.EscapeDataString(code))}">I have an account</a></p>
        """;

    /// <summary>
    /// The title is encoded here but the body is taken as finished HTML, so whoever builds a body
    /// must pass each outside value through E.
    /// </summary>
    static IResult Page(HttpContext http, string title, string body, int status = 200)
    {
        // The body was built before this call, and making its antiforgery token may already have
        // set framing and cache headers. Assigning replaces those values, so the stricter ones
        // here win.
        var h = http.Response.Headers;
        // With 'none' as the default no script runs, and styles load from this site's own address
        // alone. Inline scripts or style attributes added to a form would be ignored, which is why
        // the style has a route of its own.
        h.ContentSecurityPolicy = "default-src 'none'; style-src 'self'; img-src 'self'; form-action 'self'; frame-ancestors 'none'; base-uri 'none'";
        h.XFrameOptions = "DENY";
        h["Referrer-Policy"] = "no-referrer";
        h.XContentTypeOptions = "nosniff";
        // Pages hold a login code and a form token, so no cache or history should keep a copy.
        h.CacheControl = "no-store";
        var html = new StringBuilder();
        html.Append($"""
            <!DOCTYPE html>
            <html lang="en">
            <head>
            <meta charset="utf-8">
            <meta name="viewport" content="width=device-width, initial-scale=1">
            <title>{E(title)}</title>
            <link rel="stylesheet" href="{StylePath}">
            </head>
            <body>
            <main>
            <h1>{E(title)}</h1>
            {body}
            </main>
            </body>
            </html>
            """);
        return Results.Text(html.ToString(), "text/html; charset=utf-8", statusCode: status);
    }

    /// <summary>
    /// The selectors rely on ids and classes in the forms above, so rename them together. Upper
    /// case on #user_code changes the look alone: the browser posts the letters as typed, and Code
    /// tidies them.
    /// </summary>
    const string Style = """
        body { margin: 0; background: #f3f7ea; color: #603454; font: 17px/1.45 system-ui, sans-serif; }
        main { max-width: 26rem; margin: 2.5rem auto; padding: 1.5rem 2rem; background: #fffaf0; border-radius: 1.2rem; box-shadow: 0 0.3rem 1.2rem #6034541f; }
        h1 { font-size: 1.5rem; margin: 0 0 0.8rem; }
        label { display: block; margin: 0.8rem 0 0.2rem; font-weight: 600; }
        input { box-sizing: border-box; width: 100%; padding: 0.55rem 0.7rem; border: 2px solid #e6c9d8; border-radius: 0.6rem; font: inherit; }
        #user_code { font-size: 1.4rem; letter-spacing: 0.15em; text-transform: uppercase; }
        button { display: block; width: 100%; margin-top: 1.2rem; padding: 0.7rem; border: 0; border-radius: 0.8rem; background: #4caf50; color: #fff; font: inherit; font-weight: 700; cursor: pointer; }
        button.quiet { background: #e6c9d8; color: #603454; margin-top: 0.6rem; }
        .problem { padding: 0.6rem 0.8rem; background: #ffe3e8; border-radius: 0.6rem; color: #a8324a; }
        a { color: #2e7d32; }
        #request { padding: 0.6rem 0.9rem; background: #eef6e0; border-radius: 0.6rem; }
        #request ul { margin: 0.3rem 0; padding-left: 1.3rem; }
        """;
}
