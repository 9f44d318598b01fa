using Platform.Hosting;
using Platform.Mathematics;
using Platform.Physics;
using Platform.Rendering;
using Platform.Scenes;
using UlvaneEngine.Core.Managers;
using UlvaneEngine.Core.Pooling;
using UlvaneEngine.Props.Vehicles.BaseVehicle.Components;
using UlvaneEngine.Props.Vehicles.Cars.BaseCar.Components;

namespace UlvaneEngine.Props.Vehicles.Cars.AdvancedCar.Components;

/// <summary>
/// What an advanced car shows of its physics and damage: dents and a hit effect where it is hit, engine
/// smoke at or below a quarter of its health, tyre smoke under slipping wheels, a shadow blob on the
/// ground along the scene's sun, and the wheel models on their colliders' poses. It sorts the car's
/// renderers once, by the template's materials, into body, wheel and driver groups that the skins
/// dress. Set up by the car at creation (after the damage component); stepped in the physics step,
/// after the car's own step when it comes after the car on the object. Main thread only.
/// </summary>
public class AdvancedCarVisuals : CarVisuals
{
    // Above the ground while airborne, m: a blob this high stays clear of bumps under a jumping car.
    private const float AirborneBlobHeight = 0.3f;

    // Growth of the blob per metre between the car and where its shadow falls.
    private const float BlobGrowthPerMetre = 0.05f;

    // The sun's line through the car passes this far up the car's up axis, m, so a car resting on the ground
    // still finds the ground.
    private const float BlobRayLift = 0.1f;

    // The blob's ray is tried this far past that point first, where the ground under a car on its wheels lies:
    // a short ray looks at the few moving shapes near it, an unlimited one at every moving shape of the world.
    // A car whose ray met nothing last time (one in the air) goes straight to the unlimited one; either way
    // the nearest hit, and so the result, is the same.
    private const float NearBlobRayLength = 2f;

    // Effects made ready in the pooling manager before play: sparks live a fraction of a second, so sixteen
    // cover the hits of a match's cars at once; a match has at most a handful of smoking cars.
    private const uint HitEffectPoolSize = 16;
    private const uint SmokeEffectPoolSize = 8;

    // Where a tyre smoke sits under its wheel collider, m, and its turn: 270° about x points the
    // emission cone (the effect's forward) straight up.
    private static readonly Vector3 TireSmokeLocalPosition = new(0f, -0.3f, 0f);
    private static readonly Quaternion TireSmokeLocalRotation = Quaternion.Euler(270f, 0f, 0f);

    /// <summary>The owning car, set at set-up.</summary>
    protected AdvancedCar? car;

    /// <summary>The materials the template's renderers carry; the renderers are sorted into groups by them.</summary>
    public CarSkinConfiguration TemplateSkins = new();

    /// <summary>The materials put on at set-up.</summary>
    public CarSkinConfiguration DefaultSkins = new();

    /// <summary>Height of the shadow blob above the ground while every wheel touches it, m.</summary>
    public float BlobShadowHeight = 0.05f;

    /// <summary>Mount of the first-person (hood) camera.</summary>
    public Transform? HoodCameraTransform;

    /// <summary>Where the damage smoke comes out.</summary>
    public Transform? HoodTransform;

    /// <summary>Template of the engine's damage smoke.</summary>
    public ParticleSystem? SmokeEffect;

    /// <summary>Template of the smoke under a slipping wheel.</summary>
    public ParticleSystem? TireSmokeEffect;

    /// <summary>Template of the effect at a hit; expected to remove itself once it has played.</summary>
    public ParticleSystem? HitEffect;

    /// <summary>Template of the shadow blob.</summary>
    public SceneObject? ShadowBlob;

    /// <summary>Offset of each wheel model from its collider's wheel centre, in the car's axes, scaled by the car's scale, m.</summary>
    public Vector3 ModelOffset;

    public bool UseHitEffect;

    public bool UseSmokeEffect;

    public bool UseShadowBlob;

    public bool UseTireSmokeEffect;

    /// <summary>Either this or <see cref="AnimateWheelRoll"/> puts the wheel models on their colliders' full poses.</summary>
    public bool AnimateSuspension;

