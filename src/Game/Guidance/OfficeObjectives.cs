using Engine;
using Gloam.Systems;

/// <summary>
/// Feeds the office's objectives from the quota loop: the first ones come when the shift starts, each
/// paid sale counts toward the sales objective, the torch is found once it is in the inventory, and the
/// quota met asks for the time clock.
/// </summary>
public sealed class OfficeObjectives : Behaviour
{
    public ObjectiveManager? manager;
    /// <summary>Given when the shift first starts.</summary>
    public int[] startObjectives = Array.Empty<int>();
    /// <summary>Counted once per sale.</summary>
    public int salesObjective = -1;
    /// <summary>Done when the inventory holds <see cref="flashlightItem"/>.</summary>
    public int flashlightObjective = -1;
    public int flashlightItem = -1;
    /// <summary>Done when the cash reaches the quota; then <see cref="clockOutObjective"/> is given.</summary>
    public int quotaObjective = -1;
    /// <summary>Done when the day is ended early at the time clock.</summary>
    public int clockOutObjective = -1;
    public float showTime = 4f;

    private bool _given;
    private bool _panelOpen, _inventoryOpen;
    private readonly System.Text.StringBuilder _list = new();
    private GameLoop? _loop;

    protected override void Start()
    {
        _loop = GameLoop.instance;
        if (_loop != null) _loop!.SalePaid += OnSale;
    }

    protected override void OnDestroy()
    {
        if (_loop != null) _loop!.SalePaid -= OnSale;
    }

    // a sale, not a load that brings the cash back
    private void OnSale(int price)
    {
        if (manager != null && salesObjective >= 0) manager!.CompleteObjective(salesObjective, true);
    }

    protected override void Update()
    {
        if (manager == null) return;
        // a quota panel is read on its own: the list would show through beside it
        // the inventory window covers the list too; the key that opens it is the one the game says
        // checks the objectives, so its empty column lists them instead
        bool inventory = Gloam_GameManager.HasReference && Gloam_GameManager.Instance.isInventoryShown;
        if (inventory && !_inventoryOpen) ListInInventory();
        _inventoryOpen = inventory;
        // so does what is held up at the eye
        bool panel = PanelOpen() || inventory || (Gloam_GameManager.HasReference && Gloam_GameManager.Instance.isExamining);
        // held hidden while one is open: the inventory shows the list again as it closes, also when it
        // closes to examine an item
        if (panel != _panelOpen || panel)
        {
            _panelOpen = panel;
            manager.ShowObjectives(!panel);
        }
        var timer = TimerScript.instance;
        if (!_given && timer != null && timer.timeStart)
        {
            _given = true;
            var ids = manager.ReturnNonExistObjectives(startObjectives);
            if (ids.Length > 1) manager.AddObjectives(ids, showTime, true);
            else if (ids.Length == 1) manager.AddObjective(ids[0], showTime, true);
        }
        if (!_given) return;
        if (Pending(flashlightObjective) && flashlightItem >= 0 && Inventory.HasReference && Inventory.Instance.CheckItemInventory(flashlightItem))
            manager.CompleteObjective(flashlightObjective, true);
        if (Pending(quotaObjective) && _loop != null && GameLoop.cash >= _loop!.curRequireCash)
        {
            manager.CompleteObjective(quotaObjective, true);
            if (clockOutObjective >= 0 && !manager.ContainsObjective(clockOutObjective)) manager.AddObjective(clockOutObjective, showTime, true);
        }
        if (Pending(clockOutObjective) && timer != null && timer.fastForward)
            manager.CompleteObjective(clockOutObjective, true);
    }

    /// <summary>The objectives still to do, written into the inventory's column for an unchosen stack.</summary>
    private void ListInInventory()
    {
        if (manager == null || !Inventory.HasReference || Inventory.Instance.content.IdleInfoText is not { } column) return;
        _list.Clear();
        foreach (var m in manager!.activeObjectives)
            if (!m.isCompleted) _list.Append("\n\u2022 ").Append(ObjectiveManager.RowText(m));
        if (_list.Length == 0)
        {
            column.Value = Gloam.UI.InventoryScreenBuilder.EmptyInfoText;
            column.Alignment = Engine.UI.TextAnchor.MiddleCenter;
            column.Color = Gloam.UI.InventoryScreenBuilder.IdleInfoColor;
            column.LineSpacing = 1f;
            return;
        }
        column.Value = "<color=#e5574c>OBJECTIVES</color>\n" + _list;
        column.Alignment = Engine.UI.TextAnchor.UpperLeft;
        column.Color = Engine.UI.UIBuilder.TextColor;
        column.LineSpacing = 1.25f;
    }

    private bool PanelOpen()
    {
        var l = _loop;
        if (l == null) return false;
        return Shown(l!.welcomePanel) || Shown(l.objectivePanel) || Shown(l.winPanel) || Shown(l.losePanel)
            || Shown(l.transmitterResultPanel) || Shown(l.warpDevicePanel);
    }

    private static bool Shown(SceneObject? o) => o != null && o!.ActiveInHierarchy;

    // given and not yet done
    private bool Pending(int id)
    {
        if (id < 0 || manager == null) return false;
        var list = manager!.activeObjectives;
        for (int i = 0; i < list.Count; i++)
            if (list[i].identifier == id) return !list[i].isCompleted;
        return false;
    }
}
