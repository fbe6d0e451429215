namespace Gloam.Systems;

/// <summary>The items given at start, in order.</summary>
[Serializable]
public sealed class StartingItems
{
    public StartingItem[] startingItems = Array.Empty<StartingItem>();
}
