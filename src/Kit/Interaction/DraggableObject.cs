using Engine;

namespace Gloam.Systems;

/// <summary>
/// Marks a loose physics object as draggable. It also carries the sale data the game's selling
/// machine reads; sale data is designer data and is not saved.
/// </summary>
public class DraggableObject : Behaviour
{
    // ---- sale data ----
    /// <summary>Shown after "CODE NAME: " on the sale panel.</summary>
    public string itemName = "";
    /// <summary>Shown after "BRIEF: ".</summary>
    public string itemDescription = "";
    /// <summary>Lowest price, inclusive.</summary>
    public int minPrice;
    /// <summary>Upper price bound, exclusive.</summary>
    public int maxPrice;
}
