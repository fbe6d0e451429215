/*
 * Checks the inventory's data and slot rules without any interface: item data and its JSON form,
 * price draws, the slot grid, stacking and removal, and the lookup of textures by name. Tests that
 * need slots call Rig, which loads a scene with one Inventory over a three-item database and
 * returns the static Instance. The others call the static helpers or ItemData directly and need no
 * host.
 */
using Engine;
using Engine.Hosts;
using Gloam.Systems;
using Gloam.UI;
using Newtonsoft.Json.Linq;

namespace Kit.Tests.Inventory;

public class InventoryModelTests
{
    // a plain item, a stackable one and a weapon
    private static InventoryScriptable Database() => new()
    {
        ItemDatabase =
        {
            new ItemMapper { Title = "Note", ID = 0, itemToggles = { isDroppable = true } },
            new ItemMapper { Title = "Pills", ID = 1, itemType = ItemType.Heal, itemToggles = { isStackable = true, isUsable = true } },
            new ItemMapper { Title = "Gun", ID = 2, itemType = ItemType.Weapon },
        },
    };

    /// <summary>
    /// The database and settings are set in the configure callback, and a step runs before the
    /// instance is handed out. The caller owns the host and must keep it alive while using the
    /// inventory.
    /// </summary>
    private static Gloam.Systems.Inventory Rig(HeadlessHost host, int slots = 4, int perRow = 2)
    {
        SceneManager.Register("InventoryRig", () =>
            new SceneObject("Inventory").AddComponent<Gloam.Systems.Inventory>(i =>
            {
                i.inventoryDatabase = Database();
                i.settings = new InventorySettings { SlotAmount = slots, SlotsInRow = perRow };
            }));
        host.LoadScene("InventoryRig");
        host.Step();
        return Gloam.Systems.Inventory.Instance;
    }

    [Fact]
    public void CustomDataKeepsSavedFlagsAndReadsBackTheNumbersItHad()
    {
        // a loaded save already carries the flags: building the data keeps them instead of failing
        var loaded = new ItemData(new Dictionary<string, object?> { ["CanUse"] = false, ["Value"] = 3 });
        // The loaded false wins over the default of true, while CanCombine, which the save lacks,
        // is filled in with true.
        Assert.Equal(false, loaded["CanUse"]);
        Assert.Equal(true, loaded["CanCombine"]);

        var d = new ItemData(("Value", 7), ("Ratio", 2.5), ("Name", "tape"), ("Big", 5_000_000_000L));
        var back = ItemData.FromJson(JToken.Parse(d.ToJson().ToString()));
        // Json.NET reads whole numbers as long, so 7 has to be narrowed back to int. 5,000,000,000
        // is beyond int's 2,147,483,647 and stays a long.
        Assert.IsType<int>(back["Value"]);
        Assert.Equal(7, back.Get<int>("Value"));
        Assert.Equal(2.5, back["Ratio"]);
        Assert.Equal("tape", back["Name"]);
        Assert.Equal(5_000_000_000L, back["Big"]);
        Assert.Equal(true, back["CanUse"]);
        // typed reads convert what they can and refuse what they cannot
        Assert.Equal(7, new ItemData(("Value", "7")).Get<int>("Value"));
        // Reading 2.5 as an int would lose the fraction, so the read reports failure instead of
        // rounding.
        Assert.False(new ItemData(("Value", 2.5)).TryToGet<int>("Value", out _));
    }

    [Fact]
    public void PricesDrawnFromAReversedRangeComeFromTheSwappedRange()
    {
        // Draws vary, so many are made. The upper end is left out, which gives 10 to 19 for either
        // order of the bounds, and equal bounds give that number itself.
        for (int i = 0; i < 200; i++)
        {
            Assert.InRange(Gloam.Systems.Inventory.DrawPrice(20, 10), 10, 19);
            Assert.InRange(Gloam.Systems.Inventory.DrawPrice(10, 20), 10, 19);
        }
        Assert.Equal(5, Gloam.Systems.Inventory.DrawPrice(5, 5));
    }

    [Fact]
    public void AGridWithNoColumnsTakesOneAndLaysSlotsOutInRows()
    {
        using var host = new HeadlessHost();
        var inv = Rig(host, slots: 3, perRow: 0);
        // The zero is corrected in the settings themselves. With one column a slot's row equals
        // its index, so after two more slots index 4 lies in row 4.
        Assert.Equal(1, inv.settings.SlotsInRow);
        Assert.Equal(new[] { 0, 1, 2 }, inv.SlotsGrid.Select(g => g.row));
        inv.ExpandSlots(2);
        Assert.Equal(5, inv.Slots.Count);
        Assert.Equal(4, inv.SlotsGrid[4].row);
    }

    [Fact]
    public void StacksMadeFromOneCallOwnTheirData()
    {
        using var host = new HeadlessHost();
        var inv = Rig(host);
        var data = new ItemData(("Tag", "a"));
        // Item 0 is not stackable, so an amount of 2 fills slots 0 and 1 from the one data object.
        // Sharing it would let the change to the second show up in the first.
        inv.AddItem(0, 2, data);
        var first = inv.ItemDataOfSlot(0)!.data;
        var second = inv.ItemDataOfSlot(1)!.data;
        Assert.NotSame(first, second);
        second["Tag"] = "b";
        Assert.Equal("a", first["Tag"]);
    }

    [Fact]
    public void UsingAnEmptySlotOrRemovingFromOneChangesNothing()
    {
        using var host = new HeadlessHost();
        var inv = Rig(host);
        inv.UseItem(3);
        inv.RemoveSlotItem(3);
        inv.RemoveSlotItem(-1);
        // Item 1 stacks, so both go into slot 0 and a removal there takes one at a time: 2, then
        // 1, then none.
        inv.AddItem(1, 2);
        inv.RemoveSlotItem(0);
        Assert.Equal(1, inv.GetItemAmount(1));
        inv.RemoveSlotItem(0);
        host.Step();
        Assert.False(inv.CheckItemInventory(1));
        // An item that is not held has the amount -1, not 0, so callers can't treat the result as
        // a plain count.
        Assert.Equal(-1, inv.GetItemAmount(1));
    }

    [Fact]
    public void ATextureNamedBySavedDataIsTakenOnlyFromTheGamesOwnTextures()
    {
        // A name that was not registered gives false, even when it is a file path. After Register
        // the lookup returns the very same texture object.
        Assert.False(ItemTextures.TryGet("../../etc/passwd", out _));
        Assert.False(ItemTextures.TryGet("/tmp/x.png", out _));
        var tex = new Engine.Rendering.Texture2D(2, 2);
        ItemTextures.Register("paper_note", tex);
        Assert.True(ItemTextures.TryGet("paper_note", out var found));
        Assert.Same(tex, found);
    }
}
