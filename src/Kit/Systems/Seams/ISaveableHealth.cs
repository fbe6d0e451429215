namespace Gloam.Systems;

/// <summary>The player's health as the save stores and restores it.</summary>
public interface ISaveableHealth
{
    float Health { get; }
    void SetHealth(float health);
}
