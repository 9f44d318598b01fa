using Platform.Mathematics;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Timing;
using UlvaneEngine.Core;
using UlvaneEngine.Gui.Hud;

namespace Quarvel.GameModes;

/// <summary>
/// The race behind the main menu: a checkpoint race of computer-driven cars only, without countdown or
/// HUD, filmed by the rigs under <see cref="CamerasRoot"/> that take turns every
/// <see cref="CameraSwitchInterval"/> seconds. Without a player's car it never finishes. Main thread only.
/// </summary>
public class DerbyRaceMenuGameMode : DerbyRaceGameMode
{
    private readonly List<CinematicCamera> cameras = [];
    private int currentCameraIndex;
    private float currentTime;
    private Camera? mainCamera;

    /// <summary>Every rig's turning speed.</summary>
    public float CameraLerpSpeed = 2f;

    /// <summary>Seconds of physics steps between two rigs.</summary>
    public float CameraSwitchInterval = 5f;

    /// <summary>The rigs are its descendants, in hierarchy order.</summary>
    public Transform? CamerasRoot;

    /// <summary>The rigs in switching order.</summary>
    public IReadOnlyList<CinematicCamera> Cameras => cameras;

    /// <summary>The active rig; null without rigs.</summary>
    public CinematicCamera? CurrentCamera => currentCameraIndex >= 0 && currentCameraIndex < cameras.Count ? cameras[currentCameraIndex] : null;

    /// <summary>Index of the active rig.</summary>
    public int CurrentCameraIndex => currentCameraIndex;

    /// <summary>The race's set-up with bots only, no countdown and no HUD, the rigs collected and switched off, then rig 0.</summary>
    public override void AwakeGameMode()
    {
        base.AwakeGameMode();
        mainCamera = Camera.Main.OrNull();
        UseCountdown = false;
        SetHudEnabled(false);
        cameras.Clear();
        if (CamerasRoot.IsAlive())
        {
            CamerasRoot!.SceneObject.GetComponentsInChildren(cameras, true);
        }

        foreach (var rig in cameras)
        {
            rig.LerpSpeed = CameraLerpSpeed;
            rig.SceneObject.SetActive(false);
        }

        currentCameraIndex = 0;
        SetCameraIndex(0);
    }

    /// <summary>The race's start (the cars drive at once), with the HUD kept off.</summary>
    public override void StartGameMode()
    {
        base.StartGameMode();
        SetHudEnabled(false);
    }

    /// <summary>Only the bots, on the first spawn points; no player.</summary>
    public override void SpawnCars() => SpawnAiCars();

    /// <summary>The next rig, after the last one the first.</summary>
    public void SwitchToNextCamera() => SetCameraIndex(currentCameraIndex + 1 < cameras.Count ? currentCameraIndex + 1 : 0);

    /// <summary>Makes rig <paramref name="index"/> the active one and gives it the spawned car nearest to the camera; an index out of range changes nothing.</summary>
    public void SetCameraIndex(int index)
    {
        if (index < 0 || index >= cameras.Count)
        {
            return;
        }

        if (CurrentCamera.IsAlive())
        {
            CurrentCamera!.SceneObject.SetActive(false);
        }

        currentCameraIndex = index;
        var rig = cameras[index];
        rig.Camera = mainCamera;
        rig.SceneObject.SetActive(true);

        var from = mainCamera.IsAlive() ? mainCamera!.Transform.Position : rig.Transform.Position;
        UlvaneEngine.Props.Vehicles.Cars.AdvancedCar.AdvancedCar? nearest = null;
        var nearestDistance = float.MaxValue;
        foreach (var car in SpawnedCars)
        {
            if (!car.IsAlive())
            {
                continue;
            }

            var distance = Vector3.Distance(from, car.Transform.Position);
            if (distance < nearestDistance)
            {
                nearest = car;
                nearestDistance = distance;
            }
        }

        if (nearest is not null)
        {
            rig.SetTarget(nearest);
        }
    }

    /// <summary>Each physics step in place of the race's: the rigs take turns; lap times and positions are not worked out here.</summary>
    protected override void PhysicsTick()
    {
        currentTime += Time.DeltaTime;
        if (currentTime > CameraSwitchInterval)
        {
            SwitchToNextCamera();
            currentTime = 0f;
        }
    }

    private static void SetHudEnabled(bool isEnabled)
    {
        if (Manager<HudManager>.Instance is { } hud)
        {
            hud.IsHudEnabled = isEnabled;
        }
    }
}
