namespace UlvaneEngine.Gui;

/// <summary>A <see cref="GuiAnimation"/>'s enter or leave animation has run to its end.</summary>
public delegate void AnimationFinishedHandler();
