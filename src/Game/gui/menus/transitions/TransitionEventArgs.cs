namespace UlvaneEngine.Gui.Menus;

/// <summary>The transition that started or ended: its handler, and whether it opens (shows) the menu.</summary>
/// <param name="TransitionHandler">The handler running the transition.</param>
/// <param name="IsOpening">True for a show transition, false for a hide transition.</param>
public readonly record struct TransitionEventArgs(TransitionHandler? TransitionHandler, bool IsOpening);
