using Platform.Hosting;
using Platform.Mathematics;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Sdk;
using Platform.Sdk.InGameAds;
using TestKit;

namespace Platform.Tests.Sdk.InGameAds;

/// <summary>
/// The in-play unit component on the host's in-game ads stand-in: registration follows the component's
/// activation, and views are reported only for what the SDK's camera sees. The stand-in views nothing by
/// itself here, so every view comes from the component.
/// </summary>
public sealed class InPlayUnitTests : HostTestBase
{
    private const string ApiKey = "adverty-api-key-0042";

    private StandInInGameAdsSdk Sdk => Host.Sdk.InGameAds;

    /// <summary>
    /// Short latencies bring a delivered ad within a few frames, so the 30 frames the tests usually
    /// step leave plenty in which a repeated view would show up.
    /// </summary>
    protected override HostOptions CreateOptions() => new()
    {
        PreferencesPath = TempFiles.NewPath("prefs.json"),
        Sdk = new SdkStandInOptions
        {
            InGameAds = new InGameAdsScript
            {
                SessionLatency = SdkLatency.Frames(2),
                DeliveryLatency = SdkLatency.Frames(3),
                ViewLatency = null,
            },
        },
    };

    [Fact]
    public void The_unit_is_registered_while_the_component_is_active_under_its_id_or_its_objects_name()
    {
        var named = Unit("Billboard", new Vector3(0f, 0f, 10f));
        var authored = Unit("Banner", new Vector3(0f, 0f, 10f), id: "arena-banner");
        Assert.Equal([new InGameAdUnit("Billboard", "Billboard"), new InGameAdUnit("arena-banner", "Banner")], Sdk.Units);

        // The two units leave by different routes, one by its object being deactivated and the
        // other by the component being disabled. Both have to unregister.
        named.SceneObject.SetActive(false);
        authored.Enabled = false;
        Assert.Empty(Sdk.Units);
        Assert.False(named.IsRegistered);
        Assert.Null(named.Unit);

        named.SceneObject.SetActive(true);
        // This unit is already unregistered, so destroying its object must not record a second
        // UnregisterUnit. The frame is stepped because destruction is completed by the host and
        // not by this call.
        EngineObject.Destroy(authored.SceneObject);
        Host.StepFrame();

        Assert.Equal([new InGameAdUnit("Billboard", "Billboard")], Sdk.Units);
        // String arguments are recorded with their quotes, so these are trimmed before the ids are
        // compared.
        Assert.Equal(
            ["RegisterUnit Billboard", "RegisterUnit arena-banner", "UnregisterUnit Billboard", "UnregisterUnit arena-banner", "RegisterUnit Billboard"],
            Host.Sdk.Runtime.Calls.Find(StandInInGameAdsSdk.SdkName, kind: SdkEntryKind.Call).Select(c => c.Name + " " + c.Argument("id")!.Trim('"')));
    }

