using System.Numerics;
using Engine;
using Engine.Rendering;
using Gloam.Player;
using Gloam.Systems;

/// <summary>
/// The player at the roulette table: the full player rig seated in the chair (its walking switched
/// off), the held items and their switcher, and an inventory that carries the roulette gun bound to
/// a shortcut, so that the inventory puts it in the hands when the player's first turn is set up.
/// </summary>
internal static class RoulettePlayer
{
    internal sealed class Parts
    {
        public PlayerController Controller = null!;
        public ItemSwitcher Switcher = null!;
        public Inventory Inventory = null!;
        public WeaponController Gun = null!;
        public HealthManager Health = null!;
    }

    public static Parts Spawn(Vector3 eye, Vector3 dealerHead)
    {
        var p = new Parts();
        var c = p.Controller = PlayerRig.Spawn(new Vector3(eye.X, 0f, eye.Z), 0f);
        var root = c.SceneObject;
        // seated: nothing moves the body; the look turns the head
        c.isControllable = false;
        c.Enabled = false;
        var holder = root.Transform.FindDeep(PlayerRig.CameraHolder)!;
        holder.LocalPosition = new Vector3(0f, eye.Y - PlayerRig.CentreHeight, 0f);
        // the turn's set-up faces the dealer, a little down so the felt and the rounds are in view
        var gaze = new SceneObject("Dealer Gaze");
        gaze.Transform.Position = dealerHead + new Vector3(0f, -0.42f, 0f);
        var look = holder.SceneObject.GetComponent<MouseLook>()!;
        look.dealer = gaze.Transform;
        holder.Rotation = Rot.LookRotation(gaze.Transform.Position - eye);

        var refs = root.GetComponent<ScriptManager>()!;
        var cam = refs.MainCamera!;
        cam.FieldOfView = 62f;
        cam.NearClipPlane = 0.03f;
        cam.BackgroundColor = RenderSettings.FogColor;
        var profile = refs.MainPostProcess!.Profile;
        profile.AddSettings<Vignette>().Intensity = 0.55f;
        profile.AddSettings<Grain>().Intensity = 0.16f;
        var cg = profile.AddSettings<ColorGrading>();
        cg.Saturation = -25f;
        cg.Contrast = 15f;
        profile.AddSettings<Bloom>().Intensity = 0.5f;
        cam.SceneObject.AddComponent<SeatedView>(v => v.pitch = 0f);

        // what a live round takes (the table's own card shows the death: there is no level's game manager here)
        p.Health = root.AddComponent<HealthManager>(h => h.maxPainAmount = 1f);

        p.Switcher = HeldItemRig.Install(c);
        p.Gun = p.Switcher.ItemList[WeaponRig.Shotgun].GetComponent<WeaponController>()!;
        p.Gun.turnId = 0;

        var db = GameInventory.Database(null, 0, out _);
        p.Inventory = new SceneObject("Inventory").AddComponent<Inventory>(inv =>
        {
            inv.inventoryDatabase = db;
            inv.settings = new InventorySettings { SlotAmount = 4, SlotsInRow = 4, MaxSlots = 4, DropStrength = 4 };
            inv.cpSettings.ShortcutActions = (string[])GameInventory.ShortcutActions.Clone();
            inv.startingItems.startingItems = new[] { new StartingItem { itemID = Inventory.ShotgunID, amount = 1, autoShortcut = true } };
        });
        return p;
    }
}
