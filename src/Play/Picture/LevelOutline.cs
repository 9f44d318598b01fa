using Platform.Mathematics;
using Platform.Physics;
using Platform.Scenes;
using Quarvel.GameModes;
using UlvaneEngine.Props.Vehicles.Cars.AdvancedCar;

namespace Play.Picture;

/// <summary>
/// What of a match's level is drawn under its cars, seen from above (x to the right, z up), read once when the
/// match is set up: the static colliders of the level's scene, the spawn points, and in a race the checkpoints
/// and the drivers' ring. Reading it changes nothing: transforms and collider fields only, no physics query.
/// </summary>
internal sealed class LevelOutline
{
    private LevelOutline(IReadOnlyList<LevelShape> shapes, IReadOnlyList<LevelPoint> spawnPoints, IReadOnlyList<LevelShape> checkpoints, IReadOnlyList<Vector2> ring)
    {
        Shapes = shapes;
        SpawnPoints = spawnPoints;
        Checkpoints = checkpoints;
        Ring = ring;
    }

    /// <summary>The static colliders of the level (floor first), as their footprints.</summary>
    public IReadOnlyList<LevelShape> Shapes { get; }

    public IReadOnlyList<LevelPoint> SpawnPoints { get; }

    /// <summary>A race's checkpoints in their order; empty elsewhere.</summary>
    public IReadOnlyList<LevelShape> Checkpoints { get; }

    /// <summary>A race's looped path of the drivers, node by node; empty elsewhere.</summary>
    public IReadOnlyList<Vector2> Ring { get; }

    /// <summary>The outline of the level <paramref name="mode"/> runs in, as it stands now.</summary>
    public static LevelOutline Read(DerbyGameMode mode)
    {
        ArgumentNullException.ThrowIfNull(mode);
        var roots = new List<SceneObject>();
        SceneManager.ActiveScene.GetRootObjects(roots);
        var colliders = new List<Collider>();
        var shapes = new List<LevelShape>();
        foreach (var root in roots)
        {
            root.GetComponentsInChildren(colliders);
            foreach (var collider in colliders)
            {
                // The touch buttons' colliders and the cars' are not the level.
                if (collider.IsTrigger || !collider.Enabled || collider.SceneObject.GetComponentInParent<Rigidbody>() is not null
                    || collider.SceneObject.GetComponentInParent<AdvancedCar>() is not null || Layers.LayerToName(collider.SceneObject.Layer) == "UI")
                {
                    continue;
                }

                if (Footprint(collider, LayerKind(collider.SceneObject.Layer), collider.SceneObject.Name) is { } shape)
                {
                    shapes.Add(shape);
                }
            }
        }

        // The floor under everything else.
        shapes.Sort((a, b) => (b.Kind == LevelShapeKind.Floor).CompareTo(a.Kind == LevelShapeKind.Floor));

        var spawnPoints = new List<LevelPoint>();
        foreach (var point in mode.SpawnPoints ?? [])
        {
            if (point.IsAlive())
            {
                var forward = point.Rotation * Vector3.Forward;
                spawnPoints.Add(new LevelPoint(Flat(point.Position), new Vector2(forward.X, forward.Z)));
            }
        }

        var checkpoints = new List<LevelShape>();
        var ring = new List<Vector2>();
        if (mode is DerbyRaceGameMode race)
        {
            foreach (var checkpoint in race.Checkpoints)
            {
                if (checkpoint.IsAlive() && checkpoint.SceneObject.GetComponent<Collider>() is { } volume && Footprint(volume, LevelShapeKind.Checkpoint, checkpoint.SceneObject.Name) is { } shape)
                {
                    checkpoints.Add(shape);
                }
            }

            // The path's nodes are its children; read straight, so the path makes nothing of its own for the picture.
            if (race.Path.IsAlive())
            {
                var path = race.Path.Transform;
                for (var i = 0; i < path.ChildCount; i++)
                {
                    ring.Add(Flat(path.GetChild(i).Position));
                }
            }
        }

        return new LevelOutline(shapes, spawnPoints, checkpoints, ring);
    }

    private static Vector2 Flat(Vector3 p) => new(p.X, p.Z);

    private static LevelShapeKind LayerKind(int layer) => Layers.LayerToName(layer) switch
    {
        "Floor" => LevelShapeKind.Floor,
        "Props" => LevelShapeKind.Prop,
        _ => LevelShapeKind.Wall,
    };

    // A box's footprint is its four lower corners turned and scaled with its object; a sphere or capsule, a circle of its radius.
    private static LevelShape? Footprint(Collider collider, LevelShapeKind kind, string name)
    {
        var transform = collider.Transform;
        switch (collider)
        {
            case BoxCollider box:
                var half = box.Size * 0.5f;
                var corners = new Vector2[4];
                for (var i = 0; i < 4; i++)
                {
                    var local = new Vector3(box.Center.X + (i is 0 or 3 ? -half.X : half.X), box.Center.Y, box.Center.Z + (i < 2 ? -half.Z : half.Z));
                    corners[i] = Flat(transform.TransformPoint(local));
                }

                return new LevelShape(kind, name, corners, 0f);
            case SphereCollider sphere:
                return Circle(kind, name, transform.TransformPoint(sphere.Center), sphere.Radius * MaxFlatScale(transform));
            case CapsuleCollider capsule:
                return Circle(kind, name, transform.TransformPoint(capsule.Center), capsule.Radius * MaxFlatScale(transform));
            default:
                return null;
        }
    }

    private static LevelShape Circle(LevelShapeKind kind, string name, Vector3 centre, float radius) => new(kind, name, [Flat(centre)], radius);

    private static float MaxFlatScale(Transform transform) => MathF.Max(MathF.Abs(transform.LossyScale.X), MathF.Abs(transform.LossyScale.Z));
}
