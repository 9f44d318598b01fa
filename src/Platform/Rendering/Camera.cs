using System.Globalization;
using Platform.Hosting;
using Platform.Mathematics;
using Platform.Scenes;

namespace Platform.Rendering;

/// <summary>
/// A camera: perspective (vertical field of view) or orthographic (half height), near and far planes, a
/// normalised viewport rectangle on the screen, and the conversions between world, viewport and screen
/// points that the game uses for placing and picking. Viewport points run from (0, 0) at the viewport's
/// bottom-left to (1, 1) at its top-right; screen points are pixels from the screen's bottom-left; in
/// both, z is the distance in front of the camera in world units (negative behind it). The camera looks
/// along its transform's forward axis; its scale is ignored. Nothing is drawn. Main thread only.
/// </summary>
public sealed class Camera : Behaviour
{
    [Authored]
    private float fieldOfView = 60f;

    [Authored]
    private bool orthographic;

    [Authored]
    private float orthographicSize = 5f;

    [Authored]
    private float nearClipPlane = 0.3f;

    [Authored]
    private float farClipPlane = 1000f;

    [Authored]
    private float depth;

    [Authored]
    private CameraClearFlags clearFlags = CameraClearFlags.Skybox;

    [Authored]
    private Color backgroundColor = new(0.192f, 0.302f, 0.475f, 0f);

    [Authored]
    private int cullingMask = -1;

    [Authored]
    private Rect rect = new(0f, 0f, 1f, 1f);

    [Authored]
    private bool useOcclusionCulling = true;

    [Authored]
    private bool allowHdr = true;

    [Authored]
    private bool allowMsaa = true;

    [Authored]
    private float aspectOverride;
    private bool hasWarnedAboutSettings;

    // The last viewport in pixels, its aspect, and the screen size and normalised rectangle they were made from.
    private bool hasPixelRect;
    private Rect pixels;
    private float pixelsAspect;
    private int pixelsWidth;
    private int pixelsHeight;
    private Rect pixelsFrom;

    // The last projection and the raw settings it was made from.
    private bool hasProjection;
    private Matrix4x4 projection;
    private float projectionFov;
    private bool projectionOrthographic;
    private float projectionSize;
    private float projectionNear;
    private float projectionFar;
    private float projectionAspect;

    // Moves on with every rebuild of either kind of matrix.
    private uint viewVersion;

    // The pose matrices and the world pose they were made from.
    private bool hasPoseMatrices;
    private Matrix4x4 cameraToWorld;
    private Matrix4x4 worldToCamera;
    private Vector3 posePosition;
    private Quaternion poseRotation;

    /// <summary>
    /// The first enabled camera tagged "MainCamera" on an active object, in the order the cameras became
    /// active, or null. A disabled or destroyed camera is never returned.
    /// </summary>
    public static Camera? Main
    {
        get
        {
            var cameras = RenderingSystem.Current.Cameras;
            for (var i = 0; i < cameras.Count; i++)
            {
                var camera = cameras[i];
                if (camera.IsActiveAndEnabled && camera.SceneObject.CompareTag(Tags.MainCamera))
                {
                    return camera;
                }
            }

            return null;
        }
    }

    /// <summary>The enabled cameras of active objects, in the order they became active (a live view: do not keep it across frames).</summary>
    public static IReadOnlyList<Camera> AllCameras => RenderingSystem.Current.Cameras;

    /// <summary>The number of <see cref="AllCameras"/>.</summary>
    public static int AllCamerasCount => RenderingSystem.Current.Cameras.Count;

    /// <summary>Replaces the list's contents with <see cref="AllCameras"/>.</summary>
    public static void GetAllCameras(List<Camera> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        results.AddRange(RenderingSystem.Current.Cameras);
    }

    /// <summary>The full vertical field of view in degrees, kept between 0.00001 and 179.</summary>
    public float FieldOfView
    {
        get => fieldOfView;
        set => fieldOfView = float.IsNaN(value) ? fieldOfView : Mathf.Clamp(value, 1e-5f, 179f);
    }

    /// <summary>Orthographic (true) or perspective projection.</summary>
    public bool Orthographic
    {
        get => orthographic;
        set => orthographic = value;
    }

    /// <summary>Half the height of an orthographic camera's view, in world units.</summary>
    public float OrthographicSize
    {
        get => orthographicSize;
        set => orthographicSize = value;
    }

