/*
 * Covers the remote-settings integrations at component level, without a manager. The shipped kinds
 * are shown to take default sets and still hold nothing, so each getter returns its type's zero
 * value. A fixture subclass records the sets it is given and can raise the dirty event, which
 * makes the base class's hand-over of sets and its event handling visible.
 */
using Game.Tests.Core.Settings.Fixtures;
using Platform.Scenes;
using TestKit;
using UlvaneEngine.Core.Settings;
using UlvaneEngine.RemoteConfig;

namespace Game.Tests.Services.RemoteConfig;

public sealed class RemoteSettingsIntegrationTests : HostTestBase
{
    /// <summary>Each shipped kind and its text answer (null: no text at all).</summary>
    public static TheoryData<Type, string?> Kinds => new()
    {
        { typeof(FirebaseRemoteSettingsIntegration), string.Empty },
        { typeof(TorrelKitRemoteConfigIntegration), null },
        { typeof(EngineVendorRemoteConfigIntegration), string.Empty },
        { typeof(EngineVendorRemoteSettingsIntegration), string.Empty },
    };

    /// <summary>
    /// Puts the component on a scene object of its own, so a test's integration shares nothing with
    /// another.
    /// </summary>
    private static T Add<T>()
        where T : Component, new()
        => new SceneObject("Integration").AddComponent<T>();

    [Theory]
    [MemberData(nameof(Kinds))]
    public void TheShippedKindsIgnoreTheDefaultsAndHoldNoSetting(Type kind, string? text)
    {
        // The kind is known just at run time, so the component is added by Type and cast to the
        // common base.
        var integration = (RemoteSettingsIntegration)new SceneObject("Integration").AddComponent(kind);
        var defaults = new RemoteSettingsDefaults { Settings = [new SettingEntry("lives", "3", SettingValueType.Integer)] };

        // The set really contains "lives" with 3, so the zeros below show that it was ignored; the
        // null entry must be tolerated as well.
        integration.LoadDefaults([defaults, null]);

        Assert.False(integration.HasSetting("lives"));
        Assert.False(integration.GetBool("lives"));
        Assert.Equal(0, integration.GetInt("lives"));
        Assert.Equal(0L, integration.GetLong("lives"));
        Assert.Equal(0f, integration.GetFloat("lives"));
        Assert.Equal(0d, integration.GetDouble("lives"));
        // The text answer differs by kind: null for TorrelKitRemoteConfigIntegration and an empty
        // string for the other three.
        Assert.Equal(text, integration.GetString("lives"));
        Assert.Empty(Problems());
    }

    [Fact]
    public void TheArrayOfSetsIsHandedOverOneByOneInOrderMissingSetsIncluded()
    {
        var integration = Add<FixtureRemoteSettingsIntegration>();

        integration.LoadDefaults([]);
        Assert.Empty(integration.LoadedSets);

        // The fixture notes a set as namespace, colon, name. The missing set is passed on as
        // "none" rather than skipped, and a set without a namespace gives ":A".
        integration.LoadDefaults([new RemoteSettingsDefaults { Name = "B", Namespace = "n" }, null, new RemoteSettingsDefaults { Name = "A" }]);
        Assert.Equal(["n:B", "none", ":A"], integration.LoadedSets);
    }

    [Fact]
    public void SettingsDirtyReachesEveryHandlerAndRemovingTakesTheLastOccurrence()
    {
        var integration = Add<FixtureRemoteSettingsIntegration>();
        var calls = new List<string>();
        Action a = () => calls.Add("a");
        Action b = () => calls.Add("b");

        // Raising the event with no handler attached must do nothing rather than throw.
        integration.FireSettingsDirty();
        integration.OnSettingsDirty += a;
        integration.OnSettingsDirty += b;
        integration.OnSettingsDirty += a;
        // Delegate removal takes the last match, so a, b, a becomes a, b; the unknown lambda on
        // the next line removes nothing.
        integration.OnSettingsDirty -= a;
        integration.OnSettingsDirty -= () => calls.Add("never added");
        integration.FireSettingsDirty();

        Assert.Equal(["a", "b"], calls);
    }

    /// <summary>
    /// The event does not catch: the exception comes out of FireSettingsDirty, whereas a throwing
    /// fetch listener is logged and passed over.
    /// </summary>
    [Fact]
    public void AHandlersExceptionReachesTheCaller()
    {
        var integration = Add<FixtureRemoteSettingsIntegration>();
        integration.OnSettingsDirty += () => throw new InvalidOperationException("handler broke");

        var thrown = Assert.Throws<InvalidOperationException>(integration.FireSettingsDirty);
        Assert.Equal("handler broke", thrown.Message);
    }
}
