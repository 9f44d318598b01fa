using Platform.Scenes;

namespace Quarvel.Cinematics;

/// <summary>
/// Put on a placeholder object that a cutscene's <see cref="DynamicTarget"/>s point at: finds the active
/// scene object the cutscene should act on instead, by name, by tag, or by both. The cutscene clears the
/// cache when it starts, skips and ends, so every play finds its objects anew. Main thread only.
/// </summary>
public sealed class ObjectFinder : Component
{
    /// <summary>Search by name and require the name.</summary>
    public bool UseNameFilter = true;

    /// <summary>The object name to find (compared ordinally). Hides the placeholder's own name on this type.</summary>
    public new string Name = string.Empty;

    /// <summary>Search by tag and require the tag.</summary>
    public bool UseTagFilter;

    /// <summary>The tag to find. Hides the placeholder's own tag on this type.</summary>
    public new string Tag = string.Empty;

    /// <summary>Keep the object found until <see cref="ClearCache"/>.</summary>
    public bool CacheResults = true;

    private SceneObject? cachedResult;

    /// <summary>
    /// The cached object while it lives; otherwise the first candidate that passes the filters (cached when
    /// <see cref="CacheResults"/> is set): the first active object named <see cref="Name"/>, then the first
    /// active object tagged <see cref="Tag"/>. Null when none passes. Allocates nothing.
    /// </summary>
    public SceneObject? FindTarget()
    {
        if (cachedResult.IsAlive())
        {
            return cachedResult;
        }

        var byName = UseNameFilter ? SceneObject.Find(Name ?? string.Empty) : null;
        var byTag = UseTagFilter ? SceneObject.FindWithTag(Tag ?? string.Empty) : null;
        if (ReferenceEquals(byTag, byName))
        {
            byTag = null;
        }

        var found = byName is not null && PassesFilters(byName) ? byName
            : byTag is not null && PassesFilters(byTag) ? byTag
            : null;
        if (found is not null && CacheResults)
        {
            cachedResult = found;
        }

        return found;
    }

    /// <summary>True when <paramref name="sceneObject"/> has the name (with the name filter) and the tag (with the tag filter).</summary>
    public bool PassesFilters(SceneObject sceneObject)
    {
        ArgumentNullException.ThrowIfNull(sceneObject);
        if (UseNameFilter && !string.Equals(sceneObject.Name, Name, StringComparison.Ordinal))
        {
            return false;
        }

        return !UseTagFilter || sceneObject.CompareTag(Tag);
    }

    /// <summary>Forgets the object found last.</summary>
    public void ClearCache() => cachedResult = null;
}
