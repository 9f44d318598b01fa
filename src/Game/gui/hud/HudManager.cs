using Platform.Mathematics;
using Platform.Scenes;
using Platform.UI;
using UlvaneEngine.Core;
using UlvaneEngine.Tools;

namespace UlvaneEngine.Gui.Hud;

/// <summary>
/// The head-up display: loads the HUD part templates under "UI/Hud" once, makes a part the first time its
/// type is asked for in a scene and keeps it for the rest of that scene, and shows or hides the screen-space
/// and world-space HUD roots together. Every scene starts with the HUD hidden. A persistent manager, found
/// through <c>Manager&lt;HudManager&gt;.Instance</c>. Main thread only.
/// </summary>
public class HudManager : Manager<HudManager>
{
    /// <summary>The resource folder, inside both resource folders, of the HUD part templates.</summary>
    public const string HudPartsPath = "UI/Hud";

    /// <summary>The name of the world-space HUD root under the core's root "Gui".</summary>
    public const string LegacyHudRootName = "Hud";

    // World units in front of the GUI camera, where world-space HUD parts lie.
    private const float LegacyHudRootDepth = 5f;

    private const string MissingTemplateFormat = "Could not activate hud part \"{0}\" because its prefab could not be found.";

    private readonly List<HudPart> hudParts = new(10);
    private readonly Dictionary<Type, HudPart> hudPartTemplatesByType = new();
    private readonly Dictionary<Type, HudPart> hudPartsByType = new();

    private RectTransform? hudRoot;
    private Transform? legacyHudRoot;
    private bool isHudEnabled = true;

    [Authored]
    private bool isPostConsent;

    private HudPart[] hudPartTemplates = [];

    /// <summary>The screen-space HUD root of the current scene (the GUI manager's UI root's HUD rectangle), or null.</summary>
    public RectTransform? HudRoot => hudRoot.OrNull();

    /// <summary>The world-space HUD root of the current scene (the child "Hud" of the core's root "Gui"), or null.</summary>
    public Transform? LegacyHudRoot => legacyHudRoot.OrNull();

    /// <summary>The loaded templates, in load order (game folder first).</summary>
    public IReadOnlyList<HudPart> HudPartTemplates => hudPartTemplates;

    /// <summary>The live parts of the current scene, in creation order.</summary>
    public IReadOnlyList<HudPart> HudParts => hudParts;

    /// <summary>Whether both HUD roots are shown; writing it is <see cref="SetHudEnabled"/>.</summary>
    [NotAuthored]
    public bool IsHudEnabled
    {
        get => isHudEnabled;
        set => SetHudEnabled(value);
    }

    /// <summary>The template setting: hold the manager back until personalisation consent.</summary>
    public override bool IsPostConsent
    {
        get => isPostConsent;
        set => isPostConsent = value;
    }

    public override bool IsPersistentManager => true;

    /// <summary>
    /// The live part of type <typeparamref name="T"/>: the one made from a template of exactly that type,
    /// else the first live part (in creation order) that is a <typeparamref name="T"/>, else a new part from
    /// the template of that type or, failing it, the first loaded template that is one. Null, with a warning,
    /// when no template fits; the next request tries again.
    /// </summary>
    public T? ActivateHudPart<T>()
        where T : HudPart
    {
        if (hudPartsByType.TryGetValue(typeof(T), out var registered) && registered.IsAlive())
        {
            return (T)registered;
        }

        foreach (var part in hudParts)
        {
            if (part is T found && found.IsAlive())
            {
                return found;
            }
        }

        var template = GetHudPartTemplate<T>(includeInheritance: true);
        if (template is null)
        {
            LogWarningFormat(MissingTemplateFormat, typeof(T).Name);
            return null;
        }

        return ActivateHudPart(template);
    }

