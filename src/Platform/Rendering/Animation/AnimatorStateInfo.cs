namespace Platform.Rendering;

/// <summary>
/// What a layer of an <see cref="Animator"/> plays: the state's hashes and name, its normalised time (1 at
/// its end; it keeps growing while a looping state repeats and past 1 for a finished one), length in
/// seconds, loop flag and speed. The default value means "no state".
/// </summary>
public readonly struct AnimatorStateInfo
{
    private readonly string? layerName;
    private readonly string? tag;

    internal AnimatorStateInfo(string layerName, string name, string tag, int shortNameHash, int fullPathHash, float normalizedTime, float length, bool loop, float speed, float speedMultiplier)
    {
        this.layerName = layerName;
        this.tag = tag;
        Name = name;
        ShortNameHash = shortNameHash;
        FullPathHash = fullPathHash;
        NormalizedTime = normalizedTime;
        Length = length;
        Loop = loop;
        Speed = speed;
        SpeedMultiplier = speedMultiplier;
    }

    /// <summary>The state's name, or null for no state.</summary>
    public string? Name { get; }

    /// <summary><see cref="Animator.StringToHash"/> of the state's name.</summary>
    public int ShortNameHash { get; }

    /// <summary><see cref="Animator.StringToHash"/> of "layer name.state name".</summary>
    public int FullPathHash { get; }

    public float NormalizedTime { get; }

    /// <summary>The state's length in seconds.</summary>
    public float Length { get; }

    public bool Loop { get; }

    /// <summary>The state's own speed.</summary>
    public float Speed { get; }

    /// <summary>The animator's speed.</summary>
    public float SpeedMultiplier { get; }

    /// <summary>True when <paramref name="name"/> is the state's name or its "layer name.state name".</summary>
    public bool IsName(string name)
    {
        if (Name is null || name is null)
        {
            return false;
        }

        if (string.Equals(name, Name, StringComparison.Ordinal))
        {
            return true;
        }

        return name.Length == layerName!.Length + 1 + Name.Length
            && name.StartsWith(layerName, StringComparison.Ordinal)
            && name[layerName.Length] == '.'
            && name.EndsWith(Name, StringComparison.Ordinal);
    }

    /// <summary>True when the state carries the tag.</summary>
    public bool IsTag(string tag) => this.tag is not null && string.Equals(this.tag, tag, StringComparison.Ordinal);
}
