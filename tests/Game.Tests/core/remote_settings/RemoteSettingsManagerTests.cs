/*
 * Runs the remote settings manager against content written by each test: a manager template, an
 * integration template and sets of defaults. Content has to be written before Boot, since that is
 * when the manager copies its integration and hands it the defaults. Afterwards tests change
 * values in the fixture integration and call FireSettingsDirty, which makes the manager push
 * current values to the bound callbacks. The calls list records what callbacks received, in order.
 */
using Game.Tests.Core.Settings.Fixtures;
using Platform.Content;
using Platform.Hosting;
using Platform.Scenes;
using UlvaneEngine.Core.Settings;

namespace Game.Tests.Core.Settings;

public sealed class RemoteSettingsManagerTests : MiniCoreTestBase
{
    private const string Manager = "UlvaneEngine.Core.Settings.RemoteSettingsManager";
    /// <summary>
    /// Shared by the callbacks of one test; a bind pushes at once when the key exists, so tests
    /// clear this list before checking a later report alone.
    /// </summary>
    private readonly List<string> calls = [];

    private static RemoteSettingsManager RemoteSettings => RemoteSettingsManager.Instance ?? throw new InvalidOperationException("No remote-settings manager.");

    /// <summary>
    /// Usable after Boot, and when the template holds the fixture type; the cast throws for another
    /// integration.
    /// </summary>
    private static FixtureRemoteSettingsIntegration Fixture => (FixtureRemoteSettingsIntegration)RemoteSettings.Integration!;

    /// <summary>The manager's template with the integration template at <paramref name="integrationPath"/> (none: no field).</summary>
    private void AddManager(string? integrationPath, Type? integrationType = null)
    {
        // Without a path the template is written with no IntegrationTemplate field, which is the
        // case where remote settings are disabled.
        if (integrationPath is null)
        {
            AddManagerTemplate("RemoteSettingsManager", Manager);
            return;
        }

        AddManagerTemplate("RemoteSettingsManager", Manager, $$"""
            "IntegrationTemplate": { "$asset": "{{integrationPath}}" }
            """);
        // The asset reference leaves out the extension while the written file carries it. The
        // component is the fixture integration unless a test names another type.
        WriteContent(
            integrationPath + ".json",
            $$"""{ "kind": "template", "objects": [{ "components": [{ "type": "{{(integrationType ?? typeof(FixtureRemoteSettingsIntegration)).FullName}}" }] }] }""");
    }

    /// <summary>
    /// The JSON holds a namespace but no name; the set takes its name from the file, so
    /// "Assets/Settings/Shared" with "game" is recorded as "game:Shared".
    /// </summary>
    private void AddDefaults(string path, string ns, string entries) => WriteContent(
        path + ".json",
        $$"""{ "kind": "asset", "type": "UlvaneEngine.Core.Settings.RemoteSettingsDefaults", "Namespace": "{{ns}}", "Settings": [{{entries}}] }""");

    private static string Entry(string key, string value, string type) => $$"""{ "Key": "{{key}}", "Value": "{{value}}", "Type": "{{type}}" }""";

    [Fact]
    public void TheIntegrationIsCopiedUnderTheManagerAndGetsTheDefaultSetsGameFolderFirst()
    {
        AddManager("EngineAssets/RemoteSettings/Fixture");
        AddDefaults("Assets/Settings/Shared", "game", Entry("lives", "3", "Integer"));
        // Has the same name as the game's set, so it is passed over as a whole: "lives" stays 3,
        // and "hidden", which exists just here, is never loaded.
        AddDefaults("EngineAssets/Settings/Shared", "framework", Entry("lives", "1", "Integer") + ", " + Entry("hidden", "1", "Boolean"));
        AddDefaults("EngineAssets/Settings/Tuning", "framework", Entry("speed", "1.5", "Float") + ", " + Entry("title", "Derby", "String"));

        Boot();

        var manager = RemoteSettings;
        Assert.True(manager.AreRemoteSettingsEnabled);
        Assert.Same(manager.SceneObject, Fixture.SceneObject.Transform.Parent!.SceneObject);
        Assert.Equal(["game:Shared", "framework:Tuning"], Fixture.LoadedSets);
        Assert.True(manager.HasSetting("lives"));
        Assert.False(manager.HasSetting("hidden"));

        // Nullable locals tell a callback that was not called apart from one that received a zero
        // value.
        int? lives = null;
        float? speed = null;
        string? title = null;
        manager.BindInt("lives", v => lives = v);
        manager.BindFloat("speed", v => speed = v);
        manager.BindString("title", v => title = v);
        Assert.Equal((3, 1.5f, "Derby"), (lives, speed, title));
        Assert.Empty(Problems());
    }