    /// <summary>Either this or <see cref="AnimateSuspension"/> puts the wheel models on their colliders' full poses.</summary>
    public bool AnimateWheelRoll;

    /// <summary>Every layer except "Vehicles": the shadow falls on anything but cars.</summary>
    protected int blobLayerMask = Layers.AllLayers;

    private static readonly string[] BlobIgnoredLayers = ["Vehicles", "VehicleIgnore"];

    // Whether the shadow blob's last ray met nothing.
    private bool blobRayMissed;

    // The blob's last ray and the static ground it met, reused while the car stands or only trembles.
    private ShadowBlobGround blobGround;

    // The car's body (its colliders but the wheels and triggers) as a box in the car's space, measured at
    // set-up: the blob's ray starts above it, which a car sunk onto its axles (a wreck) cannot go below.
    private Bounds localBody;

    /// <summary>One tyre smoke per wheel, in wheel order, made on first use.</summary>
    protected ParticleSystem?[] tireSmokeEffectInsts = [];

    private VehicleDamage? damage;

    /// <summary>The body renderers, sorted at set-up.</summary>
    public List<MeshRenderer> BodyMeshRenderers { get; private set; } = [];

    /// <summary>The wheel renderers, sorted at set-up.</summary>
    public List<MeshRenderer> WheelMeshRenderers { get; private set; } = [];

    /// <summary>The driver renderers, sorted at set-up.</summary>
    public List<MeshRenderer> DriverMeshRenderers { get; private set; } = [];

    /// <summary>The live damage smoke, or null.</summary>
    public ParticleSystem? SmokeEffectInstance { get; private set; }

    /// <summary>The live shadow blob, or null.</summary>
    public SceneObject? ShadowBlobInstance { get; private set; }

    /// <summary>The tyre smokes made so far, one slot per wheel.</summary>
    public IReadOnlyList<ParticleSystem?> TireSmokeEffects => tireSmokeEffectInsts;

    /// <summary>
    /// Set-up, run once by the car while it is created: the renderers and deformers, the renderer groups,
    /// the default skin, the damage events, the shadow blob, the content warnings, one empty tyre-smoke
    /// slot per wheel and the blob's layer mask.
    /// </summary>
    public override void OnVehicleSet()
    {
        base.OnVehicleSet();
        car = Vehicle as AdvancedCar;
        SetupMeshRenderers();
        ConfigureDefaultSkin();
        if (car is not null && car.VehicleDamage is { } advancedDamage && advancedDamage.IsAlive())
        {
            damage = advancedDamage;
            advancedDamage.OnDamaged += OnCarDamaged;
            advancedDamage.OnHealthChanged += OnHealthChanged;
        }

        if (UseShadowBlob)
        {
            SpawnShadowBlob();
        }

        if (UseHitEffect)
        {
            PoolingManager.PrepareEffect(HitEffect, HitEffectPoolSize);
        }

        if (UseSmokeEffect)
        {
            PoolingManager.PrepareEffect(SmokeEffect, SmokeEffectPoolSize);
        }

        // A particle system's own IsAlive() tells whether it is playing: liveness goes through OrNull().
        if (UseHitEffect && HitEffect.OrNull() is null)
        {
            Log.Warning("Hit effect is not set for car \"" + Name + "\".", this);
        }

        if (UseSmokeEffect)
        {
            if (SmokeEffect.OrNull() is null)
            {
                Log.Warning("Smoke effect is not set for car \"" + Name + "\".", this);
            }

            if (!HoodCameraTransform.IsAlive())
            {
                Log.Warning("Hood camera transform is not set for car \"" + Name + "\".", this);
            }

            // The smoke comes out at the hood: without it the car shows none rather than failing in the damage event.
            if (!HoodTransform.IsAlive())
            {
                Log.Warning("Hood transform is not set for car \"" + Name + "\"; it shows no damage smoke.", this);
            }
        }

        tireSmokeEffectInsts = new ParticleSystem?[car is null ? 0 : car.WheelData.Count];
        localBody = MeasureLocalBody(CarTransform);
        // Cars and the parts broken off them cast no ground for the blob.
        blobLayerMask = Layers.AllLayers;
        foreach (var name in BlobIgnoredLayers)
        {
            var layer = Layers.NameToLayer(name);
            if (layer >= 0)
            {
                blobLayerMask &= ~(1 << layer);
            }
        }
    }

