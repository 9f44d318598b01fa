namespace UlvaneEngine.General;

/// <summary>
/// Marks an enumeration field whose values are bit flags, so that an editor shows it as a set of flags.
/// The headless host has no property drawers, so this derives from the plain attribute; no run-time code
/// reads it.
/// </summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true)]
public sealed class EnumFlagsAttribute : Attribute
{
}
