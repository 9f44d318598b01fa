/*
 * Checks the input manager's continue key and the device switches it sets. Play feeds a script of
 * key events to the host, one character per frame, and returns the answers of IsContinuePressed in
 * a string of the same length, so script and answer can be compared by position. The ad tests open
 * and close an ad between calls of Play to see which releases are ignored. The remaining tests
 * follow the gyroscope and multi-touch through start, scene change and quitting.
 */
using Game.Tests.Services.Ads.Fixtures;
using Platform.Hosting;
using Platform.Input;
using Platform.Mathematics;
using Platform.Scenes;
using Platform.Sdk.AdMediation;
using UlvaneEngine.Ads;
using UlvaneEngine.Input;

namespace Game.Tests.Gui.Input;

public sealed class InputManagerTests : InputTestBase
{
    /// <summary>
    /// Space and another key by frame: 'v' Space goes down, '^' it comes up, 'o' and 'p' the same for Return,
    /// '.' nothing. The answer by frame: 'C' a continue, '.' none.
    /// </summary>
    [Theory]
    [InlineData("v^..", ".C..")]
    [InlineData("v.....^.", "......C.")]
    [InlineData("v^v^", ".C.C")]
    [InlineData("v....", ".....")]
    [InlineData("^v..", "....")]
    [InlineData("op..", "....")]
    [InlineData("vo^p", "..C.")]
    public void TheContinueKeyCountsOnlyInTheFrameOfItsRelease(string script, string expected)
    {
        Boot();

        Assert.Equal(expected, Play(script));
    }

    [Theory]
    [InlineData(AdType.Interstitial, true)]
    [InlineData(AdType.AppOpenAd, true)]
    [InlineData(AdType.Adverty, false)]
    [InlineData(AdType.PlayOn, false)]
    public void AReleaseWhileAFullScreenAdIsOpenIsIgnoredAndCountsAgainOnceItsClosingIsReported(AdType type, bool isFullScreen)
    {
        Boot();
        var provider = Provider("Alpha");
        var placement = type == AdType.AppOpenAd ? Placement<AppOpenAdPlacement>("open", provider) : Placement<InterstitialAdPlacement>("main", provider);
        // The type is set over the placement's own, so one placement class can stand for several
        // ad types; the rule under test goes by what the ad manager reports for the type.
        placement.Type = type;
        var ads = StartAdManager(placement);

        Assert.True(ads.ShowAd(new AdShowParameters(placement, AdRestrictionMask.None)).WasSuccessful);
        Assert.Equal(isFullScreen, ads.IsShowingFullScreenAd);
        Assert.Equal(isFullScreen ? "...." : ".C..", Play("v^.."));

        // The closing is reported on the main thread in the next frame: until then the ad is still open.
        provider.Close();
        Assert.Equal(isFullScreen, ads.IsShowingFullScreenAd);
        // This frame delivers the closing report while Space goes down. The key is then released
        // with no ad open, so the next script answers at its first frame.
        Assert.Equal(".", Play("v"));
        Assert.False(ads.IsShowingFullScreenAd);
        Assert.Equal("C..", Play("^.."));
    }

    [Theory]
    [InlineData(true, "....")]
    [InlineData(false, "...C")]
    public void AKeyHeldWhileAnAdOpensCountsOnlyWhenItIsReleasedAfterTheAdClosed(bool releaseWhileOpen, string expected)
    {
        Boot();
        var provider = Provider("Alpha");
        var placement = Placement<InterstitialAdPlacement>("main", provider);
        var ads = StartAdManager(placement);
        // Space goes down before the ad opens, so only the moment of release differs between the
        // two rows.
        Assert.Equal(".", Play("v"));
        Assert.True(ads.ShowAd(placement, "test").WasSuccessful);

        var answers = Play(releaseWhileOpen ? "^" : ".");
        provider.Close();
        // Both rows cover four frames in all. A release under the ad is lost and not made up for
        // later; otherwise the release in the last frame, after the closing was reported in the
        // second, gives the one 'C'.
        answers += Play(releaseWhileOpen ? "..." : "..^");

        Assert.Equal(expected, answers);
    }

