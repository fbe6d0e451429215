/*
 * Tests item stacking, use, combining, dropping, selling and saving against a running office
 * scene. Each test opens the scene through Office, acts on the Inventory.Instance it hands back,
 * and mostly reads the result as per-slot amounts through Amounts. TestHealth, TestHeldLight and
 * TestSwitcher take the player-side roles the inventory calls out to, and keep plain fields that a
 * test can set or inspect. Inventory.Instance goes with the loaded scene, so it is read after the
 * playthrough exists and again after a load. Where an action reaches the world or the screen, the
 * host is stepped some frames before the outcome is checked.
 */
using System.Numerics;
using Engine;
using Engine.Input;
using Gloam.Systems;
using Gloam.UI;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Game.Tests;

// the seams of the parts not built yet, as the real ones will join the scene's services
internal sealed class TestHealth : Behaviour, IPlayerHeal
{
    /// <summary>
    /// Starts full, so the first use of a heal item meets the refusal case until a test lowers
    /// health.
    /// </summary>
    public float health = 100, max = 100;
    public bool IsMaximum => health >= max;
    /// <summary>
    /// Capped at max: at 50 a heal of 20 gives 70, at 90 it would give 100.
    /// </summary>
    public void ApplyHeal(float amount) => health = MathF.Min(max, health + amount);
    /// <summary>
    /// Registered by interface, so lookups for IPlayerHeal find this component; the unregister
    /// below must name the same interface.
    /// </summary>
    protected override void RegisterServices() => SceneServices.Register<IPlayerHeal>(this);
    protected override void UnregisterServices() => SceneServices.Unregister<IPlayerHeal>(this);
}

internal sealed class TestHeldLight : Behaviour, IReloadableItem
{
    /// <summary>
    /// The charge of 20 matches the Value the flashlight item is added with; reloads counts calls,
    /// so a refused battery shows as an unchanged count.
    /// </summary>
    public int charge = 20, reloads;
    public bool CanReload => charge < 100;
    public void Reload() { charge = 100; reloads++; }
    /// <summary>
    /// Reports the live charge, which is 100 straight after Reload; the test expects the item's
    /// stored Value to read the same.
    /// </summary>
    public int? ItemValue => charge;
}

internal sealed class TestSwitcher : Behaviour, IItemSwitcher
{
    public readonly List<SceneObject> items = new();
    /// <summary>
    /// An index of -1 means no item; disabled counts the calls to DisableItems.
    /// </summary>
    public int current = -1, selected = -1, disabled;
    public void DisableItems() { disabled++; current = -1; }
    public void SetSwitcherEnabled(bool enabled) { }
    public int CurrentItem => current;
    public int WeaponItem { get; set; } = -1;
    /// <summary>
    /// An index out of range, including the -1 used for no item, gives null instead of throwing.
    /// </summary>
    public SceneObject? ItemObject(int index) => index >= 0 && index < items.Count ? items[index] : null;
    /// <summary>
    /// Sets both fields, but only current is cleared by DeselectItems and DisableItems, so selected
    /// still tells the last request.
    /// </summary>
    public void SelectSwitcherItem(int index) { selected = index; current = index; }
    public void DeselectItems() => current = -1;
    protected override void RegisterServices() => SceneServices.Register<IItemSwitcher>(this);
    protected override void UnregisterServices() => SceneServices.Unregister<IItemSwitcher>(this);
}

public class InventoryTests
{
    /// <summary>
    /// Item IDs as passed to AddItem; they have to agree with the IDs in the inventory's own item
    /// list.
    /// </summary>
    private const int Stapler = 0, Batteries = 10, Rounds = 12, Painkillers = 17, TornTop = 23, TornBottom = 24, Mended = 25,
        Flashlight = 26, Pistol = 28, Watch = 31;

    private static Inventory Inv => Inventory.Instance;

    /// <summary>
    /// Starts the playthrough before reading Inventory.Instance, since the instance comes with the
    /// scene. The caller owns the playthrough and disposes it with using.
    /// </summary>
    private static OfficePlaythrough Office(out Inventory inv)
    {
        var play = OfficePlaythrough.AtWork();
        inv = Inventory.Instance;
        return play;
    }