    [Fact]
    public void WithoutAnyDefaultSetTheIntegrationIsNotAskedToLoadDefaults()
    {
        AddManager("EngineAssets/RemoteSettings/Fixture");

        Boot();

        // The fixture records "none" when it is handed a missing set, so an empty list proves that
        // LoadDefaults was not called at all.
        Assert.Empty(Fixture.LoadedSets);
        Assert.False(RemoteSettings.HasSetting("lives"));
    }

    [Fact]
    public void ABoundIntGetsTheIntegrationsValueAtOnceAndAgainAtEverySettingsDirtyReport()
    {
        AddManager("EngineAssets/RemoteSettings/Fixture");
        Boot();
        Fixture.Set("lives", 3);

        RemoteSettings.BindInt("lives", v => calls.Add("lives=" + v));
        Assert.Equal(["lives=3"], calls);

        // Nothing has changed since the bind, yet the report pushes 3 again: the manager does not
        // compare with the last value, so callbacks must cope with repeats.
        Fixture.FireSettingsDirty();
        Fixture.Set("lives", 7);
        Fixture.FireSettingsDirty();
        Assert.Equal(["lives=3", "lives=3", "lives=7"], calls);
    }

    [Fact]
    public void AKeyTheIntegrationLacksIsFirstPushedByTheReportAfterWhichItHasTheKey()
    {
        AddManager("EngineAssets/RemoteSettings/Fixture");
        Boot();

        // The missing key makes the bind silent, but the callback is kept and gets its first value
        // from the report after the key appears.
        RemoteSettings.BindInt("lives", v => calls.Add("lives=" + v));
        Fixture.FireSettingsDirty();
        Assert.Empty(calls);

        Fixture.Set("lives", 2);
        Fixture.FireSettingsDirty();
        Assert.Equal(["lives=2"], calls);
    }

    [Fact]
    public void AnUnboundCallbackGetsNothingFromLaterReports()
    {
        AddManager("EngineAssets/RemoteSettings/Fixture");
        Boot();
        Fixture.Set("lives", 3);
        // Kept in a variable because unbinding has to be given the same delegate that was bound.
        SettingBinder<int>.SettingCallbackHandler callback = v => calls.Add("lives=" + v);

        RemoteSettings.BindInt("lives", callback);
        RemoteSettings.UnbindInt("lives", callback);
        Fixture.FireSettingsDirty();

        Assert.Equal(["lives=3"], calls);
    }

