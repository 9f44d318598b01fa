/*
 * Loads each shipped integration template through the real settings manager and shows that it
 * never supplies a value. The template is copied into the test's content, the manager's template
 * refers to it, and a default set is written beside them before Boot. Handlers are then bound for
 * the supported types, and neither passing frames nor a forced refresh may call them.
 */
using Game.Tests.Core;
using Platform.Content;
using UlvaneEngine.Core.Settings;
using UlvaneEngine.RemoteConfig;

namespace Game.Tests.Services.RemoteConfig;

/// <summary>Each shipped integration template behind the remote-settings manager, with a default set that holds a value of every type.</summary>
public sealed class ShippedRemoteSettingsIntegrationTests : MiniCoreTestBase
{
    public static TheoryData<string, Type> Templates => new()
    {
        { "FirebaseRemoteSettingsIntegration", typeof(FirebaseRemoteSettingsIntegration) },
        { "TorrelKitRemoteConfigIntegration", typeof(TorrelKitRemoteConfigIntegration) },
        { "EngineVendorRemoteConfigIntegration", typeof(EngineVendorRemoteConfigIntegration) },
        { "EngineVendorRemoteSettingsIntegration", typeof(EngineVendorRemoteSettingsIntegration) },
    };

    [Theory]
    [MemberData(nameof(Templates))]
    public void NoBoundSettingEverGetsARemoteValueAndTheIntegrationNeverReportsNewOnes(string template, Type kind)
    {
        var path = "EngineAssets/RemoteSettings/" + template;
        // The small core reads content written by the test, so the shipped JSON is copied in
        // unchanged under the same path that the manager's template names.
        WriteContent(path + ".json", File.ReadAllText(Path.Combine(ContentLoader.DefaultRoot, path + ".json")));
        AddManagerTemplate("RemoteSettingsManager", "UlvaneEngine.Core.Settings.RemoteSettingsManager", $$""" "IntegrationTemplate": { "$asset": "{{path}}" } """);
        // Provides a readable default for each of the four setting types, so silence from the
        // handlers cannot be put down to missing defaults.
        WriteContent("EngineAssets/Settings/Defaults.json", """
            { "kind": "asset", "type": "UlvaneEngine.Core.Settings.RemoteSettingsDefaults", "Settings": [
              { "Key": "flag", "Value": "1", "Type": "Boolean" }, { "Key": "lives", "Value": "3", "Type": "Integer" },
              { "Key": "speed", "Value": "1.5", "Type": "Float" }, { "Key": "title", "Value": "Derby", "Type": "String" }
            ] }
            """);
        Boot();
        var manager = RemoteSettingsManager.Instance!;
        var integration = manager.Integration!;
        Assert.IsType(kind, integration);
        var dirty = 0;
        // Counts the integration's own dirty reports, and is attached before any setting is bound
        // so that one raised by binding is counted too.
        integration.OnSettingsDirty += () => dirty++;
        var calls = new List<string>();

        // Six bindings share four keys: "lives" is bound as int and long, "speed" as float and
        // double, which covers both widths of each number type.
        manager.BindBool("flag", v => calls.Add("flag"));
        manager.BindInt("lives", v => calls.Add("lives"));
        manager.BindLong("lives", v => calls.Add("lives64"));
        manager.BindFloat("speed", v => calls.Add("speed"));
        manager.BindDouble("speed", v => calls.Add("speed64"));
        manager.BindString("title", v => calls.Add("title"));
        Host.StepFrames(10);
        // Called by hand because the integration raises nothing itself; even when told that
        // settings changed, the manager must find no remote value to pass on.
        manager.OnSettingsDirty();

        Assert.Empty(calls);
        Assert.Equal(0, dirty);
        Assert.All(new[] { "flag", "lives", "speed", "title" }, key => Assert.False(manager.HasSetting(key)));
        Assert.Empty(Problems());
    }
}
