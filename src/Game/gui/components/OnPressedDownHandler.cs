namespace UlvaneEngine.Gui.Components;

/// <summary>A world-space element was pressed.</summary>
public delegate void OnPressedDownHandler(GuiComponent component);
