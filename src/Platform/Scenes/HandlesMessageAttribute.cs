namespace Platform.Scenes;

/// <summary>
/// Declares that a method of a component handles a named message sent with
/// <see cref="SceneObject.SendMessage"/>. The method takes no argument or one; the message name is the
/// method's name unless given.
/// </summary>
[AttributeUsage(AttributeTargets.Method, Inherited = true)]
public sealed class HandlesMessageAttribute(string? message = null) : Attribute
{
    public string? Message { get; } = message;
}
