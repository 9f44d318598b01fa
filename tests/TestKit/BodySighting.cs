using Platform.Mathematics;

namespace TestKit;

/// <summary>A body seen by a <see cref="PhysicsWatch"/>: the value that made it stand out, its name, when (game time, step) and where.</summary>
public readonly record struct BodySighting(float Value, string? Body, double GameTime, long Step, Vector3 Position);
