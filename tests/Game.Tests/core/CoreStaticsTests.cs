/*
 * Checks that a new Host resets the core's static state: the first run leaves a core, a pending
 * scene, a queued action and the shutdown flag behind, and none may reach the second.
 */
using Game.Tests.Core.Fixtures;
using Platform.Hosting;
using UlvaneEngine.Core;
using UlvaneEngine.Core.Threading;

namespace Game.Tests.Core;

public sealed class CoreStaticsTests : CoreTestBase
{
    [Fact]
    public void ANewHostStartsWithNoCoreNothingPendingAndEmptyCaches()
    {
        Boot();
        var oldCore = Core;
        var oldA = Manager<PersistentA>.Instance;
        Core.LoadLevel(Other);
        MainThreadDispatcher.Enqueue(() => throw new InvalidOperationException("from the old run"));
        UlvaneCore.IsShuttingDown = true;

        using var next = new Host(Options(["-batchmode"]));

        Assert.False(UlvaneCore.IsShuttingDown);
        Assert.Equal(string.Empty, UlvaneCore.PendingScene);
        // False despite "-batchmode", since the flag is only set when a core starts, as the later
        // check shows.
        Assert.False(UlvaneCore.IsHeadlessModeEnabled);
        Assert.Equal(0, MainThreadDispatcher.Count);

        next.LoadFirstScene();
        Assert.NotSame(oldCore, Core);
        Assert.NotSame(oldA, Manager<PersistentA>.Instance);
        Assert.True(UlvaneCore.IsHeadlessModeEnabled);
        next.StepFrame();
        // A leftover action would have thrown in this frame.
        Assert.Empty(next.Log.AtLeast(LogLevel.Exception));
    }
}
