using Platform.Hosting;
using UlvaneEngine.Core.Settings;
using UlvaneEngine.RemoteConfig;

namespace Game.Tests.Core.Settings.Fixtures;

/// <summary>An integration whose construction throws while <see cref="FailCopies"/> is set, so copying its template fails.</summary>
public sealed class FailingRemoteSettingsIntegration : RemoteSettingsIntegration
{
    static FailingRemoteSettingsIntegration() => Host.Started += static _ => FailCopies = false;

    public FailingRemoteSettingsIntegration()
    {
        if (FailCopies)
        {
            throw new InvalidOperationException("integration broke");
        }
    }

    /// <summary>Set once the template has been loaded; a new host clears it.</summary>
    public static bool FailCopies { get; set; }

    public override void LoadDefaults(RemoteSettingsDefaults? defaults)
    {
    }

    public override bool HasSetting(string key) => true;

    public override bool GetBool(string key) => true;

    public override int GetInt(string key) => 1;

    public override long GetLong(string key) => 1;

    public override float GetFloat(string key) => 1f;

    public override double GetDouble(string key) => 1d;

    public override string? GetString(string key) => "1";
}
