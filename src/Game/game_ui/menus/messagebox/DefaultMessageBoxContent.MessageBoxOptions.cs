namespace Quarvel.Gui.MessageBox;

public partial class DefaultMessageBoxContent
{
    /// <summary>The button sets of the default content.</summary>
    public enum MessageBoxOptions
    {
        /// <summary>One OK button.</summary>
        OK = 0,

        /// <summary>Yes and No.</summary>
        YesNo = 1,

        /// <summary>No button.</summary>
        None = 2,
    }
}
