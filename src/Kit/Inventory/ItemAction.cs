namespace Gloam.Systems;

/// <summary>What a use or a combine does to the stack's "Value".</summary>
public enum ItemAction
{
    None = 0,
    Increase = 1,
    Decrease = 2,
    ItemValue = 3,
}
