/*
 * Exercises the native-ad image and text components, the display that groups them and a provider's
 * hand-out of native ads and banners, with a recording ad in place of a network's. The constructor
 * builds that ad anew for each test case, so its images, texts and calls start empty. Most tests
 * build parts on inactive objects, give them an id and a button, activate them, and only then set
 * the display's ad or call Load. The closing theory makes a provider of its own and checks what
 * its public getters return.
 */
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;
using TestKit;
using UlvaneEngine.Ads;

namespace Game.Tests.Services.Ads.Native;

/// <summary>The native-ad screen components and the providers' native and banner hand-out.</summary>
public sealed class NativeAdTests : HostTestBase
{
    private readonly FixtureNativeAd ad;

    /// <summary>
    /// The provider is never started here; the ad only needs one to pass to its base constructor.
    /// </summary>
    public NativeAdTests()
    {
        var provider = SceneObject.CreateTemplate("Network").AddComponent<NativeProvider>();
        ad = new FixtureNativeAd(new InterstitialAdPlacement { Id = "native", Type = AdType.Native }, provider);
    }

    [Fact]
    public void A_display_loads_its_images_then_its_texts_and_passes_each_click_on_with_the_components_id()
    {
        ad.Images["icon"] = new Texture2D(64, 64, "icon");
        ad.Images["cover"] = new Texture2D(300, 150, "cover");
        ad.Texts["title"] = "Drive!";
        var icon = Image("icon");
        var cover = Image("cover");
        var title = Text("title");
        var display = Inactive("Display").AddComponent<NativeAdDisplay>();
        display.Images = [icon, cover];
        display.Texts = [title];
        // The parts go active before the display and before the ad is set, so their creation step
        // has run by the time anything is loaded into them.
        foreach (var part in new NativeAdComponent[] { icon, cover, title })
        {
            part.SceneObject.SetActive(true);
        }

        display.SceneObject.SetActive(true);

        // Setting the ad is what triggers the load: nothing here calls Load, yet the ad records
        // one request per part, images in array order and then texts.
        display.Ad = ad;

        Assert.Equal(["image icon", "image cover", "text title"], ad.Calls);
        Assert.Same(ad.Images["cover"], cover.Image!.Texture);
        // The ratio is width by height of the loaded texture: 300 / 150 = 2.
        Assert.Equal(2f, cover.AspectRatioFitter!.AspectRatio);
        Assert.Equal("Drive!", title.Text!.Text);

        // Dropping the load's entries leaves only the clicks to compare. The title is pressed
        // before the cover, the reverse of the load order, so the ids must come from the pressed
        // component.
        ad.Calls.Clear();
        title.Button!.Submit();
        cover.Button!.Submit();

        Assert.Equal(["click title", "click cover"], ad.Calls);
    }

    [Fact]
    public void A_part_the_ad_lacks_is_left_as_it_was()
    {
        // Two ways to lack a part: "empty" has an entry holding an empty string, while "missing"
        // and "absent" have no entry, so the fixture returns null. Load answers false to both.
        ad.Texts["empty"] = string.Empty;
        var image = Image("missing");
        var text = Text("empty");
        var other = Text("absent");
        foreach (var part in new NativeAdComponent[] { image, text, other })
        {
            part.SceneObject.SetActive(true);
        }

        // Content is put in place before the loads, so a Load that cleared or overwrote its target
        // on failure would show.
        var before = new Texture2D(10, 10, "before");
        image.Image!.Texture = before;
        text.Text!.Text = "kept";

        Assert.False(image.Load(ad));
        Assert.False(text.Load(ad));
        Assert.False(other.Load(ad));

        Assert.Same(before, image.Image.Texture);
        Assert.Equal(1f, image.AspectRatioFitter!.AspectRatio);
        Assert.Equal("kept", text.Text.Text);
    }

    [Fact]
    public void A_press_before_any_ad_is_shown_reaches_nobody()
    {
        // The display knows its part but has no ad, so the press has no one to go to; it must
        // neither throw nor log a warning.
        var image = Image("icon");
        var display = Inactive("Display").AddComponent<NativeAdDisplay>();
        display.Images = [image];
        image.SceneObject.SetActive(true);
        display.SceneObject.SetActive(true);

        image.Button!.Submit();

        Assert.Null(display.Ad);
        Assert.Equal([image], display.Components);
        Assert.Empty(Host.Log.AtLeast(Platform.Hosting.LogLevel.Warning));
    }

