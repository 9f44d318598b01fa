namespace Platform.Scenes;

/// <summary>
/// Marks a non-public field as authored: content documents may set it and copies of the object carry it.
/// Public fields and public settable auto-properties are authored without it.
/// </summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true)]
public sealed class AuthoredAttribute : Attribute
{
}
