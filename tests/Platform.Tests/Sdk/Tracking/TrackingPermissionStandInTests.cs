/*
 * Checks that asking for tracking permission is answered within the call itself: not supported,
 * with one warning logged and one call recorded.
 */
using Platform.Sdk;
using Platform.Sdk.Tracking;
using TestKit.Sdk;

namespace Platform.Tests.Sdk.Tracking;

public sealed class TrackingPermissionStandInTests
{
    [Fact]
    public void A_request_only_logs_a_warning_and_reports_no_support()
    {
        using var run = new SdkTestRun();
        var sdk = new StandInTrackingPermissionSdk(run.Runtime);

        var answer = sdk.RequestAuthorization();

        Assert.Equal(TrackingAuthorizationStatus.NotSupported, answer);
        Assert.False(sdk.IsSupported);
        Assert.Equal(TrackingAuthorizationStatus.NotSupported, sdk.AuthorizationStatus);
        Assert.Equal(SdkLogLevel.Warning, Assert.Single(run.Log).Level);
        Assert.Equal("RequestAuthorization", Assert.Single(run.Runtime.Calls.Snapshot()).Name);
        // With nothing pending, no callback can bring a different answer in a later frame.
        Assert.Equal(0, run.Runtime.PendingCount);
    }
}
