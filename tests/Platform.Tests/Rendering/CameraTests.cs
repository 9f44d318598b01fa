/*
 * These tests check how a Camera turns world points into viewport and screen points and back, how
 * it casts rays, and how the main camera is chosen. MakeCamera builds each camera with known
 * settings, so that expected values can be worked by hand from a 90 degree view or an orthographic
 * half height of 5. Viewport points run from 0 to 1 across the camera's own rectangle, screen
 * points are in pixels, and z is the depth in front of the camera in both. The last theory
 * compares a camera that was used before a change with a fresh one built with the changed
 * settings, where Apply makes the change.
 */
using Platform.Hosting;
using Platform.Mathematics;
using Platform.Rendering;
using Platform.Scenes;
using TestKit;

namespace Platform.Tests.Rendering;

public sealed class CameraTests : HostTestBase
{
    // The host's screen is 1920 x 1080.
    private const float ScreenAspect = 1920f / 1080f;

    /// <summary>
    /// A camera at the origin looking along +Z with a full viewport unless told otherwise. At 90
    /// degrees the half height of the view equals the depth, since tan 45° is 1, which keeps the
    /// worked points simple. The clip planes are left at their defaults.
    /// </summary>
    private static Camera MakeCamera(bool orthographic = false, Rect? rect = null, Vector3? position = null, Vector3? euler = null, float fov = 90f)
    {
        var obj = new SceneObject("Camera");
        obj.Transform.Position = position ?? Vector3.Zero;
        obj.Transform.EulerAngles = euler ?? Vector3.Zero;
        var camera = obj.AddComponent<Camera>();
        camera.FieldOfView = fov;
        camera.Orthographic = orthographic;
        camera.OrthographicSize = 5f;
        camera.Rect = rect ?? new Rect(0f, 0f, 1f, 1f);
        return camera;
    }

    /// <summary>
    /// Each row holds the projection, a world point and its viewport point. For y = -5 at depth 10
    /// the half height is 10, so (-5 / 10 + 1) / 2 = 0.25. The row at z = -5 lies behind the camera
    /// and must keep its negative depth.
    /// </summary>
    public static TheoryData<bool, Vector3, Vector3> WorkedViewportPoints() => new()
    {
        // Perspective, 90 degrees: at depth 10 the view spans y -10..10 and x -10·aspect..10·aspect.
        { false, new Vector3(0f, 0f, 10f), new Vector3(0.5f, 0.5f, 10f) },
        { false, new Vector3(0f, 10f, 10f), new Vector3(0.5f, 1f, 10f) },
        { false, new Vector3(0f, -5f, 10f), new Vector3(0.5f, 0.25f, 10f) },
        { false, new Vector3(-10f * ScreenAspect, 0f, 10f), new Vector3(0f, 0.5f, 10f) },
        { false, new Vector3(0f, 0f, -5f), new Vector3(0.5f, 0.5f, -5f) },

        // Orthographic, half height 5: the same box at every depth.
        { true, new Vector3(0f, 5f, 3f), new Vector3(0.5f, 1f, 3f) },
        { true, new Vector3(5f * ScreenAspect, -2.5f, 40f), new Vector3(1f, 0.25f, 40f) },
    };

    [Theory]
    [MemberData(nameof(WorkedViewportPoints))]
    public void WorldPointsLandOnTheirWorkedViewportPoints(bool orthographic, Vector3 world, Vector3 expected)
    {
        var camera = MakeCamera(orthographic);
        var viewport = camera.WorldToViewportPoint(world);
        Assert.True(viewport.ApproximatelyEquals(expected, 1e-4f), $"{world} gave {viewport}, expected {expected}");
        // The way back multiplies errors by the size of the view at that depth, so it is given a
        // wider tolerance.
        Assert.True(camera.ViewportToWorldPoint(expected).ApproximatelyEquals(world, 1e-3f));
    }

