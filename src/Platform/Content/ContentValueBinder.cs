using System.Text.Json;

namespace Platform.Content;

/// <summary>
/// Turns one document value into a value of a type the loader does not know by itself (curves, for
/// instance). It may only read <paramref name="value"/>; bad input is reported with
/// <see cref="ContentValueContext.Error"/>.
/// </summary>
/// <param name="value">The document's value.</param>
/// <param name="context">Where the value is, and helpers to bind parts of it.</param>
/// <param name="existing">The field's current value (the type's default), or null.</param>
public delegate object? ContentValueBinder(JsonElement value, ContentValueContext context, object? existing);