    /// <summary>
    /// Gives one entry per slot holding the item, in slot order, so the length counts slots and the
    /// values show how units are spread. Empty slots give null and are skipped; an item not held
    /// gives an empty array.
    /// </summary>
    private static int[] Amounts(Inventory inv, int itemID)
    {
        var list = new List<int>();
        for (int i = 0; i < inv.Slots.Count; i++)
            if (inv.ItemDataOfSlot(i) is { } w && w.itemID == itemID) list.Add(w.itemAmount);
        return list.ToArray();
    }

    [Fact]
    public void StacksFillToTheirLimitAndWhatDoesNotFitIsKept()
    {
        using var play = Office(out var inv);
        // batteries stack to six; four and four make six, two are not taken
        inv.AddItem(Batteries, 4, null, false, out int left);
        Assert.Equal(0, left);
        inv.AddItem(Batteries, 4, null, false, out left);
        Assert.Equal(2, left);
        Assert.Equal(new[] { 6 }, Amounts(inv, Batteries));

        // a weapon or rounds keep their whole amount in one slot, never spread over slots
        inv.AddItem(Pistol, 3);
        Assert.Equal(new[] { 3 }, Amounts(inv, Pistol));
        inv.AddItem(Rounds, 10);
        inv.AddItem(Rounds, 5);
        Assert.Equal(new[] { 15 }, Amounts(inv, Rounds));

        // a plain item fills one slot per unit; with the slots full the rest is reported, not lost
        int free = 0;
        // Counted after the batteries, pistol and rounds have taken their slots, so adding free +
        // 2 watches must leave exactly 2 over.
        for (int i = 0; i < inv.settings.SlotAmount; i++) if (!inv.IsAnyItemInSlot(i)) free++;
        inv.AddItem(Watch, free + 2, null, false, out left);
        Assert.Equal(2, left);
        Assert.Equal(free, Amounts(inv, Watch).Length);
        Assert.False(inv.CheckInventorySpace());
        play.Host.Step(2);
        Assert.Contains(Gloam_GameManager.Instance.ShownNotifications, n => n.id == "InventorySpace");
    }

    [Fact]
    public void APickUpThatDoesNotFitStaysInTheWorld()
    {
        using var play = Office(out var inv);
        // Five held plus the two in the pickup pass the limit of six by one: the slot fills to 6
        // and the pickup keeps 1.
        inv.AddItem(Batteries, 5);
        var pickup = SceneObject.FindObjectsOfType<InteractiveItem>().First(i => i.inventoryID == Batteries);
        Assert.Equal(2, pickup.itemAmount);
        play.Interact.Interact(pickup.SceneObject);
        play.Host.Step(2);
        Assert.Equal(new[] { 6 }, Amounts(inv, Batteries));
        Assert.True(pickup != null && pickup.SceneObject.ActiveSelf, "the battery that did not fit went away");
        Assert.Equal(1, pickup.itemAmount);
    }

    [Fact]
    public void AHealItemHealsAndIsUsedUpOnlyWhenHealthIsNotFull()
    {
        using var play = Office(out var inv);
        var health = play.Player.SceneObject.AddComponent<TestHealth>();
        inv.healthManager = health;
        inv.AddItem(Painkillers, 2);
        int slot = inv.GetItemSlotID(Painkillers, false);
        // Health is 100 of 100 here, so both painkillers must remain.
        inv.UseItem(slot);
        Assert.Equal(new[] { 2 }, Amounts(inv, Painkillers));
        health.health = 50;
        // From 50 the item adds 20, and only now does the stack go from 2 to 1.
        inv.UseItem(slot);
        Assert.Equal(70, health.health);
        Assert.Equal(new[] { 1 }, Amounts(inv, Painkillers));
    }

