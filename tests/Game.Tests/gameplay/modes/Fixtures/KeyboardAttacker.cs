using Platform.Hosting;
using Platform.Input;
using Platform.Mathematics;
using Platform.Timing;
using Quarvel.GameModes;
using UlvaneEngine.Props.Vehicles.Cars.AdvancedCar;

namespace Game.Tests.Gameplay.Modes.Fixtures;

/// <summary>
/// Drives the player's car at the nearest opponent still in the match through the keyboard a player has
/// (W, S, A, D held and let go through the host's input driver), reversing out for 1.5 s when it has not
/// moved 3 m in 2 s. Call <see cref="BeforeFrame"/> before each frame is stepped.
/// </summary>
public sealed class KeyboardAttacker(Host host, DerbyGameMode mode)
{
    // Within this many degrees of the nose the target counts as dead ahead.
    private const float AheadDegrees = 5f;

    private readonly bool[] held = new bool[4];
    private Vector3 trackedAt;
    private float trackedSince;
    private float reverseUntil = -1f;

    public void BeforeFrame()
    {
        var car = mode.PlayerCar;
        var target = car is null || !mode.IsCountdownFinished || mode.HasFinished ? null : NearestOpponent(car);
        if (target is null)
        {
            Hold(false, false, false, false);
            return;
        }

        var now = Time.GameTime;
        if (Vector3.Distance(trackedAt, car!.Transform.Position) > 3f)
        {
            (trackedAt, trackedSince) = (car.Transform.Position, now);
        }
        else if (now - trackedSince > 2f && now > reverseUntil)
        {
            reverseUntil = now + 1.5f;
            trackedSince = reverseUntil;
        }

        var local = Quaternion.Inverse(car.Transform.Rotation) * (target.Transform.Position - car.Transform.Position);
        var bearing = MathF.Atan2(local.X, local.Z) * 180f / MathF.PI;
        if (now < reverseUntil)
        {
            // Backing out with the wheel turned away swings the nose towards the target.
            Hold(false, true, bearing > 0f, bearing <= 0f);
            return;
        }

        Hold(true, false, bearing < -AheadDegrees, bearing > AheadDegrees);
    }

    /// <summary>Lets go of every key.</summary>
    public void Release() => Hold(false, false, false, false);

    private AdvancedCar? NearestOpponent(AdvancedCar car)
    {
        AdvancedCar? nearest = null;
        var best = float.MaxValue;
        foreach (var other in mode.RemainingCars)
        {
            var distance = Vector3.Distance(other.Transform.Position, car.Transform.Position);
            if (!ReferenceEquals(other, car) && distance < best)
            {
                (nearest, best) = (other, distance);
            }
        }

        return nearest;
    }

    private void Hold(bool forward, bool back, bool left, bool right)
    {
        Set(0, forward, Key.W);
        Set(1, back, Key.S);
        Set(2, left, Key.A);
        Set(3, right, Key.D);
    }

    private void Set(int index, bool isHeld, Key key)
    {
        if (held[index] == isHeld)
        {
            return;
        }

        held[index] = isHeld;
        if (isHeld)
        {
            host.Input.PressKey(key);
        }
        else
        {
            host.Input.ReleaseKey(key);
        }
    }
}
