/*
 * Checks the contract of the fetch listeners: call order, duplicates, unbinding, late binding and
 * handlers that throw or unbind themselves. Tests boot the core, bind handlers that append to a
 * shared list, then step until the provider reports Fetched and compare the list. The manager and
 * its provider feed one common list of handlers, so a binding made through either keeps its place
 * in the order.
 */
using Platform.Hosting;
using UlvaneEngine.RemoteConfig;

namespace Game.Tests.Services.RemoteConfig;

public sealed class RemoteConfigNotificationTests : RemoteConfigTestBase
{
    private readonly List<string> calls = [];

    public RemoteConfigNotificationTests() => AddRemoteConfig();

    [Fact]
    public void HandlersAreCalledInBindingOrderATwiceBoundOneTwiceAndUnbindingTakesOnlyTheLastBinding()
    {
        Boot();
        Action<FetchStatus> a = s => calls.Add("a " + s);
        Action<FetchStatus> b = s => calls.Add("b " + s);
        Manager.BindOnFetched(a);
        Provider.BindOnFetched(b);
        Manager.BindOnFetched(a);
        // The bindings at this point are a, b, a. Unbinding drops the last a and leaves a, b; the
        // next bind appends a again, giving a, b, a.
        Manager.UnBindOnFetched(a);
        Manager.BindOnFetched(a);
        // A new lambda equals no bound handler, so unbinding it must change nothing and must not
        // throw.
        Provider.UnBindOnFetched(_ => calls.Add("never bound"));

        StepUntilStatus(FetchStatus.Fetched);

        Assert.Equal(["a Fetched", "b Fetched", "a Fetched"], calls);
    }

    [Fact]
    public void AListenerBoundAfterTheOutcomeHearsNothingButReadsTheStatusAtOnce()
    {
        Boot();
        StepUntilStatus(FetchStatus.Fetched);

        Manager.BindOnFetched(s => calls.Add("late " + s));
        // Runs one second past the time limit, so the late listener would also catch a report
        // wrongly sent by the timeout after success.
        Host.StepSeconds(RemoteConfigProvider.DefaultFetchTimeout + 1);

        Assert.Empty(calls);
        Assert.Equal(FetchStatus.Fetched, Provider.FetchStatus);
        Assert.True(Provider.IsFetchOver);
    }

    [Fact]
    public void AThrowingHandlerIsLoggedAndTheHandlersAfterItStillHearTheOutcome()
    {
        Boot();
        Manager.BindOnFetched(s => calls.Add("first " + s));
        // Sits between two working handlers to show that its exception stops neither the report
        // nor the handler behind it.
        Manager.BindOnFetched(_ => throw new InvalidOperationException("listener broke"));
        Manager.BindOnFetched(s => calls.Add("splash " + s));

        StepUntilStatus(FetchStatus.Fetched);

        Assert.Equal(["first Fetched", "splash Fetched"], calls);
        var error = Assert.Single(Host.Log.AtLeast(LogLevel.Warning));
        Assert.Equal(LogLevel.Exception, error.Level);
        Assert.Contains("listener broke", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void AHandlerMayUnbindItselfWhileTheOutcomeIsReported()
    {
        Boot();
        // Declared before the lambda is assigned, because the lambda has to capture the variable
        // in order to unbind itself.
        Action<FetchStatus>? once = null;
        once = s =>
        {
            calls.Add("once " + s);
            Manager.UnBindOnFetched(once!);
        };
        Manager.BindOnFetched(once);
        Manager.BindOnFetched(s => calls.Add("after " + s));

        StepUntilStatus(FetchStatus.Fetched);

        // Removing the current handler during the report must not make the loop skip the one after
        // it.
        Assert.Equal(["once Fetched", "after Fetched"], calls);
    }
}
