namespace UlvaneEngine.Gui;

/// <summary>A release in the world-space GUI that found nothing held: a press that began on no element.</summary>
public delegate void EmptyClickEventHandler();
