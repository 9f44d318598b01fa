namespace Platform.Input;

/// <summary>An input event waiting for the snapshot of its frame.</summary>
internal readonly record struct ScheduledInput(long Frame, InputEvent Event);
