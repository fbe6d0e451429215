namespace Gloam.Systems;

/// <summary>The player's health as other parts read it.</summary>
public interface IPlayerHealth
{
    bool IsDead { get; }
    /// <summary>Kills the player at once (a fall out of the level).</summary>
    void InstantDeath();
}
