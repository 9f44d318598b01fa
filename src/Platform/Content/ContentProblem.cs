namespace Platform.Content;

/// <summary>One problem the content check found: the file, the place in it, and what is wrong.</summary>
public sealed record ContentProblem(string File, string Place, string Reason)
{
    /// <summary>The problem in the form the loader logs it: "file: place: reason".</summary>
    public override string ToString() => ContentException.Format(File, Place, Reason);
}
