using System.Runtime.CompilerServices;
using Platform.Mathematics;
using Platform.Physics;
using Platform.Scenes;

namespace Platform.Tests.Physics;

/// <summary>
/// The world's pooled contact records are filled again at every step; one left holding the colliders of a
/// scene that has unloaded kept that whole scene alive (its objects reach one another), match after match.
/// </summary>
public sealed class ContactRecordReleaseTests : PhysicsTestBase
{
    private readonly List<WeakReference<SceneObject>> crashScene = [];

    [Fact]
    public void AfterASceneOfCrashesUnloadsNothingOfItStaysReachable()
    {
        var contacts = 0;
        Host.AddScene("Crashes", _ =>
        {
            crashScene.Add(new WeakReference<SceneObject>(Floor()));
            for (var i = 0; i < 6; i++)
            {
                var box = DynamicBox("Box" + i, new Vector3(i * 0.4f, 1f + (i * 1.2f), 0f), Vector3.One);
                box.SceneObject.AddComponent<ContactCounter>().Hit = () => contacts++;
                crashScene.Add(new WeakReference<SceneObject>(box.SceneObject));
            }
        });
        Host.AddScene("Empty", _ => { });
        Host.LoadFirstScene();
        Steps(100);
        Assert.True(contacts >= 6, $"only {contacts} contacts began");

        SceneManager.LoadScene("Empty");
        Steps(2);
        CollectEverything();

        Assert.All(crashScene, weak => Assert.False(weak.TryGetTarget(out _), "an object of the unloaded scene is still reachable"));
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void CollectEverything()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }

    private sealed class ContactCounter : Behaviour
    {
        public Action? Hit { get; set; }

        protected internal override void OnContactBegin(Collision collision) => Hit?.Invoke();
    }
}