    /// <summary>Distance of the near plane in world units.</summary>
    public float NearClipPlane
    {
        get => nearClipPlane;
        set => nearClipPlane = value;
    }

    /// <summary>Distance of the far plane in world units.</summary>
    public float FarClipPlane
    {
        get => farClipPlane;
        set => farClipPlane = value;
    }

    /// <summary>Drawing order among cameras: higher draws later, on top.</summary>
    public float Depth
    {
        get => depth;
        set => depth = value;
    }

    public CameraClearFlags ClearFlags
    {
        get => clearFlags;
        set => clearFlags = value;
    }

    /// <summary>The colour cleared to with <see cref="CameraClearFlags.SolidColor"/>.</summary>
    public Color BackgroundColor
    {
        get => backgroundColor;
        set => backgroundColor = value;
    }

    /// <summary>The layers the camera sees, as a bit mask (all by default).</summary>
    public int CullingMask
    {
        get => cullingMask;
        set => cullingMask = value;
    }

    public bool UseOcclusionCulling
    {
        get => useOcclusionCulling;
        set => useOcclusionCulling = value;
    }

    public bool AllowHdr
    {
        get => allowHdr;
        set => allowHdr = value;
    }

    public bool AllowMsaa
    {
        get => allowMsaa;
        set => allowMsaa = value;
    }

    /// <summary>
    /// The viewport as fractions of the screen: x and y of its bottom-left corner, width and height; (0, 0, 1, 1)
    /// is the whole screen. The part outside the screen is cut off when pixels are worked out.
    /// </summary>
    public Rect Rect
    {
        get => rect;
        set => rect = value;
    }

    /// <summary>The viewport in pixels from the screen's bottom-left (the normalised rectangle, cut to the screen).</summary>
    public Rect PixelRect
    {
        get
        {
            EnsurePixels();
            return pixels;
        }

        set
        {
            var width = (float)Hosting.Screen.Width;
            var height = (float)Hosting.Screen.Height;
            rect = new Rect(value.X / width, value.Y / height, value.Width / width, value.Height / height);
        }
    }

    /// <summary>The viewport's width in pixels.</summary>
    public int PixelWidth => (int)MathF.Round(PixelRect.Width);

    /// <summary>The viewport's height in pixels.</summary>
    public int PixelHeight => (int)MathF.Round(PixelRect.Height);

    /// <summary>
    /// Width over height of the viewport in pixels (1 for an empty viewport), unless set; a set value holds
    /// until <see cref="ResetAspect"/>.
    /// </summary>
    public float Aspect
    {
        get
        {
            if (aspectOverride > 0f)
            {
                return aspectOverride;
            }

            EnsurePixels();
            return pixelsAspect;
        }

        set => aspectOverride = value > 0f && float.IsFinite(value) ? value : 0f;
    }

    /// <summary>Goes back to the aspect of the viewport.</summary>
    public void ResetAspect() => aspectOverride = 0f;

    /// <summary>From camera space (x right, y up, z forward, in world units) to world space.</summary>
    public Matrix4x4 CameraToWorldMatrix
    {
        get
        {
            EnsurePoseMatrices();
            return cameraToWorld;
        }
    }

