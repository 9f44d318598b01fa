namespace Platform.Storage;

/// <summary>
/// What the system says a node is (<see cref="UnixNode"/>): its type bits (null when nothing is there, or the
/// system gave none) and where it lives, its device and inode, which tell one file from another of the same name.
/// </summary>
internal readonly record struct NodeStatus(int? Type, ulong Device, ulong Inode)
{
    /// <summary>Nothing at the name.</summary>
    public static NodeStatus Nothing => default;

    /// <summary>Whether something is there.</summary>
    public bool IsThere => Type is not null;

    /// <summary>Whether this and <paramref name="other"/> are one node: the same inode on the same device.</summary>
    public bool IsSameNodeAs(NodeStatus other) => IsThere && other.IsThere && Device == other.Device && Inode == other.Inode;
}
