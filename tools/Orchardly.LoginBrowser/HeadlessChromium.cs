using System.Runtime.InteropServices;
using OpenQA.Selenium;
using OpenQA.Selenium.Chrome;

namespace Orchardly.LoginBrowser;

/// <summary>
/// Debian's Chromium driven through its chromedriver, headless, with a fresh profile that is
/// removed afterwards. Both programs are found on the PATH, or at ORCHARDLY_CHROMIUM and
/// ORCHARDLY_CHROMEDRIVER; nothing is ever downloaded (both paths are given to Selenium, so it
/// never looks for a driver of its own). The sandbox is turned off only for root, which
/// Chromium's sandbox does not run under.
/// </summary>
public sealed class HeadlessChromium : IDisposable
{
    public const string BrowserVariable = "ORCHARDLY_CHROMIUM", DriverVariable = "ORCHARDLY_CHROMEDRIVER";

    public ChromeDriver Driver { get; }
    readonly string profile;

    HeadlessChromium(ChromeDriver driver, string profile)
    {
        Driver = driver;
        this.profile = profile;
    }

    /// <summary>The browser and its driver, or null with what is missing.</summary>
    public static (string browser, string driver)? Find(out string? missing)
    {
        missing = null;
        var browser = FromSetting(BrowserVariable) ?? OnPath("chromium", "chromium-browser");
        var driver = FromSetting(DriverVariable) ?? OnPath("chromedriver") ?? (File.Exists("/usr/lib/chromium/chromedriver") ? "/usr/lib/chromium/chromedriver" : null);
        if (browser == null) missing = $"Chromium was not found (install Debian's chromium, or set {BrowserVariable})";
        else if (driver == null) missing = $"chromedriver was not found (install Debian's chromium-driver, or set {DriverVariable})";
        return missing == null ? (browser!, driver!) : null;
    }

    public static HeadlessChromium Start()
    {
        var found = Find(out var missing) ?? throw new InvalidOperationException(missing);
        var profile = Directory.CreateTempSubdirectory("orchardly-chromium-").FullName;
        var options = new ChromeOptions { BinaryLocation = found.browser };
        options.AddArguments("--headless", "--disable-gpu", "--no-first-run", "--disable-background-networking",
            "--disable-component-update", "--disable-sync", "--user-data-dir=" + profile, "--window-size=800,1000");
        if (IsRoot) options.AddArgument("--no-sandbox");
        var service = ChromeDriverService.CreateDefaultService(Path.GetDirectoryName(found.driver)!, Path.GetFileName(found.driver));
        service.SuppressInitialDiagnosticInformation = true;
        service.HideCommandPromptWindow = true;
        try
        {
            return new HeadlessChromium(new ChromeDriver(service, options, TimeSpan.FromSeconds(60)), profile);
        }
        catch
        {
            service.Dispose();
            try { Directory.Delete(profile, recursive: true); } catch (IOException) { }
            throw;
        }
    }

    /// <summary>The first element found by <paramref name="by"/> once there is one (a submitted form's answer takes a moment).</summary>
    public IWebElement WaitFor(By by, double seconds = 20)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (true)
        {
            var found = Driver.FindElements(by);
            if (found.Count > 0) return found[0];
            if (DateTime.UtcNow > until) throw new NoSuchElementException($"{by} did not appear within {seconds} s on {Driver.Url}");
            Thread.Sleep(50);
        }
    }

    /// <summary>Clicks a button of a form and waits until the page it leads to has come, with one of the elements named.</summary>
    public IWebElement Submit(By button, params By[] answers)
    {
        var old = Driver.FindElement(By.TagName("html"));
        Driver.FindElement(button).Click();
        var until = DateTime.UtcNow.AddSeconds(20);
        while (true)
        {
            bool stale;
            try { _ = old.TagName; stale = false; }
            // The old page has gone: a stale element, or, while the new page is being put in its
            // place, Chromium's "does not belong to the document".
            catch (WebDriverException e) when (e is StaleElementReferenceException || e.Message.Contains("does not belong to the document", StringComparison.Ordinal)) { stale = true; }
            if (stale)
                foreach (var a in answers)
                    if (Driver.FindElements(a) is { Count: > 0 } found) return found[0];
            if (DateTime.UtcNow > until) throw new NoSuchElementException($"no answer page after {button} on {Driver.Url}");
            Thread.Sleep(50);
        }
    }

    /// <summary>Saves what the page shows as a PNG.</summary>
    public void Screenshot(string file) => Driver.GetScreenshot().SaveAsFile(file);

    public void Dispose()
    {
        Driver.Quit();
        Driver.Dispose();
        try { Directory.Delete(profile, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    static bool IsRoot => Environment.UserName == "root" || (OperatingSystem.IsLinux() && geteuid() == 0);

    [DllImport("libc")]
    static extern uint geteuid();

    static string? FromSetting(string variable) => Environment.GetEnvironmentVariable(variable) is { Length: > 0 } p && File.Exists(p) ? p : null;

    static string? OnPath(params string[] names)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
            foreach (var name in names)
            {
                var f = Path.Combine(dir, name);
                if (File.Exists(f)) return f;
            }
        return null;
    }
}
