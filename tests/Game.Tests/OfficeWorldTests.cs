using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Navigation;
using Gloam.Systems;

namespace Game.Tests;

public class OfficeWorldTests
{
    [Fact]
    public void TheMemosCodeTypedOnTheKeypadOpensTheReceptionDoor()
    {
        using var play = new OfficePlaythrough();
        play.Tap(Key.Enter);
        var door = SceneObject.FindObjectsOfType<DynamicObject>().First(d => d.Name == "Reception Door");
        var pad = SceneObject.FindObjectOfType<Keypad>()!;
        Assert.Contains("Code: " + OfficeDoors.KeypadCode, OfficeFittings.MemoText);

        // to the keypad beside the door; tried first, the door says it is locked
        var stand = new Vector3(8.6f, 0f, 2.4f);
        play.AimAt(stand with { Y = play.Eye.Position.Y });
        play.WalkTowards(stand, 0.5f);
        play.AimAt(door.Transform.TransformPoint(new Vector3(0f, 1.2f, 0.98f)));
        play.Host.Step();
        play.Tap(Key.E, 10);
        Assert.True(door.isLocked);
        Assert.Equal("Locked. The keypad beside it wants a code.", Gloam_GameManager.Instance.userInterface.HintText!.Value);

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

        // opened by use, the way to the corridor is straight through it
        play.AimAt(door.Transform.TransformPoint(new Vector3(0f, 1.2f, 0.98f)));
        play.Host.Step();
        play.Tap(Key.E, 80);
        Assert.True(door.isOpened);
        Assert.Equal(-90f, door.OpenAngle, 0);
        var path = new NavMeshPath();
        NavMesh.CalculatePath(play.Feet, new Vector3(11.5f, 0f, 4f), NavMesh.AllAreas, path);
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        // round the open leaf and through, not the long way by the open-plan floor
        Assert.True(path.Length < 8f, $"the way through is {path.Length} long");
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
    public void TheSecurityCardOpensTheManagersSafeOnceAndThePettyCashIsTaken()
    {
        using var play = new OfficePlaythrough();
        play.Tap(Key.Enter);
        var slot = SceneObject.FindObjectOfType<InteractWithItem>()!;
        var inv = Gloam.Systems.Inventory.Instance;
        var hint = Gloam_GameManager.Instance.userInterface.HintText!;
        slot.UseObject();
        Assert.Equal(OfficeSafe.NoCardHint, hint.Value);
        Assert.False(inv.CheckItemInventory(OfficeSafe.PettyCashID));

        inv.AddItem(OfficeLocker.SecurityCardID, 1);
        slot.UseObject();
        slot.UseObject();
        play.Host.Step(3);
        Assert.Equal(OfficeSafe.OpenedHint, hint.Value);
        Assert.Equal(1, inv.GetItemAmount(OfficeSafe.PettyCashID));
        Assert.True(inv.CheckItemInventory(OfficeLocker.SecurityCardID), "the card is kept");
    }
}