    /// <summary>From world space to camera space (x right, y up, z forward): the rigid inverse of the camera's pose.</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            EnsurePoseMatrices();
            return worldToCamera;
        }
    }

    /// <summary>
    /// A number that moves on whenever the camera's mapping between world, camera and clip space changes (its
    /// pose, projection settings or aspect), brought up to date when read: equal readings mean every point
    /// maps as before for the same viewport.
    /// </summary>
    internal uint ViewVersion
    {
        get
        {
            EnsurePoseMatrices();
            _ = ProjectionMatrix;
            return viewVersion;
        }
    }

    /// <summary>The projection from camera space to clip space (see <see cref="Matrix4x4.Perspective"/> and <see cref="Matrix4x4.Ortho"/>).</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            EnsureProjection();
            return projection;
        }
    }

    // HUD markers and canvases ask many times a frame; the matrix only changes with these inputs.
    private void EnsureProjection()
    {
        var aspectNow = Aspect;
        if (!hasProjection || projectionFov != fieldOfView || projectionOrthographic != orthographic || projectionSize != orthographicSize
            || projectionNear != nearClipPlane || projectionFar != farClipPlane || projectionAspect != aspectNow)
        {
            Settings(out var fov, out var size, out var near, out var far, out var aspect);
            projection = orthographic
                ? Matrix4x4.Ortho(-size * aspect, size * aspect, -size, size, near, far)
                : Matrix4x4.Perspective(fov, aspect, near, far);

            // A NaN input never compares equal, so such a camera simply rebuilds every time.
            projectionFov = fieldOfView;
            projectionOrthographic = orthographic;
            projectionSize = orthographicSize;
            projectionNear = nearClipPlane;
            projectionFar = farClipPlane;
            projectionAspect = aspect;
            hasProjection = true;
            viewVersion++;
        }
    }

    /// <summary>A world point as a viewport point (z: distance in front of the camera).</summary>
    public Vector3 WorldToViewportPoint(Vector3 position)
    {
        // Straight from the kept matrices, without copying them out through the properties.
        EnsurePoseMatrices();
        EnsureProjection();
        var view = worldToCamera.MultiplyPoint3x4(position);

        // The rows of projection × (view, 1) that are used, summed in the product's own order: the HUD projects
        // several points a frame, and the whole product was a call with the matrix copied out.
        ref readonly var m = ref projection;
        const float one = 1f;
        var clipX = (m.M00 * view.X) + (m.M01 * view.Y) + (m.M02 * view.Z) + (m.M03 * one);
        var clipY = (m.M10 * view.X) + (m.M11 * view.Y) + (m.M12 * view.Z) + (m.M13 * one);
        var clipW = (m.M30 * view.X) + (m.M31 * view.Y) + (m.M32 * view.Z) + (m.M33 * one);

        // A point in the camera's own plane has no projection; a tiny w keeps it finite and on its side.
        var w = MathF.Abs(clipW) < 1e-7f ? 1e-7f : clipW;
        return new Vector3(((clipX / w) + 1f) * 0.5f, ((clipY / w) + 1f) * 0.5f, view.Z);
    }

    /// <summary>A world point as a screen point in pixels (z: distance in front of the camera).</summary>
    public Vector3 WorldToScreenPoint(Vector3 position) => ViewportToScreenPoint(WorldToViewportPoint(position));

    /// <summary>The world point at a viewport point, <paramref name="position"/>.Z world units in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 position)
    {
        EnsureProjection();
        ref readonly var projection = ref this.projection;
        var ndcX = (2f * position.X) - 1f;
        var ndcY = (2f * position.Y) - 1f;
        var z = position.Z;

        // Inverting the projections above: perspective ndc = M00 x / z, orthographic ndc = M00 x + M03.
        var view = orthographic
            ? new Vector3((ndcX - projection.M03) / projection.M00, (ndcY - projection.M13) / projection.M11, z)
            : new Vector3(ndcX * z / projection.M00, ndcY * z / projection.M11, z);
        EnsurePoseMatrices();
        return cameraToWorld.MultiplyPoint3x4(view);
    }

    /// <summary>The world point at a screen point in pixels, <paramref name="position"/>.Z world units in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 position) => ViewportToWorldPoint(ScreenToViewportPoint(position));

    /// <summary>A screen point in pixels as a viewport point (z unchanged).</summary>
    public Vector3 ScreenToViewportPoint(Vector3 position)
    {
        var pixels = PixelRect;
        return new Vector3(
            pixels.Width > 0f ? (position.X - pixels.X) / pixels.Width : 0f,
            pixels.Height > 0f ? (position.Y - pixels.Y) / pixels.Height : 0f,
            position.Z);
    }

    /// <summary>A viewport point as a screen point in pixels (z unchanged).</summary>
    public Vector3 ViewportToScreenPoint(Vector3 position)
    {
        var pixels = PixelRect;
        return new Vector3(pixels.X + (position.X * pixels.Width), pixels.Y + (position.Y * pixels.Height), position.Z);
    }

    /// <summary>
    /// The ray from the near plane through a viewport point (z ignored): from the camera's position outwards
    /// for a perspective camera, along the camera's forward axis for an orthographic one. The direction has length 1.
    /// </summary>
    public Ray ViewportPointToRay(Vector3 position)
    {
        Settings(out _, out _, out var near, out _, out _);
        var origin = ViewportToWorldPoint(new Vector3(position.X, position.Y, near));
        var direction = orthographic ? Transform.Forward : (origin - Transform.Position).Normalized;
        return new Ray(origin, direction);
    }

    /// <summary>The ray through a screen point in pixels (z ignored); see <see cref="ViewportPointToRay"/>.</summary>
    public Ray ScreenPointToRay(Vector3 position) => ViewportPointToRay(ScreenToViewportPoint(position));

    /// <inheritdoc/>
    protected internal override void OnActivated()
    {
        var cameras = RenderingSystem.Current.Cameras;
        if (!cameras.Contains(this))
        {
            cameras.Add(this);
        }
    }

    /// <inheritdoc/>
    protected internal override void OnDeactivated() => ReferenceLists.RemoveSame(RenderingSystem.Current.Cameras, this);

    // Both pose matrices follow the camera's world pose, compared bit for bit (a zero's sign reaches the
    // matrices as before): the camera moves most frames, but is asked many times in each.
    private void EnsurePoseMatrices()
    {
        var position = Transform.Position;
        var rotation = Transform.Rotation;
        if (hasPoseMatrices && Vector3.SameBits(position, posePosition) && Quaternion.SameBits(rotation, poseRotation))
        {
            return;
        }

        cameraToWorld = Matrix4x4.TRS(position, rotation, Vector3.One);
        var inverse = Matrix4x4.Rotate(Quaternion.Inverse(rotation));
        var back = inverse.MultiplyVector(-position);
        inverse.M03 = back.X;
        inverse.M13 = back.Y;
        inverse.M23 = back.Z;
        worldToCamera = inverse;
        posePosition = position;
        poseRotation = rotation;
        hasPoseMatrices = true;
        viewVersion++;
    }

    // Canvases, pickers and every projection ask many times a frame; the viewport in pixels and its aspect only
    // change with the screen or the normalised rectangle.
    private void EnsurePixels()
    {
        var display = Host.Current.Display;
        var width = display.Width;
        var height = display.Height;
        if (hasPixelRect && width == pixelsWidth && height == pixelsHeight && SameBits(rect, pixelsFrom))
        {
            return;
        }

        var x0 = Mathf.Clamp01(rect.X);
        var y0 = Mathf.Clamp01(rect.Y);
        var x1 = Mathf.Clamp01(rect.X + rect.Width);
        var y1 = Mathf.Clamp01(rect.Y + rect.Height);
        var made = new Rect(x0 * width, y0 * height, MathF.Max(0f, x1 - x0) * width, MathF.Max(0f, y1 - y0) * height);
        pixels = made;
        pixelsAspect = made.Width > 0f && made.Height > 0f ? made.Width / made.Height : 1f;
        pixelsWidth = width;
        pixelsHeight = height;
        pixelsFrom = rect;
        hasPixelRect = true;
    }

    // Bit for bit: the same bits in give the same pixels out, a NaN included.
    private static bool SameBits(Rect a, Rect b)
        => BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Width) == BitConverter.SingleToInt32Bits(b.Width)
        && BitConverter.SingleToInt32Bits(a.Height) == BitConverter.SingleToInt32Bits(b.Height);

    // The values the projections use: authored settings that would make no projection are replaced by
    // workable ones, with one warning per camera.
    private void Settings(out float fov, out float size, out float near, out float far, out float aspect)
    {
        fov = float.IsFinite(fieldOfView) ? Mathf.Clamp(fieldOfView, 1e-5f, 179f) : 60f;
        size = float.IsFinite(orthographicSize) && MathF.Abs(orthographicSize) > 1e-6f ? orthographicSize : 5f;
        near = nearClipPlane;
        far = farClipPlane;
        if (orthographic ? !float.IsFinite(near) : !(near > 0f && float.IsFinite(near)))
        {
            near = orthographic ? 0.3f : 0.01f;
        }

        if (!(float.IsFinite(far) && (orthographic ? far != near : far > near)))
        {
            far = near + 1000f;
        }

        var replaced = near != nearClipPlane || far != farClipPlane || (orthographic && size != orthographicSize);
        if (replaced && !hasWarnedAboutSettings)
        {
            hasWarnedAboutSettings = true;
            Log.Warning(
                string.Create(
                    CultureInfo.InvariantCulture,
                    $"Camera \"{Name}\" has unusable settings (near {nearClipPlane}, far {farClipPlane}, orthographic size {orthographicSize}); it works with near {near}, far {far}, size {size}."),
                this);
        }

        aspect = Aspect;
    }
}