    public void SetBodySkin(Material? skin) => SetSkin(BodyMeshRenderers, skin);

    public void SetWheelSkin(Material? skin) => SetSkin(WheelMeshRenderers, skin);

    public void SetDriverSkin(Material? skin) => SetSkin(DriverMeshRenderers, skin);

    /// <summary>Makes <paramref name="skin"/> the shared material of every renderer of the list; none leaves them without a material.</summary>
    public void SetSkin(List<MeshRenderer>? meshRenderers, Material? skin)
    {
        if (meshRenderers is null)
        {
            return;
        }

        foreach (var renderer in meshRenderers)
        {
            if (renderer.IsAlive())
            {
                renderer.SharedMaterial = skin;
            }
        }
    }

    /// <summary>Body, wheel and driver groups take the configuration's three materials (a null configuration: none).</summary>
    public void SetSkins(CarSkinConfiguration? skins)
    {
        SetBodySkin(skins?.Body);
        SetWheelSkin(skins?.Wheels);
        SetDriverSkin(skins?.Driver);
    }

    /// <summary>Puts on <see cref="DefaultSkins"/>.</summary>
    public virtual void ConfigureDefaultSkin() => SetSkins(DefaultSkins);

    public void SetBodyEnabled(bool enabled) => SetEnabled(BodyMeshRenderers, enabled);

    public void SetWheelsEnabled(bool enabled) => SetEnabled(WheelMeshRenderers, enabled);

    /// <summary>Switches the driver's renderers (the menus' car display hides the driver).</summary>
    public void SetDriverEnabled(bool enabled) => SetEnabled(DriverMeshRenderers, enabled);

    /// <summary>
    /// A copy of <see cref="HitEffect"/> at <paramref name="position"/>, under the car, taken from the pooling
    /// manager's pool and back there once it has played; nothing unless the effect is on and set.
    /// </summary>
    public void SpawnHitEffect(Vector3 position, Quaternion rotation)
    {
        if (UseHitEffect && HitEffect.OrNull() is { } template)
        {
            PoolingManager.PlayEffect(template, position, rotation, CarTransform);
        }
    }

    /// <summary>
    /// A copy of <see cref="SmokeEffect"/> at the hood, under the car, taken from the pooling manager's pool;
    /// nothing unless the smoke is on and the effect and hood are set.
    /// </summary>
    public void SpawnSmokeEffect()
    {
        if (!UseSmokeEffect || SmokeEffect.OrNull() is not { } template || HoodTransform.OrNull() is not { } hood)
        {
            return;
        }

        SmokeEffectInstance = PoolingManager.PlayEffect(template, hood.Position, hood.Rotation, CarTransform);
    }

    /// <summary>A copy of <see cref="ShadowBlob"/> at the car's pose, under the car; nothing unless the blob is on and set and none exists.</summary>
    public void SpawnShadowBlob()
    {
        if (!UseShadowBlob || !ShadowBlob.IsAlive() || ShadowBlobInstance.IsAlive())
        {
            return;
        }

        var carTransform = CarTransform;
        ShadowBlobInstance = EngineObject.Instantiate(ShadowBlob, carTransform.Position, carTransform.Rotation, carTransform);
    }

    /// <summary>
    /// A copy of <see cref="TireSmokeEffect"/> under the wheel's collider, 0.3 m below its centre, pointing
    /// up; null when the template or the collider is missing.
    /// </summary>
    public ParticleSystem? CreateTireSmoke(WheelData wheelData)
    {
        ArgumentNullException.ThrowIfNull(wheelData);
        if (TireSmokeEffect.OrNull() is not { } template || wheelData.Collider.OrNull() is not { } collider)
        {
            return null;
        }

        var smoke = EngineObject.Instantiate(template, collider.Transform);
        var transform = smoke.Transform;
        transform.SetLocalPositionAndRotation(TireSmokeLocalPosition, TireSmokeLocalRotation);
        transform.LocalScale = Vector3.One;
        return smoke;
    }

