namespace Platform.Scenes;

/// <summary>
/// Removal from the engine's lists of components by reference. <see cref="List{T}.Remove"/> asks the type's
/// default equality comparer, which the runtime makes (with garbage) the first time a type is compared: a
/// part's body leaving the world mid-match would pay for it.
/// </summary>
internal static class ReferenceLists
{
    /// <summary>Removes the first entry that is <paramref name="item"/> itself; false when there is none.</summary>
    public static bool RemoveSame<T>(List<T> list, T item)
        where T : class
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i], item))
            {
                list.RemoveAt(i);
                return true;
            }
        }

        return false;
    }
}
