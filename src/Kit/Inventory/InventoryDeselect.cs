/*
 * Sends a click on this element to Inventory.ResetInventory; when no inventory has been assigned,
 * Awake climbs to the hierarchy root and searches below it, inactive objects included, before
 * falling back to the singleton.
 */
using Engine;
using Engine.UI;
using Gloam.Systems;

namespace Gloam.UI;

/// <summary>The background behind the slots: a click there clears the selection.</summary>
public class InventoryDeselect : UIBehaviour, IPointerClickHandler
{
    public Inventory? inventory;

    protected override void Awake()
    {
        if (inventory != null) return;
        var root = Transform;
        while (root.Parent is not null) root = root.Parent;
        inventory = root.SceneObject.GetComponentInChildren<Inventory>(true) ?? (Inventory.HasReference ? Inventory.Instance : null);
    }

    public void OnPointerClick(PointerEventData e) => inventory?.ResetInventory();
}
