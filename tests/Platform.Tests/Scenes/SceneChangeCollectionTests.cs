using System.Runtime.CompilerServices;
using Platform.Hosting;
using Platform.Scenes;
using TestKit;

namespace Platform.Tests.Scenes;

/// <summary>A host told to collect at scene changes: what the old scene held is gone once the new one has loaded.</summary>
public sealed class SceneChangeCollectionTests : HostTestBase
{
    private static WeakReference? heldByFirst;

    protected override HostOptions CreateOptions() => new()
    {
        PreferencesPath = TempFiles.NewPath("prefs.json"),
        CollectOnSceneChange = true,
        Scenes =
        [
            new CodeSceneSource("First", _ => heldByFirst = Hold()),
            new CodeSceneSource("Second", _ => new SceneObject("SecondRoot")),
            new CodeSceneSource("Extra", _ => new SceneObject("ExtraRoot")),
        ],
    };

    [Theory]
    [InlineData(LoadSceneMode.Single, false)]
    [InlineData(LoadSceneMode.Additive, true)]
    public void AfterASceneChangeWhatTheOldSceneHeldIsCollectedButAnAddedSceneCollectsNothing(LoadSceneMode mode, bool stillHeld)
    {
        Host.LoadFirstScene();
        var scene = mode == LoadSceneMode.Single ? "Second" : "Extra";

        SceneManager.LoadScene(scene, mode);
        Host.StepFrame();

        Assert.True(SceneObject.Find(scene + "Root") is not null, $"{scene} did not load");
        if (stillHeld)
        {
            Assert.True(heldByFirst!.IsAlive);
        }
        else
        {
            Assert.False(heldByFirst!.IsAlive);
        }
    }

    // A frame of its own, so no local of the test keeps the buffer reachable.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference Hold()
    {
        var buffer = new byte[1 << 20];
        new SceneObject("FirstRoot").AddComponent<Holder>().Buffer = buffer;
        return new WeakReference(buffer);
    }

    private sealed class Holder : Behaviour
    {
        public byte[]? Buffer;
    }
}