    [Fact]
    public void BatteriesRefillTheFlashlightAndRoundsLoadThePistol()
    {
        using var play = Office(out var inv);
        var switcher = play.Player.SceneObject.AddComponent<TestSwitcher>();
        var light = new SceneObject("Flashlight Item").AddComponent<TestHeldLight>();
        // The light becomes index 0 of the switcher, which is how the inventory can reach its
        // IReloadableItem.
        switcher.items.Add(light.SceneObject);
        inv.itemSwitcher = switcher;

        inv.AddItem(Flashlight, 1, new ItemData(("Value", "20")));
        inv.AddItem(Batteries, 2);
        Combine(inv, Batteries, Flashlight);
        Assert.Equal(1, light.reloads);
        Assert.Equal(100, inv.ItemDataOfItem(Flashlight, -1)!.data.Get<int>("Value"));
        Assert.Equal(new[] { 1 }, Amounts(inv, Batteries));
        // a full torch takes no battery
        Combine(inv, Batteries, Flashlight);
        Assert.Equal(1, light.reloads);
        Assert.Equal(new[] { 1 }, Amounts(inv, Batteries));

        inv.AddItem(Pistol, 1, new ItemData(("Value", 5)));
        inv.AddItem(Rounds, 6);
        Combine(inv, Rounds, Pistol);
        // This reference is kept over the second Combine and read again, so the check also relies
        // on the item data being changed in place.
        var pistol = inv.ItemDataOfItem(Pistol, -1)!;
        Assert.Equal(6, pistol.data.Get<int>("Value"));
        Assert.Equal(new[] { 5 }, Amounts(inv, Rounds));
        Combine(inv, Rounds, Pistol);
        Assert.Equal(7, pistol.data.Get<int>("Value"));
        // full: the pistol is no longer a partner
        Assert.False(pistol.data.Get<bool>(Inventory.ITEM_COMBINE));
        // Four of the six rounds are still held, so it is the full pistol and not a lack of rounds
        // that leaves no partner.
        Assert.False(inv.HasCombinePartner(inv.GetItem(Rounds)!));
    }

    [Fact]
    public void TwoHalvesOfTheTornNoteMakeTheMendedNote()
    {
        using var play = Office(out var inv);
        inv.AddItem(TornTop, 1);
        inv.AddItem(TornBottom, 1);
        // Read before combining, because the half is gone afterwards; the mended note must appear
        // in the slot of the second item.
        int bottomSlot = inv.GetItemSlotID(TornBottom, false);
        Combine(inv, TornTop, TornBottom);
        play.Host.Step(3);
        Assert.False(inv.CheckItemInventory(TornTop));
        Assert.False(inv.CheckItemInventory(TornBottom));
        Assert.Equal(bottomSlot, inv.GetItemSlotID(Mended, false));
    }

    /// <summary>
    /// Selects the first item, enters combine mode, then picks the second as partner. Both must be
    /// in the inventory, and the order matters: the result lands in the second one's slot.
    /// </summary>
    private static void Combine(Inventory inv, int first, int second)
    {
        int a = inv.GetItemSlotID(first, false), b = inv.GetItemSlotID(second, false);
        inv.GetSlot(a)!.Select();
        inv.CombineItem();
        // The second half of the condition admits a partner that cannot combine, such as a full
        // flashlight; CombineWith is still called then, to show that it changes nothing.
        Assert.True(inv.GetSlot(b)!.isCombineCandidate || !inv.IsCombineSlot(b));
        inv.CombineWith(inv.GetSlotItem(b)!, b);
    }

    [Fact]
    public void DroppingPutsTheItemInTheWorldWithItsDataAndTakingItBackRestoresIt()
    {
        using var play = Office(out var inv);
        var torch = SceneObject.FindObjectsOfType<InteractiveItem>().First(i => i.inventoryID == Flashlight);
        play.Interact.Interact(torch.SceneObject);
        play.Host.Step(2);
        Assert.Equal("100", inv.ItemDataOfItem(Flashlight, -1)!.data.Get<string>("Value"));
        // Differs from the 100 the pickup came with, so a dropped item with fresh default data
        // would be noticed.
        inv.ItemDataOfItem(Flashlight, -1)!.data["Value"] = 42;

        inv.GetSlot(inv.GetItemSlotID(Flashlight, false))!.Select();
        inv.DropItemGround();
        play.Host.Step(30);
        Assert.False(inv.CheckItemInventory(Flashlight));
        // Single also proves that there is one flashlight in the world, neither lost nor doubled.
        var dropped = SceneObject.FindObjectsOfType<InteractiveItem>().Single(i => i.inventoryID == Flashlight);
        Assert.True(dropped.SceneObject.ActiveInHierarchy);
        // The int 42 is text on the dropped item, yet must read back as an int once it is taken
        // again.
        Assert.Equal("42", dropped.itemData!["Value"]);
        Assert.True(Vector3.Distance(dropped.Transform.Position, play.Eye.Position) < 3f, "dropped far from the player");

        play.Interact.Interact(dropped.SceneObject);
        play.Host.Step(2);
        Assert.Equal(42, inv.ItemDataOfItem(Flashlight, -1)!.data.Get<int>("Value"));
    }

