using Platform.Mathematics;
using Platform.Physics;
using Platform.Scenes;

namespace UlvaneEngine.Props.Vehicles.Cars.AdvancedCar.Components;

/// <summary>
/// The shadow blob's last ray and the static ground it met, for the many steps in which a car stands or
/// only trembles (a wreck, a car waiting for the start): while the ray keeps its direction, starts within
/// <see cref="Tolerance"/> of where it was cast and that ground's collider is still on, still static and has
/// not moved, turned or resized, the new ray meets the ground on the plane of the old hit, a millimetre away
/// at most, and no query is made (no sync of the physics world either, once every car stands). Cars and
/// their broken parts are not on the blob's layers; a loose prop of another scene that slides into the
/// sun's line under a standing car is seen once the car moves a millimetre. A ray that met nothing, or a
/// moving body, is never reused. Main thread only.
/// </summary>
internal struct ShadowBlobGround
{
    /// <summary>How far the ray may start from where it was cast and still use the kept ground, m.</summary>
    public const float Tolerance = 1e-3f;

    private bool isKept;
    private Vector3 origin;
    private Vector3 direction;
    private int layerMask;
    private Vector3 groundPosition;
    private Quaternion groundRotation;
    private Vector3 groundScale;

    private RaycastHit hit;

    /// <summary>
    /// Where the ray meets the kept ground when it can be worked out without a query: the very hit for the
    /// same ray, else the point on the old hit's plane; false when a query is needed.
    /// </summary>
    public readonly bool TryReuse(Vector3 rayOrigin, Vector3 rayDirection, int mask, out RaycastHit reused)
    {
        reused = default;
        if (!isKept || mask != layerMask || !Vector3.SameBits(rayDirection, direction) || (rayOrigin - origin).SqrMagnitude > Tolerance * Tolerance)
        {
            return false;
        }

        if (hit.Collider is not { } ground || !ground.IsAlive() || !ground.IsActiveAndEnabled || ground.IsTrigger || ground.AttachedRigidbody is not null)
        {
            return false;
        }

        var transform = ground.Transform;
        if (!Vector3.SameBits(transform.Position, groundPosition) || !Quaternion.SameBits(transform.Rotation, groundRotation) || !Vector3.SameBits(transform.LossyScale, groundScale))
        {
            return false;
        }

        if (Vector3.SameBits(rayOrigin, origin))
        {
            reused = hit;
            return true;
        }

        // The ray comes down onto the face it met; a ray along the face or a hit behind the start needs a query.
        var normal = hit.Normal;
        var along = Vector3.Dot(rayDirection, normal);
        if (!(along < -1e-4f))
        {
            return false;
        }

        var distance = Vector3.Dot(hit.Point - rayOrigin, normal) / along;
        if (!(distance >= 0f))
        {
            return false;
        }

        reused = hit;
        reused.Point = rayOrigin + (rayDirection * distance);
        reused.Distance = distance;
        return true;
    }

    /// <summary>Keeps the ray just cast when it met static ground; forgets it otherwise.</summary>
    public void Remember(bool found, Vector3 rayOrigin, Vector3 rayDirection, int mask, RaycastHit cast)
    {
        isKept = found && cast.Collider is { } ground && !ground.IsTrigger && ground.AttachedRigidbody is null;
        if (!isKept)
        {
            hit = default;
            return;
        }

        var transform = cast.Collider!.Transform;
        origin = rayOrigin;
        direction = rayDirection;
        layerMask = mask;
        groundPosition = transform.Position;
        groundRotation = transform.Rotation;
        groundScale = transform.LossyScale;
        hit = cast;
    }
}
