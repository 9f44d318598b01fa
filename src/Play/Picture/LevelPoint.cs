using Platform.Mathematics;

namespace Play.Picture;

/// <summary>A spawn point seen from above: where it stands and the flat direction it faces (metres, x and z).</summary>
internal readonly record struct LevelPoint(Vector2 Position, Vector2 Facing);
