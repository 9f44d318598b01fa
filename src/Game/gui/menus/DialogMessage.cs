using System.Globalization;
using Platform.Hosting;

namespace UlvaneEngine.Gui.Menus;

/// <summary>
/// A header and a body text, shown by the message box with the header as its title. The body may hold
/// numbered placeholders ("{0}", "{1:N0}"), filled by <see cref="FormatBody(object?)"/> and its overloads,
/// which leave the message itself as it is.
/// </summary>
public readonly record struct DialogMessage
{
    private readonly string? headerText;
    private readonly string? bodyText;

    /// <summary>A message of <paramref name="headerText"/> and <paramref name="bodyText"/> (null counts as empty).</summary>
    public DialogMessage(string? headerText, string? bodyText)
    {
        this.headerText = headerText;
        this.bodyText = bodyText;
    }

    /// <summary>The header, shown as the box's title.</summary>
    public string HeaderText => headerText ?? string.Empty;

    /// <summary>The body, shown as the box's text.</summary>
    public string BodyText => bodyText ?? string.Empty;

    /// <summary>A copy whose body is formatted with <paramref name="arg0"/>.</summary>
    public DialogMessage FormatBody(object? arg0) => FormatBody([arg0]);

    /// <summary>A copy whose body is formatted with the two arguments.</summary>
    public DialogMessage FormatBody(object? arg0, object? arg1) => FormatBody([arg0, arg1]);

    /// <summary>A copy whose body is formatted with the three arguments.</summary>
    public DialogMessage FormatBody(object? arg0, object? arg1, object? arg2) => FormatBody([arg0, arg1, arg2]);

    /// <summary>
    /// A copy with the same header and the body formatted with <paramref name="args"/>, numbers in the invariant
    /// culture. A body whose placeholders do not fit the arguments (content may hold a stray brace) is logged as
    /// an error and kept unformatted.
    /// </summary>
    public DialogMessage FormatBody(params object?[] args)
    {
        try
        {
            return new DialogMessage(HeaderText, string.Format(CultureInfo.InvariantCulture, BodyText, args ?? []));
        }
        catch (FormatException ex)
        {
            Log.Error("The dialog body \"" + BodyText + "\" could not be formatted with " + (args?.Length ?? 0).ToString(CultureInfo.InvariantCulture) + " argument(s): " + ex.Message);
            return this;
        }
    }
}
