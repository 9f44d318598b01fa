using Platform.Mathematics;

/// <summary>One short line of the on-screen debug overlay: its text (line feeds split it over several overlay lines) and colour.</summary>
public readonly record struct DebugGuiMessage(string Text, Color Color);
