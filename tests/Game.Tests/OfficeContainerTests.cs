/*
 * Moves items between the player's inventory and containers, then compares the counts on both
 * sides. Each test taps Enter, opens a container with UseObject, steps the host, selects a slot
 * and calls StoreSelectedItem or TakeBackToInventory. The crate keeps its stacks in its own
 * containerItems, while what goes into a locker lands in the inventory's FixedContainerData, which
 * another locker shows too. ContainterItemsCache lists the contents of the container now open.
 */
using Engine;
using Engine.Input;
using Gloam.Systems;
using Newtonsoft.Json.Linq;

namespace Game.Tests;

/// <summary>The supply crate and the staff lockers, stored into and taken from through the inventory.</summary>
public class OfficeContainerTests
{
    private const int Stapler = 0, Batteries = 10;

    /// <summary>
    /// Sums the amounts over all slots, because an item that doesn't stack takes up several of
    /// them. Empty slots fail the pattern and are skipped, so an item not carried gives 0.
    /// </summary>
    private static int Carried(Inventory inv, int id)
    {
        int n = 0;
        for (int i = 0; i < inv.settings.SlotAmount; i++)
            if (inv.ItemDataOfSlot(i) is { } w && w.itemID == id) n += w.itemAmount;
        return n;
    }

    /// <summary>
    /// Points selectedSlotID at the first slot holding the item, which is the slot
    /// StoreSelectedItem then works on. Call it before each store; it fails the test when the item
    /// isn't carried.
    /// </summary>
    private static void Select(Inventory inv, int id)
    {
        for (int i = 0; i < inv.settings.SlotAmount; i++)
            if (inv.ItemDataOfSlot(i) is { } w && w.itemID == id) { inv.selectedSlotID = i; return; }
        Assert.Fail($"item {id} is not carried");
    }

    [Fact]
    public void TheCrateStoresAndReturnsStacksWithoutDuplicatingAndSurvivesASave()
    {
        using var play = new OfficePlaythrough();
        play.Tap(Key.Enter);
        play.Host.StepSeconds(1.5f); // the crate's starting items go in a second after it starts
        var inv = Inventory.Instance;
        var crate = SceneObject.FindObjectOfType<InventoryContainer>()!;
        Assert.Equal(2, crate.ContainerCount());
        // Counted before the two AddItem calls, so the later checks hold whatever the player
        // already carries.
        int staplers = Carried(inv, Stapler), batteries = Carried(inv, Batteries);
        inv.AddItem(Stapler, 1);
        inv.AddItem(Batteries, 3);

        crate.UseObject();
        play.Host.Step(40);
        Assert.True(crate.isOpened);
        Assert.Equal("SUPPLY CRATE", inv.content.ContainerNameText!.PlainText);
        Assert.Equal(2, inv.ContainterItemsCache.Count);

        Select(inv, Stapler); // not stackable: a stack of its own
        inv.StoreSelectedItem();
        Assert.Equal(3, crate.ContainerCount());
        Assert.Equal(staplers, Carried(inv, Stapler));
        Select(inv, Batteries); // stackable and already there: joins that stack
        inv.StoreSelectedItem();
        Assert.Equal(3, crate.ContainerCount());
        // 2 from the crate's own stack, 3 added above and whatever was carried before: with none
        // carried, 5. Single also fails if the batteries ended up in two entries.
        Assert.Equal(2 + 3 + batteries, crate.containerItems.Single(c => c.StoredItem.ID == Batteries).Amount);
        Assert.Equal(crate.ContainerCount(), inv.ContainterItemsCache.Count);

        // taken back whole, once: a second take of the same entry moves nothing
        var entry = inv.GetContainerItem(Stapler)!;
        inv.TakeBackToInventory(entry);
        inv.TakeBackToInventory(entry);
        Assert.Equal(staplers + 1, Carried(inv, Stapler));
        Assert.Equal(2, crate.ContainerCount());

        // two stacks of one item saved and loaded: both come back
        crate.containerItems.Add(new ContainerItemData(inv.GetItem(Stapler)!, 1, null));
        crate.containerItems.Add(new ContainerItemData(inv.GetItem(Stapler)!, 1, null));
        var saved = JObject.FromObject(crate.OnSave()!);
        // Emptied first, so the four entries counted after the load can only come from the saved
        // data.
        crate.containerItems.Clear();
        crate.OnLoad(saved);
        Assert.Equal(4, crate.ContainerCount());
        Assert.Equal(2, crate.containerItems.Count(c => c.StoredItem.ID == Stapler));
        Assert.False(crate.canAddStartingItem);
        // the form keyed by item ID still loads
        crate.OnLoad(JObject.Parse("{\"13\":{\"item_amount\":1,\"item_custom\":null}}"));
        // Single holds only if loading replaces the four entries already in the crate instead of
        // adding to them.
        Assert.Equal("Office Key", crate.containerItems.Single().StoredItem.Title);
    }

    [Fact]
    public void TwoLockersShowOneFixedStorageAndAFullCrateRefusesNewStacks()
    {
        using var play = new OfficePlaythrough();
        play.Tap(Key.Enter);
        var inv = Inventory.Instance;
        var first = SceneObject.FindObjectOfType<InventoryFixedContainer>()!;
        var second = new SceneObject("Second Locker").AddComponent<InventoryFixedContainer>(c => c.ContainerName = "Basement Locker");
        inv.AddItem(Stapler, 1);
        first.UseObject();
        play.Host.Step();
        Select(inv, Stapler);
        inv.StoreSelectedItem();
        Assert.Single(inv.FixedContainerData);
        // The first locker's view is closed and two frames run before the second locker is opened.
        Gloam_GameManager.Instance.ShowInventory(false);
        play.Host.Step(2);

        second.UseObject();
        play.Host.Step();
        Assert.Equal("BASEMENT LOCKER", inv.content.ContainerNameText!.PlainText);
        Assert.Single(inv.ContainterItemsCache);
        Assert.Equal(Stapler, inv.ContainterItemsCache[0].item.ID);
        // Stored through the first locker and taken out through the second. This also puts the
        // stapler back in the inventory, where the crate check below needs it.
        inv.TakeBackToInventory(inv.ContainterItemsCache[0]);
        Assert.Empty(inv.FixedContainerData);
        Gloam_GameManager.Instance.ShowInventory(false);
        play.Host.Step(2);

        var crate = SceneObject.FindObjectOfType<InventoryContainer>()!;
        // With a space of 0 the crate counts as full whatever it holds, and the stapler would need
        // an entry of its own.
        crate.containerSpace = 0;
        crate.UseObject();
        play.Host.Step();
        Select(inv, Stapler);
        inv.StoreSelectedItem();
        Assert.DoesNotContain(crate.containerItems, c => c.StoredItem.ID == Stapler);
    }
}