    [Fact]
    public void AnInterstitialOfTheMediationStandInHoldsTheKeyFromItsDisplayUntilItsHiddenReport()
    {
        // The ad stays open until the test closes it, so the key script cannot run past its end.
        // This is set before Boot.
        Host.Sdk.AdMediation.Script.DefaultUnit.Show = AdShowOutcome.NeverCloses;
        Boot();
        var provider = new SceneObject("Mediation").AddComponent<StandInMediationProvider>();
        var placement = Placement<InterstitialAdPlacement>("main", provider);
        var ads = StartAdManager(placement);
        // The stand-in starts in 0.5 s and loads in 1 s.
        Host.StepUntil(() => provider.IsAdCached(placement), 120, "the interstitial to load");

        Assert.True(ads.ShowAd(placement, "test").WasSuccessful);
        // Showing succeeds before the display is reported, and closing likewise before the hidden
        // report, so the test waits for each state before it plays keys.
        Host.StepUntil(() => ads.IsShowingFullScreenAd, 40, "the interstitial to be displayed");
        Assert.Equal("......", Play("v^.v^."));

        Assert.True(Host.Sdk.AdMediation.CloseShowingAd());
        Host.StepUntil(() => !ads.IsShowingFullScreenAd, 40, "the interstitial's hidden report");
        Assert.Equal(".C", Play("v^"));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void TheScenesInputManagerSwitchesTheGyroscopeAndMultiTouchOnWhenItIsCreated(bool gyroscopeOn, bool multiTouchOn)
    {
        // Set before Boot, because the scene's manager is created during it. Whichever switch is
        // on beforehand, both must be on afterwards.
        DeviceInput.Gyro.Enabled = gyroscopeOn;
        DeviceInput.MultiTouchEnabled = multiTouchOn;

        Boot();

        Assert.False(SceneInputManager.IsPersistentManager);
        Assert.True(DeviceInput.Gyro.Enabled);
        Assert.True(DeviceInput.MultiTouchEnabled);

        // Both switches act from the next frame: the gyroscope reads, and a second finger is reported.
        Host.Input.SetGyroRotationRate(new Vector3(0f, 1.5f, 0f));
        Host.Input.TouchDown(0, new Vector2(100f, 100f));
        Host.Input.TouchDown(1, new Vector2(600f, 100f));
        Host.StepFrame();
        Assert.Equal(new Vector3(0f, 1.5f, 0f), DeviceInput.Gyro.RotationRate);
        Assert.Equal(2, DeviceInput.TouchCount);
    }

    [Fact]
    public void EverySceneGetsANewInputManagerThatSwitchesThemOnAgain()
    {
        Boot();
        var first = SceneInputManager;
        // Both are turned off by hand after the first manager has done its work, so only the new
        // scene's manager can account for their being on again.
        DeviceInput.Gyro.Enabled = false;
        DeviceInput.MultiTouchEnabled = false;

        Load(Other);

        Assert.False(first.IsAlive());
        Assert.NotSame(first, SceneInputManager);
        Assert.True(DeviceInput.Gyro.Enabled);
        Assert.True(DeviceInput.MultiTouchEnabled);
        Assert.Empty(Problems());
    }

    [Fact]
    public void QuittingSwitchesTheGyroscopeOffAndLeavesMultiTouchOn()
    {
        Boot();
        Host.StepFrame();

        // No frame is stepped after this call, so the gyroscope has to be off by the time it
        // returns. Multi-touch is not undone with it.
        Application.Quit();

        Assert.False(DeviceInput.Gyro.Enabled);
        Assert.Equal(Vector3.Zero, DeviceInput.Gyro.RotationRate);
        Assert.True(DeviceInput.MultiTouchEnabled);
        Assert.Empty(Problems());
    }

    /// <summary>Steps one frame per character of <paramref name="script"/> (see the key table's legend) and gives the continue answers.</summary>
    private string Play(string script)
    {
        // One answer per script character keeps the two strings aligned by index.
        var answers = new char[script.Length];
        for (var i = 0; i < script.Length; i++)
        {
            switch (script[i])
            {
                case 'v':
                    Host.Input.PressKey(Key.Space);
                    break;
                case '^':
                    Host.Input.ReleaseKey(Key.Space);
                    break;
                case 'o':
                    Host.Input.PressKey(Key.Return);
                    break;
                case 'p':
                    Host.Input.ReleaseKey(Key.Return);
                    break;
                case '.':
                    break;
                default:
                    // A mistyped script fails here and does not pass as an idle frame.
                    throw new ArgumentException("Unknown step '" + script[i] + "'.", nameof(script));
            }

            // The key event is given before the step so that this frame sees it, and the answer is
            // read straight after, because a release counts for one frame only: "v^.." gives
            // ".C..".
            Host.StepFrame();
            answers[i] = InputManager.IsContinuePressed() ? 'C' : '.';
        }

        return new string(answers);
    }
}
