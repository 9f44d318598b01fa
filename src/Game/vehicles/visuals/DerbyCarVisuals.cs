using Platform.Hosting;
using Platform.Mathematics;
using Platform.Rendering;
using Platform.Scenes;
using Quarvel.Garage;
using UlvaneEngine.Props.Vehicles.Cars.AdvancedCar.Components;

namespace Quarvel.Cars.DerbyCar.Components;

/// <summary>
/// The derby car's visuals: the advanced car's, plus one nitro flame per exhaust pipe (switched by the
/// nitro), the roof number plate (hidden until a game mode shows it, with its text meshes) and the
/// default body and wheels skins of the two default upgrades. Main thread only.
/// </summary>
public class DerbyCarVisuals : AdvancedCarVisuals
{
    /// <summary>The upgrade whose skin is the car's default body skin.</summary>
    public CarUpgrade? DefaultBodyUpgrade;

    /// <summary>The upgrade whose skin is the car's default wheels skin.</summary>
    public CarUpgrade? DefaultWheelsUpgrade;

    /// <summary>One transform per exhaust pipe, where its nitro flame burns.</summary>
    public Transform?[] ExhaustEmissionRoots = [];

    /// <summary>Template of a nitro flame.</summary>
    public ParticleSystem? NitroExhaustEffect;

    /// <summary>The roof number plate (also a breakable part).</summary>
    public Transform? RoofNumberPlateRoot;

    /// <summary>The live flames, one per set emission root, in root order.</summary>
    protected List<ParticleSystem> nitroExhaustEffects = [];

    /// <summary>The text meshes of the plate, collected at set-up; null without a plate.</summary>
    protected TextMesh[]? roofNumberPlateTextMeshes;

    private bool isShowingNitroEffects;

    /// <summary>Whether the nitro flames were last switched on.</summary>
    public bool IsShowingNitroEffects => isShowingNitroEffects;

    /// <summary>The live nitro flames.</summary>
    public IReadOnlyList<ParticleSystem> NitroExhaustEffects => nitroExhaustEffects;

    /// <summary>The advanced car's set-up, then the nitro flames, then the plate's text meshes; the plate is hidden.</summary>
    public override void OnVehicleSet()
    {
        base.OnVehicleSet();
        nitroExhaustEffects = [];
        foreach (var root in ExhaustEmissionRoots ?? [])
        {
            if (root.IsAlive() && CreateNitroEffect(root) is { } flame)
            {
                nitroExhaustEffects.Add(flame);
            }
        }

        if (RoofNumberPlateRoot.IsAlive())
        {
            roofNumberPlateTextMeshes = RoofNumberPlateRoot.SceneObject.GetComponentsInChildren<TextMesh>();
        }

        SetRoofNumberPlateEnabled(false);
    }

    /// <summary>The default skins, then the skins of the default body and wheels upgrades.</summary>
    public override void ConfigureDefaultSkin()
    {
        SetSkins(DefaultSkins);
        if (DefaultBodyUpgrade.IsAlive())
        {
            SetBodySkin(DefaultBodyUpgrade.Skin);
        }
        else
        {
            Log.Warning("Default body upgrade is not set for car \"" + Name + "\".", this);
        }

        if (DefaultWheelsUpgrade.IsAlive())
        {
            SetWheelSkin(DefaultWheelsUpgrade.Skin);
        }
        else
        {
            Log.Warning("Default wheels upgrade is not set for car \"" + Name + "\".", this);
        }
    }

    /// <summary>Plays every flame that is not playing (on), or stops every flame that plays (off); a playing flame is not restarted.</summary>
    public void SetNitroEffectsEnabled(bool enabled)
    {
        foreach (var flame in nitroExhaustEffects)
        {
            if (flame.OrNull() is null)
            {
                continue;
            }

            if (enabled)
            {
                if (!flame.IsPlaying)
                {
                    flame.Play();
                }
            }
            else if (flame.IsPlaying)
            {
                flame.Stop();
            }
        }

        isShowingNitroEffects = enabled;
    }

    /// <summary>Shows or hides the roof number plate; nothing without a plate.</summary>
    public void SetRoofNumberPlateEnabled(bool enabled)
    {
        if (RoofNumberPlateRoot.IsAlive())
        {
            RoofNumberPlateRoot.SceneObject.SetActive(enabled);
        }
    }

    /// <summary>Writes <paramref name="text"/> into every text mesh of the plate; nothing without a plate or text meshes.</summary>
    public void SetRoofNumberPlateText(string text)
    {
        if (!RoofNumberPlateRoot.IsAlive() || roofNumberPlateTextMeshes is null)
        {
            return;
        }

        foreach (var textMesh in roofNumberPlateTextMeshes)
        {
            if (textMesh.IsAlive())
            {
                textMesh.Text = text;
            }
        }
    }

    /// <summary>A copy of <see cref="NitroExhaustEffect"/> under <paramref name="parent"/> at its origin, unturned; null without the template.</summary>
    public ParticleSystem? CreateNitroEffect(Transform parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        if (NitroExhaustEffect.OrNull() is not { } template)
        {
            return null;
        }

        var flame = EngineObject.Instantiate(template, parent);
        flame.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        return flame;
    }
}
