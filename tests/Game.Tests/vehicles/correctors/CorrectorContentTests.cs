using Platform.Content;
using Platform.Hosting;
using Platform.Mathematics;
using Platform.Scenes;
using TestKit;
using UlvaneEngine.Props.Vehicles.Cars.AdvancedCar;
using UlvaneEngine.Props.Vehicles.Cars.AdvancedCar.Correctors;

namespace Game.Tests.vehicles.correctors;

/// <summary>
/// Correctors authored in a car template: the shipped car's document with an anti-roll bar on each
/// axle and a friction correction on one wheel, next to the shipped arena.
/// </summary>
public sealed class CorrectorContentTests : HostTestBase
{
    private static readonly Lazy<string> Root = new(WriteContent);

    public CorrectorContentTests()
    {
        ContentTypes.RegisterAssembly(typeof(AntiRollbar).Assembly);
        Host.LoadFirstScene();
    }

    protected override HostOptions CreateOptions() => new()
    {
        ContentRoot = Root.Value,
        PreferencesPath = TempFiles.NewPath("prefs.json"),
        FrameDelta = 0.02f,
        Scenes = [new DocumentSceneSource("Arena", "Scenes/Arena")],
    };

    private static string WriteContent()
    {
        // The whole shipped content: the car's materials, meshes and effects sit beside it, and its visuals
        // look up the scene's world manager, which boots the core from its template. Only the car is rewritten.
        var shipped = ContentLoader.DefaultRoot;
        var root = TempFiles.CopyOf(shipped);

        // The car's sound clips, which its template names (over any copy of the whole content).
        var sounds = Path.Combine(shipped, "Assets", "Vehicles", "Sounds");
        Directory.CreateDirectory(Path.Combine(root, "Assets", "Vehicles", "Sounds"));
        foreach (var clip in Directory.GetFiles(sounds))
        {
            File.Copy(clip, Path.Combine(root, "Assets", "Vehicles", "Sounds", Path.GetFileName(clip)), overwrite: true);
        }

        var car = File.ReadAllText(Path.Combine(shipped, "Assets", "Vehicles", "StockCar.json"));
        const string cameras = "\"type\": \"UlvaneEngine.Props.Vehicles.Cars.BaseCar.Components.CarCameras\",";
        Assert.Contains(cameras, car);
        car = car.Replace(cameras, """
            "type": "UlvaneEngine.Props.Vehicles.Cars.AdvancedCar.Correctors.AntiRollbar", "WheelL": { "$ref": "WheelFL" }, "WheelR": { "$ref": "WheelFR" }, "AntiRollBias": 0.25, "StrictMode": 2 },
            { "type": "UlvaneEngine.Props.Vehicles.Cars.AdvancedCar.Correctors.AntiRollbar", "WheelL": { "$ref": "WheelRL" }, "WheelR": { "$ref": "WheelRR" }, "AntiRoll": 3000 },
            { "type": "UlvaneEngine.Props.Vehicles.Cars.AdvancedCar.Correctors.TurningCircleCorrector" },
            {
            """ + cameras, StringComparison.Ordinal);
        const string wheel = "\"type\": \"Platform.Physics.WheelCollider\",";
        var first = car.IndexOf(wheel, StringComparison.Ordinal);
        car = car[..first] + """
            "type": "UlvaneEngine.Props.Vehicles.Cars.AdvancedCar.Correctors.WheelFrictionCorrection", "IgnoreStiffness": true, "UseCustomSlipPeak": true, "ExtremumCustomSlipPeak": 0.5, "AsymptoteCustomSlipPeak": 1.25, "ExtremumDecrease": 0.5, "AsymptoteDecrease": 2 },
            {
            """ + car[first..];
        File.WriteAllText(Path.Combine(root, "Assets", "Vehicles", "StockCar.json"), car);
        return root;
    }

    [Fact]
    public void ACopyOfTheTemplatePushesOnItsOwnWheelsWithTheAuthoredSettings()
    {
        Assert.Empty(ContentCheck.Run(Root.Value));
        var template = Resources.Load<AdvancedCar>("Assets/Vehicles/StockCar")!;
        var car = EngineObject.Instantiate(template, new Vector3(0f, 0.05f, 0f), Quaternion.Identity);
        var bars = car.SceneObject.GetComponents<AntiRollbar>();
        Assert.Equal(2, bars.Length);
        Assert.Same(car.WheelColliders[0], bars[0].WheelL);
        Assert.Same(car.WheelColliders[1], bars[0].WheelR);
        Assert.Same(car.WheelColliders[2], bars[1].WheelL);
        Assert.Equal((5000f, 0.25f, 2), (bars[0].AntiRoll, bars[0].AntiRollBias, bars[0].StrictMode));
        Assert.Equal((3000f, 0.5f, 0), (bars[1].AntiRoll, bars[1].AntiRollBias, bars[1].StrictMode));
        Assert.NotNull(car.SceneObject.GetComponent<TurningCircleCorrector>());
        var correction = car.WheelColliders[0].SceneObject.GetComponent<WheelFrictionCorrection>()!;
        Assert.Equal((true, true, 0.5f, 1.25f, 0.5f, 2f), (correction.IgnoreStiffness, correction.UseCustomSlipPeak, correction.ExtremumCustomSlipPeak, correction.AsymptoteCustomSlipPeak, correction.ExtremumDecrease, correction.AsymptoteDecrease));
        Assert.Equal((0.9f, 0.9f), (correction.FullGripExtremumValue, correction.FullGripAsymptoteValue));

        Host.StepFrames(25);
        for (var i = 0; i < 200; i++)
        {
            car.ResetInput();
            car.SetMotorInput(0.5f);
            car.SteerInput = i < 100 ? 0f : 0.5f;
            Host.StepFrame();
        }

        // Turning right: the left wheels compress, so both bars push with a negative force.
        Assert.True(bars[0].getAntiRollForce() < -100f && bars[1].getAntiRollForce() < -100f, $"forces {bars[0].getAntiRollForce()} and {bars[1].getAntiRollForce()} N");
        Assert.Empty(Host.Log.AtLeast(LogLevel.Warning));
    }
}
