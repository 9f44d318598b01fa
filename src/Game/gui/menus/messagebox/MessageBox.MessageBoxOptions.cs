namespace UlvaneEngine.Gui.Menus;

public partial class MessageBox
{
    /// <summary>The button sets of the box; a value outside these gives the single "OK" button.</summary>
    public enum MessageBoxOptions
    {
        /// <summary>No buttons: the box closes from code, the back key or its content panel.</summary>
        None = 0,

        /// <summary>"OK", calling <see cref="OnOkClicked"/>.</summary>
        Ok = 1,

        /// <summary>"Yes" then "No", calling <see cref="OnYesClicked"/> and <see cref="OnNoClicked"/>.</summary>
        YesNo = 2,

        /// <summary>"Cancel", calling <see cref="OnCancelClicked"/>.</summary>
        Cancel = 3,
    }
}
