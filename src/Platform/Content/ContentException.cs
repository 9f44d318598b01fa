namespace Platform.Content;

/// <summary>
/// Content that cannot be loaded: an unknown type, field, enumeration value, layer or reference, a value
/// of the wrong kind, a cycle of assets, a bad path or a malformed file. The message names the file and
/// the place in it, as in <c>Assets/Cars/Rammer.json: objects[0].components[2].WheelColliders[3]: no
/// object with $id "wheelRR"</c>.
/// </summary>
public sealed class ContentException : Exception
{
    public ContentException(string file, string place, string reason, Exception? inner = null)
        : base(Format(file, place, reason), inner)
    {
        File = file;
        Place = place;
        Reason = reason;
    }

    /// <summary>The file, relative to the content folder and with its extension.</summary>
    public string File { get; }

    /// <summary>Where in the file, as a member path (<c>objects[0].components[1].Speed</c>); empty for the whole file.</summary>
    public string Place { get; }

    /// <summary>What is wrong, without the file and the place.</summary>
    public string Reason { get; }

    /// <summary>The problem as the content check lists it.</summary>
    public ContentProblem ToProblem() => new(File, Place, Reason);

    internal static string Format(string file, string place, string reason)
        => place.Length == 0 ? $"{file}: {reason}" : $"{file}: {place}: {reason}";
}
