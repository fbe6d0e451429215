namespace Gloam.Systems;

/// <summary>The examine manager as the game manager switches it while panels are open.</summary>
public interface IExamineControl
{
    void SetExamineEnabled(bool enabled);

    /// <summary>Puts away what is held up (as the put-away key does); false when nothing is held.</summary>
    bool PutAway();
}