    // Markers placed from these points each frame must not drift from what the full matrix product gives, bit for bit.
    [Theory]
    [InlineData(false, 3f, -2f, 17f)]
    [InlineData(false, -40f, 12.5f, -3f)]
    [InlineData(false, 0.1f, 0.2f, 1e-9f)]
    [InlineData(true, 7f, -1f, 9f)]
    [InlineData(true, -0f, 0f, -0f)]
    public void AViewportPointHasTheBitsOfTheFullProjection(bool orthographic, float x, float y, float z)
    {
        // The camera is moved, turned on three axes and given an odd field of view so that few
        // matrix terms are 0 or 1; with simple values a different order of rounding could go
        // unnoticed.
        var camera = MakeCamera(orthographic, position: new Vector3(1.5f, 2f, -3f), euler: new Vector3(12f, -37f, 4f), fov: 63f);
        var world = new Vector3(x, y, z);
        // The expected value is built in steps: world to camera space, then through the
        // projection, then the divide by w. The depth is the view-space z and not the z after
        // projection.
        var view = camera.WorldToCameraMatrix.MultiplyPoint3x4(world);
        var clip = camera.ProjectionMatrix * new Vector4(view, 1f);
        // Points in the camera's plane have w near 0. A w smaller than 1e-7 in size is replaced by
        // +1e-7, whatever its sign, so the divide stays finite; the camera must use the same limit
        // for the bits to agree.
        var w = MathF.Abs(clip.W) < 1e-7f ? 1e-7f : clip.W;
        var expected = new Vector3(((clip.X / w) + 1f) * 0.5f, ((clip.Y / w) + 1f) * 0.5f, view.Z);
        // Float sums depend on their order, so a rearranged shortcut in the camera may differ in
        // the last bit and fail here even though a tolerance would accept it.
        Assert.True(Vector3.SameBits(expected, camera.WorldToViewportPoint(world)), $"{world}: {camera.WorldToViewportPoint(world)} against {expected}");
    }

    [Fact]
    public void ANonFullViewportMapsItsCentreAndEdgesToItsOwnPixels()
    {
        var camera = MakeCamera(rect: new Rect(0.5f, 0.25f, 0.5f, 0.5f));
        // Half of 1920 x 1080 starting at (0.5, 0.25) gives a corner at (960, 270) and a size of
        // 960 x 540. Both sides are halved, so the aspect is that of the whole screen.
        Assert.Equal(new Rect(960f, 270f, 960f, 540f), camera.PixelRect);
        Assert.Equal(ScreenAspect, camera.Aspect, 4);

        // The view's centre is the rectangle's centre: 960 + 480 = 1440 and 270 + 270 = 540. The
        // top edge is 270 + 540 = 810.
        Assert.True(camera.WorldToScreenPoint(new Vector3(0f, 0f, 10f)).ApproximatelyEquals(new Vector3(1440f, 540f, 10f), 1e-2f));
        Assert.True(camera.WorldToScreenPoint(new Vector3(0f, 10f, 10f)).ApproximatelyEquals(new Vector3(1440f, 810f, 10f), 1e-2f));
        // The rectangle's lower left pixel is viewport (0, 0), and the depth passes through
        // unchanged.
        Assert.True(camera.ScreenToViewportPoint(new Vector3(960f, 270f, 2f)).ApproximatelyEquals(new Vector3(0f, 0f, 2f)));
    }

    /// <summary>
    /// Covers both projections with full and partial viewports. The camera at 1000 on each axis is
    /// there for float precision, which is coarser far from the origin.
    /// </summary>
    public static TheoryData<bool, Rect, Vector3, Vector3> RoundTripCameras() => new()
    {
        { false, new Rect(0f, 0f, 1f, 1f), Vector3.Zero, Vector3.Zero },
        { false, new Rect(0.1f, 0.2f, 0.4f, 0.7f), new Vector3(3f, 2f, -8f), new Vector3(20f, 135f, 0f) },
        { true, new Rect(0f, 0f, 1f, 1f), new Vector3(1000f, 1000f, 1000f), Vector3.Zero },
        { true, new Rect(0.25f, 0.5f, 0.5f, 0.5f), new Vector3(-4f, 7f, 2f), new Vector3(-30f, 60f, 10f) },
    };

    [Theory]
    [MemberData(nameof(RoundTripCameras))]
    public void ScreenToWorldToScreenGivesTheSamePoint(bool orthographic, Rect rect, Vector3 position, Vector3 euler)
    {
        var camera = MakeCamera(orthographic, rect, position, euler, fov: 60f);
        var pixels = camera.PixelRect;
        // Each entry is a fraction across, a fraction up and a depth: the centre, two opposite
        // corners and an inner point far away.
        foreach (var (fx, fy, depth) in new[] { (0.5f, 0.5f, 1f), (0f, 0f, 12f), (1f, 1f, 0.5f), (0.2f, 0.9f, 250f) })
        {
            var screen = new Vector3(pixels.X + (fx * pixels.Width), pixels.Y + (fy * pixels.Height), depth);
            var world = camera.ScreenToWorldPoint(screen);
            var back = camera.WorldToScreenPoint(world);
            Assert.True(back.ApproximatelyEquals(screen, 0.05f), $"{screen} came back as {back}");

            // The world point lies on the ray through that screen point.
            var ray = camera.ScreenPointToRay(screen);
            // Projects the point onto the ray and compares the foot with the point. This gives the
            // distance along the ray only when the direction has length 1, so that is tested as
            // well.
            var along = Vector3.Dot(world - ray.Origin, ray.Direction);
            Assert.True((ray.Origin + (ray.Direction * along)).ApproximatelyEquals(world, 0.02f));
        }
    }

