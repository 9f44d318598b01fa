using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Platform.Scenes;

/// <summary>
/// Copies the authored fields of one class from an object to its copy. Fields that copy as they are
/// (numbers, enumerations, texts, structs without references) go through one compiled assignment per
/// type; the others (references, lists, records, read-only fields) go through the cloner's deep copy.
/// Instantiating a car copies hundreds of fields; reading and writing them by reflection, boxed, was about
/// half the time of a copy.
/// </summary>
internal sealed class FieldCopier
{
    private static readonly ConcurrentDictionary<Type, FieldCopier> Cache = new();

    private readonly Action<object, object>? copyPlain;
    private readonly FieldInfo[] deepFields;

    private FieldCopier(Type type)
    {
        var plain = new List<FieldInfo>();
        var deep = new List<FieldInfo>();
        foreach (var member in AuthoredMembers.For(type))
        {
            var field = member.Field;
            if (!field.IsInitOnly && CopiesAsItIs(field.FieldType))
            {
                plain.Add(field);
            }
            else
            {
                deep.Add(field);
            }
        }

        deepFields = deep.ToArray();
        if (plain.Count > 0 && !type.IsValueType)
        {
            copyPlain = CompilePlainCopy(type, plain);
        }
        else
        {
            deepFields = [.. plain, .. deep];
        }
    }

    public static FieldCopier For(Type type) => Cache.GetOrAdd(type, static t => new FieldCopier(t));

    public void Copy(object source, object copy, Dictionary<EngineObject, EngineObject> map, Dictionary<object, object> records)
    {
        copyPlain?.Invoke(source, copy);
        foreach (var field in deepFields)
        {
            field.SetValue(copy, ObjectCloner.CopyValue(field.GetValue(source), map, records));
        }
    }

    private static bool CopiesAsItIs(Type type)
        => type.IsPrimitive || type.IsEnum || type == typeof(string) || type == typeof(decimal)
           || (type.IsValueType && !ObjectCloner.NeedsDeepCopy(type));

    private static Action<object, object> CompilePlainCopy(Type type, List<FieldInfo> fields)
    {
        var source = Expression.Parameter(typeof(object), "source");
        var copy = Expression.Parameter(typeof(object), "copy");
        var typedSource = Expression.Variable(type, "from");
        var typedCopy = Expression.Variable(type, "to");
        var body = new List<Expression>
        {
            Expression.Assign(typedSource, Expression.Convert(source, type)),
            Expression.Assign(typedCopy, Expression.Convert(copy, type)),
        };
        foreach (var field in fields)
        {
            body.Add(Expression.Assign(Expression.Field(typedCopy, field), Expression.Field(typedSource, field)));
        }

        return Expression.Lambda<Action<object, object>>(Expression.Block([typedSource, typedCopy], body), source, copy).Compile();
    }
}
