/*
 * Gives physics tests a host with a fixed frame time, a way to step it, builders for bodies and
 * comparisons with a tolerance. The builders name and place an object before adding its collider.
 * Those for moving bodies add a Rigidbody last and return it, while the static ones return the
 * object, which has none.
 */
using Platform.Hosting;
using Platform.Mathematics;
using Platform.Physics;
using Platform.Scenes;
using TestKit;

namespace Platform.Tests.Physics;

/// <summary>A host whose every frame is exactly one physics step of 0.02 s, and builders of simple bodies.</summary>
public abstract class PhysicsTestBase : HostTestBase
{
    protected override HostOptions CreateOptions() => new() { PreferencesPath = TempFiles.NewPath("prefs.json"), FrameDelta = 0.02f };

    protected PhysicsWorld World => Host.Physics;

    /// <summary>Runs physics steps of 0.02 s.</summary>
    protected void Steps(int count) => Host.StepFrames(count);

    /// <summary>
    /// Quaternion.Identity is not a compile-time constant and cannot be a default value, so null
    /// stands for it.
    /// </summary>
    protected static SceneObject StaticBox(string name, Vector3 position, Vector3 size, Quaternion? rotation = null, int layer = 0)
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.Position = position;
        obj.Transform.Rotation = rotation ?? Quaternion.Identity;
        obj.AddComponent<BoxCollider>().Size = size;
        return obj;
    }

    /// <summary>
    /// The box is 1 m thick and centred half a metre below the wanted surface: top 0 puts the
    /// centre at -0.5 and the upper face at 0.
    /// </summary>
    protected static SceneObject Floor(float top = 0f) => StaticBox("Floor", new Vector3(0f, top - 0.5f, 0f), new Vector3(200f, 1f, 200f));

    protected static Rigidbody DynamicBox(string name, Vector3 position, Vector3 size, float mass = 1f, Quaternion? rotation = null)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        obj.Transform.Rotation = rotation ?? Quaternion.Identity;
        obj.AddComponent<BoxCollider>().Size = size;
        var body = obj.AddComponent<Rigidbody>();
        body.Mass = mass;
        return body;
    }

    protected static Rigidbody DynamicSphere(string name, Vector3 position, float radius, float mass = 1f)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        obj.AddComponent<SphereCollider>().Radius = radius;
        var body = obj.AddComponent<Rigidbody>();
        body.Mass = mass;
        return body;
    }

    /// <summary>
    /// The limit itself passes, and a NaN fails because its comparison is false.
    /// </summary>
    protected static void Near(float expected, float actual, float tolerance, string what = "") =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"{what} expected {expected} ± {tolerance}, got {actual}");

    /// <summary>
    /// Measures the length of the difference, not each axis: 0.03 off on x and 0.04 on y counts as
    /// 0.05.
    /// </summary>
    protected static void Near(Vector3 expected, Vector3 actual, float tolerance, string what = "") =>
        Assert.True((expected - actual).Magnitude <= tolerance, $"{what} expected {expected} ± {tolerance}, got {actual}");
}
