using System.Numerics;
using Engine;
using Engine.Input;
using Gloam.Systems;
using Kestrel.Helpers;

namespace Game.Tests;

/// <summary>The manager's safe: opened by the security card, its pistol taken, and saves made before and after.</summary>
public class OfficeSafeTests
{
    private static string Save(OfficePlaythrough play)
    {
        play.Save();
        return SaveGameHandler.Instance!.lastSave!;
    }

    private static void Load(OfficePlaythrough play, string save) => play.LoadSave(save);

    private static SafeDoor Door => SceneObject.FindObjectOfType<SafeDoor>()!;
    private static InteractWithItem Slot => SceneObject.FindObjectOfType<InteractWithItem>()!;
    private static InteractiveItem PistolInSafe => SceneObject.FindObjectsOfType<InteractiveItem>(true).Single(i => i.inventoryID == WeaponRig.PistolItem);
    private static int Pistols => Enumerable.Range(0, Inventory.Instance.Slots.Count).Count(i => Inventory.Instance.ItemDataOfSlot(i)?.itemID == WeaponRig.PistolItem);
    private static string Hint => Gloam_GameManager.Instance.userInterface.HintText!.Value;

    [Fact]
    public void TheCardOpensTheSafeOnceAndNoLoadGivesItsPistolAgainOrOpensItEarly()
    {
        using var scratch = new ScratchDataFolder();
        using var play = new OfficePlaythrough();
        try
        {
            play.Tap(Key.Enter);
            // the pistol lies inside, behind the shut door
            var inside = OfficeSafe.Foot;
            var pistol = PistolInSafe;
            Assert.InRange(pistol.Transform.Position.X, inside.X - OfficeSafe.Width / 2, inside.X + OfficeSafe.Width / 2);
            Assert.InRange(pistol.Transform.Position.Y, 0f, OfficeSafe.Height);
            Assert.InRange(pistol.Transform.Position.Z, inside.Z - OfficeSafe.Depth / 2, inside.Z + OfficeSafe.Depth / 2);
            string shut = Save(play);

            // without the card the slot says what it wants; with it the door swings open, the card kept
            Slot.UseObject();
            Assert.Equal(OfficeSafe.NoCardHint, Hint);
            Assert.False(Door.IsOpen);
            Inventory.Instance.AddItem(OfficeLocker.SecurityCardID, 1);
            Slot.UseObject();
            Slot.UseObject();
            play.Host.StepSeconds(1.5f);
            Assert.Equal(OfficeSafe.OpenedHint, Hint);
            Assert.True(Door.IsOpen);
            Assert.Equal(Door.openYaw, Door.Angle, 1);
            Assert.True(Inventory.Instance.CheckItemInventory(OfficeLocker.SecurityCardID), "the card is kept");
            Assert.Equal(0, Pistols);

            // the player takes the pistol out by hand
            play.StandAt(new Vector3(14.1f, 0f, 6.9f));
            play.AimAt(pistol.Transform.Position);
            play.Host.Step();
            Assert.Same(pistol.SceneObject, play.Interact.RaycastObject);
            play.Tap(Key.E, 5);
            Assert.Equal(1, Pistols);
            string taken = Save(play);
            Assert.False(pistol.SceneObject.ActiveSelf);

            // loaded: one pistol, the safe open at once, nothing said, its pistol still gone
            Load(play, taken);
            Assert.Equal(1, Pistols);
            Assert.True(Door.IsOpen);
            Assert.Equal(Door.openYaw, Door.Angle, 1);
            Assert.False(PistolInSafe.SceneObject.ActiveSelf);
            Assert.NotEqual(OfficeSafe.OpenedHint, Hint);
            Assert.True(Slot.isInteracted);

            // and loaded from before it was opened: shut, nothing given, the pistol back inside
            Load(play, shut);
            Assert.Equal(0, Pistols);
            Assert.False(Door.IsOpen);
            Assert.Equal(0f, Door.Angle);
            Assert.True(PistolInSafe.SceneObject.ActiveSelf);
            Assert.False(Slot.isInteracted);
        }
        finally { Prefs.Game_LoadState = 0; }
    }
}