    /// <summary>
    /// Sorts <see cref="VehicleVisuals.MeshRenderers"/>, in order, into new body, wheel and driver groups by
    /// their shared material: the template's body, wheel or driver material, first match wins. A renderer
    /// with another material, and a template material that is none, belong to no group.
    /// </summary>
    public void SetupMeshRenderers()
    {
        BodyMeshRenderers = [];
        WheelMeshRenderers = [];
        DriverMeshRenderers = [];
        var skins = TemplateSkins;
        if (skins is null)
        {
            return;
        }

        var body = skins.Body.OrNull();
        var wheels = skins.Wheels.OrNull();
        var driver = skins.Driver.OrNull();
        foreach (var renderer in MeshRenderers)
        {
            var material = renderer.SharedMaterial;
            if (material is null)
            {
                continue;
            }

            if (material == body)
            {
                BodyMeshRenderers.Add(renderer);
            }
            else if (material == wheels)
            {
                WheelMeshRenderers.Add(renderer);
            }
            else if (material == driver)
            {
                DriverMeshRenderers.Add(renderer);
            }
        }
    }

    /// <summary>
    /// The damage component's hit: with a contact point and a damage of 1 or more, every body deformer
    /// dents at the point by the hit's contact force, then the hit effect plays there.
    /// </summary>
    public void OnCarDamaged(DamageInformation dmgInfo)
    {
        if (!dmgInfo.HasContactPoint || dmgInfo.Damage < 1f)
        {
            return;
        }

        var point = dmgInfo.ContactPoint;
        if (DeformMeshes)
        {
            foreach (var deformer in meshDeformers)
            {
                if (deformer.IsAlive())
                {
                    deformer.DeformMesh(point, dmgInfo.ContactForce);
                }
            }
        }

        SpawnHitEffect(point.Point, Quaternion.Identity);
    }

    /// <summary>
    /// The damage component's health change, judged on its current health and maximum: at or below a
    /// quarter (a wrecked car too) the smoke starts when there is none; above, a live smoke goes.
    /// </summary>
    public void OnHealthChanged(float newHealth)
    {
        var source = damage.OrNull() ?? car.OrNull()?.VehicleDamage;
        if (source is null)
        {
            return;
        }

        if (source.Health <= 0.25f * source.MaxHealth)
        {
            if (SmokeEffectInstance.OrNull() is null && SmokeEffect.OrNull() is not null)
            {
                SpawnSmokeEffect();
            }
        }
        else if (SmokeEffectInstance is { } smoke)
        {
            PoolingManager.StopEffect(smoke);
            SmokeEffectInstance = null;
        }
    }

    /// <summary>Every physics step: the shadow blob, the tyre smokes, then the wheel models.</summary>
    protected override void PhysicsTick()
    {
        UpdateShadowBlob();
        UpdateTireSmoke();
        UpdateWheels();
    }

    protected override void OnTeardown()
    {
        if (damage is { } source)
        {
            source.OnDamaged -= OnCarDamaged;
            source.OnHealthChanged -= OnHealthChanged;
            damage = null;
        }
    }

