/*
 * Checks that a development build puts the in-game ad SDK into its sandbox even when the
 * provider's template turns test mode off.
 */
namespace Game.Tests.Services.Ads.Providers;

/// <summary>The in-game 3D ad provider in a development build.</summary>
public sealed class AdvertyDevelopmentBuildTests : AdvertyTestBase
{
    protected override bool IsDevelopmentBuild => true;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_sdk_runs_in_its_sandbox_whatever_the_authored_test_mode_says(bool enableTestMode)
    {
        Start(enableTestMode: enableTestMode);
        Visit("LoadingScreen");
        Visit("ZazEdur");

        Assert.True(Provider.IsTestModeEnabled);
        Assert.Contains("[Ads / Adverty] Adverty test mode enabled.", Host.Log.Messages());
        // Garage, LoadingScreen and ZazEdur have all been loaded by now, yet the mode is set
        // twice, so not every scene load sets it.
        Assert.Equal(2, Ads3dCalls().Count(c => c == "SetSandboxMode(isSandboxMode=true)"));
        Assert.DoesNotContain("SetSandboxMode(isSandboxMode=false)", Ads3dCalls());
        Assert.True(Sdk.IsSandboxMode);
    }
}
