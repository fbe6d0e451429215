namespace Gloam.Systems;

/// <summary>The examine manager as the game manager switches it while panels are open.</summary>
public interface IExamineControl
{
    void SetExamineEnabled(bool enabled);
}
