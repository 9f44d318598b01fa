namespace Quarvel.Tutorials;

/// <summary>The option buttons of the tutorial message box.</summary>
public enum TutorialMessageBoxOptions
{
    /// <summary>No buttons.</summary>
    None = 0,

    /// <summary>One button "Ok".</summary>
    Ok = 1,

    /// <summary>"Yes", then "No".</summary>
    YesNo = 2,

    /// <summary>One button "Cancel".</summary>
    Cancel = 3,
}
