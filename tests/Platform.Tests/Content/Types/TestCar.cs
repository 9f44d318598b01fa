/*
 * Gives the content tests one component whose fields span numbers, text, enums, math types,
 * records, lists, references and assets. The initializers are the defaults expected when a
 * document omits a field, so tests compare against them. OnCreated records how complete the copy
 * was at that moment.
 */
using Platform.Content;
using Platform.Mathematics;
using Platform.Rendering;
using Platform.Scenes;

namespace Platform.Tests.Content;

/// <summary>A car-like component with every kind of authored field the loader binds.</summary>
public sealed class TestCar : Behaviour
{
    public float Mass = 1200f;
    public int Seats = 2;
    public string Model = "Stock";
    public bool HasNitro = true;
    public DriveMode Drive = DriveMode.Front;
    public PartFlags Breakable = PartFlags.Bumper;
    public Color Paint = Color.Red;
    public Color32 Trim = new(10, 20, 30, 40);
    public Rect Area = new(0f, 0f, 1f, 1f);
    public Quaternion Tilt = Quaternion.Identity;
    public Vector2Int Cell = new(1, 1);
    public Vector3 Offset = new(1f, 2f, 3f);
    public float? Override;
    public Tuning Tuning = new();
    public List<TestWheel> Wheels = new();
    public TestWheel? SpareWheel;
    public Transform? Body;
    public SceneObject? Chassis;
    public TestPreset? Preset;
    public TextAsset? Description;
    public SceneObject? Debris;
    public TestWheel? PrefabWheel;
    public List<Tuning> Variants = new();
    /// <summary>
    /// Loop is set here so a test can tell whether binding a bare key list keeps the wrap mode.
    /// </summary>
    public AnimationCurve Torque = new() { PostWrapMode = WrapMode.Loop };

    [Authored]
    private float grip = 0.5f;

    /// <summary>Set at creation: whether every wheel was a live part of the same copy by then.</summary>
    [NotAuthored]
    public bool WheelsWereLiveAtCreation;

    public float Grip
    {
        get => grip;
        // The range pattern refuses NaN too, since it fails both comparisons.
        set => grip = value is >= 0f and <= 1f ? value : throw new ArgumentException("Grip is from 0 to 1.");
    }

    /// <summary>
    /// TrueForAll holds for an empty list, so the count is checked first; a car without wheels
    /// reports false.
    /// </summary>
    protected internal override void OnCreated()
        => WheelsWereLiveAtCreation = Wheels.Count > 0 && Wheels.TrueForAll(w => w.IsAlive() && !w.SceneObject.IsTemplate && w.SceneObject.Transform.Root == Transform.Root);
}