    /// <summary>
    /// Puts the blob where the sun's ray from the car meets anything but a car (hidden when it meets
    /// nothing): 0.05 m up while grounded, aligned with the car; 0.3 m up while airborne, turned with the
    /// car's heading only; scaled 1 + 0.05 per metre from the car. Needs the scene's world manager with a
    /// directional light.
    /// </summary>
    protected void UpdateShadowBlob()
    {
        if (!UseShadowBlob || ShadowBlobInstance.OrNull() is not { } blob)
        {
            return;
        }

        if (WorldManager.Instance is not { } world || world.DirectionalLight.OrNull() is not { } sun)
        {
            return;
        }

        var carTransform = CarTransform;
        var direction = sun.Transform.Rotation * Vector3.Forward;
        var carPosition = carTransform.Position;
        var origin = carPosition + (carTransform.Up * BlobRayLift);

        // The ray starts back up the sun's line, above the car's body: a point near the wheels' bottom lies
        // inside the ground once a wreck has sunk onto its axles, and a ray from there meets nothing.
        var backOff = BlobRayBackOff(carTransform, origin.Y, direction);
        origin -= direction * backOff;

        // Triggers (checkpoints, zones) are not ground a shadow could fall on.
        RaycastHit hit;
        bool found;
        if (blobGround.TryReuse(origin, direction, blobLayerMask, out hit))
        {
            found = true;
        }
        else
        {
            var physics = Host.Current.Physics;
            hit = default;
            found = !blobRayMissed && physics.Raycast(origin, direction, out hit, NearBlobRayLength + backOff, blobLayerMask, QueryTriggerInteraction.Ignore);
            found = found || physics.Raycast(origin, direction, out hit, float.PositiveInfinity, blobLayerMask, QueryTriggerInteraction.Ignore);
            blobGround.Remember(found, origin, direction, blobLayerMask, hit);
        }

        blobRayMissed = !found;
        if (!found)
        {
            if (blob.ActiveSelf)
            {
                blob.SetActive(false);
            }

            return;
        }

        if (!blob.ActiveSelf)
        {
            blob.SetActive(true);
        }

        var isGrounded = car is { IsGrounded: true };
        var blobTransform = blob.Transform;
        PlaceBlob(blobTransform, hit.Point + (Vector3.Up * (isGrounded ? BlobShadowHeight : AirborneBlobHeight)));
        // A blob on the ground keeps its turn and, on flat ground, its size: a value it already has is not set again.
        if (isGrounded)
        {
            if (!Quaternion.SameBits(blobTransform.LocalRotation, Quaternion.Identity))
            {
                blobTransform.LocalRotation = Quaternion.Identity;
            }
        }
        else
        {
            blobTransform.Rotation = HeadingOf(carTransform);
        }

        var scale = 1f + (BlobGrowthPerMetre * Vector3.Distance(carPosition, hit.Point));
        var size = new Vector3(scale, scale, scale);
        if (!Vector3.SameBits(blobTransform.LocalScale, size))
        {
            blobTransform.LocalScale = size;
        }
    }

    /// <summary>Makes each wheel's smoke on first use, then plays it while the wheel slips and stops it otherwise (with its children).</summary>
    protected void UpdateTireSmoke()
    {
        if (!UseTireSmokeEffect || car is null)
        {
            return;
        }

        var wheels = car.WheelData;
        var count = Math.Min(wheels.Count, tireSmokeEffectInsts.Length);
        for (var i = 0; i < count; i++)
        {
            var wheel = wheels[i];
            var smoke = tireSmokeEffectInsts[i].OrNull();
            if (smoke is null)
            {
                smoke = CreateTireSmoke(wheel);
                tireSmokeEffectInsts[i] = smoke;
                if (smoke is null)
                {
                    continue;
                }
            }

            if (smoke.IsPlaying && !wheel.IsSlipping)
            {
                smoke.Stop(withChildren: true);
            }
            else if (!smoke.IsPlaying && wheel.IsSlipping)
            {
                smoke.Play(withChildren: true);
            }
        }
    }

    /// <summary>
    /// Puts each wheel's model anchor on its collider's world pose (suspension travel, steer and roll),
    /// offset by <see cref="ModelOffset"/> in the car's axes and scale.
    /// </summary>
    protected void UpdateWheels()
    {
        if ((!AnimateSuspension && !AnimateWheelRoll) || car is null)
        {
            return;
        }

        var carTransform = CarTransform;
        var offset = carTransform.Rotation * Vector3.Scale(carTransform.LossyScale, ModelOffset);
        foreach (var wheel in car.WheelData)
        {
            if (wheel.Collider.OrNull() is not { } collider || wheel.ModelAnchor.OrNull() is not { } anchor)
            {
                continue;
            }

            collider.GetWorldPose(out var position, out var rotation);
            anchor.SetPositionAndRotation(position + offset, rotation);
        }
    }

    private Transform CarTransform => car.OrNull()?.CachedTransform ?? Transform;

