namespace Gloam.Systems;

/// <summary>The player's health as other parts read it.</summary>
public interface IPlayerHealth
{
    bool IsDead { get; }
}
