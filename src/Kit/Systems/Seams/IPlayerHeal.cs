namespace Gloam.Systems;

/// <summary>The player's health as a heal item reaches it.</summary>
public interface IPlayerHeal
{
    /// <summary>Whether health is full (a heal item is then not used up).</summary>
    bool IsMaximum { get; }
    void ApplyHeal(float amount);
}
