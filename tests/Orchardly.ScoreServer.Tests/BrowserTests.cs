/*
 * Drives the login page in headless Chromium against a score server listening on a real port,
 * while the test itself plays the game. Each test gets both from Start, opens a login with
 * StartLogin, works the page through the browser, then asks Pending whether the game would now get
 * its token. The two halves meet only in the server: the user code goes into the page, the device
 * code stays with the test for polling. Without a browser on the machine the tests are skipped.
 */
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using OpenQA.Selenium;
using Orchardly.LoginBrowser;
using Orchardly.ScoreServer.Social;

namespace Orchardly.ScoreServer.Tests;

/// <summary>
/// The login page in a real browser (Debian's Chromium, headless, driven through chromedriver):
/// a player signs in with the code the game opened the page with, or makes an account with a
/// picture; a form posted to the page from another site is refused and lets no game in.
/// </summary>
[Trait("Category", "Browser")]
public class BrowserTests
{
    /// <summary>
    /// The caller owns both results and must dispose them. Kestrel is asked for because a browser
    /// needs a real socket to connect to.
    /// </summary>
    static async Task<(SocialServer s, HeadlessChromium browser)> Start()
    {
        // Comes before the server is started, so a skipped test leaves nothing running.
        Skip.If(HeadlessChromium.Find(out var missing) == null, missing);
        var s = await SocialServer.Start(new SqliteEngine(), kestrel: true);
        return (s, HeadlessChromium.Start());
    }

    /// <summary>
    /// Polls once as the game would: gives the answer's error code while the login is open, or
    /// "granted" when the body has no error member.
    /// </summary>
    static async Task<string> Pending(SocialServer s, string device)
    {
        // In a device login a poll that follows another too soon may be answered slow_down, which
        // would hide the state asked for; moving the server's clock on first avoids that.
        s.Clock.Advance(60);
        var (_, body) = await s.Poll(device);
        return body!["error"]?.GetValue<string>() ?? "granted";
    }

    [SkippableFact]
    public async Task A_player_signs_in_on_the_page_the_game_opened_and_the_game_gets_its_token()
    {
        var (s, browser) = await Start();
        // Declared before the browser, so it is disposed after it: the browser goes while its
        // server is still there.
        await using var _ = s;
        using var __ = browser;
        var ada = await s.Account("Ada");
        var start = await s.StartLogin();
        // This form of the address carries the user code, which is why the field is already filled
        // in below.
        var page = start["verification_uri_complete"]!.GetValue<string>();
        Assert.StartsWith(s.Server.Host.Address.ToString(), page);

        var d = browser.Driver;
        d.Navigate().GoToUrl(page);
        Assert.Equal("Log in to Orchardly", d.Title);
        Assert.Equal(start["user_code"]!.GetValue<string>(), d.FindElement(By.Id("user_code")).GetAttribute("value"));
        d.FindElement(By.Id("login")).SendKeys(await s.LoginOf(ada));
        d.FindElement(By.Id("password")).SendKeys("not the password");
        Assert.Equal(SocialService.WrongPassword, browser.Submit(By.Id("signin"), By.Id("problem"), By.Id("done")).Text);
        // A wrong password must leave the login open: the retry below uses the same code, and this
        // same device code is then granted.
        Assert.Equal("authorization_pending", await Pending(s, start["device_code"]!.GetValue<string>()));

        // The page came back with the code and the name kept; the password is typed again.
        d.FindElement(By.Id("password")).SendKeys(SocialServer.Password);
        Assert.Contains("Hello, Ada!", browser.Submit(By.Id("signin"), By.Id("done"), By.Id("problem")).Text);
        Assert.Equal("granted", await Pending(s, start["device_code"]!.GetValue<string>()));
    }

