/*
 * Checks where the derby HUD's minimap draws its picture and car arrows, and how the health
 * markers follow cars seen by the main camera. Map fixes the level at 1000 by 1000 units unless
 * detection is asked for, and the picture is drawn 5 units wide and 2.5 high, so a car at (x, z)
 * is expected at (x * 0.005, z * 0.0025) on the map. Tests register cars or set the player car,
 * then step a frame before reading arrows or markers, since these are brought up to date as frames
 * run. The last test does the same for CarHealthIndicator, with computer drivers in place of plain
 * cars.
 */
using Platform.Hosting;
using Platform.Mathematics;
using Platform.Rendering;
using Platform.Scenes;
using Quarvel.Cars.DerbyCar;
using Quarvel.Gui.Hud;
using UlvaneEngine.Core;
using UlvaneEngine.Core.Managers;

namespace Game.Tests.GameUi.Hud;

/// <summary>The shipped derby HUD's minimap and health markers over cars in the arena (a 1 km square, the main camera behind the spawn point looking north).</summary>
public sealed class MinimapTests : HudArenaTestBase
{
    // A 2 x 1 world-unit picture of the arena.
    private static readonly Sprite Picture = Sprite.Create(null, new Rect(0, 0, 200, 100), name: "ArenaMap");

    /// <summary>
    /// Fetches the map without showing the HUD, so the level size is in place before the creation
    /// step. The size has no height because only X and Z enter the map's scale. With autodetection
    /// on, the size set here gives way to that of the ground.
    /// </summary>
    private Minimap Map(bool autodetect = false)
    {
        var map = Part<DerbyHudPart>().Minimap!;
        map.AutodetectLevelSize = autodetect;
        map.LevelSize = new Vector3(1000f, 0f, 1000f);
        return map;
    }

    /// <summary>
    /// Cars start just above the ground and are not settled first, so they may still move a little
    /// in the frames that follow.
    /// </summary>
    private DerbyCar Car(float x, float z, float heading = 0f) => SpawnDerbyCar(new Vector3(x, 0.05f, z), heading, settle: false);

    [Fact]
    public void CallsBeforeTheCreationStepInitialiseOnceAndThePictureFillsAQuarterOfTheViewHeight()
    {
        var map = Map();

        map.SetLevelImage(Picture);
        map.SetPlayerCar(Car(0f, -490f));
        ShowHud();

        Assert.True(map.HasInitialized);
        // Initialising twice would leave a second content child, so the children with that name
        // are counted.
        Assert.Equal(1, Enumerable.Range(0, map.Transform.ChildCount).Count(i => map.Transform.GetChild(i).Name == Minimap.ContentName));
        var image = map.LevelImageRenderer!;
        Assert.Equal(Minimap.LevelImageName, image.Name);
        Assert.Same(Picture, image.Sprite);
        // The view is 10 units high, of which a quarter is 2.5; the 2 to 1 picture is therefore 5
        // wide, which gives the two scale factors below.
        Assert.Equal(2.5f, image.Bounds.Size.Y, 0.001f);
        Assert.Equal(new Vector3(0f, 0f, 1.5f), image.Transform.LocalPosition);
        Assert.Equal(new Vector3(5f / 1000f, 1f, 2.5f / 1000f), map.MinimapContentScale);
        Assert.Equal(Gui.GuiLayer, image.SceneObject.Layer);
        Assert.Empty(HudProblems());
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(0.5f, 0f)]
    public void TheAnchorChoosesWhichPointOfThePictureLiesOnTheViewportPoint(float x, float y)
    {
        var map = Map();
        map.ViewportAnchor = new Vector2(x, y);
        ShowHud();

        map.SetLevelImage(Picture);

        // x 0 is the left edge, y 0 the top edge.
        var bounds = map.LevelImageRenderer!.Bounds;
        // Y is interpolated from the maximum down to the minimum because the anchor counts from
        // the top while world Y grows upwards: anchor (1, 1) gives the bottom right corner.
        var point = new Vector3(Mathf.Lerp(bounds.Min.X, bounds.Max.X, x), Mathf.Lerp(bounds.Max.Y, bounds.Min.Y, y), 0f);
        Assert.Equal(map.WorldPosition.X, point.X, 0.001f);
        Assert.Equal(map.WorldPosition.Y, point.Y, 0.001f);
        var view = GuiCamera.WorldToViewportPoint(map.WorldPosition);
        // The viewport point is the same in each row; the anchor moves only the picture around it.
        Assert.Equal(0.05f, view.X, 0.001f);
        Assert.Equal(0.65f, view.Y, 0.001f);
    }

