using Platform.Hosting;
using Platform.Mathematics;
using Platform.Rendering;
using Platform.Scenes;
using UlvaneEngine.Core;
using UlvaneEngine.Gui;
using UlvaneEngine.Props.Vehicles.Cars.BaseCar;
using UlvaneEngine.Core.Managers;

namespace Quarvel.Gui.Hud;

/// <summary>
/// The derby HUD's overhead map: the level's picture, scaled to a share of the GUI camera's view height and
/// anchored at a viewport point, with one arrow per car placed and turned like the car (the player's white,
/// each opponent's a colour of its own, a wrecked car's dark grey). It lives in the world-space GUI and
/// follows screen-size changes. Its initialisation runs once, from its creation step or the first call of
/// the derby mode, whichever comes first. Main thread only; the frame step allocates nothing.
/// </summary>
public class Minimap : Behaviour
{
    /// <summary>The name of the child that holds the picture and the arrows.</summary>
    public const string ContentName = "Content";

    /// <summary>The name of the picture's object.</summary>
    public const string LevelImageName = "LevelImage";

    /// <summary>The name of each arrow's object.</summary>
    public const string ArrowName = "CarArrow";

    // The picture lies behind the arrows, which sit at local depth 0.
    private const float LevelImageDepth = 1.5f;

    /// <summary>Anchor point of the map in the GUI camera's viewport (z the distance from the camera).</summary>
    public Vector3 ViewportPosition = new(0.05f, 0.65f, 1f);

    private Vector3 worldPosition;

    /// <summary>Size of the map as a share of the viewport; only the height is used.</summary>
    public Vector2 ViewportSize = new(0.25f, 0.25f);

    /// <summary>The picture's point on the anchor: x 0 left edge, 1 right edge; y 0 top edge, 1 bottom edge.</summary>
    public Vector2 ViewportAnchor = Vector2.Zero;

    private Vector3 minimapContentScale = Vector3.One;
    private bool warnedNoLevelSize;

    /// <summary>The sprite of the car arrows (template setting).</summary>
    public Sprite? ArrowSprite;

    /// <summary>Local scale of each arrow.</summary>
    public Vector3 ArrowScale = new(0.3f, 0.3f, 0.3f);

    /// <summary>Colour of a wrecked car's arrow.</summary>
    public Color BrokenColor = new(41f / 255f, 41f / 255f, 41f / 255f, 1f);

    /// <summary>Take the level's extent from the ground's renderer.</summary>
    public bool AutodetectLevelSize = true;

    /// <summary>The level's extent when it is not detected (world units).</summary>
    public Vector3 LevelSize = Vector3.Zero;

    private Bounds levelBounds;
    private SpriteRenderer? levelImageRenderer;

    /// <summary>Opponent arrow colours by car index.</summary>
    public Color[] Colors = [Color.Red, Color.Yellow, Color.Green, Color.Blue, Color.Cyan, Color.Black, Color.Magenta, Color.Grey];

    private bool hasInitialized;
    private bool isInitializing;
    private Car? playerCar;
    private List<Car>? cars;
    private Dictionary<Car, SpriteRenderer>? spriteRenderersByCar;
    private Transform? contentRoot;
    private Transform? thisTransform;
    private Action? screenSizeChanged;
    private bool isSubscribed;

    // The arrows of the registered cars by position in the car list, and the player's: what the frame step
    // reads instead of looking every car up. Rebuilt from the map whenever the cars or the map change.
    private readonly List<SpriteRenderer?> arrowSlots = new(8);
    private SpriteRenderer? playerArrow;

    /// <summary>The player's car (not among <see cref="Cars"/>); setting it is <see cref="SetPlayerCar"/>.</summary>
    [NotAuthored]
    public Car? PlayerCar
    {
        get => playerCar.OrNull();
        set => SetPlayerCar(value);
    }

    /// <summary>The registered opponent cars in registration order.</summary>
    public IReadOnlyList<Car> Cars => cars ?? (IReadOnlyList<Car>)[];

