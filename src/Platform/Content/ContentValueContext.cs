using System.Text.Json;

namespace Platform.Content;

/// <summary>Given to a <see cref="ContentValueBinder"/>: the place of the value and the loader's own binding of parts.</summary>
public sealed class ContentValueContext
{
    private readonly ValueBinder binder;

    internal ContentValueContext(ValueBinder binder, string place)
    {
        this.binder = binder;
        Place = place;
    }

    /// <summary>The file being loaded, relative to the content folder.</summary>
    public string File => binder.File;

    /// <summary>The place of the value in the file.</summary>
    public string Place { get; }

    /// <summary>An error at this value (or at <paramref name="subPlace"/> inside it, such as "[2]" or ".time"), to throw.</summary>
    public ContentException Error(string reason, string? subPlace = null) => new(File, Place + (subPlace ?? string.Empty), reason);

    /// <summary>Binds a part of the value as the loader binds fields of <paramref name="type"/> (numbers, vectors, records, lists).</summary>
    public object? Bind(Type type, JsonElement value, string subPlace, object? existing = null)
        => binder.Bind(type, value, Place + subPlace, existing);

    /// <summary>Binds a part of the value as a <typeparamref name="T"/>.</summary>
    public T Bind<T>(JsonElement value, string subPlace) => (T)binder.Bind(typeof(T), value, Place + subPlace, null)!;
}
