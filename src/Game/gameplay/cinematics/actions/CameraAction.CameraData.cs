using Platform.Mathematics;
using Platform.Rendering;
using UlvaneEngine.Tools;

namespace Quarvel.Cinematics.Actions;

public sealed partial class CameraAction
{
    /// <summary>A camera's field of view (degrees) with its transform's world position, world rotation and local scale.</summary>
    public readonly record struct CameraData(float FieldOfView, TransformData TransformData)
    {
        /// <summary>The camera's field of view and its transform's snapshot.</summary>
        public static CameraData FromCamera(Camera camera)
        {
            ArgumentNullException.ThrowIfNull(camera);
            return new CameraData(camera.FieldOfView, TransformData.FromTransform(camera.Transform));
        }

        /// <summary>Field of view linearly and the transform by <see cref="TransformData.Lerp"/>, <paramref name="t"/> clamped to 0..1.</summary>
        public static CameraData Lerp(CameraData from, CameraData to, float t)
            => new(Mathf.Lerp(from.FieldOfView, to.FieldOfView, t), TransformData.Lerp(from.TransformData, to.TransformData, t));

        /// <summary>Sets the camera's transform from the snapshot, then its field of view.</summary>
        public void ApplyTo(Camera camera)
        {
            ArgumentNullException.ThrowIfNull(camera);
            TransformData.ApplyTo(camera.Transform);
            camera.FieldOfView = FieldOfView;
        }
    }
}