    /// <summary>The world point of <see cref="ViewportPosition"/>.</summary>
    public Vector3 WorldPosition => worldPosition;

    /// <summary>World-to-map factors: x for the level's x axis, z for its z axis (y is 1).</summary>
    public Vector3 MinimapContentScale => minimapContentScale;

    /// <summary>The level's world box.</summary>
    public Bounds LevelBounds => levelBounds;

    /// <summary>The renderer of the level picture (null before initialisation).</summary>
    public SpriteRenderer? LevelImageRenderer => levelImageRenderer.OrNull();

    /// <summary>The child "Content" with the picture and the arrows (null before initialisation).</summary>
    public Transform? ContentRoot => contentRoot.OrNull();

    /// <summary>Whether the initialisation has run.</summary>
    public bool HasInitialized => hasInitialized;

    private static Camera? GuiCamera => Manager<GuiManager>.Instance?.GuiCamera;

    /// <summary>The arrow of a car (the player's included), or null.</summary>
    public SpriteRenderer? GetArrow(Car car)
        => spriteRenderersByCar is not null && spriteRenderersByCar.TryGetValue(car, out var arrow) ? arrow.OrNull() : null;

    /// <summary>Initialises if needed, then shows the picture and recomputes its scale, placement and the world-to-map factors.</summary>
    public void SetLevelImage(Sprite? image)
    {
        EnsureInitialized();
        var renderer = levelImageRenderer.OrNull();
        var camera = GuiCamera;
        if (renderer is null)
        {
            return;
        }

        renderer.Sprite = image;
        if (camera is not null && image is not null && image.WorldSize.Y > 0f)
        {
            var bottom = camera.ViewportToWorldPoint(Vector3.Zero);
            var top = camera.ViewportToWorldPoint(new Vector3(ViewportSize.X, ViewportSize.Y, 0f));
            var s = (top.Y - bottom.Y) / image.WorldSize.Y;
            renderer.Transform.LocalScale = new Vector3(s, s, s);
        }

        ResetPosition();

        // Needs a level box with non-zero x and z sizes: a level without a ground needs an authored size.
        var shown = renderer.Bounds.Size;
        var level = levelBounds.Size;
        if (level.X <= 0f || level.Z <= 0f)
        {
            if (!warnedNoLevelSize)
            {
                warnedNoLevelSize = true;
                Log.Warning("Minimap \"" + SceneObject.Name + "\" has no level size (no ground renderer found and no LevelSize authored); its arrows stay at the map's centre.", this);
            }

            minimapContentScale = new Vector3(0f, 1f, 0f);
            return;
        }

        minimapContentScale = new Vector3(shown.X / level.X, 1f, shown.Y / level.Z);
    }

    /// <summary>Initialises if needed; the car becomes the player's and gets a white arrow.</summary>
    public void SetPlayerCar(Car? car)
    {
        EnsureInitialized();
        var previous = playerCar.OrNull();
        if (previous is not null && !ReferenceEquals(previous, car) && cars?.Contains(previous) != true)
        {
            RemoveArrow(previous);
        }

        playerCar = car;
        if (car is not null && GetArrow(car) is null)
        {
            spriteRenderersByCar![car] = CreateIndicator(Color.White);
        }

        RefreshArrowSlots();
    }

    /// <summary>Initialises if needed; the car is appended and gets the arrow colour of the new number of registered cars (the first takes <c>Colors[1]</c>).</summary>
    public void RegisterCar(Car car)
    {
        ArgumentNullException.ThrowIfNull(car);
        EnsureInitialized();
        cars!.Add(car);
        spriteRenderersByCar![car] = CreateIndicator(GetColor(cars.Count));
        RefreshArrowSlots();
    }