    /// <summary>
    /// Each row holds a label for failures, a position, the renderer's state and whether a view is
    /// expected. At z = 10 the view reaches 10 × tan 30°, about 5.8, above and below the axis: y =
    /// 1 is inside and y = 20 outside. At x = 40 the view would have to be almost seven times as
    /// wide as it is high. The last row repeats the first position, so only the renderer makes the
    /// difference.
    /// </summary>
    public static TheoryData<string, Vector3, bool, bool> Views() => new()
    {
        // The camera sits at the origin looking along +z, 60 degrees high, planes at 0.3 and 1000.
        { "in front", new Vector3(0f, 1f, 10f), true, true },
        { "behind the camera", new Vector3(0f, 1f, -10f), true, false },
        { "beyond the far plane", new Vector3(0f, 0f, 1200f), true, false },
        { "above the view", new Vector3(0f, 20f, 10f), true, false },
        { "off to the side", new Vector3(40f, 0f, 10f), true, false },
        { "in front with its renderer off", new Vector3(0f, 1f, 10f), false, false },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void A_delivered_unit_is_viewed_once_when_the_camera_sees_it_and_never_otherwise(string where, Vector3 position, bool isRendererOn, bool isViewed)
    {
        var unit = Unit("Billboard", position, isRendererOn: isRendererOn);
        StartSession(MainCamera());

        Host.StepFrames(30);

        // Delivery is asserted in every row, so a missing view cannot be explained by a missing
        // ad.
        Assert.True(Delivered("Billboard"), where);
        Assert.Equal(isViewed, unit.IsInView);
        Assert.Equal(isViewed ? 1 : 0, Reports("Billboard"));
        Assert.Equal(isViewed ? 1 : 0, Callbacks("OnUnitViewed").Count);
    }

    [Fact]
    public void Without_a_renderer_or_a_camera_nothing_is_viewed_until_both_are_there()
    {
        // This object gets no renderer at any point, so it must stay out of view even after the
        // camera arrives and the other unit is seen.
        var bare = new SceneObject("Bare").AddComponent<InPlayUnit>();
        var unit = Unit("Billboard", new Vector3(0f, 0f, 10f));
        StartSession(camera: null);
        Host.StepFrames(30);
        Assert.Equal(0, Reports("Billboard"));
        Assert.Null(bare.UnitRenderer);

        // The camera is set while the session is already running; the component has to pick it up
        // without a new Init.
        Sdk.SetMainCamera(MainCamera());
        Host.StepFrames(2);

        Assert.True(unit.IsInView);
        Assert.False(bare.IsInView);
        Assert.Equal(["Billboard"], Callbacks("OnUnitViewed").Select(c => c.Argument("id")!.Trim('"')));
    }

    [Fact]
    public void A_unit_that_comes_into_view_later_is_viewed_then_and_a_new_session_counts_a_new_view()
    {
        var unit = Unit("Billboard", new Vector3(0f, 0f, -10f));
        StartSession(MainCamera());
        Host.StepFrames(30);
        Assert.Empty(Callbacks("OnUnitViewed"));

        // Moves the unit from behind the camera to in front of it. The ad was delivered long
        // before, so the view has to come from the component looking again in later frames.
        unit.Transform.Position = new Vector3(0f, 0f, 10f);
        Host.StepFrames(30);
        Assert.Single(Callbacks("OnUnitViewed"));

        Sdk.Terminate();
        // Only Init is repeated: the camera and the registered unit carry over from the first
        // session. The unit never leaves the view, so the second report comes from the new
        // session's ad, one for each session.
        Sdk.Init(ApiKey, InGameAdsPlatform.Mobile, false, InGameAdsUserData.Anonymous);
        Host.StepFrames(30);

        Assert.Equal(2, Callbacks("OnUnitViewed").Count);
        Assert.Equal(2, Reports("Billboard"));
    }

    [Fact]
    public void The_stand_ins_own_view_and_a_report_count_one_view_of_one_ad_together()
    {
        Sdk.Script.ViewLatency = SdkLatency.Frames(5);
        Unit("Billboard", new Vector3(0f, 0f, 10f));
        StartSession(MainCamera());

        Host.StepFrames(40);

        Assert.Single(Callbacks("OnUnitViewed"));
        Assert.Equal(1, Reports("Billboard"));
    }

    private static Camera MainCamera()
    {
        var camera = new SceneObject("Main Camera") { Tag = Tags.MainCamera }.AddComponent<Camera>();
        return camera;
    }

    private static InPlayUnit Unit(string name, Vector3 position, string? id = null, bool isRendererOn = true)
    {
        // Made inactive so that the id is set before the component's activation reads it.
        var obj = new SceneObject(name);
        obj.SetActive(false);
        obj.Transform.Position = position;
        obj.AddComponent<MeshRenderer>().Enabled = isRendererOn;
        var unit = obj.AddComponent<InPlayUnit>();
        unit.UnitId = id ?? string.Empty;
        obj.SetActive(true);
        return unit;
    }

    private void StartSession(Camera? camera)
    {
        Sdk.SetMainCamera(camera);
        Sdk.Init(ApiKey, InGameAdsPlatform.Mobile, false, InGameAdsUserData.Anonymous);
    }

    /// <summary>
    /// The quotes are part of the recorded argument, so the id is wrapped in them before comparing.
    /// </summary>
    private bool Delivered(string id) => Callbacks("OnAdDelivered").Any(c => c.Argument("id") == "\"" + id + "\"");

    /// <summary>
    /// Counts the calls themselves, whatever they returned; an accepted view shows up separately as
    /// a callback.
    /// </summary>
    private int Reports(string id) => Host.Sdk.Runtime.Calls.Find(StandInInGameAdsSdk.SdkName, nameof(StandInInGameAdsSdk.ReportUnitInView), SdkEntryKind.Call)
        .Count(c => c.Argument("id") == "\"" + id + "\"");

    private IReadOnlyList<SdkCallEntry> Callbacks(string name) => Host.Sdk.Runtime.Calls.Find(StandInInGameAdsSdk.SdkName, name, SdkEntryKind.Callback);
}
