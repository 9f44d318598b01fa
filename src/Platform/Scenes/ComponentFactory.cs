namespace Platform.Scenes;

/// <summary>Makes instances of component and plain record types through their parameterless constructors.</summary>
internal static class ComponentFactory
{
    public static object Create(Type type)
    {
        try
        {
            return Activator.CreateInstance(type, nonPublic: true)
                   ?? throw new InvalidOperationException($"{type.FullName} could not be created.");
        }
        catch (MissingMethodException)
        {
            throw new InvalidOperationException($"{type.FullName} needs a parameterless constructor to be added or copied.");
        }
    }
}
