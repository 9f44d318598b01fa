using Platform.Mathematics;

namespace Play.Picture;

/// <summary>A wreck or respawn of the car in <see cref="Track"/> at game time <see cref="Time"/>, where it happened (metres, x and z).</summary>
internal readonly record struct MatchMark(int Track, MatchMarkKind Kind, float Time, Vector2 Position);
