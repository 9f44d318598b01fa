using Platform.Mathematics;

namespace Platform.Rendering;

/// <summary>One immediate-mode GUI call of the last debug-overlay pass: what, where (GUI pixels, origin top-left, y down), the text and its colour.</summary>
public readonly record struct ImmediateGuiEntry(ImmediateGuiEntryKind Kind, Rect Area, string Text, Color TextColor);
