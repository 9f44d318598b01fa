using UlvaneEngine.Core;

namespace UlvaneEngine.Debugging;

/// <summary>
/// The persistent manager that owns the registry of log categories by id. The map is static and filled
/// by the category constructors whether or not a debug manager object exists; categories stay registered
/// for the process (they are made once per owning type), and each new host puts their verbosity back as
/// they were made. Main thread only.
/// </summary>
public class DebugManager : Manager<DebugManager>
{
    static DebugManager()
    {
        Platform.Hosting.Host.Started += _ => RestoreCategoryDefaults();
    }

    private static readonly Dictionary<string, LogCategory> categoriesById = new(StringComparer.Ordinal);

    public override bool IsPersistentManager => true;

    /// <summary>Every registered category by id (ordinal).</summary>
    public static IReadOnlyDictionary<string, LogCategory> LogCategoriesById => categoriesById;

    /// <summary>Registers <paramref name="category"/>; a second category with a known id is refused with an error and the first one kept.</summary>
    public static void AddLogCategory(LogCategory category)
    {
        ArgumentNullException.ThrowIfNull(category);
        if (!categoriesById.TryAdd(category.Id, category))
        {
            BvDebug.LogError("Could not register log category with ID \"" + category.Id + "\" because another category with the same ID already exists.");
        }
    }

    /// <summary>The category registered under <paramref name="id"/>, if any.</summary>
    public static bool TryGetLogCategory(string id, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out LogCategory? category)
    {
        if (id is null)
        {
            category = null;
            return false;
        }

        return categoriesById.TryGetValue(id, out category);
    }

    private static void RestoreCategoryDefaults()
    {
        foreach (var category in categoriesById.Values)
        {
            category.RestoreDefaults();
        }
    }
}
