using Play.Driving;
using Play.Picture;
using TestKit;
using UlvaneEngine.Props.Vehicles.BaseVehicle;
using UlvaneEngine.Props.Vehicles.Cars.AdvancedCar;

namespace Play.Tests;

/// <summary>
/// What the picture's legend says of the player's car, as it is drawn: a race the built-in player retired is told
/// as retired (the retire wrecks the car, so its cross marks where), a wreck as a wreck, and a car still running
/// on a sliver of health never as 0 %. The player's car is alone on the course, so what ends its race is the row's.
/// </summary>
public sealed class PictureLegendTests : MatchTestBase
{
    private const double FirstSeconds = 2;
    private const double LimitSeconds = 6;

    // Rows: what happens to the player's car 2 s after GO, and the legend's line under its name.
    [Theory]
    [InlineData("front wheels broken", @"^health at the end 0 %; retired [2-5]\.\d s$")]
    [InlineData("wrecked", @"^health at the end 0 %; wrecked 2\.\d s$")]
    [InlineData("0.3 % of its health left", @"^health at the end 1 %$")]
    public void ThePlayersLegendSaysHowItsCarEnded(string happening, string legend)
    {
        var match = Start(Host, "RACE_001", opponents: 0);
        using var recorder = PictureRecorder.Start(match, LimitSeconds);
        var mode = happening switch
        {
            "front wheels broken" or "0.3 % of its health left" => PlayerDriverMode.Attack,
            "wrecked" => PlayerDriverMode.Idle,
            _ => throw new ArgumentOutOfRangeException(nameof(happening), happening, "no such row"),
        };
        using var driver = new PlayerDriver(Host, mode);
        var car = match.Mode.PlayerCar!;
        var damage = ((Vehicle)car).VehicleDamage!;
        match.PlayToEnd(FirstSeconds, driver);
        switch (happening)
        {
            case "front wheels broken":
                car.WheelData[0].Collider!.SceneObject.GetComponent<WheelPart>()!.Break();
                car.WheelData[1].Collider!.SceneObject.GetComponent<WheelPart>()!.Break();
                break;
            case "wrecked":
                damage.Break();
                break;
            case "0.3 % of its health left":
                damage.SetHealth(0.003f * damage.MaxHealth);
                damage.IsInvincible = true;
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(happening), happening, "no such row");
        }

        var result = match.PlayToEnd(LimitSeconds, driver);
        var driverText = PictureRecorder.DriverText(mode);
        recorder.Write(TempFiles.NewPath("match.png"), result, driverText);

        Assert.Equal(happening == "front wheels broken", result.RetireReason is not null);
        var player = recorder.Sampler.Tracks.ToArray().Single(t => t.IsPlayer);
        Assert.Matches(legend, MatchPicture.Summary(player, recorder.Sampler, recorder.Caption(result, driverText), compact: false));
    }
}
