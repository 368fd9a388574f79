using OpenQA.Selenium;
using Orchardly.LoginBrowser;

// Opens the login page at the address given (the one the game opened, with its code), checks
// that the code is there, signs in and tells the game in, then saves what the page showed.
//   Orchardly.LoginBrowser --url URL --login NAME --password-file FILE [--code CODE] [--screenshots DIR]
// Exit codes: 0 signed in, 1 the page did not take the sign-in, 2 a bad command line.
var options = new Dictionary<string, string>();
for (int i = 0; i + 1 < args.Length; i += 2) options[args[i]] = args[i + 1];
if (!options.TryGetValue("--url", out var url) || !options.TryGetValue("--login", out var login) || !options.TryGetValue("--password-file", out var passwordFile))
{
    Console.Error.WriteLine("usage: Orchardly.LoginBrowser --url URL --login NAME --password-file FILE [--code CODE] [--screenshots DIR]");
    return 2;
}
var password = File.ReadAllText(passwordFile).Trim();
var shots = options.GetValueOrDefault("--screenshots");
if (shots != null) Directory.CreateDirectory(shots);

using var chromium = HeadlessChromium.Start();
var driver = chromium.Driver;
driver.Navigate().GoToUrl(url);
var code = driver.FindElement(By.Id("user_code")).GetAttribute("value");
Console.WriteLine($"page: {driver.Title}; code on the page: {code}");
if (options.TryGetValue("--code", out var expected) && expected != code)
{
    Console.Error.WriteLine($"the page shows the code {code}, not {expected}");
    return 1;
}
driver.FindElement(By.Id("login")).SendKeys(login);
driver.FindElement(By.Id("password")).SendKeys(password);
if (shots != null) chromium.Screenshot(Path.Combine(shots, "login-page.png"));
var answer = chromium.Submit(By.Id("signin"), By.Id("done"), By.Id("problem"));
var done = driver.FindElements(By.Id("done"));
if (shots != null) chromium.Screenshot(Path.Combine(shots, "login-done.png"));
if (done.Count == 0)
{
    Console.Error.WriteLine("the sign-in was not taken: " + answer.Text);
    return 1;
}
Console.WriteLine(done[0].Text);
return 0;
