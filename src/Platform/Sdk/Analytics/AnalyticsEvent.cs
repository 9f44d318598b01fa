namespace Platform.Sdk.Analytics;

/// <summary>An event the analytics SDK accepted, with the parameters it kept.</summary>
/// <param name="Name">The event's name.</param>
/// <param name="Parameters">Its parameters, in the order given.</param>
/// <param name="RealTime">Real time since start-up, in seconds, of the frame it was logged in.</param>
/// <param name="Frame">The frame it was logged in.</param>
public sealed record AnalyticsEvent(string Name, IReadOnlyList<AnalyticsParameter> Parameters, double RealTime, long Frame)
{
    /// <summary>The parameter of that name, or null.</summary>
    public AnalyticsParameter? Parameter(string name)
    {
        foreach (var parameter in Parameters)
        {
            if (parameter.Name == name)
            {
                return parameter;
            }
        }

        return null;
    }
}
