/*
 * Serves a player's profile, friends, picture and app events, with SocialService and its Store
 * holding the data; the class keeps no state between requests. Map binds the paths to handlers,
 * which return an error at the first failed check. The reading handlers check the query, then the
 * token, then, where the path holds an id, whose data is asked for, and read that data last, while
 * the posting ones check the token before they read the body. Friends pages with cursors that
 * MakeCursor writes and Cursor reads back, and PictureData writes links that lead back to Picture.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Options;
using Orchardly.ScoreServer.Storage;

namespace Orchardly.ScoreServer.Social;

/// <summary>
/// The Graph queries the game makes, under /graph: the player ("/me"), the player's friends
/// ("/me/friends") and profile pictures ("/{id}/picture"), plus uploading one's own picture and
/// the app events. Uploading a picture, which friends see, needs publish_actions; the friends need
/// user_friends. Each needs a bearer token and answers only for the token's own player: the
/// player's own data, and of others only what a friend may see (name and picture).
/// </summary>
public static class GraphRoutes
{
    /// <summary>
    /// The links built in Friends and PictureData spell "graph/" out themselves, so a new prefix
    /// must be changed there too.
    /// </summary>
    public const string Prefix = "/graph";
    /// <summary>
    /// Friends asks the store for one row more than the limit, so the largest page reads up to 101
    /// rows.
    /// </summary>
    public const int MaxFriendsPage = 100, DefaultFriendsPage = 25;
    /// <summary>
    /// These full paths key the body limits, while the routes in Map are written relative to the
    /// group; both spellings must name the same path or the limit misses its route.
    /// </summary>
    public const string MePicturePath = Prefix + "/me/picture", EventsPath = Prefix + "/me/app_events";

    public static void Map(IEndpointRouteBuilder app, string rateLimit)
    {
        // The size comes from the options of the request's own services, so the limit here and the
        // count in UploadPicture follow the same setting.
        Hosting.RequestLimits.AllowBody(MePicturePath, http => http.RequestServices.GetRequiredService<IOptions<SocialOptions>>().Value.MaxPictureBytes);
        Hosting.RequestLimits.AllowBody(EventsPath, _ => 8 * 1024);
        // The rate limit sits on the group, so a route mapped on g gets it without asking, and one
        // mapped on app would not.
        var g = app.MapGroup(Prefix).RequireRateLimiting(rateLimit);
        g.MapGet("/{id}", Profile);
        g.MapGet("/{id}/friends", Friends);
        g.MapGet("/{id}/picture", Picture);
        // The posting routes have a literal "me" and no id, so there is no path for writing to
        // another player's account.
        g.MapPost("/me/picture", UploadPicture);
        g.MapPost("/me/app_events", AddEvent);
        g.MapGet("/me/app_events", ListEvents);
    }

    /// <summary>"me", or the caller's own id: anything else is another player.</summary>
    static bool IsSelf(string id, TokenGrant caller) => id == "me" || id == caller.UserId;

    /// <summary>
    /// The first number is the HTTP status, the second the Graph error code in the body. The
    /// message repeats the code as "(#200)" by hand, so the two must be changed together.
    /// </summary>
    static IResult NotYours() => SocialHttp.GraphError(403, 200, "(#200) A token reads only its own player's data");

    /// <summary>A picture for friends to see needs publish_actions, the friends need user_friends.</summary>
    static IResult NotGranted(string scope) => SocialHttp.GraphError(403, 200, "(#200) The login did not grant " + scope);

    static IResult NotFound() => SocialHttp.GraphError(404, 803, "(#803) Some of the aliases you requested do not exist");

    static async Task<IResult> Profile(HttpContext http, string id, SocialService social)
    {
        // The query is checked before anything is looked up, the token too.
        if (Only(http.Request.Query, "fields") is { } extra) return extra;
        // Parse returns the problem as text, or null when the fields are good and the out value
        // may be used.
        if (GraphFields.Parse(SocialHttp.One(http.Request.Query, "fields"), out var fields) is { } problem) return SocialHttp.GraphError(400, 100, problem);
        var caller = await SocialHttp.Caller(http, social);
        if (caller == null) return SocialHttp.NotAuthorized(http, "An active access token must be used to query information about the current user.");
        if (!IsSelf(id, caller)) return NotYours();
        // A token can outlive its account, so a missing account is answered like a missing token
        // and not as a 404.
        var me = await social.Store.GetAccountAsync(caller.UserId, http.RequestAborted);
        if (me == null) return SocialHttp.NotAuthorized(http, "The player of this token is gone.");
        return SocialHttp.Json(await Describe(http, social, me, fields));
    }

    static async Task<IResult> Friends(HttpContext http, string id, SocialService social)
    {
        var q = http.Request.Query;
        if (Only(q, "fields", "limit", "after") is { } extra) return extra;
        if (GraphFields.Parse(SocialHttp.One(q, "fields"), out var fields) is { } problem) return SocialHttp.GraphError(400, 100, problem);
        // The default stands when no limit is given; otherwise TryParse overwrites it.
        // NumberStyles.None takes digits alone, so "+5", "-1" and " 5" are refused, as is a number
        // too large for an int.
        int limit = DefaultFriendsPage;
        var limitText = SocialHttp.One(q, "limit");
        if (limitText != null && (!int.TryParse(limitText, NumberStyles.None, CultureInfo.InvariantCulture, out limit) || limit is < 1 or > MaxFriendsPage))
            return SocialHttp.GraphError(400, 100, $"(#100) limit must be a whole number from 1 to {MaxFriendsPage}");
        string? after = null;
        var afterText = SocialHttp.One(q, "after");
        // Cursor gives null for a text it can't decode, which here means a 400; without the
        // parameter after stays null and the list starts at its beginning.
        if (afterText != null && (after = Cursor(afterText)) == null) return SocialHttp.GraphError(400, 100, "(#100) after is not a cursor of this list");
        var caller = await SocialHttp.Caller(http, social);
        if (caller == null) return SocialHttp.NotAuthorized(http, "An active access token must be used to query the friends of the current user.");
        if (!IsSelf(id, caller)) return NotYours();
        if (!Scopes.Has(caller.Scope, Scopes.UserFriends)) return NotGranted(Scopes.UserFriends);

        // One extra row tells whether another page exists without a second query: with limit 25,
        // 26 rows mean there is more and the 26th is not shown, while 25 rows or fewer are the
        // end.
        var page = await social.Store.FriendsAsync(caller.UserId, after, limit + 1, http.RequestAborted);
        bool more = page.Count > limit;
        var data = new JsonArray();
        // Friends are described one after another, and with the picture field each costs a store
        // query of its own, so a page of 100 makes 100 of them.
        foreach (var f in page.Take(limit)) data.Add(await Describe(http, social, f, fields));
        var result = new JsonObject { ["data"] = data };
        if (data.Count > 0)
        {
            // The last friend shown is at limit - 1 when the extra row came, else at the end: 26
            // rows with limit 25 give index 24, 7 rows give index 6. An empty list has no such
            // friend, hence the check above and no "paging" in the answer.
            var paging = new JsonObject { ["cursors"] = new JsonObject { ["before"] = MakeCursor(page[0].Id), ["after"] = MakeCursor(page[Math.Min(limit, page.Count) - 1].Id) } };
            if (more)
            {
                // The next page starts from the last friend shown, not from the extra row, which
                // would otherwise be skipped. The link carries no token, so the game must send its
                // Authorization header again. The cursor is already fit for an address, but the
                // fields are the caller's text and need escaping.
                var next = SocialHttp.PublicAddress(http) + "graph/me/friends?limit=" + limit + "&after=" + MakeCursor(page[limit - 1].Id);
                if (SocialHttp.One(q, "fields") is { } f) next += "&fields=" + Uri.EscapeDataString(f);
                paging["next"] = next;
            }
            result["paging"] = paging;
        }
        // The total covers the whole friends list and not this page. It is a separate query, so it
        // can differ from the rows if the list changes in between.
        result["summary"] = new JsonObject { ["total_count"] = await social.Store.FriendCountAsync(caller.UserId, http.RequestAborted) };
        return SocialHttp.Json(result);
    }

    static async Task<IResult> Picture(HttpContext http, string id, SocialService social)
    {
        var q = http.Request.Query;
        // "g" is the empty field the game's picture query always starts with.
        if (Only(q, "g", "width", "height", "type", "redirect") is { } extra) return extra;
        // Zero stands for a side that was not given; GraphFields.Size settles the final numbers
        // from both sides and the type.
        int width = 0, height = 0;
        if (SocialHttp.One(q, "width") is { } w && !GraphFields.Side(w, out width)) return SocialHttp.GraphError(400, 100, $"(#100) width must be a whole number from 1 to {GraphFields.MaxSide}");
        if (SocialHttp.One(q, "height") is { } h && !GraphFields.Side(h, out height)) return SocialHttp.GraphError(400, 100, $"(#100) height must be a whole number from 1 to {GraphFields.MaxSide}");
        var type = SocialHttp.One(q, "type");
        if (type != null && !GraphFields.IsPictureType(type)) return SocialHttp.GraphError(400, 100, "(#100) type must be small, normal, album, large or square");
        var redirect = SocialHttp.One(q, "redirect");
        // The match is exact, so "True" is refused. Leaving redirect out, "true" and "1" all send
        // the picture's bytes straight away; "false" and "0" choose the JSON description.
        if (redirect is not (null or "true" or "false" or "1" or "0")) return SocialHttp.GraphError(400, 100, "(#100) redirect must be true or false");
        var caller = await SocialHttp.Caller(http, social);
        if (caller == null) return SocialHttp.NotAuthorized(http, "An active access token must be used to read a picture.");

        // Unlike the profile and the friends list, this id may be another player's, so it is
        // resolved first and checked against the friendship next.
        string target = id == "me" ? caller.UserId : id;
        // Of other players, only friends' pictures, and only for a login that may see the
        // friends: without user_friends every other player is "not there" alike, so the answer
        // does not tell a friend from a stranger.
        if (target != caller.UserId && (!Scopes.Has(caller.Scope, Scopes.UserFriends) || !Secrets.IsAccountId(target)
            || !await social.Store.AreFriendsAsync(caller.UserId, target, http.RequestAborted))) return NotFound();
        var picture = await social.Store.GetPictureAsync(target, http.RequestAborted);
        // The size goes into the JSON answer alone: the bytes below are sent as stored, without
        // scaling.
        var (pw, ph) = GraphFields.Size(width, height, type);
        if (redirect is "false" or "0")
            return SocialHttp.Json(new JsonObject { ["data"] = PictureData(http, target, pw, ph, picture == null) });
        // The answer depends on who asks, so shared caches must not keep it. The caller's own
        // cache may for 300 seconds, so a new picture can take five minutes to show.
        http.Response.Headers.CacheControl = "private, max-age=300";
        http.Response.Headers.XContentTypeOptions = "nosniff";
        return picture == null ? Results.Bytes(Pictures.Silhouette, Pictures.Png) : Results.Bytes(picture.Bytes, picture.ContentType);
    }

    static async Task<IResult> UploadPicture(HttpContext http, SocialService social)
    {
        var caller = await SocialHttp.Caller(http, social);
        if (caller == null) return SocialHttp.NotAuthorized(http, "An active access token must be used to change a picture.");
        if (!Scopes.Has(caller.Scope, Scopes.PublishActions)) return NotGranted(Scopes.PublishActions);
        // The whole header is compared, so a parameter after the type, or other casing, is refused
        // too. This and the scope are checked before the body is read.
        if (http.Request.ContentType is not (Pictures.Png or Pictures.Jpeg)) return SocialHttp.GraphError(400, 100, "(#100) send the picture as image/png or image/jpeg");
        int max = social.Options.MaxPictureBytes;
        using var body = new MemoryStream();
        var buffer = new byte[16 * 1024];
        int n;
        // Two guards give the same 413: the count in the loop, and the server's own body limit,
        // which ends the read with BadHttpRequestException. The count is checked after each write,
        // so the stream can pass max by at most one buffer of 16 KB.
        try
        {
            while ((n = await http.Request.Body.ReadAsync(buffer, http.RequestAborted)) > 0)
            {
                body.Write(buffer, 0, n);
                if (body.Length > max) return SocialHttp.GraphError(413, 100, $"(#100) the picture is larger than {max / 1024} KB");
            }
        }
        catch (BadHttpRequestException) { return SocialHttp.GraphError(413, 100, $"(#100) the picture is larger than {max / 1024} KB"); }
        // The declared type is not handed on: SetPictureAsync gets the bytes alone and returns a
        // problem as text, or null when the picture was taken.
        if (await social.SetPictureAsync(caller.UserId, body.ToArray(), http.RequestAborted) is { } problem) return SocialHttp.GraphError(400, 100, "(#100) " + problem);
        return SocialHttp.Json(new JsonObject { ["success"] = true });
    }

    /// <summary>
    /// MaxEventName also bounds the parameters' names. The message in CleanParameters spells its
    /// "10" out, so change it along with MaxParameters.
    /// </summary>
    public const int MaxEventName = 40, MaxParameters = 10, MaxParameterText = 100;

    static async Task<IResult> AddEvent(HttpContext http, SocialService social)
    {
        var caller = await SocialHttp.Caller(http, social);
        if (caller == null) return SocialHttp.NotAuthorized(http, "An active access token must be used to record an event.");
        // App events are the game's notes on its own player, kept for that player alone and shown
        // to nobody else: any login of the player may send them (the game's login asks only for
        // reading), unlike a picture, which friends see.
        var form = await SocialHttp.ReadForm(http);
        if (form == null) return SocialHttp.GraphError(400, 100, "(#100) send event, value and parameters as a form");
        var name = SocialHttp.One(form, "event");
        if (!IsEventName(name)) return SocialHttp.GraphError(400, 100, $"(#100) event must be 1 to {MaxEventName} letters, digits or '_'");
        double? value = null;
        // ContainsKey tells a missing value, stored as null, from an empty one, which fails to
        // parse and gets a 400.
        if (form.ContainsKey("value"))
        {
            var text = SocialHttp.One(form, "value");
            // Float style takes "-2.5" and "1e3", but TryParse also takes "NaN" and "Infinity".
            // NaN would pass the comparison with 1e12, so IsFinite is needed beside it.
            if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !double.IsFinite(v) || Math.Abs(v) > 1e12)
                return SocialHttp.GraphError(400, 100, "(#100) value must be a number");
            value = v;
        }
        var parameters = "{}";
        if (form.ContainsKey("parameters") && CleanParameters(SocialHttp.One(form, "parameters"), out parameters) is { } problem)
            return SocialHttp.GraphError(400, 100, "(#100) " + problem);
        // The name is not null here, since IsEventName refuses null.
        await social.AddEventAsync(caller.UserId, name!, value, parameters, http.RequestAborted);
        return SocialHttp.Json(new JsonObject { ["success"] = true });
    }

    static async Task<IResult> ListEvents(HttpContext http, SocialService social)
    {
        if (Only(http.Request.Query, "limit") is { } extra) return extra;
        int limit = 25;
        // No scope is asked for: a player's token is enough to read that player's events.
        if (SocialHttp.One(http.Request.Query, "limit") is { } l && (!int.TryParse(l, NumberStyles.None, CultureInfo.InvariantCulture, out limit) || limit is < 1 or > 100))
            return SocialHttp.GraphError(400, 100, "(#100) limit must be a whole number from 1 to 100");
        var caller = await SocialHttp.Caller(http, social);
        if (caller == null) return SocialHttp.NotAuthorized(http, "An active access token must be used to read events.");
        var data = new JsonArray();
        foreach (var e in await social.Store.EventsAsync(caller.UserId, limit, http.RequestAborted)) data.Add(Describe(e));
        return SocialHttp.Json(new JsonObject { ["data"] = data });
    }

    /// <summary>
    /// Parameters are stored as JSON text and parsed again, so they appear as an object and not as
    /// a quoted string. The time is UTC, which makes the literal Z right: 1500 ms gives
    /// 1970-01-01T00:00:01.500Z.
    /// </summary>
    public static JsonObject Describe(AppEvent e) => new()
    {
        ["event"] = e.Name,
        ["value"] = e.Value,
        ["parameters"] = JsonNode.Parse(e.Parameters),
        ["time"] = DateTimeOffset.FromUnixTimeMilliseconds(e.AtMs).ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture),
    };

    public static bool IsEventName(string? s) => s is { Length: >= 1 and <= MaxEventName } && s.All(c => char.IsAsciiLetterOrDigit(c) || c == '_');

    /// <summary>A JSON object of at most 10 parameters (names as events' names, values short texts or numbers), written back compactly.</summary>
    static string? CleanParameters(string? text, out string clean)
    {
        // Set first, so that a refusal leaves an empty object in the out value.
        clean = "{}";
        const string Shape = "parameters must be a JSON object of at most 10 names (letters, digits, '_') with short texts or numbers";
        if (text == null || text.Length > 2048) return Shape;
        JsonObject? o;
        // The depth limit stops deep nesting inside the parser; one nested level such as {"a":[1]}
        // still parses and is refused in the loop. An array, a number or null at the top fails the
        // cast and gives null.
        try { o = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { MaxDepth = 2 }) as JsonObject; }
        catch (JsonException) { return Shape; }
        if (o == null || o.Count > MaxParameters) return Shape;
        var result = new JsonObject();
        foreach (var (key, value) in o)
        {
            // A JSON null arrives as a null node and nested objects or arrays are no JsonValue, so
            // both stop here. True and false pass this test but are neither text nor number, and
            // fall to the last else.
            if (!IsEventName(key) || value is not JsonValue v) return Shape;
            if (v.TryGetValue<string>(out var s))
            {
                if (s.Length > MaxParameterText || s.Any(char.IsControl)) return Shape;
                result[key] = s;
            }
            else if (v.TryGetValue<double>(out var d) && double.IsFinite(d)) result[key] = d;
            else return Shape;
        }
        // The stored text is rebuilt from the checked values, not copied from the request, so
        // spacing is dropped and a number such as 12.0 becomes 12.
        clean = result.ToJsonString();
        return null;
    }

    // ------------------------------------------------------------------ helpers

    /// <summary>Null when the query holds only the names given (each at most once); otherwise the 400 answer.</summary>
    static IResult? Only(IQueryCollection q, params string[] allowed)
    {
        foreach (var (key, values) in q)
        {
            // Names are compared with their case, so "Limit" is refused. A token in the query gets
            // its own hint, since addresses tend to end up in logs.
            if (!allowed.Contains(key, StringComparer.Ordinal))
                return SocialHttp.GraphError(400, 100, key == "access_token" ? "(#100) send the token in the Authorization header" : "(#100) this query takes no field " + Clip(key));
            if (values.Count > 1) return SocialHttp.GraphError(400, 100, "(#100) " + Clip(key) + " is given more than once");
        }
        return null;
    }

    /// <summary>
    /// Cuts to 40 characters before it filters, so the result may be shorter or empty:
    /// "li&lt;b&gt;mit" becomes "libmit". This keeps markup and control characters of the query out
    /// of the error text.
    /// </summary>
    static string Clip(string s) => new(s.Take(40).Where(c => char.IsAsciiLetterOrDigit(c) || c == '_').ToArray());

    static async Task<JsonObject> Describe(HttpContext http, SocialService social, Account a, GraphFields fields)
    {
        var o = new JsonObject();
        if (fields.Id) o["id"] = a.Id;
        if (fields.FirstName) o["first_name"] = a.FirstName;
        if (fields.Name) o["name"] = a.Name;
        if (fields.Picture)
        {
            // Asked when the picture field is wanted, which spares the store a query otherwise.
            bool none = !await social.Store.HasPictureAsync(a.Id, http.RequestAborted);
            o["picture"] = new JsonObject { ["data"] = PictureData(http, a.Id, fields.Width, fields.Height, none) };
        }
        return o;
    }

    static JsonObject PictureData(HttpContext http, string id, int width, int height, bool silhouette) => new()
    {
        ["height"] = height,
        ["is_silhouette"] = silhouette,
        ["url"] = SocialHttp.PublicAddress(http) + "graph/" + id + "/picture?width=" + width + "&height=" + height,
        ["width"] = width,
    };

    /// <summary>
    /// Base64 in its address-safe spelling, without padding: the text "abcd" gives "YWJjZA==" and
    /// so "YWJjZA".
    /// </summary>
    static string MakeCursor(string id) => Convert.ToBase64String(Encoding.ASCII.GetBytes(id)).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    static string? Cursor(string text)
    {
        if (text.Length is 0 or > 40) return null;
        var b64 = text.Replace('-', '+').Replace('_', '/');
        // Restores the padding that MakeCursor cut: 6 characters get two '=', 8 get none. A length
        // of 5 would get three, which is no valid Base64 and ends as null through the
        // FormatException.
        b64 += new string('=', (4 - b64.Length % 4) % 4);
        try
        {
            var id = Encoding.ASCII.GetString(Convert.FromBase64String(b64));
            // The cursor is the caller's text, so what it decodes to must have the form of an
            // account id before it reaches the store.
            return Secrets.IsAccountId(id) ? id : null;
        }
        catch (FormatException) { return null; }
    }
}
