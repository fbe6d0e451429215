namespace Gloam.Systems;

/// <summary>The objective manager as the save reads and restores it.</summary>
public interface ISaveableObjectives
{
    /// <summary>False until the manager has filled its list (touched objectives wait for it).</summary>
    bool ObjectivesReady { get; }
    IReadOnlyList<SavedObjective> ActiveObjectives { get; }
    /// <summary>Objectives of the scene's list that have been touched.</summary>
    IReadOnlyList<SavedObjective> TouchedObjectives { get; }
    void AddObjectiveModel(SavedObjective objective);
    /// <summary>Sets completion of every objective with that identifier and marks it touched.</summary>
    void SetTouched(SavedObjective objective);
    void RefreshLocalization();
}

/// <summary>An objective's saved state.</summary>
public readonly record struct SavedObjective(string Identifier, int Completion, bool IsCompleted);
