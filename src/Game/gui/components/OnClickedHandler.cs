namespace UlvaneEngine.Gui.Components;

/// <summary>A world-space element was clicked: released after a press on it.</summary>
public delegate void OnClickedHandler(GuiComponent component);
