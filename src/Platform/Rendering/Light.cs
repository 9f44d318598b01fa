using Platform.Mathematics;
using Platform.Scenes;

namespace Platform.Rendering;

/// <summary>
/// A light: its kind, colour, intensity, range and spot angle, and its shadows. It shines along its
/// transform's forward axis (directional and spot lights). Main thread only.
/// </summary>
public sealed class Light : Behaviour
{
    [Authored]
    private LightType type = LightType.Point;

    [Authored]
    private Color color = Color.White;

    [Authored]
    private float intensity = 1f;

    [Authored]
    private float range = 10f;

    [Authored]
    private float spotAngle = 30f;

    [Authored]
    private LightShadows shadows = LightShadows.None;

    [Authored]
    private float shadowStrength = 1f;

    [Authored]
    private int cullingMask = -1;

    public LightType Type
    {
        get => type;
        set => type = value;
    }

    public Color Color
    {
        get => color;
        set => color = value;
    }

    /// <summary>Brightness multiplier (0 or more).</summary>
    public float Intensity
    {
        get => intensity;
        set => intensity = MathF.Max(0f, value);
    }

    /// <summary>How far a point or spot light reaches, in metres (0 or more).</summary>
    public float Range
    {
        get => range;
        set => range = MathF.Max(0f, value);
    }

    /// <summary>The full opening angle of a spot light's cone, in degrees (1 to 179).</summary>
    public float SpotAngle
    {
        get => spotAngle;
        set => spotAngle = Mathf.Clamp(value, 1f, 179f);
    }

    public LightShadows Shadows
    {
        get => shadows;
        set => shadows = value;
    }

    /// <summary>Darkness of the shadows, 0 to 1.</summary>
    public float ShadowStrength
    {
        get => shadowStrength;
        set => shadowStrength = Mathf.Clamp01(value);
    }

    /// <summary>The layers the light lights, as a bit mask.</summary>
    public int CullingMask
    {
        get => cullingMask;
        set => cullingMask = value;
    }

    /// <summary>The direction the light shines in, in world space: its transform's forward axis.</summary>
    public Vector3 Direction => Transform.Forward;

    /// <summary>
    /// Replaces the list's contents with every enabled light on an active object of the loaded scenes
    /// (objects kept across loads included), in hierarchy order, scene by scene in load order.
    /// </summary>
    public static void GetLights(List<Light> results) => Collect(results, null);

    /// <summary>As <see cref="GetLights(List{Light})"/>, keeping only lights of one kind.</summary>
    public static void GetLights(LightType type, List<Light> results) => Collect(results, type);

    private static void Collect(List<Light> results, LightType? type)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        var roots = new List<SceneObject>();
        SceneManager.GetAllRootObjects(roots);
        var found = new List<Light>();
        foreach (var root in roots)
        {
            root.GetComponentsInChildren(found);
            foreach (var light in found)
            {
                if (light.Enabled && (type is null || light.type == type))
                {
                    results.Add(light);
                }
            }
        }
    }
}
