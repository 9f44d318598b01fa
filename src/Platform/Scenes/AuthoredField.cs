using System.Reflection;

namespace Platform.Scenes;

/// <summary>One authored member: the name documents use for it and the field that stores it.</summary>
public sealed record AuthoredField(string Name, FieldInfo Field);
