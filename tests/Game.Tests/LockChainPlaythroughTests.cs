using System.Numerics;
using Engine;
using Engine.Input;
using Gloam.Systems;

namespace Game.Tests;

/// <summary>The office's chain of locks played by keys and mouse, from the reception cabinet to the break room.</summary>
public class LockChainPlaythroughTests
{
    private OfficePlaythrough play = null!;

    /// <summary>Walks there by turning towards it and holding W, a short stretch at a time.</summary>
    private void Go(float x, float z, float within = 0.4f)
    {
        bool There() { var f = play.Feet; return new Vector2(x - f.X, z - f.Z).Length() <= within; }
        for (int leg = 0; leg < 25 && !There(); leg++)
        {
            play.AimAt(new Vector3(x, play.Eye.Position.Y, z));
            play.Host.Input.Keyboard.Press(Key.W);
            play.Host.RunUntil(There, 40);
            play.Host.Input.Keyboard.Release(Key.W);
        }
        Assert.True(There(), $"did not reach ({x}, {z}); stuck at {play.Feet}");
        play.Host.Step(15); // come to a stop before aiming at anything
    }

    /// <summary>Looks at it, checks the prompt is for it, presses Use.</summary>
    private void Use(Vector3 at, string name)
    {
        play.AimAt(at);
        play.Host.Step(2);
        var e = play.Eye;
        string hit = Engine.Physics.Physics.Raycast(e.Position, e.Forward, out var h, 5f) ? $"{h.Collider.SceneObject.Name} at {h.Distance}" : "nothing";
        Assert.True(name == play.Interact.RaycastObject?.Name, $"looking at {play.Interact.RaycastObject?.Name} for {name}; ray {hit}; feet {play.Feet}");
        play.Tap(Key.E, 5);
    }

    private static DynamicObject Door(string name) => SceneObject.FindObjectsOfType<DynamicObject>().Single(d => d.Name == name);
    private static InteractiveItem Pickup(int id) => SceneObject.FindObjectsOfType<InteractiveItem>().Single(i => i.inventoryID == id);
    private static Vector3 Handle(DynamicObject door) => door.Transform.TransformPoint(new Vector3(0f, 1.2f, 0.98f));

