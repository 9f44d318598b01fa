using System.Reflection;

namespace Platform.Content;

/// <summary>A member a document may set: an authored field, or a public settable property bound through its setter.</summary>
internal sealed class BindableMember
{
    private readonly FieldInfo? field;
    private readonly PropertyInfo? property;

    public BindableMember(string name, FieldInfo field)
    {
        Name = name;
        this.field = field;
        Type = field.FieldType;
    }

    public BindableMember(PropertyInfo property)
    {
        Name = property.Name;
        this.property = property;
        Type = property.PropertyType;
    }

    public string Name { get; }

    public Type Type { get; }

    /// <summary>
    /// The field's current value (the default the type's code gave it); null for a property, whose getter
    /// the loader never calls: binding runs no code of the bound types beyond setters and constructors.
    /// </summary>
    public object? GetValue(object target) => field?.GetValue(target);

    public void SetValue(object target, object? value)
    {
        if (field is not null)
        {
            field.SetValue(target, value);
        }
        else
        {
            property!.SetValue(target, value);
        }
    }
}
