namespace Platform.Rendering;

/// <summary>What a curve or a clip does beyond its end (and, for curves, before its start).</summary>
public enum WrapMode
{
    /// <summary>A clip takes the wrap mode of its clip or component; a curve clamps.</summary>
    Default = 0,

    /// <summary>Hold the end values; a clip stops when it reaches its end.</summary>
    Once = 1,

    /// <summary>Start again from the beginning.</summary>
    Loop = 2,

    /// <summary>Run back and forth.</summary>
    PingPong = 4,

    /// <summary>Hold the end values; a clip keeps playing its last pose.</summary>
    ClampForever = 8,
}
