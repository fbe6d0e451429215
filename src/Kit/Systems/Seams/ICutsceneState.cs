namespace Gloam.Systems;

/// <summary>Whether a cutscene holds the player (pause and inventory are refused meanwhile).</summary>
public interface ICutsceneState
{
    bool CutsceneRunning { get; }
}
