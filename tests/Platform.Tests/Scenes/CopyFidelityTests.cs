using System.Reflection;
using Platform.Mathematics;
using Platform.Scenes;
using TestKit;

namespace Platform.Tests.Scenes;

/// <summary>
/// Every setting of the engine's own components survives a copy: a template's authored values reach
/// each instance of it. A property whose value lives in a field the copier does not carry would come back
/// at its default on the copy (a car without its mass, a floor collider of 1 m). Run-time state (a body's
/// velocity, a particle system's time) is marked not authored and is not copied.
/// </summary>
public sealed class CopyFidelityTests : HostTestBase
{
    public static TheoryData<Type> EngineComponentTypes()
    {
        var data = new TheoryData<Type>();
        foreach (var type in typeof(Component).Assembly.GetTypes()
                     .Where(t => typeof(Component).IsAssignableFrom(t) && !t.IsAbstract && t.IsPublic && !typeof(Transform).IsAssignableFrom(t)
                                 && t.GetConstructor(Type.EmptyTypes) is not null)
                     .OrderBy(t => t.FullName, StringComparer.Ordinal))
        {
            data.Add(type);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(EngineComponentTypes))]
    public void SettablePropertiesOfEngineComponentsSurviveInstantiation(Type type)
    {
        var template = SceneObject.CreateTemplate("Template");
        var original = template.AddComponent(type);
        var expected = new List<(PropertyInfo Property, object? Value)>();
        foreach (var property in type.GetProperties(BindingFlags.Instance | BindingFlags.Public))
        {
            if (property.GetMethod is not { IsPublic: true } || property.SetMethod is not { IsPublic: true }
                || property.GetIndexParameters().Length > 0 || property.IsDefined(typeof(NotAuthoredAttribute))
                || property.Name is nameof(EngineObject.Name) || !TryMakeValue(property.PropertyType, property.GetValue(original), out var value))
            {
                continue;
            }

            try
            {
                property.SetValue(original, value);
            }
            catch (TargetInvocationException)
            {
                continue; // a setting that needs a running world or is refused for this value
            }

            expected.Add((property, null));
        }

        // Read back only once everything is set: one setting can bound another (a slider's value by its range).
        for (var i = 0; i < expected.Count; i++)
        {
            expected[i] = (expected[i].Property, expected[i].Property.GetValue(original));
        }

        var copy = EngineObject.Instantiate(template).GetComponent(type)!;
        var lost = expected.Where(e => !Equals(e.Property.GetValue(copy), e.Value)).Select(e => $"{e.Property.Name}: {e.Value} became {e.Property.GetValue(copy)}").ToArray();
        Assert.True(lost.Length == 0, $"{type.Name} lost settings in a copy: {string.Join("; ", lost)}");
    }

    /// <summary>A value different from <paramref name="current"/> for the kinds of settings components have.</summary>
    private static bool TryMakeValue(Type type, object? current, out object? value)
    {
        value = type switch
        {
            _ when type == typeof(float) => (float)(current ?? 0f) + 0.37f,
            _ when type == typeof(int) => (int)(current ?? 0) + 1,
            _ when type == typeof(bool) => !(bool)(current ?? false),
            _ when type == typeof(Vector3) => (Vector3)(current ?? Vector3.Zero) + new Vector3(0.25f, 0.5f, 0.75f),
            _ when type == typeof(Vector2) => (Vector2)(current ?? Vector2.Zero) + new Vector2(0.25f, 0.5f),
            _ when type == typeof(Color) => new Color(0.2f, 0.4f, 0.6f, 0.8f),
            _ when type == typeof(Quaternion) => Quaternion.Euler(10f, 20f, 30f),
            _ when type == typeof(string) => "changed",
            _ when type.IsEnum => NextEnumValue(type, current),
            _ => null,
        };
        return value is not null;
    }

    private static object? NextEnumValue(Type type, object? current)
    {
        var values = Enum.GetValues(type);
        if (values.Length < 2)
        {
            return null;
        }

        var index = Array.IndexOf(values, current);
        return values.GetValue((index + 1) % values.Length);
    }
}
