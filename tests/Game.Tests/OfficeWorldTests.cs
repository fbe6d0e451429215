using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Navigation;
using Gloam.Systems;

namespace Game.Tests;

public class OfficeWorldTests
{
    [Fact]
    public void TheWorkOrdersCodeTypedOnTheKeypadOpensTheManagersDoor()
    {
        using var play = new OfficePlaythrough();
        play.Tap(Key.Enter);
        var door = SceneObject.FindObjectsOfType<DynamicObject>().First(d => d.Name == "Manager Door");
        var pad = SceneObject.FindObjectOfType<Keypad>()!;
        // the code is on the work order in the storage room; the memo at the front desk sends the player there
        Assert.Contains("Code: " + OfficeDoors.KeypadCode, OfficeFittings.WorkOrderText);
        Assert.DoesNotContain(OfficeDoors.KeypadCode.ToString(), OfficeFittings.MemoText);
        Assert.Contains("storage room", OfficeFittings.MemoText);
        Assert.True(Vector3.Distance(pad.Transform.Position, door.Transform.Position with { Y = pad.Transform.Position.Y }) < 1.5f, "the keypad is beside the manager's door");

        // from the corridor, tried first, the door says it is locked
        play.StandAt(new Vector3(11.7f, 0f, 3.6f));
        play.AimAt(door.Transform.TransformPoint(new Vector3(0f, 1.2f, 0.98f)));
        play.Host.Step();
        play.Tap(Key.E, 10);
        Assert.True(door.isLocked);
        Assert.Equal(OfficeDoors.KeypadLockedText, Gloam_GameManager.Instance.userInterface.HintText!.Value);

        var keys = pad.GetComponentsInChildren<KeypadButton>().ToDictionary(k => k.number);
        void Press(int n)
        {
            play.AimAt(keys[n].Transform.Position);
            play.Host.Step();
            Assert.Same(keys[n].SceneObject, play.Interact.RaycastObject);
            play.Tap(Key.E);
        }
        foreach (var n in new[] { 1, 9, 9, 7, Keypad.Confirm }) Press(n);
        Assert.Equal("DENIED", pad.AccessCodeText!.Text);
        Assert.True(door.isLocked);
        play.Host.StepSeconds(1.1f);
        foreach (var n in new[] { 1, 9, 8, 7, Keypad.Confirm }) Press(n);
        Assert.Equal("GRANTED", pad.AccessCodeText.Text);
        Assert.False(door.isLocked);

        // opened by use, it swings into the office and the way in is straight through it
        play.AimAt(door.Transform.TransformPoint(new Vector3(0f, 1.2f, 0.98f)));
        play.Host.Step();
        play.Tap(Key.E, 80);
        Assert.True(door.isOpened);
        Assert.Equal(90f, door.OpenAngle, 0);
        var path = new NavMeshPath();
        NavMesh.CalculatePath(play.Feet, new Vector3(16f, 0f, 3f), NavMesh.AllAreas, path);
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        Assert.True(path.Length < 7f, $"the way in is {path.Length} long");
    }

    [Fact]
    public void TheStorageRoomIsBoardedAndLockedTheBoardBreaksAndTheKeyOpensIt()
    {
        using var play = new OfficePlaythrough();
        play.Tap(Key.Enter);
        var door = SceneObject.FindObjectsOfType<DynamicObject>().First(d => d.Name == "Storage Room Door");
        var board = SceneObject.FindObjectOfType<BreakableObject>()!;
        Assert.True(Vector3.Distance(board.Transform.Position, OfficeDoors.BoardAt) < 0.01f);
        Assert.InRange(board.Transform.Position.Z, 12f, 14f);
        // walking east from the corridor into the doorway: true when the feet got into the room
        bool WalksIn(Gloam.Player.CharacterState state = Gloam.Player.CharacterState.Stand)
        {
            play.StandAt(new Vector3(11.6f, 0f, 13f));
            play.Player.SetPlayerState(state);
            play.Host.Step(10);
            play.AimAt(new Vector3(16f, play.Eye.Position.Y, 13f));
            play.Host.Input.Keyboard.Press(Key.W);
            bool inside = play.Host.RunUntil(() => play.Feet.X > 13.6f, 150);
            play.Host.Input.Keyboard.Release(Key.W);
            play.Player.SetPlayerState(Gloam.Player.CharacterState.Stand);
            play.Host.Step(5);
            return inside;
        }

        // with the key the lock gives, but the board still bars the doorway
        Inventory.Instance.AddItem(OfficeDoors.StorageKeyID, 1);
        door.UseObject();
        play.Host.StepSeconds(0.5f);
        if (!door.isOpened) door.UseObject();
        play.Host.StepSeconds(1.5f);
        Assert.False(door.isLocked);
        Assert.True(door.isOpened);
        Assert.False(WalksIn(), "the player walked in through the nailed boards");
        Assert.False(WalksIn(Gloam.Player.CharacterState.Prone), "the player crawled in under the nailed boards");

        // the player grabs the stapler, aims at the boards and throws it: they split, and the room is open
        var stapler = SceneObject.FindObjectsOfType<DraggableObject>().First(d => d.itemName == "Red Stapler");
        var body = stapler.GetComponent<Engine.Physics.Rigidbody>()!;
        // from a few steps down the corridor, where the carried stapler hangs in front of the boards
        play.StandAt(new Vector3(10.5f, 0f, 10.4f));
        body.Position = stapler.Transform.Position = new Vector3(11.1f, 0.15f, 11.1f);
        body.Velocity = Vector3.Zero;
        play.Host.StepSeconds(1f);
        play.AimAt(stapler.Transform.Position);
        play.Host.Step();
        Assert.True(ReferenceEquals(stapler.SceneObject, play.Interact.RaycastObject), $"aimed at {play.Interact.RaycastObject?.Name} for the stapler at {stapler.Transform.Position}");
        play.Tap(Key.Q);
        Assert.True(play.Drag.isObjectHeld, "the stapler was not grabbed");
        play.AimAt(OfficeDoors.BoardAt + new Vector3(0f, 0.3f, 0f));
        play.Host.StepSeconds(0.3f);
        Assert.True(stapler.Transform.Position.X < 12.5f, $"the stapler is carried into the boards: {stapler.Transform.Position}");
        play.Host.Input.Mouse.Press(MouseButton.Right);
        play.Host.Step();
        play.Host.Input.Mouse.Release(MouseButton.Right);
        Assert.True(play.Host.RunUntil(() => board == null || !board.SceneObject.ActiveInHierarchy, 100), "the board held");
        play.Host.Step(5);
        Assert.True(WalksIn(), "the storage room is still shut off");
    }

