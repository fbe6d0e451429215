namespace Gloam.Systems;

/// <summary>Told when the game pauses and resumes.</summary>
public interface IPauseEvent
{
    void OnPauseEvent(bool isPaused);
}