    [Fact]
    public void OpponentsTakeTheColoursFromTheSecondOnAndAnEighthGetsARandomOne()
    {
        var map = Map();
        ShowHud();
        var cars = Enumerable.Range(0, 8).Select(i => Car(-200f + (i * 20f), 0f)).ToArray();

        foreach (var car in cars)
        {
            map.RegisterCar(car);
        }

        // The first colour is passed over for opponents, so seven cars use up indexes 1 to 7. The
        // eighth would need index 8, past the end, and gets a random colour instead.
        Assert.Equal(map.Colors[1..], cars[..7].Select(c => map.GetArrow(c)!.Color));
        Assert.DoesNotContain(map.GetArrow(cars[7])!.Color, map.Colors);
        // A random colour must still be opaque, or the arrow could be faint or invisible.
        Assert.Equal(1f, map.GetArrow(cars[7])!.Color.A);

        Assert.Equal(8, map.Cars.Count);
        Assert.Equal(Minimap.ArrowName, map.GetArrow(cars[0])!.Name);
    }

    /// <summary>
    /// The colour index is the number of registered cars after adding. Three cars take 1, 2 and 3;
    /// one leaves, so the late car is again the third and takes 3, the same as cars[2].
    /// </summary>
    [Fact]
    public void AfterAnUnregistrationTheNextCarTakesTheColourOfTheNewCountEvenWhenItRepeats()
    {
        var map = Map();
        ShowHud();
        var cars = Enumerable.Range(0, 3).Select(i => Car(-200f + (i * 20f), 0f)).ToArray();
        foreach (var car in cars)
        {
            map.RegisterCar(car);
        }

        // The arrow is kept in a variable because the map returns null for the car once it is
        // unregistered.
        var gone = map.GetArrow(cars[0])!;
        map.UnregisterCar(cars[0]);
        // The second call for the same car must change nothing; removing by a stale position would
        // take another car out of the list.
        map.UnregisterCar(cars[0]);
        var late = Car(200f, 0f);
        map.RegisterCar(late);
        Host.StepFrame();

        Assert.True(gone.SceneObject.IsDestroyed);
        Assert.Null(map.GetArrow(cars[0]));
        Assert.Equal([cars[1], cars[2], late], map.Cars);
        Assert.Equal(map.Colors[3], map.GetArrow(late)!.Color);
        Assert.Equal(map.GetArrow(cars[2])!.Color, map.GetArrow(late)!.Color);
    }

    [Fact]
    public void AsCarsComeAndGoAndThePlayerCarChangesEveryArrowFollowsItsOwnCar()
    {
        var map = Map();
        map.SetLevelImage(Picture);
        ShowHud();
        var first = SpawnDerbyCar();
        var cars = new[] { Car(-300f, 100f), Car(-100f, -200f), Car(150f, 300f) };
        foreach (var car in cars)
        {
            map.RegisterCar(car);
        }

        // The player's car gets an arrow by being set here, without being registered.
        map.PlayerCar = first;
        Host.StepFrame();
        // Removing the first car shifts the others in the list, and moving one of them then shows
        // whether each arrow still belongs to its own car.
        map.UnregisterCar(cars[0]);
        cars[1].Transform.Position = new Vector3(-120f, 0.05f, -150f);
        Host.StepFrame();
        AssertArrowsFollow(map, first, cars[1], cars[2]);

        // The player takes over a registered car: the old player's arrow goes, the car keeps its own.
        var late = Car(350f, -350f);
        map.RegisterCar(late);
        map.PlayerCar = cars[2];
        late.Transform.Position = new Vector3(320f, 0.05f, -250f);
        Host.StepFrame();
        // The old player was never registered, so its arrow goes when it stops being the player's
        // car.
        Assert.Null(map.GetArrow(first));
        AssertArrowsFollow(map, cars[1], cars[2], late);
    }

    /// <summary>
    /// Expects each arrow at its car's current place, with world X going to map x and world Z to
    /// map y. With the 1000-unit level, a car at (-120, -150) belongs at (-0.6, -0.375).
    /// </summary>
    private static void AssertArrowsFollow(Minimap map, params DerbyCar[] cars)
    {
        var scale = map.MinimapContentScale;
        foreach (var car in cars)
        {
            var place = map.GetArrow(car)!.Transform.LocalPosition;
            Assert.Equal(car.Transform.Position.X * scale.X, place.X, 0.001f);
            Assert.Equal(car.Transform.Position.Z * scale.Z, place.Y, 0.001f);
        }
    }

