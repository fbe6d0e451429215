namespace Gloam.Systems;

/// <summary>A held item that an inventory part (batteries, oil, rounds) reloads or refills.</summary>
public interface IReloadableItem
{
    /// <summary>Whether it can take a part now (not full, not busy).</summary>
    bool CanReload { get; }
    void Reload();
    /// <summary>Its charge or rounds after the reload, written into its stack's "Value"; none to leave it.</summary>
    int? ItemValue { get; }
}
