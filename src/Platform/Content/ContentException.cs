namespace Platform.Content;

/// <summary>
/// Content that cannot be loaded: an unknown type, field, enumeration value, layer or reference, a value
/// of the wrong kind, a cycle of assets, a bad path or a malformed file. The message names the file and
/// the place in it, as in <c>Assets/Cars/Rammer.json: objects[0].components[2].WheelColliders[3]: no
/// object with $id "wheelRR"</c>.
/// </summary>
public sealed class ContentException : Exception
{
    /// <remarks>Long quoted texts in <paramref name="place"/> and <paramref name="reason"/> are cut to a short excerpt.</remarks>
    public ContentException(string file, string place, string reason, Exception? inner = null)
        : this(file, (ContentExcerpt.OfPlace(place), ContentExcerpt.Of(reason)), inner)
    {
    }

    private ContentException(string file, (string Place, string Reason) shortened, Exception? inner)
        : base(Format(file, shortened.Place, shortened.Reason), inner)
    {
        File = file;
        Place = shortened.Place;
        Reason = shortened.Reason;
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