    [Fact]
    public void ArrowsFollowTheirCarsAndAWreckedCarsArrowTurnsDarkGrey()
    {
        var map = Map();
        map.SetLevelImage(Picture);
        ShowHud();
        var player = SpawnDerbyCar();
        var rival = Car(100f, 250f, heading: 90f);
        map.RegisterCar(rival);

        // Nothing is drawn until there is a player car.
        Host.StepFrame();
        Assert.Equal(Vector3.Zero, map.GetArrow(rival)!.Transform.LocalPosition);

        map.PlayerCar = player;
        Host.StepFrame();
        var arrow = map.GetArrow(player)!;
        Assert.Equal(Color.White, arrow.Color);
        var scale = map.MinimapContentScale;
        Assert.Equal(player.Transform.Position.Z * scale.Z, arrow.Transform.LocalPosition.Y, 0.001f);
        var rivalPlace = map.GetArrow(rival)!.Transform.LocalPosition;
        // The margin of 0.001 map units is 0.2 units of car movement along X and 0.4 along Z,
        // enough for a car that shifts slightly in the stepped frames.
        Assert.Equal(100f * scale.X, rivalPlace.X, 0.001f);
        Assert.Equal(250f * scale.Z, rivalPlace.Y, 0.001f);
        Assert.Equal(0f, rivalPlace.Z);
        // A heading grows clockwise seen from above while a turn about the map's Z grows
        // anticlockwise, hence the minus. DeltaAngle makes 270 and -90 compare as equal.
        Assert.Equal(-90f, Mathf.DeltaAngle(0f, map.GetArrow(rival)!.Transform.LocalEulerAngles.Z), 0.01f);

        // The player drives north: its arrow climbs the map.
        var before = arrow.Transform.LocalPosition.Y;
        // The input is cleared and set again in each of the 100 frames, which make two seconds of
        // driving.
        for (var i = 0; i < 100; i++)
        {
            player.ResetInput();
            player.SetMotorInput(1f);
            Host.StepFrame();
        }

        // Proves that the car really moved, since an arrow following a car at rest would show
        // nothing.
        Assert.True(player.Transform.Position.Z > -488f, "The car got to z " + player.Transform.Position.Z.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.True(arrow.Transform.LocalPosition.Y > before);
        Assert.Equal(player.Transform.Position.Z * scale.Z, arrow.Transform.LocalPosition.Y, 0.001f);

        // The wreck's arrow changes colour in the next frame, but the map goes on turning it, as
        // the checks below show.
        rival.VehicleDamage!.Break();
        Host.StepFrame();
        Assert.Equal(map.BrokenColor, map.GetArrow(rival)!.Color);
        Assert.Equal(new Color(41f / 255f, 41f / 255f, 41f / 255f, 1f), map.BrokenColor);

        // The wreck stands still for a while, then is turned round: its arrow turns with it at once.
        Host.StepFrames(5);
        Assert.Equal(-90f, Mathf.DeltaAngle(0f, map.GetArrow(rival)!.Transform.LocalEulerAngles.Z), 0.5f);
        rival.Transform.Rotation = Quaternion.Euler(0f, 200f, 0f);
        Host.StepFrame();
        Assert.Equal(0f, Mathf.DeltaAngle(-rival.Transform.EulerAngles.Y, map.GetArrow(rival)!.Transform.LocalEulerAngles.Z), 0.01f);
        // A heading of 200 becomes -200, which is the same turn as 160. The wide margin allows for
        // physics moving the wreck during the frame; the check above it compares with the heading
        // the car really has.
        Assert.Equal(160f, Mathf.DeltaAngle(0f, map.GetArrow(rival)!.Transform.LocalEulerAngles.Z), 5f);
    }

    [Fact]
    public void AnArrowTurnsByTheCarsHeadingHoweverTheCarIsTiltedRolledOrTurned()
    {
        var map = Map();
        map.SetLevelImage(Picture);
        ShowHud();
        map.PlayerCar = SpawnDerbyCar();
        var rival = Car(100f, 250f);
        map.RegisterCar(rival);

        // (pitch, heading, roll): level, past half a turn, nosing down a ramp, on its side, on its roof, nose up.
        (float X, float Y, float Z)[] poses =
        [
            (0f, 0f, 0f), (0f, 90f, 0f), (0f, 180f, 0f), (0f, 200f, 0f), (0f, 359.5f, 0f), (0f, -30f, 0f),
            (25f, 135f, 0f), (-40f, 300f, 10f), (0f, 60f, 90f), (0f, 250f, 180f), (170f, 20f, 0f), (-89.9f, 75f, 0f), (-90f, 75f, 0f),
        ];
        // The poses include pitches past and at a right angle, where the angles read back can
        // differ from those put in.
        foreach (var (x, y, z) in poses)
        {
            rival.Transform.Rotation = Quaternion.Euler(x, y, z);
            Host.StepFrame();

            // The expected turn uses the heading read back from the car, not the y of the pose.
            // Pitch 170 with heading 20, for example, is the same rotation as pitch 10, heading
            // 200 and roll 180.
            var expected = Quaternion.Euler(0f, 0f, -rival.Transform.EulerAngles.Y);
            var turn = map.GetArrow(rival)!.Transform.LocalRotation;
            var where = $"pose ({x}, {y}, {z})";
            // X and Y of the quaternion must vanish, so the arrow only turns within the map's
            // plane and the car's pitch and roll never tip it out.
            Assert.True(MathF.Abs(turn.X) < 1e-6f && MathF.Abs(turn.Y) < 1e-6f, where);
            // Components are compared one by one, so the sign counts too: a quaternion and its
            // negative are the same turn, but the negated one would fail here.
            Assert.True(MathF.Abs(turn.Z - expected.Z) < 1e-4f && MathF.Abs(turn.W - expected.W) < 1e-4f, where + $": {turn} against {expected}");
        }
    }

    [Fact]
    public void TheLevelBoxComesFromTheGroundWhenThereIsOne()
    {
        var ground = new SceneObject("Ground");
        ground.Transform.Position = new Vector3(50f, -0.5f, 20f);
        ground.AddComponent<MeshFilter>().SharedMesh = Mesh.CreateBox(new Vector3(400f, 1f, 200f));
        var world = new SceneObject("World").AddComponent<WorldManager>();
        UlvaneCore.Instance!.AddManager(world);
        // The ground has to be in place before the picture is set, because no frame is stepped
        // here and the map must know its level box by the time SetLevelImage returns.
        world.Ground = ground.AddComponent<MeshRenderer>();
        var map = Map(autodetect: true);
        map.SetLevelImage(Picture);

        Assert.Equal(new Vector3(50f, -0.5f, 20f), map.LevelBounds.Center);
        Assert.Equal(new Vector3(400f, 1f, 200f), map.LevelSize);
        // The detected depth of 200 replaces the 1000 set by Map, so the scale is 2.5 / 200 =
        // 0.0125.
        Assert.Equal(2.5f / 200f, map.MinimapContentScale.Z, 0.0001f);
    }

    /// <summary>
    /// With a size of zero there is nothing to divide the picture by, so the map leaves its arrows
    /// at zero. The picture is set twice and three frames are run to show that the warning is not
    /// repeated, and the last check that no exception was logged along the way.
    /// </summary>
    [Fact]
    public void WithoutALevelSizeItWarnsOnceAndItsArrowsStayAtTheCentre()
    {
        var map = Map();
        map.LevelSize = Vector3.Zero;
        map.SetLevelImage(Picture);
        map.SetLevelImage(Picture);
        ShowHud();
        map.PlayerCar = SpawnDerbyCar();

        Host.StepFrames(3);

        Assert.Equal(Vector3.Zero, map.GetArrow(map.PlayerCar)!.Transform.LocalPosition);
        Assert.Single(Host.Log.AtLeast(LogLevel.Warning), m => m.Message.Contains("has no level size", StringComparison.Ordinal));
        Assert.DoesNotContain(Host.Log.AtLeast(LogLevel.Warning), m => m.Exception is not null);
    }

    [Fact]
    public void AScreenSizeChangeReplacesAndRescalesThePictureAtTheSameViewportPoint()
    {
        var map = Map();
        ShowHud();
        map.SetLevelImage(Picture);

        // A square screen changes the aspect of the view, and the frames after it give the map
        // time to react to the new size.
        Screen.SetResolution(1024, 1024);
        Host.StepFrames(2);

        var bounds = map.LevelImageRenderer!.Bounds;
        var topLeft = GuiCamera.WorldToViewportPoint(new Vector3(bounds.Min.X, bounds.Max.Y, bounds.Center.Z));
        Assert.Equal(0.05f, topLeft.X, 0.001f);
        Assert.Equal(0.65f, topLeft.Y, 0.001f);
        var bottom = GuiCamera.WorldToViewportPoint(new Vector3(bounds.Min.X, bounds.Min.Y, bounds.Center.Z));
        // Top at 0.65 and bottom at 0.40 keep the picture at a quarter of the view's height. Its
        // width is left out, as its share of the view depends on the aspect.
        Assert.Equal(0.25f, topLeft.Y - bottom.Y, 0.001f);
    }

    [Fact]
    public void MarkersShowHealthFromRedToGreenAndHideForWrecksAndCarsBehindTheCamera()
    {
        var indicator = Part<DerbyHudPart>().CarHealthIndicator!;
        ShowHud();
        // One driver is in front of the main camera and one behind it; the third is in front too
        // but gets wrecked, so its marker is hidden for that reason and not for its place.
        var ahead = SpawnOpponent(new Vector3(3f, 0.05f, -470f));
        var behind = SpawnOpponent(new Vector3(0f, 0.05f, -510f));
        var wreck = SpawnOpponent(new Vector3(-6f, 0.05f, -460f));
        indicator.RegisterCar(ahead);
        indicator.RegisterCar(behind);
        indicator.RegisterCar(wreck);
        SetHealth(ahead.Car!, 0.25f);
        wreck.Car!.VehicleDamage!.Break();
        Host.StepFrame();

        var marker = indicator.GetMarker(ahead)!;
        Assert.True(marker.Enabled);
        Assert.Same(ahead.DriverProfile!.IndicatorSprite, marker.Sprite);
        Assert.Equal(CarHealthIndicator.MarkerName, marker.Name);
        // Red is one minus the health fraction and green the fraction itself, so a quarter of
        // health gives (0.75, 0.25, 0).
        Assert.Equal(new Color(0.75f, 0.25f, 0f, 1f), marker.Color);
        Assert.Equal(new Vector3(0.25f, 0.25f, 0.25f), marker.Transform.LocalScale);
        // The marker belongs 1.5 units above the car. That point's viewport x and y in the main
        // camera must be met again in the GUI camera, at a depth of 1, so the two cameras need not
        // share a position or projection.
        var seen = Camera.Main!.WorldToViewportPoint(ahead.Transform.Position + new Vector3(0f, 1.5f, 0f));
        var shown = GuiCamera.WorldToViewportPoint(marker.Transform.Position);
        Assert.Equal(seen.X, shown.X, 0.001f);
        Assert.Equal(seen.Y, shown.Y, 0.001f);
        Assert.Equal(1f, shown.Z, 0.001f);
        Assert.False(indicator.GetMarker(behind)!.Enabled);
        Assert.False(indicator.GetMarker(wreck)!.Enabled);

        SetHealth(ahead.Car!, 1f);
        Host.StepFrame();
        Assert.Equal(new Color(0f, 1f, 0f, 1f), marker.Color);

        indicator.UnregisterCar(ahead);
        // Unregistering a driver a second time must leave the remaining ones alone.
        indicator.UnregisterCar(ahead);
        // Moves the hidden driver into view, so that its marker has to switch on after the list
        // has shifted.
        behind.Car!.Transform.Position = new Vector3(0f, 0.05f, -475f);
        Host.StepFrame();
        Assert.True(marker.SceneObject.IsDestroyed);
        Assert.Equal([behind, wreck], indicator.CarAIs);

        // The drivers after the one that left keep their own markers.
        Assert.True(indicator.GetMarker(behind)!.Enabled);
        // If markers were matched by list position after the removal, the wreck could end up with
        // a visible one.
        Assert.False(indicator.GetMarker(wreck)!.Enabled);
        // A driver registered after a removal must get a marker of its own, with its own health
        // colour and place, at the end of the list.
        var late = SpawnOpponent(new Vector3(6f, 0.05f, -465f));
        indicator.RegisterCar(late);
        SetHealth(late.Car!, 0.5f);
        Host.StepFrame();
        Assert.Equal([behind, wreck, late], indicator.CarAIs);
        var lateMarker = indicator.GetMarker(late)!;
        Assert.True(lateMarker.Enabled);
        Assert.Equal(new Color(0.5f, 0.5f, 0f, 1f), lateMarker.Color);
        var lateSeen = Camera.Main!.WorldToViewportPoint(late.Transform.Position + new Vector3(0f, 1.5f, 0f));
        Assert.Equal(lateSeen.X, GuiCamera.WorldToViewportPoint(lateMarker.Transform.Position).X, 0.001f);
        Assert.Empty(HudProblems());
    }
}