    [Fact]
    public void EveryLockFromTheCabinetToTheBreakRoomIsOpenedByHand()
    {
        using var p = new OfficePlaythrough();
        play = p;
        play.Tap(Key.Enter);
        var inv = Inventory.Instance;

        // the reception cabinet: the top drawer pulled out by holding Use and drawing the mouse, the key taken
        Go(6.6f, 1.5f, 0.2f);
        var drawer = Door("Top Drawer");
        play.AimAt(drawer.Transform.TransformPoint(new Vector3(0f, 0.18f, 0.25f)));
        play.Host.Input.Keyboard.Press(Key.E);
        for (int i = 0; i < 40; i++) { play.Host.Input.Mouse.MoveBy(new Vector2(0f, 20f)); play.Host.Step(); }
        play.Host.Input.Keyboard.Release(Key.E);
        play.Host.Step(20);
        Assert.True(drawer.Transform.LocalPosition.Z > 0.3f, "the drawer stayed shut");
        Use(Pickup(OfficeDoors.StorageKeyID).Transform.Position, "Storage Key");
        Assert.True(inv.CheckItemInventory(OfficeDoors.StorageKeyID));

        // out through the reception door into the corridor
        Go(8.5f, 4f);
        Use(Handle(Door("Reception Door")), "Reception Door");
        play.Host.StepSeconds(1.5f);
        Go(7.5f, 4.5f);
        Go(11.5f, 4f);
        Go(11.5f, 10.5f);

        // the storage room: the boards gone (thrown at in another test), the key turns, the door opens
        SceneObject.FindObjectOfType<BreakableObject>()!.ApplyDamage(100);
        play.Host.Step(5);
        Go(11.6f, 13f);
        var storage = Door("Storage Room Door");
        for (int i = 0; i < 3 && !storage.isOpened; i++)
        {
            Use(Handle(storage), "Storage Room Door");
            play.Host.StepSeconds(1.5f);
        }
        Assert.True(storage.isOpened, "the storage door did not open with its key");
        Go(14.2f, 13f);
        Go(14.3f, 15f);
        play.AimAt(OfficeFittings.WorkOrderAt);
        play.Host.Step(2);
        Assert.Equal("Work Order", play.Interact.RaycastObject?.Name);

        // the tool locker on the loading platform: its padlock examined, its wheels clicked with the cursor
        play.StandAt(new Vector3(16.6f, 0f, 11f));
        var padlock = SceneObject.FindObjectOfType<NumberPadlock>()!;
        play.AimAt(padlock.Transform.Position);
        play.Host.Step(2);
        play.Tap(Key.Q, 40);
        var examine = ExamineManager.Instance;
        Assert.True(examine.isObjectHeld, "the padlock was not taken in hand");
        play.Host.Input.Mouse.Press(MouseButton.Right);
        play.Host.Step();
        play.Host.Input.Mouse.Release(MouseButton.Right);
        play.Host.Step();
        var cam = ScriptManager.Instance.MainCamera!;
        var wheels = padlock.GetComponentsInChildren<NumberPadlockDigits>().OrderBy(w => w.digitIndex).ToArray();
        var digits = OfficeLocker.Code.ToString("000");
        for (int w = 0; w < digits.Length; w++)
            for (int n = 0; n < digits[w] - '0'; n++)
            {
                var sp = cam.WorldToScreenPoint(wheels[w].Transform.Position);
                var (_, h) = Engine.Rendering.RenderPipeline.ScreenSize;
                play.Host.Input.Mouse.MoveTo(new Vector2(sp.X, h - sp.Y));
                play.Host.Step();
                play.Host.Input.Mouse.Press(MouseButton.Left);
                play.Host.Step();
                play.Host.Input.Mouse.Release(MouseButton.Left);
                play.Host.Step(2);
            }
        Assert.True(play.Host.RunUntil(() => padlock.isUnlocked && !examine.isObjectHeld, 200), $"the padlock stands at {padlock.CurrentCode}");
        play.Host.StepSeconds(1f);
        Use(Pickup(OfficeLocker.SecurityCardID).Transform.Position, "Security Key Card");
        Assert.True(inv.CheckItemInventory(OfficeLocker.SecurityCardID));

        // back out to the keypad by the manager's door: the work order's code
        play.StandAt(new Vector3(14.2f, 0f, 13f));
        Go(11.5f, 13f);
        Go(11.6f, 3.4f, 0.2f);
        var pad = SceneObject.FindObjectOfType<Keypad>()!;
        var keys = pad.GetComponentsInChildren<KeypadButton>().ToDictionary(k => k.number);
        foreach (char c in OfficeDoors.KeypadCode.ToString()) Use(keys[c - '0'].Transform.Position, keys[c - '0'].Name);
        Use(keys[Keypad.Confirm].Transform.Position, keys[Keypad.Confirm].Name);
        var manager = Door("Manager Door");
        Assert.False(manager.isLocked);
        Use(Handle(manager), "Manager Door");
        play.Host.StepSeconds(1.5f);

        // the manager's desk: the watch and his card lie on it, in reach from the rug
        Go(14.5f, 5f);
        Go(17.5f, 4.3f, 0.3f);
        Use(Pickup(OfficeLocker.WatchID).Transform.Position, "Gold Watch");
        Use(Pickup(OfficeDoors.ManagerCardID).Transform.Position, "Manager's Key Card");
        Assert.True(inv.CheckItemInventory(OfficeLocker.WatchID) && inv.CheckItemInventory(OfficeDoors.ManagerCardID));

        // the safe: the security card in its slot, the pistol taken out
        Go(15f, 4.3f);
        Go(14.1f, 6.3f, 0.3f);
        Use(SceneObject.FindObjectOfType<InteractWithItem>()!.Transform.Position, "Safe Card Slot");
        play.Host.StepSeconds(1.5f);
        Assert.True(SceneObject.FindObjectOfType<SafeDoor>()!.IsOpen);
        Use(Pickup(WeaponRig.PistolItem).Transform.Position, "Pistol");
        Assert.True(inv.CheckItemInventory(WeaponRig.PistolItem));

        // up the corridor: the manager's card at the reader, and into the break room
        Go(14.5f, 5f);
        Go(11.6f, 5f);
        Go(11.6f, 20.4f);
        var reader = SceneObject.FindObjectOfType<KeycardLock>()!;
        Use(reader.Transform.Position, "Card Reader");
        Assert.Equal("OPEN", reader.resultText!.Text);
        var breakRoom = Door("Break Room Door");
        Use(Handle(breakRoom), "Break Room Door");
        play.Host.StepSeconds(1.5f);
        Assert.True(breakRoom.isOpened);
        Go(11.6f, 22f);
        Go(15f, 22f);
        Assert.True(play.Feet.X > OfficeRooms.BreakRoom.x0 + 1f, $"not in the break room: {play.Feet}");
    }
}
