namespace Platform.Rendering;

/// <summary>What an immediate-mode GUI call drew.</summary>
public enum ImmediateGuiEntryKind
{
    Label = 0,
    TextArea = 1,
}
