using Platform.Mathematics;
using Platform.Physics;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Timing;
using Quarvel.Garage;
using UlvaneEngine.Core;
using UlvaneEngine.Gui;
using UlvaneEngine.Props.Vehicles.Cars.AdvancedCar;

namespace Quarvel.Gui.Garage;

/// <summary>
/// A slowly turning copy of a car, filmed by its own camera into a rectangle of the world-space GUI. The
/// copy is inert: kinematic, without gravity, driver, wheel colliders, suspension or wheel-roll animation or
/// shadow blob. The turning angle is kept from car to car. The car turns in the physics step. Main thread only.
/// </summary>
public class CarDisplay : Behaviour
{
    /// <summary>The preview area in the component's local units (its size is used).</summary>
    public Rect Rectangle = new(0f, 0f, 4f, 3f);

    /// <summary>The camera through which the area is mapped to the screen (the GUI manager's while the game runs).</summary>
    public Camera? GuiCamera;

    /// <summary>The camera that films the car; its screen rectangle becomes the preview area.</summary>
    public Camera? Camera;

    public Transform? Stage;

    /// <summary>Where the copy is made, and its parent.</summary>
    public Transform? SpawnPoint;

    public Light? Light;

    /// <summary>The car shown, or null.</summary>
    [NotAuthored]
    public AdvancedCar? SpawnedCar;

    private Rigidbody? spawnedCarRigidbody;

    /// <summary>Turning speed about the vertical axis, degrees per second.</summary>
    public float CarRotationSpeed = -15f;

    private Vector3 carRotEuler;

    /// <summary>The shown car's current Euler angles, degrees.</summary>
    public Vector3 CarRotationEuler => carRotEuler;

    /// <summary>
    /// Shows a copy of <paramref name="carTemplate"/> at <see cref="SpawnPoint"/>, turned by the kept angles
    /// and parented under it, after destroying the car shown so far; null (nothing shown) without a template
    /// or a spawn point.
    /// </summary>
    public AdvancedCar? SpawnCar(AdvancedCar? carTemplate)
    {
        DestroyCar();
        var point = SpawnPoint.OrNull();
        if (!carTemplate.IsAlive() || point is null)
        {
            return null;
        }

        var car = Instantiate(carTemplate, point.Position, Quaternion.Euler(carRotEuler), point);
        car.SceneObject.Name = carTemplate.SceneObject.Name;
        var body = car.GetComponent<Rigidbody>();
        if (body is not null)
        {
            body.UseGravity = false;
            body.IsKinematic = true;
        }

        var visuals = car.VehicleVisuals.OrNull();
        if (visuals is not null)
        {
            visuals.SetDriverEnabled(false);
            visuals.AnimateSuspension = false;
            visuals.AnimateWheelRoll = false;
            visuals.UseShadowBlob = false;
        }

        foreach (var wheel in car.WheelColliders)
        {
            wheel.SetShown(false);
        }

        SpawnedCar = car;
        spawnedCarRigidbody = body;
        return car;
    }

    /// <summary>The slot's car with its selected body and wheels skins; null for a slot without a car.</summary>
    public AdvancedCar? SpawnCar(CarSlot? carSlot)
    {
        var car = SpawnCar(carSlot?.Car);
        var visuals = car?.VehicleVisuals.OrNull();
        if (visuals is not null && carSlot is not null)
        {
            visuals.SetBodySkin(carSlot.SelectedBodySkin?.Skin.OrNull());
            visuals.SetWheelSkin(carSlot.SelectedWheelsSkin?.Skin.OrNull());
        }

        return car;
    }

    /// <summary>Destroys the shown car's object and forgets it.</summary>
    public void DestroyCar()
    {
        var car = SpawnedCar.OrNull();
        if (car is not null)
        {
            Destroy(car.SceneObject);
        }

        SpawnedCar = null;
        spawnedCarRigidbody = null;
    }

    /// <summary>
    /// Maps the preview area (centred on the component, its size scaled by the world scale) through the GUI
    /// camera to viewport coordinates and gives them to the filming camera as its screen rectangle.
    /// </summary>
    public void ConfigureCamera()
    {
        var gui = Manager<GuiManager>.Instance?.GuiCamera;
        if (gui is not null)
        {
            GuiCamera = gui;
        }

        var guiCamera = GuiCamera.OrNull();
        var camera = Camera.OrNull();
        if (guiCamera is null || camera is null)
        {
            return;
        }

        var centre = Transform.Position;
        var scale = Transform.LossyScale;
        var half = new Vector3(Rectangle.Width * scale.X / 2f, Rectangle.Height * scale.Y / 2f, 0f);
        var min = guiCamera.WorldToViewportPoint(centre - half);
        var max = guiCamera.WorldToViewportPoint(centre + half);
        camera.Rect = new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>The angles back to zero, the shown car turned to match.</summary>
    public void ResetRotation()
    {
        carRotEuler = Vector3.Zero;
        ApplyRotation();
    }

    /// <summary>The body skin of the shown car, if any.</summary>
    public void SetBodySkin(Material? material) => SpawnedCar.OrNull()?.VehicleVisuals.OrNull()?.SetBodySkin(material);

    /// <summary>The camera follows the preview area.</summary>
    protected override void OnActivated() => ConfigureCamera();

    /// <summary>The shown car turns by <see cref="CarRotationSpeed"/> per second of physics time.</summary>
    protected override void PhysicsTick()
    {
        if (!SpawnedCar.IsAlive())
        {
            return;
        }

        carRotEuler.Y += Time.FixedDeltaTime * CarRotationSpeed;
        ApplyRotation();
    }

    private void ApplyRotation()
    {
        var rotation = Quaternion.Euler(carRotEuler);
        var body = spawnedCarRigidbody.OrNull();
        if (body is not null)
        {
            body.Rotation = rotation;
        }
        else if (SpawnedCar.OrNull() is { } car)
        {
            car.Transform.Rotation = rotation;
        }
    }
}
