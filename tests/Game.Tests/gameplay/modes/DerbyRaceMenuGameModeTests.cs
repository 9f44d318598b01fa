/*
 * Runs a race of bots alone, filmed by four camera rigs that take turns. BootMenuRace asks for
 * 1000 laps, so the race does not end while a test watches it. The tests either let time change
 * the rig or pick one with SetCameraIndex, step some frames, and compare the main camera with the
 * rig or with the car it films.
 */
using Platform.Mathematics;
using Platform.Rendering;
using Quarvel.GameModes;

namespace Game.Tests.Gameplay.Modes;

public sealed class DerbyRaceMenuGameModeTests : RaceModeTestBase
{
    private DerbyRaceMenuGameMode BootMenuRace()
    {
        Boot(laps: 1000, opponents: 5, level: "MenuRace", modePath: "Assets/GameModes/DerbyRaceMenu");
        return RunningMode<DerbyRaceMenuGameMode>();
    }

    [Fact]
    public void OnlyBotsRaceWithoutCountdownAndTheRigsTakeTurnsEveryFiveSeconds()
    {
        var mode = BootMenuRace();
        Assert.Null(mode.PlayerCar);
        Assert.Equal(5, mode.SpawnedCars.Count);
        Assert.False(mode.UseCountdown);
        Assert.Equal(4, mode.Cameras.Count);
        Assert.All(mode.Cameras, rig => Assert.Equal(2f, rig.LerpSpeed));

        var order = new List<int> { mode.CurrentCameraIndex };
        // Six entries need five changes of rig. Five seconds are 250 steps of 0.02 s, so 251
        // frames for each change leave one to spare, and a rig that never changes cannot hang the
        // loop.
        for (var i = 0; i < 5 * 251 && order.Count < 6; i++)
        {
            Host.StepFrame();
            if (mode.CurrentCameraIndex != order[^1])
            {
                order.Add(mode.CurrentCameraIndex);
            }
        }

        // After the last rig, index 3, the turn goes back to 0.
        Assert.Equal([0, 1, 2, 3, 0, 1], order);
        Assert.Single(mode.Cameras, rig => rig.SceneObject.ActiveSelf);

        // The bots drive at once: at least one has left its grid slot.
        Assert.Contains(mode.SpawnedCars, car => Vector3.Distance(car.Transform.Position, mode.SpawnPoints[mode.SpawnedCars.IndexOf(car)].Position) > 5f);
        Assert.False(mode.HasFinished);
    }

    [Fact]
    public void ALookAtRigSnapsToTheNearestCarAndFollowsItAStaticRigKeepsItsView()
    {
        var mode = BootMenuRace();
        var camera = Camera.Main!;
        var rig = mode.CurrentCamera!;
        Assert.Equal(CinematicCamera.CinematicCameraType.LookAt, rig.CameraType);
        var target = rig.Target!;
        var nearest = mode.SpawnedCars.OrderBy(c => Vector3.Distance(c.Transform.Position, rig.Transform.Position)).First();
        Assert.Same(nearest, target);
        // The dot product of two unit vectors is the cosine of the angle between them: 0.999
        // allows about 2.6 degrees right after the snap.
        Assert.True(Vector3.Dot(camera.Transform.Forward, (target.Transform.Position - camera.Transform.Position).Normalized) > 0.999f);

        Host.StepFrames(60);
        // Following eases towards the moving car and lags a little, hence the wider limit of about
        // 18 degrees.
        Assert.True(Vector3.Dot(camera.Transform.Forward, (target.Transform.Position - camera.Transform.Position).Normalized) > 0.95f);

        mode.SetCameraIndex(1);
        var staticRig = mode.CurrentCamera!;
        Host.StepFrames(30);
        Assert.Equal(staticRig.Transform.Position, camera.Transform.Position);
        Assert.True(Quaternion.Angle(staticRig.Transform.Rotation, camera.Transform.Rotation) < 0.01f);

        // With four rigs the valid indices are 0 to 3. Both 5 and -1 are ignored without an
        // exception, and rig 1 stays current.
        mode.SetCameraIndex(5);
        mode.SetCameraIndex(-1);
        Assert.Same(staticRig, mode.CurrentCamera);
    }

    [Fact]
    public void AnOnboardRigSitsOnItsCarsHood()
    {
        var mode = BootMenuRace();
        mode.SetCameraIndex(2);
        var rig = mode.CurrentCamera!;
        Host.StepFrames(5);

        var hood = rig.Target!.VehicleVisuals!.HoodCameraTransform!;
        // An exact match: the camera takes the hood's position without easing, though the car is
        // moving.
        Assert.Equal(hood.Position, Camera.Main!.Transform.Position);
        Assert.True(Quaternion.Angle(hood.Rotation, Camera.Main.Transform.Rotation) < 0.01f);
    }
}
