/*
 * Runs a scripted drive and reports it as text. Run loads the arena, places the car, lets it
 * settle, then turns each script segment into a whole number of physics steps, setting the inputs
 * before every step and reading the speed after it. Step count and speed extremes carry across
 * segments, so the progress lines and the summary describe the whole script. A car that cannot be
 * loaded or has no valid wheels ends the run with 1; a completed script returns 0, even when
 * warnings were logged.
 */
using System.Diagnostics;
using System.Globalization;
using Platform.Content;
using Platform.Hosting;
using Platform.Mathematics;
using Platform.Scenes;
using UlvaneEngine.Props.Vehicles.Cars.AdvancedCar;

namespace Play;

/// <summary>
/// A drive test: the first car in the arena, driven by a script of inputs set before every physics
/// step as the player's controller sets them, with its speed, gear and rpm printed each second.
/// </summary>
internal sealed class DriveTestSession(PlayOptions options, DriveScript script, TextWriter output)
{
    public const string ArenaScene = "Arena";

    public const string CarPath = "Assets/Vehicles/StockCar";

    // One frame is one physics step, so the script's seconds are exact steps.
    private const int StepsPerSecond = 50;

    public int Run()
    {
        using var host = PlayHost.Start(options, options.Seed, options.ProfilePath, [new DocumentSceneSource(ArenaScene, SceneBuildList.SceneFolder + "/" + ArenaScene)]);
        PlayHost.FollowLog(host, output, entry =>
        {
            if (!options.Quiet)
            {
                output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"[{entry.Frame,6}] {entry}"));
            }
        });

        host.LoadFirstScene();
        var template = Resources.Load<AdvancedCar>(CarPath);
        if (template is null)
        {
            output.WriteLine($"Drive test: the car \"{CarPath}\" could not be loaded.");
            return 1;
        }

        // Looked up only after the scene has loaded; an arena without a "SpawnPoint" puts the car
        // at the world origin, unrotated.
        var spawn = SceneObject.Find("SpawnPoint")?.Transform;
        var car = EngineObject.Instantiate(template, spawn?.Position ?? Vector3.Zero, spawn?.Rotation ?? Quaternion.Identity);
        if (!car.HasValidWheels)
        {
            output.WriteLine($"Drive test: the car \"{CarPath}\" cannot drive (see the log).");
            return 1;
        }

        // Half a second on its wheels before the script starts.
        host.StepFrames(StepsPerSecond / 2);
        Print($"Drive test: \"{car.ID}\" in \"{ArenaScene}\", {script.TotalSeconds:0.##} s of \"{string.Join(", ", script.Segments.Select(s => s.Text + " " + s.Seconds.ToString(CultureInfo.InvariantCulture)))}\".");

        // Started after loading and settling, so the summary's real time covers the scripted steps
        // alone.
        var clock = Stopwatch.StartNew();
        var step = 0;
        var topSpeed = 0f;
        // Starting from zero, this only moves when the speed goes negative, which is how reversing
        // shows; the summary flips the sign.
        var lowestSpeed = 0f;
        foreach (var segment in script.Segments)
        {
            Print($"-- {segment.Text} for {segment.Seconds:0.##} s");
            // 2.5 s gives 125 steps. Halves round to the even number, so 0.01 s (0.5 steps) gives
            // none: its heading is printed but the car is not stepped.
            var steps = (int)Math.Round(segment.Seconds * StepsPerSecond);
            for (var i = 0; i < steps; i++)
            {
                car.ResetInput();
                car.SetMotorInput(segment.Motor);
                // A segment without braking leaves the brake as ResetInput and SetMotorInput left
                // it, rather than writing a zero over it.
                if (segment.Brake > 0f)
                {
                    car.BrakeInput = segment.Brake;
                }

                car.SteerInput = segment.Steer;
                host.StepFrame();
                step++;
                topSpeed = MathF.Max(topSpeed, car.SpeedKmh);
                lowestSpeed = MathF.Min(lowestSpeed, car.SpeedKmh);
                // Seconds count from the script's start: after "throttle 0.5, brake 0.5" the only
                // line comes at step 50 and names brake.
                if (step % StepsPerSecond == 0)
                {
                    Print(Describe(car, step / StepsPerSecond, segment.Text));
                }
            }
        }

        var problems = host.Log.AtLeast(LogLevel.Warning).Length;
        // Written straight to the output, so the summary appears even in quiet mode, as the
        // failure messages do.
        output.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"Summary: drive test of {step / (float)StepsPerSecond:0.##} s in {clock.Elapsed.TotalSeconds:0.00} s; top speed {topSpeed:0.0} km/h, fastest reverse {-lowestSpeed:0.0} km/h, ending at {car.SpeedKmh:0.0} km/h; {problems} warnings or errors."));
        return 0;
    }

    /// <summary>"[  12 s] throttle   98.4 km/h  gear 5  6,120 rpm  at (0.0, 123.4)".</summary>
    private static string Describe(AdvancedCar car, int second, string segment)
    {
        var drive = car.DriveSystem!;
        var gearbox = drive.Gearbox!;
        var engine = drive.Engine!;
        // Gears are shown counting from 1; a shift from index 1 to 2 reads "2>3".
        var gear = gearbox.IsShifting ? $"{gearbox.GearIndex + 1}>{gearbox.PendingGearIndex + 1}" : (gearbox.GearIndex + 1).ToString(CultureInfo.InvariantCulture);
        var position = car.Transform.Position;
        return string.Create(
            CultureInfo.InvariantCulture,
            $"[{second,4} s] {segment,-14} {car.SpeedKmh,6:0.0} km/h  gear {gear,-3}  {engine.RpmProgress * engine.MaxRpm,5:0} rpm{(car.IsSlipping ? "  slipping" : string.Empty)}  at ({position.X:0.0}, {position.Z:0.0})");
    }

    private void Print(string line)
    {
        if (!options.Quiet)
        {
            output.WriteLine(line);
        }
    }
}
