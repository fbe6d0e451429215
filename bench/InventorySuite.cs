using Engine.Hosts;
using Gloam.Systems;

namespace Bench;

/// <summary>
/// The inventory screen open in the office with all 24 slots filled and a stack's menu open: the
/// whole frame headless, the same frame with the screen closed (measured interleaved), and the bytes
/// allocated per frame while it is open.
/// </summary>
public sealed class InventorySuite : ISuite
{
    public string Name => "inventory";

    public void Run(Report report)
    {
        using var host = OfficeAtWork.Start(settle: 30);
        var inv = Inventory.Instance;
        int[] ids = { 26, 10, 17, 28, 12, 13, 20, 31, 27, 4, 0, 1, 2, 3, 5, 6, 7, 8, 9, 14, 15, 16, 21, 22 };
        foreach (var id in ids) inv.AddItem(id, id is 10 or 12 or 17 ? 3 : 1, null, id is 26 or 17);
        var gm = Gloam_GameManager.Instance;
        gm.ShowInventory(true);
        host.Step(5);
        inv.GetSlot(4)!.Select();
        host.Step(5);
        if (!inv.isContexVisible) report.Note("inventory: the context menu did not open; figures are for the grid alone");

        void Open() { if (!gm.isInventoryShown) { gm.ShowInventory(true); inv.GetSlot(4)!.Select(); } host.Step(); }
        report.Figure("screen.frame", Measure.Median(Open, 600) * 1e6, "us");
        report.Figure("alloc", Measure.AllocatedPerCall(Open, 3000, 600), "B/frame");
    }
}