    /// <summary>A registered car is removed with its arrow; any other car is ignored.</summary>
    public void UnregisterCar(Car car)
    {
        if (cars is null || !cars.Remove(car))
        {
            return;
        }

        RemoveArrow(car);
        RefreshArrowSlots();
    }

    /// <summary><c>Colors[carIndex]</c> within the array; otherwise a random opaque colour.</summary>
    public Color GetColor(int carIndex)
    {
        if (Colors is not null && carIndex >= 0 && carIndex < Colors.Length)
        {
            return Colors[carIndex];
        }

        return new Color(RandomSource.Value, RandomSource.Value, RandomSource.Value, 1f);
    }

    /// <summary>Runs the initialisation unless it has run or is running.</summary>
    public void EnsureInitialized()
    {
        if (hasInitialized || isInitializing)
        {
            return;
        }

        isInitializing = true;
        thisTransform = Transform;
        cars = new List<Car>(8);
        spriteRenderersByCar = new Dictionary<Car, SpriteRenderer>(9);
        var content = new SceneObject(ContentName, Transform);
        content.Layer = SceneObject.Layer;
        content.Transform.LocalRotation = Quaternion.Identity;
        contentRoot = content.Transform;
        ResetLevelSize();
        var image = new SceneObject(LevelImageName, contentRoot);
        image.Layer = GuiLayer;
        image.Transform.LocalPosition = Vector3.Zero;
        levelImageRenderer = image.AddComponent<SpriteRenderer>();
        UpdatePose();
        GuiManager.OnScreenSizeChanged += screenSizeChanged ??= UpdatePose;
        isSubscribed = true;
        isInitializing = false;
        hasInitialized = true;
    }

    /// <summary>The level's box: the ground renderer's world bounds when detected and there is a ground, else a box of <see cref="LevelSize"/> at the origin.</summary>
    public void ResetLevelSize()
    {
        var ground = AutodetectLevelSize ? Manager<WorldManager>.Instance?.Ground.OrNull() : null;
        if (ground is not null)
        {
            levelBounds = ground.Bounds;
            LevelSize = levelBounds.Size;
        }
        else
        {
            levelBounds = new Bounds(Vector3.Zero, LevelSize);
        }
    }

    /// <summary>The map moves to its world point and the picture's corner chosen by <see cref="ViewportAnchor"/> onto it.</summary>
    public void ResetPosition()
    {
        var renderer = levelImageRenderer.OrNull();
        var content = contentRoot.OrNull();
        if (renderer is null || content is null)
        {
            return;
        }

        Transform.Position = worldPosition;
        var bounds = renderer.Bounds;
        var e = bounds.Extents;
        var d = bounds.Size;
        var cx = worldPosition.X + e.X;
        var cy = worldPosition.Y - e.Y;
        content.Position = new Vector3(Mathf.Lerp(cx, cx - d.X, ViewportAnchor.X), Mathf.Lerp(cy, cy + d.Y, ViewportAnchor.Y), worldPosition.Z);
        renderer.Transform.LocalPosition = new Vector3(0f, 0f, LevelImageDepth);
    }

    /// <summary>The anchor's world point re-read from the GUI camera, and the picture (when set) re-scaled and re-placed there.</summary>
    public void UpdatePose()
    {
        var camera = GuiCamera;
        if (camera is not null)
        {
            worldPosition = camera.ViewportToWorldPoint(ViewportPosition);
        }

        var content = contentRoot.OrNull();
        if (content is not null)
        {
            content.Position = worldPosition;
        }

        var image = levelImageRenderer.OrNull()?.Sprite;
        if (image is not null)
        {
            SetLevelImage(image);
        }
    }

    /// <summary>Initialises once.</summary>
    protected override void OnCreated() => EnsureInitialized();

    /// <summary>With a player car set, every registered car's arrow and then the player's follow their cars.</summary>
    protected override void Tick()
    {
        if (cars is null || !playerCar.IsAlive())
        {
            return;
        }

        for (var i = 0; i < cars.Count; i++)
        {
            ConfigureIndicator(cars[i], arrowSlots[i]);
        }

        ConfigureIndicator(playerCar, playerArrow);
    }

