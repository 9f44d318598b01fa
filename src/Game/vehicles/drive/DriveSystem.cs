using System.Text;
using Platform.Content;
using Platform.Hosting;
using Platform.Mathematics;
using Platform.Rendering;
using Platform.Scenes;
using UlvaneEngine.Props.Vehicles.Cars.AdvancedCar.Drive.Simulated;
using UlvaneEngine.Props.Vehicles.Cars.BaseCar;

namespace UlvaneEngine.Props.Vehicles.Cars.AdvancedCar.Drive;

/// <summary>
/// A car's drive train: an engine and a gearbox, each the car's own copy of an authored template or,
/// without one, the simulated defaults (an engine that follows the car's speed and an automatic
/// five-gear box). It only ever drives forwards. Main thread; <see cref="Update"/> and
/// <see cref="GetTorque"/> in the car's physics step.
/// </summary>
public class DriveSystem : DataAsset
{
    /// <summary>Where drive-system assets are made in the editor.</summary>
    public const string CreateAssetPath = "Derby/Cars";

    // One text builder for every drive system's debug panel: only one is drawn at a time.
    private static readonly StringBuilder Sb = new();

    /// <summary>The engine template, replaced by the car's own engine at initialisation.</summary>
    public Engine? Engine;

    /// <summary>The gearbox template, replaced by the car's own gearbox at initialisation.</summary>
    public Gearbox? Gearbox;

    public bool EnableDebugging;

    private readonly List<DriveComponent> components = new(2);

    private Car? car;

    /// <summary>The car that owns this drive train.</summary>
    public Car? Car
    {
        get => car;
        set => car = value;
    }

    /// <summary>The components in update order: engine, gearbox.</summary>
    public IReadOnlyList<DriveComponent> Components => components;

    public void SetCar(Car? newCar) => car = newCar;

    /// <summary>Makes the car's own engine and gearbox and starts them; once, right after the car's set-up.</summary>
    public void Initialize()
    {
        CreateComponents();
        StartComponents();
    }

    public void CreateComponents()
    {
        var engine = Engine is { } engineTemplate ? EngineObject.Instantiate(engineTemplate) : new SimulatedEngine();
        engine.OnCreated();
        AddComponent(engine, applyDefaults: Engine is null);
        Engine = engine;

        var gearbox = Gearbox is { } gearboxTemplate ? EngineObject.Instantiate(gearboxTemplate) : new SimulatedGearbox();
        gearbox.OnCreated();
        AddComponent(gearbox, applyDefaults: Gearbox is null);
        Gearbox = gearbox;
    }

    public void AddComponent(DriveComponent component, bool applyDefaults)
    {
        ArgumentNullException.ThrowIfNull(component);
        components.Add(component);
        component.DriveSystem = this;
        if (applyDefaults)
        {
            component.ApplyDefaults();
        }
    }

    public void StartComponents()
    {
        foreach (var component in components)
        {
            component.Start();
        }
    }

    /// <summary>Engine, then gearbox; every physics step, after the car set the engine's limits.</summary>
    public void Update()
    {
        foreach (var component in components)
        {
            component.Update();
        }
    }

    /// <summary>Drive torque before the split over the wheels, N m: 0 while the gearbox shifts.</summary>
    public float GetTorque() => Gearbox is not { } gearbox || gearbox.IsShifting ? 0f : gearbox.GetTorque();

    /// <summary>The engine and gearbox panel as text (the text builder is shared: copy it to keep it).</summary>
    public StringBuilder BuildDebugText()
    {
        Sb.Clear();
        Sb.Append("--- Engine ---\n");
        Engine?.AppendDebug(Sb);
        Sb.Append('\n');
        Sb.Append("--- Gearbox ---\n");
        Gearbox?.AppendDebug(Sb);
        return Sb;
    }

    /// <summary>Draws the panel at the top right of the screen; for an immediate-mode debug overlay.</summary>
    public void DrawDebug()
    {
        var width = Screen.Width * 0.3f;
        ImmediateGui.TextArea(new Rect(Screen.Width - width, 0f, width, Screen.Height * 0.45f), BuildDebugText().ToString());
    }
}
