using Platform.Mathematics;
using Platform.Scenes;

namespace Platform.Rendering;

/// <summary>
/// Base of the components that would draw something: an enabled flag, shared materials with per-renderer
/// copies on demand, world bounds from what is drawn and the transform, sorting, shadow switches and the
/// lightmap reference. Nothing is drawn; the state is what the game and the tests read. Main thread only.
/// </summary>
public abstract class Renderer : Component
{
    [Authored]
    private bool enabled = true;

    [Authored]
    private Material?[] sharedMaterials = [];

    [Authored]
    private string sortingLayerName = "Default";

    [Authored]
    private int sortingLayerId;

    [Authored]
    private int sortingOrder;

    [Authored]
    private ShadowCastingMode shadowCastingMode = ShadowCastingMode.On;

    [Authored]
    private bool receiveShadows = true;

    [Authored]
    private int lightmapIndex = -1;

    [Authored]
    private Vector4 lightmapScaleOffset = new(1f, 1f, 0f, 0f);

    /// <summary>Whether the renderer would draw. Independent of the object's active flag.</summary>
    public bool Enabled
    {
        get => enabled;
        set => enabled = value;
    }

    /// <summary>Enabled, not destroyed and on an object that is active in the hierarchy: it would be drawn.</summary>
    public bool IsShown => enabled && !IsDestroyed && SceneObject.ActiveInHierarchy;

    /// <summary>
    /// The first shared material (the asset itself, shared with every renderer using it), or null. Setting
    /// it replaces the first slot (adding one when there is none); null leaves the slot empty.
    /// </summary>
    public Material? SharedMaterial
    {
        get => sharedMaterials.Length > 0 ? sharedMaterials[0].OrNull() : null;
        set
        {
            if (sharedMaterials.Length == 0)
            {
                sharedMaterials = [value];
            }
            else
            {
                sharedMaterials[0] = value;
            }
        }
    }

    /// <summary>A copy of the shared-material slots. Setting copies the value in (null clears every slot).</summary>
    public Material?[] SharedMaterials
    {
        get
        {
            var copy = new Material?[sharedMaterials.Length];
            for (var i = 0; i < copy.Length; i++)
            {
                copy[i] = sharedMaterials[i].OrNull();
            }

            return copy;
        }

        set => sharedMaterials = value is null ? [] : (Material?[])value.Clone();
    }

    /// <summary>The number of material slots.</summary>
    public int MaterialCount => sharedMaterials.Length;

    /// <summary>
    /// This renderer's own first material. The first read copies the shared material (named after it with
    /// " (Instance)") and puts the copy in the slot, so changes to it touch only this renderer; later reads
    /// give the same copy. Null when the slot is empty. Setting a material makes it this renderer's own
    /// (unless it is already another renderer's copy, which is then shared as is).
    /// </summary>
    public Material? Material
    {
        get => sharedMaterials.Length > 0 ? OwnSlot(0) : null;
        set
        {
            SharedMaterial = value;
            if (value is not null && value.Owner is null)
            {
                value.Owner = this;
            }
        }
    }

    /// <summary>Every slot made this renderer's own (as <see cref="Material"/> does for the first), as a new array.</summary>
    public Material?[] Materials
    {
        get
        {
            var own = new Material?[sharedMaterials.Length];
            for (var i = 0; i < own.Length; i++)
            {
                own[i] = OwnSlot(i);
            }

            return own;
        }

        set
        {
            SharedMaterials = value;
            foreach (var material in sharedMaterials)
            {
                if (material is not null && material.Owner is null)
                {
                    material.Owner = this;
                }
            }
        }
    }

    /// <summary>Replaces the list's contents with the shared materials.</summary>
    public void GetSharedMaterials(List<Material?> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        foreach (var material in sharedMaterials)
        {
            results.Add(material.OrNull());
        }
    }

    /// <summary>Name of the sorting layer (2D ordering), "Default" unless set.</summary>
    public string SortingLayerName
    {
        get => sortingLayerName;
        set => sortingLayerName = string.IsNullOrEmpty(value) ? "Default" : value;
    }

    /// <summary>Id of the sorting layer.</summary>
    public int SortingLayerId
    {
        get => sortingLayerId;
        set => sortingLayerId = value;
    }

    /// <summary>Order within the sorting layer: higher is drawn later (on top).</summary>
    public int SortingOrder
    {
        get => sortingOrder;
        set => sortingOrder = value;
    }

    public ShadowCastingMode ShadowCastingMode
    {
        get => shadowCastingMode;
        set => shadowCastingMode = value;
    }

    public bool ReceiveShadows
    {
        get => receiveShadows;
        set => receiveShadows = value;
    }

    /// <summary>Index into <see cref="LightmapSettings.Lightmaps"/>, or -1 for none.</summary>
    public int LightmapIndex
    {
        get => lightmapIndex;
        set => lightmapIndex = value;
    }

    /// <summary>Scale (x, y) and offset (z, w) of this renderer's area in its lightmap.</summary>
    public Vector4 LightmapScaleOffset
    {
        get => lightmapScaleOffset;
        set => lightmapScaleOffset = value;
    }

    /// <summary>The bounds of what is drawn, in the object's local space (a point at the origin when nothing is).</summary>
    public virtual Bounds LocalBounds => default;

    /// <summary>The world-space box around what is drawn: the local bounds through the object's transform.</summary>
    public virtual Bounds Bounds => TransformBounds(Transform.LocalToWorldMatrix, LocalBounds);

    /// <summary>The axis-aligned box around <paramref name="local"/> after <paramref name="matrix"/>.</summary>
    internal static Bounds TransformBounds(Matrix4x4 matrix, Bounds local)
    {
        var e = local.Extents;
        var extents = new Vector3(
            (MathF.Abs(matrix.M00) * e.X) + (MathF.Abs(matrix.M01) * e.Y) + (MathF.Abs(matrix.M02) * e.Z),
            (MathF.Abs(matrix.M10) * e.X) + (MathF.Abs(matrix.M11) * e.Y) + (MathF.Abs(matrix.M12) * e.Z),
            (MathF.Abs(matrix.M20) * e.X) + (MathF.Abs(matrix.M21) * e.Y) + (MathF.Abs(matrix.M22) * e.Z));
        return new Bounds { Center = matrix.MultiplyPoint3x4(local.Center), Extents = extents };
    }

    private Material? OwnSlot(int index)
    {
        var material = sharedMaterials[index].OrNull();
        if (material is null)
        {
            return null;
        }

        if (material.Owner != this)
        {
            material = new Material(material) { Name = material.Name + " (Instance)", Owner = this };
            sharedMaterials[index] = material;
        }

        return material;
    }
}
