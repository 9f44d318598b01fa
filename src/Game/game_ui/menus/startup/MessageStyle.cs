namespace Quarvel.Gui.Menus.StartupMessage;

/// <summary>Which button of the start-up message is emphasised.</summary>
public enum MessageStyle
{
    /// <summary>OK is emphasised: the message asks the player to accept something.</summary>
    Terms = 0,

    /// <summary>More info is emphasised: the message points the player to a page, typically an update.</summary>
    Update = 1,
}
