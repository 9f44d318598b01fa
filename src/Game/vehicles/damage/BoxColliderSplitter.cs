using Platform.Mathematics;
using Platform.Physics;
using Platform.Rendering;
using Platform.Scenes;

namespace UlvaneEngine.Tools;

/// <summary>
/// Names the section of the box collider on its own object that a world point falls in, along the
/// box's local z axis: by default "Rear" up to a quarter of its length, "Middle" up to three
/// quarters, "Front" up to the front face. Boundaries belong to no section. Main thread only.
/// </summary>
public class BoxColliderSplitter : Behaviour
{
    /// <summary>The box collider of this object, taken by <see cref="Initialize"/>.</summary>
    [NotAuthored]
    public BoxCollider? BoxCollider;

    /// <summary>The sections from the rear face forward; each ends at its <see cref="BoxColliderSection.Anchor"/>.</summary>
    public BoxColliderSection[] Sections =
    [
        new("Rear", 0.25f, new Color(1f, 0f, 0f, 0.3f)),
        new("Middle", 0.75f, new Color(0f, 1f, 0f, 0.3f)),
        new("Front", 1f, new Color(0f, 0f, 1f, 0.3f)),
    ];

    private bool initialized;

    // Handed out by misses, so that a hit outside every section costs no allocation in the physics
    // callbacks; cleared before each use.
    private readonly BoxColliderSection noSection = new();

    /// <summary>The box collider's world bounds (empty without a box collider).</summary>
    public Bounds bounds => BoxCollider.IsAlive() ? BoxCollider.Bounds : default;

    /// <summary>Takes the box collider of this object and makes this splitter the owner of every section; runs once.</summary>
    public void Initialize()
    {
        if (initialized)
        {
            return;
        }

        initialized = true;
        BoxCollider = SceneObject.GetComponent<BoxCollider>();
        foreach (var section in Sections)
        {
            if (section is not null)
            {
                section.BoxColliderSplitter = this;
            }
        }
    }

    /// <summary>
    /// The section holding <paramref name="point"/> (world space): the first whose span, between the previous
    /// anchor (0 for the first) and its own, strictly contains the point's fraction of the box length. False,
    /// with an empty section (no name, anchor 0), when none does or there is no box collider.
    /// </summary>
    public bool TryGetSection(Vector3 point, out BoxColliderSection section)
    {
        Initialize();
        if (BoxCollider.IsAlive())
        {
            var local = Transform.InverseTransformPoint(point);
            var size = BoxCollider.Size;
            var t = (local.Z + (size.Z / 2f) - BoxCollider.Center.Z) / size.Z;
            var start = 0f;
            foreach (var candidate in Sections)
            {
                if (candidate is null)
                {
                    continue;
                }

                if (start < t && t < candidate.Anchor)
                {
                    section = candidate;
                    return true;
                }

                start = candidate.Anchor;
            }
        }

        noSection.Name = null;
        noSection.Anchor = 0f;
        noSection.Color = default;
        noSection.BoxColliderSplitter = null;
        section = noSection;
        return false;
    }

    protected override void OnCreated() => Initialize();

    /// <summary>One cube per section in the box's local space, in the section's colour.</summary>
    protected override void OnDrawDebugShapes()
    {
        var box = SceneObject.GetComponent<BoxCollider>();
        if (!box.IsAlive())
        {
            return;
        }

        var size = box.Size;
        var center = box.Center;
        var previousMatrix = DebugShapes.Matrix;
        var previousColor = DebugShapes.Color;
        DebugShapes.Matrix = Transform.LocalToWorldMatrix;
        var start = 0f;
        foreach (var section in Sections)
        {
            if (section is null)
            {
                continue;
            }

            DebugShapes.Color = section.Color;
            var z = center.Z - (size.Z / 2f) + (size.Z * (start + section.Anchor) / 2f);
            DebugShapes.DrawCube(new Vector3(center.X, center.Y, z), new Vector3(size.X, size.Y, (section.Anchor - start) * size.Z));
            start = section.Anchor;
        }

        DebugShapes.Matrix = previousMatrix;
        DebugShapes.Color = previousColor;
    }

    /// <summary>One named span of the box's length.</summary>
    public sealed class BoxColliderSection
    {
        /// <summary>The section's name ("Rear", "Middle", "Front" by default); null for the empty section.</summary>
        public string? Name;

        /// <summary>Where the section ends, as a fraction of the box's length from the rear face (0) to the front face (1).</summary>
        public float Anchor;

        /// <summary>Debug drawing colour.</summary>
        public Color Color;

        /// <summary>The owning splitter, set when it initialises.</summary>
        [NotAuthored]
        public BoxColliderSplitter? BoxColliderSplitter;

        public BoxColliderSection()
        {
        }

        public BoxColliderSection(string name, float anchor, Color color)
        {
            Name = name;
            Anchor = anchor;
            Color = color;
        }

        /// <summary>The owner's box collider, or null.</summary>
        public BoxCollider? BoxCollider => BoxColliderSplitter.IsAlive() ? BoxColliderSplitter.BoxCollider : null;
    }
}
