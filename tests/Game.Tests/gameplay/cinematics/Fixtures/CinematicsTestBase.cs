using Platform.Hosting;
using Platform.Mathematics;
using Platform.Scenes;
using TestKit;
using UlvaneEngine.Core;

namespace Game.Tests.Gameplay.Cinematics.Fixtures;

/// <summary>
/// A host whose content holds only a quiet core, so a cutscene's finish finds the core's remembered sleep
/// time-out without starting any manager. The core is made at once, remembering <see cref="DeviceSleepTimeout"/>.
/// </summary>
public abstract class CinematicsTestBase : HostTestBase
{
    /// <summary>The device's own sleep time-out (seconds) when the core starts.</summary>
    protected const int DeviceSleepTimeout = 45;

    protected CinematicsTestBase()
    {
        Screen.SleepTimeout = DeviceSleepTimeout;
        UlvaneCore.Kickstart();
        Calls = new CallLog();
    }

    /// <summary>What the recording fixtures of a test did, in order.</summary>
    protected CallLog Calls { get; }

    protected override HostOptions CreateOptions()
    {
        var root = MiniCoreContent.CreateFolder();
        WriteContent(root);
        return new HostOptions { PreferencesPath = TempFiles.NewPath("prefs.json"), ContentRoot = root };
    }

    /// <summary>Adds a test's own documents to the content folder; runs before the host starts.</summary>
    protected virtual void WriteContent(string root)
    {
    }

    /// <summary>The messages of the warnings and errors logged so far, without their context.</summary>
    protected string[] Warnings() => Array.ConvertAll(Host.Log.AtLeast(LogLevel.Warning), e => e.Message);

    /// <summary>A cutscene built inactive, so its steps and actions can be added before it is created.</summary>
    protected CutsceneFixture NewCutscene(string name = "Cutscene") => new(name, Calls);

    /// <summary>A live, active object at the top level.</summary>
    protected static SceneObject Make(string name, Transform? parent = null) => new(name, parent);

    /// <summary>
    /// Asserts that <paramref name="actual"/> stands where <paramref name="expected"/> does: the positions
    /// within 0.1 mm, the rotations within 1e-6 a component. Each placement normalises the rotation again,
    /// and what that does to its last bits depends on the machine's sine and cosine.
    /// </summary>
    protected static void AssertSamePose(Transform expected, Transform actual) =>
        Assert.True(
            expected.Position.ApproximatelyEquals(actual.Position, 1e-4f) && expected.Rotation.ApproximatelyEquals(actual.Rotation, 1e-6f),
            $"at {actual.Position}, {Quaternion.Angle(expected.Rotation, actual.Rotation)}° off the rotation, not at {expected.Position}");
}