    [Fact]
    public void TheManagersCardOpensTheBreakRoomAndNoCardIsRefusedForAWhile()
    {
        using var play = new OfficePlaythrough();
        play.Tap(Key.Enter);
        var reader = SceneObject.FindObjectOfType<KeycardLock>()!;
        var door = SceneObject.FindObjectsOfType<DynamicObject>().First(d => d.Name == "Break Room Door");
        Assert.True(door.isLocked);
        reader.UseObject();
        Assert.Equal("NO CARD", reader.resultText!.Text);
        Assert.True(door.isLocked);
        play.Host.StepSeconds(2.2f);
        Assert.Equal("CARD", reader.resultText.Text);

        Gloam.Systems.Inventory.Instance.AddItem(OfficeDoors.ManagerCardID, 1);
        reader.UseObject();
        Assert.Equal("OPEN", reader.resultText.Text);
        Assert.False(door.isLocked);
        Assert.True(Gloam.Systems.Inventory.Instance.CheckItemInventory(OfficeDoors.ManagerCardID), "the card is kept");
        door.UseObject();
        play.Host.StepSeconds(1f);
        Assert.True(door.isOpened);
        Assert.True(door.Transform.Position.Z < 21.02f - 1.5f, "the glass door slid aside");
    }

    [Fact]
    public void TheLockChainIsSolvedInOrderFromItsOwnClues()
    {
        using var play = new OfficePlaythrough();
        play.Tap(Key.Enter);
        var inv = Inventory.Instance;
        DynamicObject Door(string name) => SceneObject.FindObjectsOfType<DynamicObject>().Single(d => d.Name == name);
        InteractiveItem Pickup(int id) => SceneObject.FindObjectsOfType<InteractiveItem>().Single(i => i.inventoryID == id);
        void Take(int id)
        {
            play.Interact.Interact(Pickup(id).SceneObject);
            play.Host.Step(2);
            Assert.True(inv.CheckItemInventory(id), $"item {id} was not taken");
        }
        void Open(DynamicObject door)
        {
            door.UseObject();
            play.Host.StepSeconds(0.3f);
            if (!door.isOpened) door.UseObject();
            play.Host.StepSeconds(1.5f);
            Assert.True(door.isOpened, door.Name + " stayed shut");
        }
        int Number(string text, string pattern) => int.Parse(string.Concat(System.Text.RegularExpressions.Regex.Match(text, pattern).Groups.Values.Skip(1).Select(g => g.Value)));

        // the memo at the front desk sends the player to the reception cabinet and the storage room
        Assert.Contains("storage key is in the front cabinet", OfficeFittings.MemoText);
        Take(OfficeDoors.StorageKeyID);

        // the storage room: the boards split, then the key turns
        var storage = Door("Storage Room Door");
        SceneObject.FindObjectOfType<BreakableObject>()!.ApplyDamage(100);
        Open(storage);

        // the work order in there gives the manager's code and says where the locker's combination is
        Assert.True(Vector3.Distance(OfficeFittings.WorkOrderAt, new Vector3(15.5f, 0f, 13f)) < 4f, "the work order is not in the storage room");
        Assert.Contains("gold watch", OfficeFittings.WorkOrderText);
        var pad = SceneObject.FindObjectOfType<Keypad>()!;
        foreach (char c in Number(OfficeFittings.WorkOrderText, @"Code: (\d+)").ToString()) pad.InsertCode(c - '0');
        pad.InsertCode(Keypad.Confirm);
        play.Host.Step(2);
        var manager = Door("Manager Door");
        Assert.False(manager.isLocked);
        Open(manager);

        // on the manager's desk: the watch stopped at the locker's combination, and his key card
        Take(31);
        Take(OfficeDoors.ManagerCardID);
        int combination = Number(inv.GetItem(31)!.Description, @"(\d+):(\d+)");
        var padlock = SceneObject.FindObjectOfType<NumberPadlock>()!;
        var digits = combination.ToString("000");
        for (int i = 0; i < digits.Length; i++)
            while (padlock.Digit(i) != digits[i] - '0') padlock.InteractDigit(i);
        Assert.True(play.Host.RunUntil(() => padlock.isUnlocked, 200), "the watch's time did not open the padlock");
        play.Host.StepSeconds(1f);

        // the security card in the locker opens the safe; the pistol is inside
        Take(OfficeLocker.SecurityCardID);
        SceneObject.FindObjectOfType<InteractWithItem>()!.UseObject();
        play.Host.StepSeconds(1f);
        Assert.True(SceneObject.FindObjectOfType<SafeDoor>()!.IsOpen);
        Take(WeaponRig.PistolItem);

        // and the manager's card lets the player into the break room
        SceneObject.FindObjectOfType<KeycardLock>()!.UseObject();
        Assert.False(Door("Break Room Door").isLocked);
    }
}
