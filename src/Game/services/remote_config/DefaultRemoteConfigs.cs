namespace UlvaneEngine.RemoteConfig;

/// <summary>
/// The authored default values of the remote parameters, one list per kind. They answer reads until
/// fetched values are activated, and for good when no fetch succeeds.
/// </summary>
public sealed class DefaultRemoteConfigs
{
    /// <summary>Defaults read as bools.</summary>
    public List<BooleanRemoteParameter> booleanRemoteParameters = [];

    /// <summary>Defaults read as texts.</summary>
    public List<StringRemoteParameter> stringRemoteParameters = [];

    /// <summary>Defaults read as signed 64-bit integers.</summary>
    public List<LongRemoteParameter> longRemoteParameters = [];

    /// <summary>Defaults read as doubles.</summary>
    public List<DoubleRemoteParameter> doubleRemoteParameters = [];

    /// <summary>
    /// A map from name to value (a <see cref="bool"/>, <see cref="string"/>, <see cref="long"/> or
    /// <see cref="double"/>), filled from the bool, text, 64-bit and double lists in that order, each in
    /// its own order.
    /// </summary>
    /// <exception cref="InvalidOperationException">
    /// A name occurs twice, in one list or in two, or an entry has no name: the map is not built, since
    /// which of two defaults was meant cannot be told.
    /// </exception>
    public Dictionary<string, object> ToDictionary()
    {
        var map = new Dictionary<string, object>(StringComparer.Ordinal);
        Add(map, booleanRemoteParameters, nameof(booleanRemoteParameters), static p => p.Value);
        Add(map, stringRemoteParameters, nameof(stringRemoteParameters), static p => p.Value ?? string.Empty);
        Add(map, longRemoteParameters, nameof(longRemoteParameters), static p => p.Value);
        Add(map, doubleRemoteParameters, nameof(doubleRemoteParameters), static p => p.Value);
        return map;
    }

    private static void Add<T>(Dictionary<string, object> map, List<T>? parameters, string listName, Func<T, object> valueOf)
        where T : RemoteParameter
    {
        if (parameters is null)
        {
            return;
        }

        for (var i = 0; i < parameters.Count; i++)
        {
            var parameter = parameters[i];
            if (parameter is null || string.IsNullOrEmpty(parameter.Name))
            {
                throw new InvalidOperationException($"Default remote parameter {i} of {listName} has no name; no defaults are set.");
            }

            if (map.TryGetValue(parameter.Name, out var earlier))
            {
                throw new InvalidOperationException(
                    $"Default remote parameter \"{parameter.Name}\" is defined more than once (as {KindOf(earlier)} and again in {listName}); no defaults are set.");
            }

            map.Add(parameter.Name, valueOf(parameter));
        }
    }

    private static string KindOf(object value) => value switch
    {
        bool => "a bool",
        string => "a text",
        long => "a 64-bit integer",
        _ => "a double",
    };
}
