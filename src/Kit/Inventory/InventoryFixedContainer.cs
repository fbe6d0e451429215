using Engine;
using Engine.Audio;

namespace Gloam.Systems;

/// <summary>A fixed-storage point: opens the player's one fixed storage, kept and saved by the inventory, the same from every point.</summary>
public class InventoryFixedContainer : Behaviour
{
    public string ContainerName = "";
    public AudioClip? OpenSound;
    public float Volume = 1f;

    public void UseObject()
    {
        if (OpenSound != null) AudioSource.PlayClipAtPoint(OpenSound, Transform.Position, Volume);
        if (Inventory.HasReference) Inventory.Instance.ShowFixedInventoryContainer(ContainerName);
    }
}