    /// <summary>
    /// Makes a live part from <paramref name="hudPartTemplate"/> under the screen-space HUD root (a template
    /// with a UI rectangle, which keeps the template's scale, size and anchored position) or the world-space
    /// one, keeping its local layout, and registers it under the template's concrete type.
    /// </summary>
    public T ActivateHudPart<T>(T hudPartTemplate)
        where T : HudPart
    {
        ArgumentNullException.ThrowIfNull(hudPartTemplate);
        var templateRect = hudPartTemplate.Transform as RectTransform;
        Transform? parent = templateRect is not null ? HudRoot : LegacyHudRoot;
        var copy = Instantiate(hudPartTemplate, parent, worldPositionStays: false);
        if (templateRect is not null && copy.Transform is RectTransform copyRect)
        {
            copyRect.LocalScale = templateRect.LocalScale;
            copyRect.SizeDelta = templateRect.SizeDelta;
            copyRect.AnchoredPosition = templateRect.AnchoredPosition;
        }

        hudParts.Add(copy);
        hudPartsByType[hudPartTemplate.GetType()] = copy;
        return copy;
    }

    /// <summary>The template of exactly <typeparamref name="T"/>; failing it, with <paramref name="includeInheritance"/>, the first loaded template that is one; otherwise null.</summary>
    public T? GetHudPartTemplate<T>(bool includeInheritance)
        where T : HudPart
        => GetHudPartTemplate(typeof(T), includeInheritance) as T;

    /// <summary>The template of exactly <paramref name="type"/>; failing it, with <paramref name="includeInheritance"/>, the first loaded template of that type or a derived one; otherwise null.</summary>
    public HudPart? GetHudPartTemplate(Type type, bool includeInheritance)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (hudPartTemplatesByType.TryGetValue(type, out var exact) && exact.IsAlive())
        {
            return exact;
        }

        if (includeInheritance)
        {
            foreach (var template in hudPartTemplates)
            {
                if (template.IsAlive() && type.IsInstanceOfType(template))
                {
                    return template;
                }
            }
        }

        return null;
    }

    /// <summary>Stores <paramref name="isEnabled"/> and shows or hides both HUD roots with it; the parts stay alive while hidden.</summary>
    public void SetHudEnabled(bool isEnabled)
    {
        isHudEnabled = isEnabled;
        UpdateHudVisibility();
    }

    /// <summary>Both HUD roots' objects are active exactly while the HUD is enabled.</summary>
    public void UpdateHudVisibility()
    {
        LegacyHudRoot?.SceneObject.SetActive(isHudEnabled);
        HudRoot?.SceneObject.SetActive(isHudEnabled);
    }

    /// <summary>Loads the HUD part templates (the game folder's first) and registers each under its concrete type; a later one of a type replaces an earlier one.</summary>
    protected override void AwakeManager()
    {
        base.AwakeManager();
        hudPartTemplates = ResourcesManager.LoadAll<HudPart>(HudPartsPath, ResourcesManager.LoadMode.PreferGameAssets);
        foreach (var template in hudPartTemplates)
        {
            if (template.IsAlive())
            {
                hudPartTemplatesByType[template.GetType()] = template;
            }
        }
    }

    /// <summary>
    /// Forgets the old scene's parts, takes the new scene's two HUD roots and hides the HUD. The GUI manager's
    /// lookup runs its own scene step first when it has not run yet, so the new UI root exists here.
    /// </summary>
    protected override void OnSceneChanged()
    {
        base.OnSceneChanged();
        hudParts.Clear();
        hudPartsByType.Clear();
        var legacy = VerifyTransformChild(CoreTransforms.UI, LegacyHudRootName);
        if (legacy is not null)
        {
            var position = legacy.LocalPosition;
            legacy.LocalPosition = new Vector3(position.X, position.Y, LegacyHudRootDepth);
        }

        legacyHudRoot = legacy;
        hudRoot = Manager<GuiManager>.Instance?.UiRoot?.HudRoot;
        isHudEnabled = false;
        UpdateHudVisibility();
    }
}
