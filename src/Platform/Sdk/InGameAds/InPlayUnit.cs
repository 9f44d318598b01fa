using Platform.Hosting;
using Platform.Rendering;
using Platform.Scenes;

namespace Platform.Sdk.InGameAds;

/// <summary>
/// An in-play ad surface placed on a scene object by the level authors: while the component is active its
/// unit is registered with the host's in-game ads SDK (which activates and fills it during a session), and
/// each frame it tells the SDK whether the SDK's main camera sees it, which is how the SDK counts a view.
/// The ad shows on the object's renderer; level authors usually leave that renderer disabled, and the game
/// enables it when the in-game ads run in the scene. Main thread only.
/// </summary>
public sealed class InPlayUnit : Behaviour
{
    [Authored]
    private string unitId = string.Empty;

    private StandInInGameAdsSdk? sdk;
    private InGameAdUnit? unit;
    private Renderer? unitRenderer;

    /// <summary>
    /// The unit's id, unique among the units of a session (two units with one id are one unit to the SDK);
    /// empty: the object's name. Read when the component is activated; a change applies at the next activation.
    /// </summary>
    public string UnitId
    {
        get => unitId;
        set => unitId = value ?? string.Empty;
    }

    /// <summary>The unit as registered with the SDK; null while the component is not active.</summary>
    public InGameAdUnit? Unit => unit;

    /// <summary>True while the unit is registered with the SDK (from activation to deactivation).</summary>
    public bool IsRegistered => unit is not null;

    /// <summary>
    /// Whether, at this component's last <see cref="Tick"/>, the SDK's main camera saw the unit: its renderer
    /// shown and the centre of its bounds in the camera's viewport, between the near and far planes.
    /// </summary>
    public bool IsInView { get; private set; }

    /// <summary>The renderer the ad shows on, taken from the object at activation; null without one (never in view).</summary>
    public Renderer? UnitRenderer => unitRenderer.OrNull();

    /// <summary>Registers the unit (id <see cref="UnitId"/>, or the object's name, and the object's name as its name).</summary>
    protected internal override void OnActivated()
    {
        sdk = Host.Current.Sdk.InGameAds;
        unitRenderer = SceneObject.GetComponent<Renderer>();
        var name = SceneObject.Name;
        unit = new InGameAdUnit(unitId.Length > 0 ? unitId : name, name);
        sdk.RegisterUnit(unit);
    }

    /// <summary>Unregisters the unit: it leaves the session, and its pending view, if any, is dropped.</summary>
    protected internal override void OnDeactivated()
    {
        IsInView = false;
        if (unit is null || sdk is null)
        {
            return;
        }

        sdk.UnregisterUnit(unit);
        unit = null;
    }

    /// <summary>
    /// Tests the view and reports the unit in view. The SDK counts the view only once per delivered ad and
    /// answers later reports without recording them, so reporting every frame costs no more than the test.
    /// </summary>
    protected internal override void Tick()
    {
        if (unit is null || sdk is null)
        {
            IsInView = false;
            return;
        }

        IsInView = sdk.MainCamera is Camera camera && IsSeenBy(camera);
        if (IsInView)
        {
            sdk.ReportUnitInView(unit);
        }
    }

    private bool IsSeenBy(Camera camera)
    {
        var shownOn = unitRenderer;
        if (!camera.IsAlive() || !camera.IsActiveAndEnabled || !shownOn.IsAlive() || !shownOn.IsShown)
        {
            return false;
        }

        var point = camera.WorldToViewportPoint(shownOn.Bounds.Center);
        return point.Z >= camera.NearClipPlane && point.Z <= camera.FarClipPlane
            && point.X >= 0f && point.X <= 1f && point.Y >= 0f && point.Y <= 1f;
    }
}
