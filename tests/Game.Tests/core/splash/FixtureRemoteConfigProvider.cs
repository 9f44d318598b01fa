using UlvaneEngine.RemoteConfig;

namespace Game.Tests.Core.Splash;

/// <summary>A remote configuration whose text values are a map the test edits and whose fetch outcomes the test reports.</summary>
public sealed class FixtureRemoteConfigProvider : RemoteConfigProvider
{
    /// <summary>The text values by parameter name; a missing one reads as the empty text.</summary>
    public Dictionary<string, string> Values { get; } = new(StringComparer.Ordinal);

    /// <summary>The fetch was started.</summary>
    public bool HasFetched { get; private set; }

    /// <summary>Reports <paramref name="status"/> through the fetch notification, as the service's answer would.</summary>
    public void Report(FetchStatus status) => ReportFetchStatus(status);

    public override bool GetBooleanParameterValue(string parameterName) => false;

    public override string GetStringParameterValue(string parameterName) => Values.GetValueOrDefault(parameterName, string.Empty);

    public override long GetLongParameterValue(string parameterName) => 0L;

    public override double GetDoubleParameterValue(string parameterName) => 0d;

    protected override void InitializeInternal()
    {
    }

    protected override void FetchInternal() => HasFetched = true;
}
