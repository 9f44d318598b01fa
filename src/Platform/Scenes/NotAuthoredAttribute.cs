namespace Platform.Scenes;

/// <summary>Keeps a public field or property out of content documents and out of copies (run-time state).</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true)]
public sealed class NotAuthoredAttribute : Attribute
{
}
