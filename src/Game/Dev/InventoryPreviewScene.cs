using Engine;
using Gloam.Systems;

/// <summary>
/// The office with the inventory open: ten items carried (their icons drawn from their models),
/// one stack selected with its context menu open. A developer scene for looking at the screen.
/// </summary>
public sealed class InventoryPreviewScene : SceneDefinition
{
    public const string SceneName = "InventoryPreview";
    public override string Name => SceneName;

    /// <summary>What the preview carries: item, amount, "Value".</summary>
    public static readonly (int id, int amount, string? value)[] Carried =
    {
        (26, 1, "100"), (10, 3, null), (17, 2, null), (28, 1, "5"), (12, 14, null),
        (13, 1, null), (20, 1, null), (31, 1, null), (27, 1, "60"), (4, 1, null),
    };

    public override void Build()
    {
        new OfficeScene().Build();
        new SceneObject("Inventory Preview").AddComponent<InventoryPreview>();
    }
}

/// <summary>Fills the inventory, opens it and selects a stack a few frames in.</summary>
public sealed class InventoryPreview : Behaviour
{
    public int selectSlot = 3;
    private int _frame;

    protected override void Update()
    {
        _frame++;
        if (_frame == 2)
        {
            GameLoop.instance?.StartGame();
            var inv = Inventory.Instance;
            foreach (var (id, amount, value) in InventoryPreviewScene.Carried)
                inv.AddItem(id, amount, value is null ? null : new Gloam.UI.ItemData((Inventory.ITEM_VALUE, value)), id == 26 || id == 17);
        }
        else if (_frame == 4) Gloam_GameManager.Instance.ShowInventory(true);
        else if (_frame == 6)
        {
            Inventory.Instance.GetSlot(selectSlot)?.Select();
            Enabled = false;
        }
    }
}

/// <summary>
/// The office with a light in the hands, for looking at it: "HeldLightPreview" draws the item named by
/// the environment variable OVERTIME_HELD (flashlight, lantern or candle; the flashlight by default).
/// </summary>
public sealed class HeldLightPreviewScene : SceneDefinition
{
    public const string SceneName = "HeldLightPreview";
    public override string Name => SceneName;

    public override void Build()
    {
        new OfficeScene().Build();
        new SceneObject("Held Light Preview").AddComponent<HeldLightPreview>();
    }
}

/// <summary>Starts the shift, turns the player to the open-plan floor and draws a light a few frames in.</summary>
public sealed class HeldLightPreview : Behaviour
{
    private int _frame;

    protected override void Update()
    {
        _frame++;
        if (_frame == 2) GameLoop.instance?.StartGame();
        if (_frame == 3)
        {
            string which = (Environment.GetEnvironmentVariable("OVERTIME_HELD") ?? "flashlight").ToLowerInvariant();
            int id = which switch { "lantern" => HeldItemRig.Lantern, "candle" => HeldItemRig.Candle, _ => HeldItemRig.Flashlight };
            Gloam.Player.ItemSwitcher.Instance.SelectSwitcherItem(id);
            Enabled = false;
        }
    }
}

/// <summary>
/// The office with a weapon in the hands, for looking at it: "WeaponPreview" draws the pistol (or the
/// shovel with OVERTIME_WEAPON=shovel), fires it at the wall a few times (marks stay), and fires once
/// more on frame 88, so a run of 89 frames ends on the muzzle flash; the shovel swings instead.
/// With OVERTIME_WEAPON=aim the pistol is aimed down its sights.
/// </summary>
public sealed class WeaponPreviewScene : SceneDefinition
{
    public const string SceneName = "WeaponPreview";
    public override string Name => SceneName;

    public override void Build()
    {
        new OfficeScene().Build();
        new SceneObject("Weapon Preview").AddComponent<WeaponPreview>();
    }
}

public sealed class WeaponPreview : Behaviour
{
    private int _frame;

    protected override void Update()
    {
        _frame++;
        string which = (Environment.GetEnvironmentVariable("OVERTIME_WEAPON") ?? "pistol").ToLowerInvariant();
        var switcher = Gloam.Player.ItemSwitcher.Instance;
        if (_frame == 2) GameLoop.instance?.StartGame();
        if (_frame == 3)
        {
            var inv = Gloam.Systems.Inventory.Instance;
            if (which == "shovel") inv.AddItem(WeaponRig.ShovelItem, 1);
            else { inv.AddItem(WeaponRig.PistolItem, 1); inv.AddItem(WeaponRig.RoundsItem, 20); }
            switcher.SelectSwitcherItem(which == "shovel" ? WeaponRig.Shovel : WeaponRig.Pistol);
        }
        var gun = switcher.ItemList[WeaponRig.Pistol].GetComponent<Gloam.Player.WeaponController>()!;
        if (which != "shovel")
        {
            if (_frame == 40) gun.bulletSettings.bulletsInMag = 7;
            // held on the sights: the preview cannot hold the zoom button, so the sights become its rest pose
            if (which == "aim" && _frame == 50) gun.hipPosition = gun.distVector = gun.aimingSettings.aimPosition;
            if (_frame is 55 or 65 or 75 or 88) gun.FireOneBullet();
        }
        else if (_frame is 70 or 84)
        {
            var shovel = switcher.ItemList[WeaponRig.Shovel].GetComponent<Gloam.Player.MeleeController>()!;
            Gloam.Systems.Inventory.currentUsedItem = WeaponRig.ShovelItem;
            shovel.TryAttack();
        }
    }
}
