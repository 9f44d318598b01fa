namespace Play;

/// <summary>One mission's row of the career table.</summary>
internal sealed class CareerMission(string id, int fee)
{
    public string Id { get; } = id;

    public int Fee { get; } = fee;

    /// <summary>The dollars a first place pays.</summary>
    public int FirstPlaceReward { get; init; }

    public int Attempts { get; set; }

    public int Wins { get; set; }

    /// <summary>How the attempts went, in order.</summary>
    public List<CareerPlace> Places { get; } = [];

    public int DollarsBefore { get; set; }

    public int DollarsAfter { get; set; }

    public int DiamondsBefore { get; set; }

    public int DiamondsAfter { get; set; }

    public List<string> Bought { get; } = [];

    /// <summary>The player's car at the last attempt's GO: its name, levels, health and armour.</summary>
    public string Car { get; set; } = "-";

    /// <summary>How the mission ended for the career: won, or why the run went on or stopped.</summary>
    public string Outcome { get; set; } = "-";
}
