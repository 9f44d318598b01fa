using Platform.Hosting;
using Platform.Scenes;
using TestKit;
using UlvaneEngine.Props.Vehicles.BaseVehicle.Components;

namespace Game.Tests.vehicles.@base;

/// <summary>The shared log of vehicle hits; frames of 0.125 s make its ages exact.</summary>
public sealed class CollisionLoggerTests : HostTestBase
{
    private readonly SceneObject a;
    private readonly SceneObject b;
    private readonly CollisionLogger log = new();

    public CollisionLoggerTests()
    {
        a = new SceneObject("A");
        b = new SceneObject("B");
    }

    protected override HostOptions CreateOptions() => new() { PreferencesPath = TempFiles.NewPath("prefs.json"), FrameDelta = 0.125f };

    [Theory]
    [InlineData(3, true)]
    [InlineData(4, true)]
    [InlineData(5, false)]
    public void AnEntryCountsAsRecentUpToItsLifetimeInclusive(int frames, bool recent)
    {
        // The query right after a registration runs the clean-up that it made due; the next is a second away.
        Host.StepFrame();
        log.RegisterCollision(a, b);
        Assert.True(log.HasRecentCollision(a, b, preserveOrder: true));
        Host.StepFrames(frames);
        Assert.Equal(recent, log.HasRecentCollision(a, b, preserveOrder: true));
    }

    [Fact]
    public void ACleanUpDropsAnEntryExactlyALifetimeOld()
    {
        log.RegisterCollision(a, b);
        Host.StepFrames(2);
        log.RegisterCollision(b, a);
        Assert.True(log.HasRecentCollision(a, b, preserveOrder: true));
        Host.StepFrames(2);

        // The first entry is 0.5 s old: still recent for a query, gone after a clean-up.
        Assert.True(log.HasRecentCollision(a, b, preserveOrder: true));
        log.Cleanup();
        Assert.Equal([new CollisionLogger.CollisionLogEntry(b, a, 0.25f)], log.Entries);
    }

    [Fact]
    public void TheOrderedQueryMatchesOnlyTheOrderRegistered()
    {
        log.RegisterCollision(b, a);
        Assert.False(log.HasRecentCollision(a, b, preserveOrder: true));
        Assert.True(log.HasRecentCollision(a, b, preserveOrder: false));
        Assert.True(log.HasRecentCollision(b, a, preserveOrder: true));
    }

    [Fact]
    public void OldEntriesAreDroppedLazilyOnQueriesAtMostOncePerInterval()
    {
        log.RegisterCollision(a, b);
        Host.StepFrames(5);
        log.RegisterCollision(b, a);

        // A registration makes the next query clean up: the 0.625 s old entry goes.
        Assert.False(log.HasRecentCollision(a, b, preserveOrder: true));
        Assert.Single(log.Entries);

        // The next clean-up is due a full interval later.
        Host.StepFrames(8);
        Assert.False(log.HasRecentCollision(a, b, preserveOrder: true));
        Assert.Single(log.Entries);
        Host.StepFrame();
        Assert.False(log.HasRecentCollision(a, b, preserveOrder: true));
        Assert.Empty(log.Entries);
    }
}