    [Fact]
    public void SellingAStackReportsAPriceInItsRangePaysThroughTheSalePanelAndRemovesIt()
    {
        using var play = Office(out var inv);
        var item = inv.GetItem(Stapler)!;
        item.Settings.minPrice = 10;
        item.Settings.maxPrice = 20;
        // Far above what 40 sales can bring, at most 40 × 19 = 760, so the required sum is not met
        // midway.
        play.Loop.curRequireCash = 100_000;
        var seen = new HashSet<int>();
        for (int i = 0; i < 40; i++)
        {
            inv.AddItem(Stapler, 1);
            inv.GetSlot(inv.GetItemSlotID(Stapler, false))!.Select();
            // Cash is static and grows with each sale, so the price is taken as a difference. It
            // is read after CloseTransmitter, since the sale is still pending until then.
            int before = GameLoop.cash;
            inv.RemoveSelectedItem();
            Assert.False(inv.CheckItemInventory(Stapler));
            Assert.True(play.Loop.SalePending);
            Assert.Equal("CODE NAME: " + item.Title, play.Loop.transmitterTitle!.PlainText);
            play.Loop.CloseTransmitter();
            int price = GameLoop.cash - before;
            // The upper bound is exclusive: with minPrice 10 and maxPrice 20 the highest price is
            // 19.
            Assert.InRange(price, 10, 19);
            seen.Add(price);
            play.Host.Step();
        }
        Assert.True(seen.Count > 3, "the price never varied");
    }

    [Fact]
    public void SlotsAndCustomDataSurviveASaveRoundTrip()
    {
        using var play = Office(out var inv);
        inv.AddItem(Pistol, 1, new ItemData(("Value", 5)));
        inv.AddItem(Batteries, 3);
        inv.AddItem(Flashlight, 1, new ItemData(("Value", "80"), ("Tag", "desk")), autoShortcut: true);
        // Changed on the held item, not passed to AddItem, so the save must carry the current
        // data.
        inv.ItemDataOfItem(Pistol, -1)!.data[Inventory.ITEM_USE] = false;
        // Goes through real JSON text, so values lose their .NET types as they would in a file.
        var saved = JsonConvert.SerializeObject(inv.OnSave());

        // The load brings a new inventory; the old reference must not be used, and the missing
        // pistol proves that what follows comes from OnLoad.
        play.Load();
        inv = Inventory.Instance;
        Assert.False(inv.CheckItemInventory(Pistol));
        inv.OnLoad(JToken.Parse(saved));
        var pistol = inv.ItemDataOfItem(Pistol, -1)!;
        // Json.NET reads whole numbers as long when no type is given, so OnLoad has to turn them
        // back into int.
        Assert.IsType<int>(pistol.data["Value"]);
        Assert.Equal(5, pistol.data["Value"]);
        Assert.Equal(false, pistol.data[Inventory.ITEM_USE]);
        Assert.Equal(new[] { 3 }, Amounts(inv, Batteries));
        Assert.Equal("desk", inv.ItemDataOfItem(Flashlight, -1)!.data["Tag"]);
        var shortcut = Assert.Single(inv.Shortcuts);
        Assert.Equal(Flashlight, shortcut.item.ID);
        Assert.Equal("Shortcut1", shortcut.shortcut);
    }
}
