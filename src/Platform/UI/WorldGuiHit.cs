using Platform.Mathematics;
using Platform.Scenes;

namespace Platform.UI;

/// <summary>What a world-space GUI pick hit: the object, the point on it (world space) and its distance along the ray (world units).</summary>
public readonly record struct WorldGuiHit(SceneObject Object, Vector3 Point, float Distance);