    /// <summary>
    /// Perspective rays fan out from the camera, while orthographic rays run parallel and differ
    /// only in where they start.
    /// </summary>
    [Fact]
    public void RaysStartOnTheNearPlaneAndGoOutFromTheCameraOrAlongItsForwardAxis()
    {
        // A yaw of 90 degrees turns forward to +X, so the centre ray starts 0.5 along X at the
        // camera's height of 1.
        var perspective = MakeCamera(position: new Vector3(0f, 1f, 0f), euler: new Vector3(0f, 90f, 0f));
        perspective.NearClipPlane = 0.5f;
        var centre = perspective.ViewportPointToRay(new Vector3(0.5f, 0.5f, 0f));
        Assert.True(centre.Origin.ApproximatelyEquals(new Vector3(0.5f, 1f, 0f), 1e-4f));
        Assert.True(centre.Direction.ApproximatelyEquals(Vector3.Right, 1e-4f));
        // The top edge is half of the 90 degree field of view away from the centre ray.
        var top = perspective.ViewportPointToRay(new Vector3(0.5f, 1f, 0f));
        Assert.Equal(45f, Vector3.Angle(top.Direction, Vector3.Right), 2);

        var ortho = MakeCamera(orthographic: true);
        var corner = ortho.ViewportPointToRay(new Vector3(1f, 1f, 0f));
        Assert.True(corner.Direction.ApproximatelyEquals(Vector3.Forward, 1e-5f));
        // The corner is half the height, 5, and half the width, 5 times the aspect, from the axis.
        // The z of 0.3 is the default near plane, which MakeCamera does not set.
        Assert.True(corner.Origin.ApproximatelyEquals(new Vector3(5f * ScreenAspect, 5f, 0.3f), 1e-3f));
    }

    [Fact]
    public void TheMainCameraIsTheFirstEnabledTaggedCameraOfAnActiveObjectAndNeverADisabledOrDestroyedOne()
    {
        var untagged = MakeCamera();
        Assert.Null(Camera.Main);

        var first = MakeCamera();
        first.SceneObject.Tag = Tags.MainCamera;
        var second = MakeCamera();
        second.SceneObject.Tag = Tags.MainCamera;
        Assert.Same(first, Camera.Main);
        // The list follows the order of creation and holds untagged cameras too; only Main looks
        // at the tag.
        Assert.Equal([untagged, first, second], Camera.AllCameras);

        first.Enabled = false;
        Assert.Same(second, Camera.Main);
        first.Enabled = true;
        // Switching off the object counts the same as disabling the component, so second drops out
        // of the search.
        second.SceneObject.SetActive(false);
        Assert.Same(first, Camera.Main);

        // DestroyImmediate acts without a frame step. First is gone and second is still inactive,
        // so no main camera is left and only the untagged one is listed.
        EngineObject.DestroyImmediate(first.SceneObject);
        Assert.Null(Camera.Main);
        Assert.Equal([untagged], Camera.AllCameras);
    }

    /// <summary>
    /// A near plane of 0 and a far plane behind the camera give no usable projection, yet the
    /// camera must still map points.
    /// </summary>
    [Fact]
    public void UnusableClipPlanesAreReplacedWithOneWarning()
    {
        var camera = MakeCamera();
        camera.NearClipPlane = 0f;
        camera.FarClipPlane = -1f;
        var point = camera.WorldToViewportPoint(new Vector3(0f, 0f, 10f));
        // A second projection with the same bad settings must not add a second warning.
        camera.WorldToViewportPoint(new Vector3(0f, 0f, 20f));
        Assert.True(point.ApproximatelyEquals(new Vector3(0.5f, 0.5f, 10f), 1e-4f));
        Assert.Single(Problems(), p => p.Contains("unusable settings", StringComparison.Ordinal));
    }

    [Fact]
    public void TheViewportFollowsTheScreenSize()
    {
        var camera = MakeCamera(rect: new Rect(0f, 0f, 0.5f, 1f));
        Assert.Equal(new Rect(0f, 0f, 960f, 1080f), camera.PixelRect);
        // The screen changes after PixelRect was read, so a stored pixel size would be out of
        // date: half of the new width of 1080 is 540.
        Screen.SetResolution(1080, 2400);
        Assert.Equal(new Rect(0f, 0f, 540f, 2400f), camera.PixelRect);
        Assert.Equal(540f / 2400f, camera.Aspect, 5);

        // Asked, then changed through the viewport in either form: the pixels follow at once.
        camera.Rect = new Rect(0.5f, 0f, 0.5f, 0.5f);
        Assert.Equal(new Rect(540f, 0f, 540f, 1200f), camera.PixelRect);
        // Setting pixels changes the viewport itself: the upper half of a 1080 x 2400 screen, with
        // an aspect of 1080 / 1200 = 0.9.
        camera.PixelRect = new Rect(0f, 1200f, 1080f, 1200f);
        Assert.Equal(new Rect(0f, 1200f, 1080f, 1200f), camera.PixelRect);
        Assert.Equal(1080f / 1200f, camera.Aspect, 5);
    }

