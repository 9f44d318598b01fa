/*
 * Gives StandInBrowser one address per case and checks that absolute ones are opened and announced
 * through UrlOpened, while others only log a warning.
 */
using Platform.Sdk;
using Platform.Sdk.Browser;
using TestKit.Sdk;

namespace Platform.Tests.Sdk.Browser;

public sealed class BrowserStandInTests
{
    [Theory]
    [InlineData("https://publisher.example.com/privacy-policy", true)]
    [InlineData("market://details?id=com.example.game", true)]
    [InlineData("", false)]
    [InlineData("   ", false)]
    [InlineData("/privacy-policy", false)]
    public void Absolute_addresses_are_opened_and_recorded_others_refused_with_a_warning(string url, bool opens)
    {
        using var run = new SdkTestRun();
        var browser = new StandInBrowser(run.Runtime);
        var heard = new List<string>();
        browser.UrlOpened += heard.Add;

        browser.OpenUrl(url);

        Assert.Equal(opens ? [url] : [], browser.OpenedUrls);
        // The event must fire for opened addresses alone, so a refused one leaves both lists
        // empty.
        Assert.Equal(browser.OpenedUrls, heard);
        Assert.Equal(opens ? 0 : 1, run.Log.Count(l => l.Level == SdkLogLevel.Warning));
        // The call is recorded whether or not the address was opened.
        Assert.Equal("\"" + url + "\"", Assert.Single(run.Runtime.Calls.Snapshot()).Argument("url"));
    }
}
