using Platform.Mathematics;
using Platform.Rendering;
using Platform.Scenes;
using Quarvel.AI.Agents.Derby.Base;
using UlvaneEngine.Core;
using UlvaneEngine.Gui;

namespace Quarvel.Gui.Hud;

/// <summary>
/// Markers over the computer-driven opponents of a derby match, drawn in the world-space GUI where the main
/// camera sees a point above each car: coloured from red (no health) to green (full health), hidden while the
/// car is wrecked or the point lies behind the camera. The derby mode registers each driver it spawns and
/// unregisters it when it removes the car. Main thread only; the frame step allocates nothing.
/// </summary>
public class CarHealthIndicator : Behaviour
{
    /// <summary>The name of each marker's object.</summary>
    public const string MarkerName = "HealthIndicator";

    /// <summary>Height of the marker's point above the car's origin, in world units.</summary>
    public float VerticalOffset = 1.5f;

    /// <summary>Local scale of each marker.</summary>
    public Vector3 HealthIndicatorScale = new(0.25f, 0.25f, 0.25f);

    private Camera? mainCamera;
    private readonly List<DerbyCarAI> carAIs = new(8);
    private readonly Dictionary<DerbyCarAI, SpriteRenderer> spriteRenderersByCarAi = new(8);

    // Each registered driver's marker (or null), by position in the driver list: the frame step reads
    // these instead of looking every car up. Rebuilt from the map whenever either changes.
    private readonly List<SpriteRenderer?> markerSlots = new(8);

    /// <summary>The registered drivers in registration order.</summary>
    public IReadOnlyList<DerbyCarAI> CarAIs => carAIs;

    /// <summary>The main camera taken at the first frame (null before it, or when the scene had none).</summary>
    public Camera? MainCamera => mainCamera.OrNull();

    /// <summary>The marker of a registered driver, or null.</summary>
    public SpriteRenderer? GetMarker(DerbyCarAI carAi)
        => spriteRenderersByCarAi.TryGetValue(carAi, out var marker) ? marker.OrNull() : null;

    /// <summary>Appends the driver and makes its marker with the driver profile's indicator sprite.</summary>
    public void RegisterCar(DerbyCarAI carAi)
    {
        ArgumentNullException.ThrowIfNull(carAi);
        carAIs.Add(carAi);
        var marker = new SceneObject(MarkerName, Transform);
        marker.Layer = Manager<GuiManager>.Instance?.GuiLayer ?? SceneObject.Layer;
        var renderer = marker.AddComponent<SpriteRenderer>();
        renderer.Sprite = carAi.DriverProfile.OrNull()?.IndicatorSprite;
        renderer.Enabled = false;
        spriteRenderersByCarAi[carAi] = renderer;
        RefreshMarkerSlots();
    }

    /// <summary>A registered driver is removed with its marker; any other is ignored.</summary>
    public void UnregisterCar(DerbyCarAI carAi)
    {
        var removed = carAIs.Remove(carAi);
        var marker = removed && spriteRenderersByCarAi.Remove(carAi, out var found) ? found : null;
        if (removed)
        {
            RefreshMarkerSlots();
        }

        if (marker is null)
        {
            return;
        }

        if (marker.IsAlive())
        {
            Destroy(marker.SceneObject);
        }
    }

    /// <summary>Takes the main camera.</summary>
    protected override void OnFirstFrame() => mainCamera = Camera.Main;

    /// <summary>Each marker follows its car's point on the main camera's view and shows its health.</summary>
    protected override void Tick()
    {
        var camera = mainCamera.OrNull();
        var guiCamera = Manager<GuiManager>.Instance?.GuiCamera;
        if (camera is null || guiCamera is null)
        {
            return;
        }

        for (var i = 0; i < carAIs.Count; i++)
        {
            var carAi = carAIs[i];
            var marker = markerSlots[i];
            if (!carAi.IsAlive() || !marker.IsAlive())
            {
                continue;
            }

            var p = camera.WorldToViewportPoint(carAi.Transform.Position + (Vector3.Up * VerticalOffset));
            var damage = carAi.Car.OrNull()?.VehicleDamage.OrNull();
            if (p.Z < 0f || (damage is not null && damage.IsBroken))
            {
                marker.Enabled = false;
                continue;
            }

            // A car without damage (or a zero maximum) reads as full health.
            var f = damage is not null && damage.MaxHealth > 0f ? Mathf.Clamp01(damage.Health / damage.MaxHealth) : 1f;
            marker.Enabled = true;
            marker.Color = new Color(1f - f, f, 0f, 1f);
            var markerTransform = marker.Transform;
            // Set once per change: each set marks the marker's world pose stale again.
            if (markerTransform.LocalScale != HealthIndicatorScale)
            {
                markerTransform.LocalScale = HealthIndicatorScale;
            }

            markerTransform.Position = guiCamera.ViewportToWorldPoint(new Vector3(p.X, p.Y, 1f));
        }
    }

    private void RefreshMarkerSlots()
    {
        markerSlots.Clear();
        foreach (var carAi in carAIs)
        {
            markerSlots.Add(spriteRenderersByCarAi.TryGetValue(carAi, out var marker) ? marker : null);
        }
    }
}