    /// <summary>
    /// Every name here needs a case in Apply, which throws on a name it does not know.
    /// </summary>
    public static TheoryData<string> ChangesAfterUse() => new()
    {
        "moved", "turned", "parent moved", "field of view", "orthographic", "orthographic size",
        "near plane", "far plane", "viewport", "screen size", "aspect set", "aspect reset",
    };

    // A camera asked before a change must answer afterwards exactly as one built with the changed settings.
    [Theory]
    [MemberData(nameof(ChangesAfterUse))]
    public void ACameraUsedBeforeAChangeMapsPointsAsAFreshOneWithThatChange(string change)
    {
        var parent = new SceneObject("Rig");
        var used = MakeCamera(position: new Vector3(1f, 2f, -3f), euler: new Vector3(10f, 20f, 0f), fov: 60f);
        // The rig gives the "parent moved" row something to move. Keeping the world position means
        // that attaching it does not shift the camera.
        used.Transform.SetParent(parent.Transform, worldPositionStays: true);
        // A set aspect stays fixed whatever the screen's shape; the rows about the viewport, the
        // screen size and the reset have to undo it first.
        used.Aspect = 1.25f;
        var world = new Vector3(2f, 3f, 9f);
        var viewport = new Vector3(0.3f, 0.7f, 6f);
        // Asking for all three results before the change lets the camera store whatever it keeps
        // between calls, so a result left over from before would show up afterwards.
        var before = (used.WorldToViewportPoint(world), used.ViewportToWorldPoint(viewport), used.ProjectionMatrix);

        Apply(used, change);
        var fresh = MakeCamera(used.Orthographic, used.Rect, used.Transform.Position, used.Transform.EulerAngles, used.FieldOfView);
        // The rotation is copied again directly because a trip through Euler angles can change the
        // last bits, and the results below are compared exactly.
        fresh.Transform.Rotation = used.Transform.Rotation;
        fresh.OrthographicSize = used.OrthographicSize;
        fresh.NearClipPlane = used.NearClipPlane;
        fresh.FarClipPlane = used.FarClipPlane;
        // In these three rows the aspect was reset and follows the viewport, so the fresh camera
        // must be left to work it out too.
        if (change is not ("aspect reset" or "viewport" or "screen size"))
        {
            fresh.Aspect = change == "aspect set" ? 0.8f : 1.25f;
        }

        var after = (used.WorldToViewportPoint(world), used.ViewportToWorldPoint(viewport), used.ProjectionMatrix);
        // Guards the test itself: if the change had no effect, a camera with stale results would
        // pass. One differing part is enough, as with the far plane, which shows only in the
        // matrix.
        Assert.NotEqual(before, after);
        Assert.Equal(fresh.ProjectionMatrix, after.Item3);
        Assert.Equal(fresh.WorldToViewportPoint(world), after.Item1);
        Assert.Equal(fresh.ViewportToWorldPoint(viewport), after.Item2);
    }

    /// <summary>
    /// Some cases first do a preparatory change and read the matrix, so that the setting named by
    /// the row is the only one changed since the last read.
    /// </summary>
    private static void Apply(Camera camera, string change)
    {
        switch (change)
        {
            case "moved": camera.Transform.Position += new Vector3(0.5f, 0f, 0f); break;
            case "turned": camera.Transform.Rotation *= Quaternion.Euler(0f, 5f, 0f); break;
            case "parent moved": camera.Transform.Parent!.Position = new Vector3(0f, -1f, 0f); break;
            case "field of view": camera.FieldOfView = 45f; break;
            case "orthographic": camera.Orthographic = true; break;
            // Without the read in between, the switch to orthographic could by itself refresh the
            // matrix and hide a size change that goes unnoticed.
            case "orthographic size": camera.Orthographic = true; camera.OrthographicSize = 5f; _ = camera.ProjectionMatrix; camera.OrthographicSize = 8f; break;
            case "near plane": camera.NearClipPlane = 2f; break;
            case "far plane": camera.FarClipPlane = 20f; break;
            case "viewport": camera.ResetAspect(); _ = camera.ProjectionMatrix; camera.Rect = new Rect(0f, 0f, 0.5f, 1f); break;
            case "screen size": camera.ResetAspect(); _ = camera.ProjectionMatrix; Screen.SetResolution(1080, 2400); break;
            case "aspect set": camera.Aspect = 0.8f; break;
            case "aspect reset": camera.ResetAspect(); break;
            default: throw new ArgumentOutOfRangeException(nameof(change), change, null);
        }
    }
}