    [SkippableFact]
    public async Task A_new_player_makes_an_account_with_a_picture_on_the_page()
    {
        var (s, browser) = await Start();
        await using var _ = s;
        using var __ = browser;
        var start = await s.StartLogin();
        var d = browser.Driver;
        // The address without the code, so the player has to type it.
        d.Navigate().GoToUrl(start["verification_uri"]!.GetValue<string>());
        browser.Submit(By.Id("create"), By.Id("next"));
        Assert.Equal("A new Orchardly account", d.Title);
        // Typed in lower case to show that the page takes the code whatever its case.
        d.FindElement(By.Id("user_code")).SendKeys(start["user_code"]!.GetValue<string>().ToLowerInvariant());
        // The typed code first shows who asks for what; then the account's fields.
        Assert.Contains("Orchardly for the desktop", browser.Submit(By.Id("next"), By.Id("request")).Text);
        // A file input is filled by sending it a path, so the picture has to be on disk; the new
        // id keeps runs from sharing a file.
        var picture = Path.Combine(Path.GetTempPath(), "orchardly-picture-" + Ids.New() + ".png");
        var png = TestPictures.Png(64, 30);
        File.WriteAllBytes(picture, png);
        try
        {
            var login = "mira-" + Ids.New();
            d.FindElement(By.Id("login")).SendKeys(login);
            d.FindElement(By.Id("first_name")).SendKeys("Mira");
            d.FindElement(By.Id("name")).SendKeys("Mira Medlar");
            d.FindElement(By.Id("password")).SendKeys(SocialServer.Password);
            d.FindElement(By.Id("password_again")).SendKeys(SocialServer.Password);
            d.FindElement(By.Id("picture")).SendKeys(picture);
            Assert.Contains("Hello, Mira!", browser.Submit(By.Id("create_account"), By.Id("done"), By.Id("problem")).Text);
            var secret = await s.Store.FindLoginAsync(login, default);
            // Compares decoded pixels, not file bytes: the server may encode the picture anew, but
            // may not scale, crop or alter it.
            Assert.Equal(TestPictures.Decode(png).pixels, TestPictures.Decode((await s.Store.GetPictureAsync(secret!.Account.Id, default))!.Bytes).pixels);
            Assert.Equal("granted", await Pending(s, start["device_code"]!.GetValue<string>()));
        }
        finally { File.Delete(picture); }
    }

    [SkippableFact]
    public async Task A_form_posted_to_the_page_from_another_site_is_refused_and_lets_no_game_in()
    {
        var (s, browser) = await Start();
        await using var _ = s;
        using var __ = browser;
        var ada = await s.Account("Ada");
        var start = await s.StartLogin();
        var d = browser.Driver;
        // The player has the real page open (its cookie is in the browser) ...
        d.Navigate().GoToUrl(start["verification_uri"]!.GetValue<string>());

        // ... and visits another site, whose page posts a sign-in form to ours at once.
        var target = s.Server.Host.Address + "device";
        // The code, name and password are all right and only the form token is absent, so a
        // refusal can not be put down to a wrong field.
        var evil = $"""
            <!DOCTYPE html><html><body onload="document.forms[0].submit()">
            <form method="post" action="{target}">
              <input name="user_code" value="{start["user_code"]}"><input name="login" value="{await s.LoginOf(ada)}">
              <input name="password" value="{SocialServer.Password}"><input name="action" value="signin">
            </form></body></html>
            """;
        var b = WebApplication.CreateSlimBuilder();
        // Port 0 lets the system pick a free one; a different port is enough to make this page
        // another origin.
        b.WebHost.UseUrls("http://127.0.0.1:0");
        b.Logging.ClearProviders();
        await using var other = b.Build();
        other.MapGet("/", () => Results.Text(evil, "text/html"));
        await other.StartAsync();
        d.Navigate().GoToUrl(other.Urls.First() + "/");
        // The form is sent by the page's onload, so the browser may still be on the other site
        // when GoToUrl returns; the assertion after the loop fails if it has not arrived in 20
        // seconds.
        var wait = DateTime.UtcNow.AddSeconds(20);
        while (!d.Url.StartsWith(target, StringComparison.Ordinal) && DateTime.UtcNow < wait) await Task.Delay(100);
        Assert.StartsWith(target, d.Url);
        Assert.Contains("did not come from this page", browser.WaitFor(By.Id("problem")).Text);
        Assert.Equal("authorization_pending", await Pending(s, start["device_code"]!.GetValue<string>()));
    }
}
