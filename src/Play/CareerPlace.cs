using System.Globalization;

namespace Play;

/// <summary>
/// How one match of the career went for the player: the place the game gave (0 when not ranked; a retired
/// race ranks the player as a wreck) and, when the match was retired from the pause menu, why.
/// </summary>
internal readonly record struct CareerPlace(int Place, string? Retired = null)
{
    /// <summary>First place of a match played out; a retired match is never won.</summary>
    public bool IsWin => Place == 1 && Retired is null;

    /// <summary>"place 2", "retired (no steered wheel left), place 5".</summary>
    public string Describe() => Retired is null ? "place " + PlaceText : $"retired ({Retired}), place {PlaceText}";

    private string PlaceText => Place == 0 ? "-" : Place.ToString(CultureInfo.InvariantCulture);

    /// <summary>The table's form: "2", "-", "5 (retired: no steered wheel left)".</summary>
    public override string ToString() => Retired is null ? PlaceText : $"{PlaceText} (retired: {Retired})";
}
