using OpenQA.Selenium;
using OpenQA.Selenium.Chrome;
using OpenQA.Selenium.Support.UI;

// Drives Debian's chromium through its packaged chromedriver, as a player would use the browser
// the game opens:
//   sign-in URL EMAIL PASSWORD NAME SHOT.png   registers an account on the sign-in page (or signs
//                                              in when it exists) and waits for the game's answer
//   look URL SHOT.png                          opens a page and saves a screenshot of it
// Exit code 0 when the page ended as expected, 1 otherwise (the reason on stderr).
if (args.Length < 3 || args[0] is not ("sign-in" or "look") || (args[0] == "sign-in" && args.Length != 6))
{
    Console.Error.WriteLine("usage: Pelmor.BrowserPilot sign-in URL EMAIL PASSWORD NAME SHOT.png | look URL SHOT.png");
    return 2;
}

var driverDir = Environment.GetEnvironmentVariable("PELMOR_CHROMEDRIVER_DIR") is { Length: > 0 } d ? d : "/usr/bin";
var service = ChromeDriverService.CreateDefaultService(driverDir, "chromedriver");
service.HideCommandPromptWindow = true;
var options = new ChromeOptions
{
    BinaryLocation = Environment.GetEnvironmentVariable("PELMOR_CHROMIUM") is { Length: > 0 } c ? c : "/usr/bin/chromium",
};
options.AddArguments("--headless=new", "--no-sandbox", "--disable-gpu", "--window-size=540,900", "--lang=en-US");

using var browser = new ChromeDriver(service, options, TimeSpan.FromSeconds(60));
var wait = new WebDriverWait(browser, TimeSpan.FromSeconds(30));
try
{
    browser.Navigate().GoToUrl(args[1]);
    if (args[0] == "look")
    {
        wait.Until(b => ((IJavaScriptExecutor)b).ExecuteScript("return document.readyState")?.ToString() == "complete");
        browser.GetScreenshot().SaveAsFile(args[2]);
        Console.WriteLine("pilot: " + browser.Title);
        return 0;
    }

    var (email, password, name, shot) = (args[2], args[3], args[4], args[5]);
    wait.Until(b => b.FindElements(By.Id("email")).Count > 0);
    browser.FindElement(By.Id("to-register")).Click();
    wait.Until(b => b.FindElements(By.Id("name")).Count > 0);
    browser.FindElement(By.Id("email")).SendKeys(email);
    browser.FindElement(By.Id("password")).SendKeys(password);
    browser.FindElement(By.Id("name")).SendKeys(name);
    browser.FindElement(By.Id("submit")).Click();
    // An account that exists already: sign in with it instead.
    if (browser.FindElements(By.Id("error")).Count > 0 && browser.FindElements(By.Id("to-sign-in")).Count > 0)
    {
        browser.FindElement(By.Id("to-sign-in")).Click();
        wait.Until(b => b.FindElements(By.Id("password")).Count > 0);
        browser.FindElement(By.Id("email")).SendKeys(email);
        browser.FindElement(By.Id("password")).SendKeys(password);
        browser.FindElement(By.Id("submit")).Click();
    }
    wait.Until(b => b.FindElements(By.Id("done")).Count > 0 || b.FindElements(By.Id("error")).Count > 0);
    browser.GetScreenshot().SaveAsFile(shot);
    if (browser.FindElements(By.Id("done")).Count == 0)
    {
        Console.Error.WriteLine("pilot: the page says: " + browser.FindElement(By.Id("error")).Text);
        return 1;
    }
    Console.WriteLine("pilot: signed in, the game has its answer");
    return 0;
}
catch (WebDriverException e)
{
    Console.Error.WriteLine("pilot: " + e.Message.Split('\n')[0]);
    return 1;
}
