using UlvaneEngine.Ads;
using UlvaneEngine.Core.Settings;

namespace Game.Tests.Services.Ads.Providers;

/// <summary>The more-games provider: its ad is the settings' page, opened in the browser stand-in.</summary>
public sealed class GetMoreGamesAdProviderTests : ProvidersTestBase
{
    private readonly List<string> calls = new();

    [Fact]
    public void A_show_opens_the_page_and_ends_without_waiting_for_the_player()
    {
        var manager = Start(out var provider, out var moreGames);
        var events = new List<string>();
        provider.OnAdOpened += _ => events.Add("opened");
        // Stores how many pages are open at that moment, so "closed 1" proves the page was opened
        // before the provider reported the close.
        provider.OnAdClosed += _ => events.Add("closed " + Host.Sdk.Browser.OpenedUrls.Count);

        Assert.True(manager.ShowAd(Request(moreGames, calls, placementValue: null)).WasSuccessful);

        // Checked before any frame is stepped, so the provider opens and closes within the ShowAd
        // call. The request's own callbacks are checked one frame later.
        Assert.Equal(["opened", "closed 1"], events);
        Assert.Equal([MoreGamesUrl], Host.Sdk.Browser.OpenedUrls);
        Host.StepFrame();
        Assert.Equal(["opened", "finished", "closed"], calls);
        Assert.False(manager.IsShowingFullScreenAd);
        Assert.Empty(Warnings());
    }

    [Fact]
    public void A_page_set_after_the_set_up_is_the_one_the_next_show_opens()
    {
        var manager = Start(out var provider, out var moreGames);
        Assert.Equal(MoreGamesUrl, provider.Url);

        SettingsManager.Settings!.AddSetting(GetMoreGamesAdProvider.SettingsKeyUrl, "https://games.example.invalid/other");
        manager.ShowAd(Request(moreGames, calls, placementValue: null));

        Assert.Equal(["https://games.example.invalid/other"], Host.Sdk.Browser.OpenedUrls);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Without_a_page_the_placement_is_refused(bool isPresentButEmpty)
    {
        // Covers a missing entry and an empty one, which must both give an empty Url.
        WriteSettings(isPresentButEmpty ? [.. SettingsWithout("ruv_link"), ("ruv_link", string.Empty)] : SettingsWithout("ruv_link"));
        var manager = Start(out var provider, out var moreGames);

        var command = manager.BuildShowCommand(Request(moreGames, calls, placementValue: null));

        Assert.Equal(string.Empty, provider.Url);
        Assert.Equal(AdErrorType.ProvidersNotReady, command.Error.Type);
        // The command reports that no provider is ready, while the provider's own result gives the
        // cause.
        Assert.Equal(AdErrorType.PlacementNotSupported, Assert.Single(command.AdProviderPreparationResults).Error.Type);
        Assert.False(manager.ShowAd(command).WasSuccessful);
        Assert.Equal(["finished"], calls);
        Assert.Empty(Host.Sdk.Browser.OpenedUrls);
    }

    [Fact]
    public void A_command_whose_page_has_gone_since_it_was_built_opens_nothing_and_ends_the_show()
    {
        var manager = Start(out _, out var moreGames);
        var command = manager.BuildShowCommand(Request(moreGames, calls, placementValue: null));
        Assert.True(command.IsValid);

        // The command was valid when built, so the page has to be looked up again at show time.
        // Unlike a refused show, this one has opened and must also close.
        SettingsManager.Settings!.AddSetting(GetMoreGamesAdProvider.SettingsKeyUrl, string.Empty);
        manager.ShowAd(command);
        Host.StepFrame();

        Assert.Empty(Host.Sdk.Browser.OpenedUrls);
        Assert.Equal(["opened", "finished", "closed"], calls);
        Assert.False(manager.IsShowingFullScreenAd);
    }

    private AdManager Start(out GetMoreGamesAdProvider provider, out InterstitialAdPlacement moreGames)
    {
        Boot();
        provider = ProviderTemplate<GetMoreGamesAdProvider>("GetMoreGames");
        moreGames = Placement<InterstitialAdPlacement>("more_games", AdType.Interstitial, provider);
        var manager = StartAdManager(moreGames);
        Host.StepFrame();
        Assert.True(manager.HaveProvidersInitialized);
        return manager;
    }
}