    // The box around the car's solid colliders but its wheels, in the car's space (empty without any).
    private static Bounds MeasureLocalBody(Transform carTransform)
    {
        var colliders = carTransform.SceneObject.GetComponentsInChildren<Collider>();
        var measured = false;
        var body = default(Bounds);
        foreach (var collider in colliders)
        {
            if (collider is WheelCollider || collider.IsTrigger)
            {
                continue;
            }

            var world = collider.Bounds;
            var min = world.Min;
            var max = world.Max;
            for (var corner = 0; corner < 8; corner++)
            {
                var point = new Vector3((corner & 1) == 0 ? min.X : max.X, (corner & 2) == 0 ? min.Y : max.Y, (corner & 4) == 0 ? min.Z : max.Z);
                var local = carTransform.InverseTransformPoint(point);
                if (!measured)
                {
                    body = new Bounds(local, Vector3.Zero);
                    measured = true;
                }
                else
                {
                    body.Encapsulate(local);
                }
            }
        }

        return body;
    }

    // How far back up the sun's ray from the point at height originHeight the ray must start to begin above
    // the car's body in its pose now; none when it already does or the sun does not shine downwards.
    private float BlobRayBackOff(Transform carTransform, float originHeight, Vector3 direction)
    {
        if (direction.Y >= 0f)
        {
            return 0f;
        }

        // The highest point of the body's box turned and scaled as the car is now.
        var scale = carTransform.LossyScale;
        var extents = localBody.Extents;
        var top = carTransform.TransformPoint(localBody.Center).Y
            + MathF.Abs(carTransform.Right.Y * extents.X * scale.X)
            + MathF.Abs(carTransform.Up.Y * extents.Y * scale.Y)
            + MathF.Abs(carTransform.Forward.Y * extents.Z * scale.Z);
        return top > originHeight ? (top - originHeight) / -direction.Y : 0f;
    }

    // Under a car whose scale and that of every transform above it is one (every car in play) the blob's
    // place in the car's space is the world point moved back by the car's position and turned back by its
    // rotation: no inverse of the car's matrix, which nothing else needs, is worked out. It is the same place
    // within rounding; under any other parent it goes through the matrix.
    private static void PlaceBlob(Transform blobTransform, Vector3 position)
    {
        if (blobTransform.Parent is { } parent && IsUnscaled(parent))
        {
            blobTransform.LocalPosition = Quaternion.Inverse(parent.Rotation) * (position - parent.Position);
            return;
        }

        blobTransform.Position = position;
    }

    private static bool IsUnscaled(Transform transform)
    {
        for (var t = transform; t is not null; t = t.Parent)
        {
            if (!Vector3.SameBits(t.LocalScale, Vector3.One))
            {
                return false;
            }
        }

        return true;
    }

    // The turn about the world's up by the car's heading, the y of its Euler angles: the heading is where the
    // car's forward points across the ground, and its half-angle turn comes from that direction's sine and
    // cosine without the Euler decomposition's trigonometry (the same turn within rounding), with the sine
    // of the half angle kept positive as the Euler turn has it. A car pointing (nearly) straight up or down
    // has no such direction: its heading comes from the Euler angles.
    private static Quaternion HeadingOf(Transform carTransform)
    {
        var forward = carTransform.Forward;
        var across = (forward.X * forward.X) + (forward.Z * forward.Z);
        if (!(across > 1e-4f))
        {
            return Quaternion.Euler(0f, carTransform.EulerAngles.Y, 0f);
        }

        var length = MathF.Sqrt(across);
        var sin = forward.X / length;
        var cos = forward.Z / length;
        float halfSin;
        float halfCos;
        if (cos >= 0f)
        {
            halfCos = MathF.Sqrt(0.5f * (1f + cos));
            halfSin = sin / (2f * halfCos);
            if (halfSin < 0f)
            {
                halfSin = -halfSin;
                halfCos = -halfCos;
            }
        }
        else
        {
            halfSin = MathF.Sqrt(0.5f * (1f - cos));
            halfCos = sin / (2f * halfSin);
        }

        return new Quaternion(0f, halfSin, 0f, halfCos);
    }

    private static void SetEnabled(List<MeshRenderer> meshRenderers, bool enabled)
    {
        foreach (var renderer in meshRenderers)
        {
            if (renderer.IsAlive())
            {
                renderer.Enabled = enabled;
            }
        }
    }
}
