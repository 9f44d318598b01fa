using Platform.Hosting;
using Platform.Rendering;
using Platform.Scenes;

namespace UlvaneEngine.Props.Vehicles.BaseVehicle.Components;

/// <summary>
/// The visuals component of a vehicle: collects the renderers of the vehicle's object and, with denting
/// on, puts a <see cref="MeshDeformer"/> on each body mesh. The vehicle collects it at creation and links
/// it right after the damage component. The breakable parts read the denting switch and the three dent
/// settings to set up their own deformers. Main thread only.
/// </summary>
public class VehicleVisuals : VehicleComponent
{
    /// <summary>The body's mesh holders, the meshes to dent.</summary>
    public MeshFilter?[] BodyMeshes = [];

    /// <summary>Denting on or off, for the body meshes here and for the breakable parts.</summary>
    public bool DeformMeshes;

    /// <summary>Copied into every deformer of the car: vertices closer than this to a hit move (mesh units).</summary>
    public float DeformRadius = 0.4f;

    /// <summary>Copied into every deformer of the car: length of the random offset of a moved vertex.</summary>
    public float DeformNoise = 0.005f;

    /// <summary>Copied into every deformer of the car: the farthest a vertex may end from where it started.</summary>
    public float MaxDeform = 0.2f;

    /// <summary>One deformer per body mesh, in the order of <see cref="BodyMeshes"/>; null for a missing mesh.</summary>
    protected MeshDeformer?[] meshDeformers = [];

    /// <summary>Every mesh renderer on an active object at or below this component's object, collected at set-up.</summary>
    [NotAuthored]
    public MeshRenderer[] MeshRenderers { get; set; } = [];

    /// <summary>The deformers made at set-up (empty with denting off).</summary>
    public IReadOnlyList<MeshDeformer?> MeshDeformers => meshDeformers;

    /// <summary>Collects the renderers, then, with denting on, makes one deformer per body mesh.</summary>
    public override void OnVehicleSet()
    {
        MeshRenderers = SceneObject.GetComponentsInChildren<MeshRenderer>();
        if (!DeformMeshes)
        {
            return;
        }

        if (BodyMeshes is null || BodyMeshes.Length == 0)
        {
            Log.Warning("Meshes not set in car visuals for car " + Name + ".", this);
            return;
        }

        meshDeformers = new MeshDeformer?[BodyMeshes.Length];
        for (var i = 0; i < BodyMeshes.Length; i++)
        {
            var mesh = BodyMeshes[i];
            if (!mesh.IsAlive())
            {
                Log.Warning("Missing body mesh reference for car " + Name + ". ", this);
                continue;
            }

            var deformer = mesh.SceneObject.AddComponent<MeshDeformer>();
            deformer.DeformNoise = DeformNoise;
            deformer.DeformRadius = DeformRadius;
            deformer.MaxDeform = MaxDeform;
            meshDeformers[i] = deformer;
        }
    }
}
