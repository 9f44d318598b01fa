namespace UlvaneEngine.Gui.Components;

/// <summary>A world-space element got the release of the press that began on it, wherever the pointer was.</summary>
public delegate void OnPressedUpHandler(GuiComponent component);
