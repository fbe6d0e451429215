using Engine;

namespace Gloam.Systems;

/// <summary>Where the player puts down what is dropped from the inventory.</summary>
public interface IPlayerDropPoint
{
    Transform? InventoryDropPos { get; }
}