    [Fact]
    public void A_component_without_a_button_loads_all_the_same()
    {
        ad.Images["icon"] = new Texture2D(30, 60, "icon");
        // Built active and with neither button nor fitter, so the component is created at once and
        // gets its id only afterwards; Load must use the id as it stands when called, and do
        // without the fitter.
        var obj = new SceneObject("Bare");
        obj.AddComponent<RawImage>();
        var image = obj.AddComponent<NativeAdImage>();
        image.Id = "icon";

        Assert.True(image.Load(ad));
        Assert.Null(image.AspectRatioFitter);
        Assert.Same(ad.Images["icon"], image.Image!.Texture);
    }

    /// <summary>
    /// The last three rows each spoil one condition: the type, the start, or the provider's ability
    /// to show ads. An empty result means that both getters returned null.
    /// </summary>
    [Theory]
    [InlineData(AdType.Native, true, true, "native")]
    [InlineData(AdType.Banner, true, true, "banner")]
    [InlineData(AdType.Interstitial, true, true, "")]
    [InlineData(AdType.Native, false, true, "")]
    [InlineData(AdType.Native, true, false, "")]
    public void A_provider_hands_out_native_ads_and_banners_of_their_own_types_once_started(AdType type, bool isStarted, bool serves, string handedOut)
    {
        var provider = SceneObject.CreateTemplate("Network").AddComponent<NativeProvider>();
        provider.CanShowAds = serves;
        if (isStarted)
        {
            provider.FireInitialized(InitializationResult.Successful);
        }

        var placement = new InterstitialAdPlacement { Id = "p", Type = type };
        var native = provider.GetNativeAd(placement);
        var banner = provider.GetBannerAd(placement);

        // The native ad is looked at first, so "banner" also proves that no native ad came back.
        Assert.Equal(handedOut, native is not null ? "native" : banner is not null ? "banner" : string.Empty);
        // With nothing handed out the chain ends at the placement itself, so this check bears only
        // on the rows that deliver an ad.
        Assert.Same(placement, native?.Placement ?? banner?.AdPlacement ?? placement);
    }

    private static SceneObject Inactive(string name)
    {
        var obj = new SceneObject(name);
        obj.SetActive(false);
        return obj;
    }

    // The parts are made inactive, so their buttons are set before their creation step looks for them.
    private static NativeAdImage Image(string id)
    {
        var obj = Inactive("Image " + id);
        obj.AddComponent<RawImage>();
        obj.AddComponent<AspectRatioFitter>();
        var image = obj.AddComponent<NativeAdImage>();
        image.Id = id;
        // The button is the only reference set by hand; the component fills Image and
        // AspectRatioFitter itself from its own object.
        image.Button = obj.AddComponent<Button>();
        return image;
    }

    private static NativeAdText Text(string id)
    {
        var obj = Inactive("Text " + id);
        obj.AddComponent<Label>();
        var text = obj.AddComponent<NativeAdText>();
        text.Id = id;
        text.Button = obj.AddComponent<Button>();
        return text;
    }

    /// <summary>A provider that delivers a native ad and a banner of every placement it is asked for.</summary>
    public sealed class NativeProvider : TestingAdProvider
    {
        /// <summary>
        /// Answers for any placement type, so the filtering by type, start and CanShowAds that the
        /// theory expects has to happen in the base class before this is called.
        /// </summary>
        protected override NativeAd? GetNativeAdInternal(AdPlacement adPlacement) => new FixtureNativeAd(adPlacement, this);

        protected override BannerAd? GetBannerAdInternal(AdPlacement adPlacement) => new FixtureBanner(adPlacement);
    }

    private sealed class FixtureBanner(AdPlacement placement) : BannerAd(placement)
    {
        public override void Load()
        {
        }

        public override void Show(string placementValue)
        {
        }

        public override void Close()
        {
        }
    }
}