    /// <summary>Stops following screen-size changes.</summary>
    protected override void OnTeardown()
    {
        if (isSubscribed && screenSizeChanged is not null)
        {
            GuiManager.OnScreenSizeChanged -= screenSizeChanged;
            isSubscribed = false;
        }
    }

    private int GuiLayer => Manager<GuiManager>.Instance?.GuiLayer ?? SceneObject.Layer;

    private void ConfigureIndicator(Car? car, SpriteRenderer? arrow)
    {
        if (!car.IsAlive() || !arrow.IsAlive())
        {
            return;
        }

        var damage = car.VehicleDamage.OrNull();
        if (damage is not null && damage.IsBroken)
        {
            arrow.Color = BrokenColor;
        }

        var carTransform = car.Transform;
        var offset = carTransform.Position - levelBounds.Center;
        var arrowTransform = arrow.Transform;
        // Both at once: the arrow's pose is marked changed once a frame, not twice.
        arrowTransform.SetLocalPositionAndRotation(
            new Vector3(offset.X * minimapContentScale.X, offset.Z * minimapContentScale.Z, 0f),
            ArrowTurn(carTransform.Rotation, carTransform));
    }

    // The turn about the map's z by minus the car's heading, taken from where the car's nose points on the
    // ground instead of a full Euler decomposition each frame: the same rotation (and sign) within rounding.
    private static Quaternion ArrowTurn(Quaternion rotation, Transform carTransform)
    {
        double x = rotation.X, y = rotation.Y, z = rotation.Z, w = rotation.W;
        var fx = 2.0 * ((x * z) + (w * y));
        var fz = (w * w) + (z * z) - (x * x) - (y * y);
        var length = Math.Sqrt((fx * fx) + (fz * fz));
        var norm = (x * x) + (y * y) + (z * z) + (w * w);

        // A nose pointing (nearly) straight up or down has no heading of its own on the ground.
        if (!(length > 1e-6 * norm) || !double.IsFinite(length))
        {
            return Quaternion.Euler(0f, 0f, -carTransform.EulerAngles.Y);
        }

        var cos = fz / length;
        var halfSin = Math.Sqrt(Math.Max(0.0, (1.0 - cos) * 0.5));
        var halfCos = Math.Sqrt(Math.Max(0.0, (1.0 + cos) * 0.5));

        // Headings are kept in [0, 360): one past 180 makes the half turn's cosine negative.
        return new Quaternion(0f, 0f, (float)-halfSin, (float)(fx < 0.0 ? -halfCos : halfCos));
    }

    private void RefreshArrowSlots()
    {
        arrowSlots.Clear();
        playerArrow = null;
        if (spriteRenderersByCar is null)
        {
            return;
        }

        foreach (var car in cars ?? [])
        {
            arrowSlots.Add(spriteRenderersByCar.TryGetValue(car, out var arrow) ? arrow : null);
        }

        if (playerCar is not null && spriteRenderersByCar.TryGetValue(playerCar, out var own))
        {
            playerArrow = own;
        }
    }

    private SpriteRenderer CreateIndicator(Color color)
    {
        var arrow = new SceneObject(ArrowName, contentRoot ?? thisTransform ?? Transform);
        arrow.Layer = GuiLayer;
        arrow.Transform.LocalPosition = Vector3.Zero;
        arrow.Transform.LocalScale = ArrowScale;
        var renderer = arrow.AddComponent<SpriteRenderer>();
        renderer.Sprite = ArrowSprite;
        renderer.Color = color;
        return renderer;
    }

    private void RemoveArrow(Car car)
    {
        if (spriteRenderersByCar is null || !spriteRenderersByCar.Remove(car, out var arrow))
        {
            return;
        }

        if (arrow.IsAlive())
        {
            Destroy(arrow.SceneObject);
        }
    }
}