    [Fact]
    public void AReportPushesTheBindersInTypeOrderWithEachTypesOwnFetch()
    {
        AddManager("EngineAssets/RemoteSettings/Fixture");
        Boot();
        var manager = RemoteSettings;
        // One stored int serves the six types, because the fixture converts on reading: 2 becomes
        // true, 2, 2, 2, 2 and "2".
        Fixture.Set("n", 2);
        // Bound in the reverse of the expected order, so the result below can come from the
        // manager's own type order and not from the order of binding.
        manager.BindString("n", v => calls.Add("string " + v));
        manager.BindDouble("n", v => calls.Add("double " + v.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        manager.BindFloat("n", v => calls.Add("float " + v.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        manager.BindLong("n", v => calls.Add("long " + v));
        manager.BindInt("n", v => calls.Add("int " + v));
        manager.BindBool("n", v => calls.Add("bool " + v));
        calls.Clear();

        Fixture.FireSettingsDirty();

        Assert.Equal(["bool True", "int 2", "long 2", "float 2", "double 2", "string 2"], calls);
    }

    [Fact]
    public void WithoutAnIntegrationTemplateRemoteSettingsAreDisabledAndBindsDoNothingSilently()
    {
        AddManager(null);
        Boot();
        var manager = RemoteSettings;

        manager.BindInt("lives", v => calls.Add("lives=" + v));
        // This lambda is a different delegate from the one above; with remote settings disabled,
        // unbinding it is a quiet no-op.
        manager.UnbindInt("lives", v => calls.Add("lives=" + v));

        Assert.False(manager.AreRemoteSettingsEnabled);
        Assert.Null(manager.Integration);
        Assert.False(manager.HasSetting("lives"));
        Assert.Empty(calls);
        Assert.Empty(Problems());
    }

    [Fact]
    public void ABindWhileDisabledIsNotKeptForLaterReports()
    {
        AddManager("EngineAssets/RemoteSettings/Fixture");
        Boot();
        var manager = RemoteSettings;
        Fixture.Set("lives", 3);

        manager.AreRemoteSettingsEnabled = false;
        manager.BindInt("lives", v => calls.Add("lives=" + v));
        // The integration does hold "lives", so false here comes from the switch alone.
        Assert.False(manager.HasSetting("lives"));
        manager.AreRemoteSettingsEnabled = true;
        // Switching back on does not bring back the bind made while disabled; a caller has to bind
        // again.
        Fixture.FireSettingsDirty();

        Assert.Empty(calls);
    }

    [Fact]
    public void AnIntegrationThatCannotBeCopiedIsReportedAndLeavesNoIntegrationNoBinderAndNoFailure()
    {
        AddManager("EngineAssets/RemoteSettings/Failing", typeof(FailingRemoteSettingsIntegration));
        AddDefaults("EngineAssets/Settings/Shared", "framework", Entry("lives", "1", "Integer"));

        // The template loads (and is kept) first; only its copy fails.
        Assert.NotNull(Resources.Load<SceneObject>("EngineAssets/RemoteSettings/Failing"));
        // Set after the load, because loading also constructs the integration and would throw as
        // well. It has to be set before Boot, where the copy is made.
        FailingRemoteSettingsIntegration.FailCopies = true;
        Boot();

        var manager = RemoteSettings;
        manager.BindInt("lives", v => calls.Add("lives=" + v));
        manager.UnbindInt("lives", v => calls.Add("lives=" + v));
        // Called directly, since there is no integration to send the report; with no binders it
        // must simply do nothing.
        manager.OnSettingsDirty();

        // The switch stays on because a template was configured; code that needs the integration
        // must check for null rather than rely on this flag.
        Assert.True(manager.AreRemoteSettingsEnabled);
        Assert.Null(manager.Integration);
        Assert.False(manager.HasSetting("lives"));
        Assert.Empty(calls);
        // Inactive children are searched too, so that a half-made copy left under the manager
        // would be found.
        Assert.Empty(manager.SceneObject.GetComponentsInChildren<FailingRemoteSettingsIntegration>(includeInactive: true));
        // A single problem in the whole run shows that the binds and the report after the failed
        // copy add no further log lines.
        var problem = Assert.Single(Host.Log.AtLeast(LogLevel.Warning));
        Assert.Equal(LogLevel.Error, problem.Level);
        Assert.StartsWith(
            "[Remote Settings] Encountered unexpected \"integration broke\" whilst loading remote settings integration \"Failing\". Stack trace: ",
            problem.Message,
            StringComparison.Ordinal);
        Assert.Contains(nameof(FailingRemoteSettingsIntegration), problem.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void TheManagerIsPersistentAndKeepsItsBindingsAcrossSceneLoads()
    {
        AddManager("EngineAssets/RemoteSettings/Fixture");
        Boot();
        Fixture.Set("lives", 3);
        RemoteSettings.BindInt("lives", v => calls.Add("lives=" + v));

        Load("Next");
        Fixture.FireSettingsDirty();

        Assert.True(RemoteSettings.IsPersistentManager);
        // The first entry comes from the bind and the second from the report after the scene load,
        // so the binding survived.
        Assert.Equal(["lives=3", "lives=3"], calls);
        // Exactly one copy means the scene load did not make a second integration under the
        // manager.
        Assert.Single(RemoteSettings.SceneObject.GetComponentsInChildren<FixtureRemoteSettingsIntegration>());
    }
}
