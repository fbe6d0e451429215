namespace Gloam.Systems;

/// <summary>One objective as the designer writes it in the objectives asset.</summary>
public sealed class Objective
{
    /// <summary>Designer label only.</summary>
    public string shortName = "";
    /// <summary>The <see cref="ObjectiveEvent.EventID"/> fired when it completes.</summary>
    public string eventID = "";
    /// <summary>May hold {0} (done) and {1} (needed) for progress.</summary>
    public string objectiveText = "";
    public int completeCount = 1;
    public int objectiveID;
    /// <summary>Text-table key (not consulted while localisation is off).</summary>
    public string localeKey = "";

    public Objective Clone() => (Objective)MemberwiseClone();
}
