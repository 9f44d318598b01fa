using UlvaneEngine.Props.Vehicles.Cars.AdvancedCar;

namespace Play.Picture;

/// <summary>
/// One car's samples, in buffers made for the whole match before it starts and indexed as the sampler's times:
/// the flat position (x, z), the health as a share of the maximum, the speed in m/s, and per sample whether the
/// car was there and whether a new stretch of its path begins (after a respawn).
/// </summary>
internal sealed class CarTrack
{
    public const byte Present = 1;
    public const byte NewStretch = 2;

    public CarTrack(int index, int capacity)
    {
        Index = index;
        X = new float[capacity];
        Z = new float[capacity];
        Health = new float[capacity];
        Speed = new float[capacity];
        Flags = new byte[capacity];
    }

    /// <summary>The track's place among the sampler's; with whether it is the player's, it gives the car its colour.</summary>
    public int Index { get; }

    /// <summary>The car followed, once one is; kept for its name after it is gone.</summary>
    public AdvancedCar? Car { get; internal set; }

    public string Name { get; internal set; } = "";

    public bool IsPlayer { get; internal set; }

    /// <summary>In the endless mode, the wave in which the car came; 0 elsewhere.</summary>
    public int Wave { get; internal set; }

    public float[] X { get; }

    public float[] Z { get; }

    public float[] Health { get; }

    public float[] Speed { get; }

    /// <summary><see cref="Present"/> and <see cref="NewStretch"/> per sample.</summary>
    public byte[] Flags { get; }

    /// <summary>The sample at which the car was first seen, or -1.</summary>
    public int First { get; internal set; } = -1;

    /// <summary>The last sample that has the car, or -1.</summary>
    public int Last { get; internal set; } = -1;

    /// <summary>Whether the car's health was 0 at the last frame read.</summary>
    internal bool WasBroken { get; set; }

    internal bool HasLastPosition { get; set; }

    internal float LastX { get; set; }

    internal float LastZ { get; set; }

    internal bool PendingStretch { get; set; }

    public bool IsPresent(int sample) => (Flags[sample] & Present) != 0;

    public bool StartsStretch(int sample) => (Flags[sample] & NewStretch) != 0;
}
