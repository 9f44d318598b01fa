using Platform.Hosting;
using Platform.Mathematics;
using Platform.Scenes;
using Platform.Timing;
using Quarvel.GameModes;
using UlvaneEngine.Props.Vehicles.BaseVehicle;

namespace Play.Picture;

/// <summary>
/// Follows a match for its picture: at the start of every frame the host steps, it reads each car's pose, speed
/// and health and notes wrecks and respawns, and every <see cref="FramesPerSample"/> frames it keeps a sample.
/// Every buffer is made here, sized for the match's limit; a match that runs past it keeps its marks but no more
/// samples. It only reads (the bodies' state, the cars' health, the mode's lists), so the match plays the same
/// with it as without, and a frame allocates nothing. Cars that come later (the endless mode's waves) take the
/// next free track while there is one. Main thread.
/// </summary>
internal sealed class MatchSampler : IDisposable
{
    /// <summary>Frames between two samples: five frames are 0.1 s.</summary>
    public const int FramesPerSample = 5;

    /// <summary>A car further than this from where it was a frame before was put there: a respawn.</summary>
    public const float RespawnJumpMetres = 5f;

    private const int MarkCapacity = 1024;

    private readonly Host host;
    private readonly DerbyGameMode mode;
    private readonly Action<Host> onFrameStarting;
    private readonly float[] times;
    private readonly CarTrack[] tracks;
    private readonly MatchMark[] marks = new MatchMark[MarkCapacity];
    private int trackCount;
    private int sampleCount;
    private int markCount;
    private int frames;
    private bool isDisposed;

    /// <summary>
    /// Follows <paramref name="mode"/>'s cars on <paramref name="host"/> from its next frame on, with room for
    /// <paramref name="maxCars"/> cars and <paramref name="seconds"/> of game time.
    /// </summary>
    public MatchSampler(Host host, DerbyGameMode mode, double seconds, int maxCars)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(mode);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxCars);
        this.host = host;
        this.mode = mode;
        var capacity = (int)Math.Ceiling(seconds / (host.Options.FrameDelta * FramesPerSample)) + 2;
        times = new float[capacity];
        tracks = new CarTrack[maxCars];
        for (var i = 0; i < maxCars; i++)
        {
            tracks[i] = new CarTrack(i, capacity);
        }

        onFrameStarting = _ => ReadFrame();
        host.FrameStarting += onFrameStarting;
    }

    /// <summary>The game time of each sample kept.</summary>
    public ReadOnlySpan<float> Times => times.AsSpan(0, sampleCount);

    /// <summary>The cars' tracks, in the order the cars were first seen (the mode's spawned cars).</summary>
    public ReadOnlySpan<CarTrack> Tracks => tracks.AsSpan(0, trackCount);

    /// <summary>The wrecks and respawns, in their order.</summary>
    public ReadOnlySpan<MatchMark> Marks => marks.AsSpan(0, markCount);

    /// <summary>Cars seen that had no free track left.</summary>
    public int CarsLeftOut { get; private set; }

    /// <summary>The game time at which the countdown was first seen over, or null.</summary>
    public float? GoTime { get; private set; }

    /// <summary>Keeps a last sample of the state the last frame left and stops following.</summary>
    public void Finish()
    {
        if (isDisposed)
        {
            return;
        }

        ReadFrame(forceSample: true);
        Dispose();
    }

    public void Dispose()
    {
        if (!isDisposed)
        {
            isDisposed = true;
            host.FrameStarting -= onFrameStarting;
        }
    }

    /// <summary>One frame's reading, as the frame-start hook does it (the benchmarks call it alone).</summary>
    internal void ReadFrame(bool forceSample = false)
    {
        var keep = (forceSample || frames % FramesPerSample == 0) && sampleCount < times.Length;
        frames++;
        var now = Time.GameTime;
        if (GoTime is null && mode.IsCountdownFinished)
        {
            GoTime = now;
        }

        FindNewCars();
        for (var i = 0; i < trackCount; i++)
        {
            ReadCar(tracks[i], now, keep);
        }

        if (keep)
        {
            times[sampleCount++] = now;
        }
    }

    private void FindNewCars()
    {
        var cars = mode.SpawnedCars;
        for (var c = 0; c < cars.Count; c++)
        {
            var car = cars[c];
            if (!car.IsAlive() || IsFollowed(car))
            {
                continue;
            }

            if (trackCount == tracks.Length)
            {
                CarsLeftOut++;
                continue;
            }

            var track = tracks[trackCount++];
            track.Car = car;
            track.Name = car.SceneObject.Name;
            track.IsPlayer = ReferenceEquals(car, mode.PlayerCar);
            track.Wave = mode is EndlessGameMode endless ? endless.CurrentWave : 0;
        }
    }

    private bool IsFollowed(object car)
    {
        for (var i = 0; i < trackCount; i++)
        {
            if (ReferenceEquals(tracks[i].Car, car))
            {
                return true;
            }
        }

        return false;
    }

    private void ReadCar(CarTrack track, float now, bool keep)
    {
        var car = track.Car;
        var body = car.IsAlive() ? car.Rigidbody : null;
        if (!body.IsAlive())
        {
            return;
        }

        var position = body.Position;
        if (track.HasLastPosition)
        {
            var dx = position.X - track.LastX;
            var dz = position.Z - track.LastZ;
            if ((dx * dx) + (dz * dz) > RespawnJumpMetres * RespawnJumpMetres)
            {
                AddMark(track.Index, MatchMarkKind.Respawn, now, position);
                track.PendingStretch = true;
            }
        }

        track.HasLastPosition = true;
        track.LastX = position.X;
        track.LastZ = position.Z;

        var damage = ((Vehicle)car!).VehicleDamage;
        var health = damage.IsAlive() && damage.MaxHealth > 0f ? Math.Clamp(damage.Health / damage.MaxHealth, 0f, 1f) : 0f;
        var broken = damage.IsAlive() && damage.IsBroken;
        if (broken && !track.WasBroken)
        {
            AddMark(track.Index, MatchMarkKind.Wreck, now, position);
        }

        track.WasBroken = broken;
        if (!keep)
        {
            return;
        }

        var i = sampleCount;
        track.X[i] = position.X;
        track.Z[i] = position.Z;
        track.Health[i] = health;
        track.Speed[i] = body.Velocity.Magnitude;
        track.Flags[i] = (byte)(CarTrack.Present | (track.PendingStretch ? CarTrack.NewStretch : 0));
        track.PendingStretch = false;
        if (track.First < 0)
        {
            track.First = i;
        }

        track.Last = i;
    }

    private void AddMark(int track, MatchMarkKind kind, float time, Vector3 position)
    {
        if (markCount < marks.Length)
        {
            marks[markCount++] = new MatchMark(track, kind, time, new Vector2(position.X, position.Z));
        }
    }
}
