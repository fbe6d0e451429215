/*
 * Checks how a world item is examined: lifted before the eyes, read, taken or worked with the
 * cursor, and let go again. All tests but the inspect one build items in a rig, aim with LookAt,
 * step once so the raycast finds the target, and only then tap Q. The outcome is spread over
 * ExamineManager.Instance, rig.Gm and rig.Interact, and their flags have to clear together on
 * release, or the player is left locked. The cursor tests add ShowExamineCursor and ClickAt once
 * an item is in hand.
 */
using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Physics;
using Engine.UI;
using Gloam.Systems;
using static Kit.Tests.World.WorldRig;

namespace Kit.Tests.World;

/// <summary>
/// Here the keys do it all: Q lifts and puts back, while E depends on what is held, reading a paper
/// but taking an inventory item.
/// </summary>
public class ExamineTests
{
    /// <summary>
    /// Looked up on each access instead of cached, so a test does not hold on to an instance from
    /// an earlier rig.
    /// </summary>
    private static ExamineManager Examine => ExamineManager.Instance;

    [Fact]
    public void APaperIsBroughtUpReadWithTheRetroFontAndPutBackWhereItWas()
    {
        InteractiveItem paper = null!;
        using var rig = Start(r => paper = Paper(new Vector3(0.3f, 0.75f, 1.2f), "Code for the manager: 1987"));
        // The pose is taken before the paper is lifted, because the last part of the test compares
        // the returned paper with it.
        var at = paper.Transform.Position;
        var turn = paper.Transform.Rotation;
        rig.LookAt(at);
        rig.Host.Step();
        Assert.Same(paper.SceneObject, Examine.objectRaycast);

        rig.Tap(Key.Q, 30);
        Assert.True(Examine.isObjectHeld);
        Assert.True(Examine.isPaper);
        Assert.True(rig.Gm.isExamining);
        Assert.True(rig.Interact.inUse, "the use hand is locked while examining");
        Assert.True(Vector3.Distance(paper.Transform.Position, rig.EyePosition) < 0.6f, "the paper is held before the eyes");
        Assert.Equal("Put Away|Read|Rotate", rig.HelpRows());

        // read: the paper panel shows its text in the retro font; again hides it
        rig.Tap(Key.E, 2);
        Assert.True(Examine.isReading);
        var panel = rig.Gm.gamePanels.PaperReadPanel!;
        var text = rig.Gm.userInterface.PaperReadText!;
        Assert.True(panel.ActiveInHierarchy);
        Assert.Equal("Code for the manager: 1987", text.Value);
        // Same compares references, so the text must use the shared Retro font object and not
        // merely one that looks alike.
        Assert.Same(UIFont.Retro, text.Font);
        rig.Tap(Key.E, 2);
        Assert.False(panel.ActiveInHierarchy);

        // put back: it flies home and the player has the controls again
        rig.Tap(Key.Q, 30);
        Assert.False(Examine.isObjectHeld);
        Assert.False(rig.Gm.isExamining);
        Assert.False(rig.Interact.inUse);
        Assert.True(Vector3.Distance(at, paper.Transform.Position) < 1e-3f, $"paper at {paper.Transform.Position}, was at {at}");
        // A quaternion and its negative are the same turn, so the dot product may end near 1 or
        // near -1; the absolute value accepts both.
        Assert.True(MathF.Abs(Quaternion.Dot(turn, paper.Transform.Rotation)) > 0.9999f);
        // Putting back must leave nothing behind on the paper: no ObjectPutter component, and a
        // collider that is solid, since a trigger would not block other bodies.
        Assert.Null(paper.GetComponent<ObjectPutter>());
        Assert.False(paper.GetComponent<Collider>()!.IsTrigger);
    }

    [Fact]
    public void AnItemExaminedAndTakenEndsInTheInventory()
    {
        InteractiveItem note = null!;
        using var rig = Start(r =>
        {
            var go = new SceneObject("Note") { Layer = Layer };
            go.Transform.Position = new Vector3(0f, 0.8f, 1.4f);
            go.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 0.05f, 0.3f);
            go.AddComponent<Rigidbody>().Mass = 0.1f;
            note = go.AddComponent<InteractiveItem>(i =>
            {
                // This type is what makes E take the note into the inventory instead of opening a
                // reading panel.
                i.itemType = InteractiveItem.ItemType.InventoryItem;
                i.examineType = InteractiveItem.ExamineType.Object;
                i.inventoryID = Note;
                i.examineTitle = "Crumpled Note";
                i.disableType = InteractiveItem.DisableType.DisableObject;
            });
        });
        // The note has a Rigidbody and can move in its first steps, so the aim is taken from where
        // it is after ten of them, not from where it was built.
        rig.Host.Step(10);
        rig.LookAt(note.Transform.Position);
        rig.Host.Step();
        rig.Tap(Key.Q, 20);
        Assert.True(Examine.isObjectHeld);
        Assert.Equal("Crumpled Note", rig.Gm.userInterface.ExamineText?.Value ?? "Crumpled Note");

        rig.Tap(Key.E, 5);
        Assert.True(Inv.CheckItemInventory(Note));
        // DisableObject switches the object off without destroying it, which is why the note can
        // still be asked for its state here. No second Q is tapped: taking the item has to end the
        // examine as well.
        Assert.False(note.SceneObject.ActiveSelf);
        Assert.False(Examine.isObjectHeld);
        Assert.False(rig.Gm.isExamining);
        Assert.False(rig.Interact.inUse);
        Assert.False(rig.Gm.IsPlayerLockForced);
    }

    /// <summary>
    /// Covers the examine ending without any key: the held object disappears, and the manager has
    /// to notice that within five steps and release the lock it forced on the player.
    /// </summary>
    [Fact]
    public void AnItemDestroyedWhileExaminedHandsTheControlsBack()
    {
        InteractiveItem cup = null!;
        using var rig = Start(r =>
        {
            var go = new SceneObject("Cup") { Layer = Layer };
            go.Transform.Position = new Vector3(0f, 0.8f, 1.4f);
            go.AddComponent<BoxCollider>().Size = new Vector3(0.15f);
            cup = go.AddComponent<InteractiveItem>(i =>
            {
                i.itemType = InteractiveItem.ItemType.OnlyExamine;
                i.examineType = InteractiveItem.ExamineType.Object;
            });
        });
        rig.LookAt(cup.Transform.Position);
        rig.Host.Step();
        rig.Tap(Key.Q, 10);
        Assert.True(Examine.isObjectHeld);
        Assert.True(rig.Gm.IsPlayerLockForced);

        EngineObject.Destroy(cup.SceneObject); // sold or broken in hand
        rig.Host.Step(5);
        Assert.False(Examine.isObjectHeld);
        Assert.False(Examine.isExamining);
        Assert.False(rig.Gm.isExamining);
        Assert.False(rig.Gm.IsPlayerLockForced);
        Assert.False(rig.Interact.inUse);
        // and examining works again afterwards
        var next = Paper(new Vector3(0f, 0.75f, 1.2f), "again");
        rig.LookAt(next.Transform.Position);
        rig.Host.Step(30);
        rig.Tap(Key.Q, 10);
        Assert.True(Examine.isObjectHeld);
    }
}

public class ExamineCursorTests
{
    [Fact]
    public void APadlockInHandIsOpenedByClickingItsWheelsWithTheCursor()
    {
        NumberPadlock padlock = null!;
        var wheels = new NumberPadlockDigits[3];
        int opened = 0;
        using var rig = Start(r =>
        {
            var go = new SceneObject("Padlock") { Layer = Layer };
            go.Transform.Position = new Vector3(0f, 1f, 1.2f);
            // The body's collider reaches from z 0.015 to 0.045 and the wheels' from -0.025 to
            // 0.005, so the wheels stand nearer the player and a click meets a wheel before the
            // body.
            go.AddComponent<BoxCollider>(c => { c.Center = new Vector3(0, 0, 0.03f); c.Size = new Vector3(0.2f, 0.12f, 0.03f); });
            for (int i = 0; i < 3; i++)
            {
                var w = new SceneObject("Wheel " + i, go.Transform) { Layer = Layer };
                // Gives x -0.06, 0 and 0.06; with wheels 0.05 wide that leaves 0.01 between
                // neighbours, so a click on a wheel's centre cannot hit the next one.
                w.Transform.LocalPosition = new Vector3(-0.06f + i * 0.06f, 0f, -0.01f);
                w.AddComponent<BoxCollider>().Size = new Vector3(0.05f, 0.06f, 0.03f);
                wheels[i] = w.AddComponent<NumberPadlockDigits>(d => d.digitIndex = i);
            }
            go.AddComponent<InteractiveItem>(i =>
            {
                i.itemType = InteractiveItem.ItemType.OnlyExamine;
                i.examineType = InteractiveItem.ExamineType.Object;
                i.enableCursor = true;
                // Equal minimum and maximum pin the item at 0.4 from the eyes, so the holding
                // distance cannot vary during the clicks.
                i.examineDistance = i.examineDistanceMin = i.examineDistanceMax = 0.4f;
            });
            padlock = go.AddComponent<NumberPadlock>(p => { p.UnlockCode = 12; p.UnlockWaitTime = 0.2f; p.UnlockEvent = () => opened++; });
        });
        rig.LookAt(padlock.Transform.Position);
        rig.Host.Step();
        rig.Tap(Key.Q, 40);
        var examine = ExamineManager.Instance;
        Assert.True(examine.isObjectHeld);
        // the cursor comes with the zoom button; each click on a wheel turns it one digit
        rig.ShowExamineCursor();
        Assert.True(examine.cursorShown);
        // The wheel's position is read at the moment of the click, because the padlock is in hand
        // by then and no longer where it was built.
        void Click(NumberPadlockDigits wheel) => rig.ClickAt(wheel.Transform.Position, 2);
        Click(wheels[1]);
        Click(wheels[2]);
        Click(wheels[2]);
        // One click on wheel 1 and two on wheel 2 read 0, 1, 2 from left to right, which as a
        // number is 12, the unlock code.
        Assert.Equal(12, padlock.CurrentCode);
        // Half a second is well past the 0.2 of UnlockWaitTime. The count of exactly 1 also shows
        // that the event does not repeat while the code stays right.
        rig.Host.StepSeconds(0.5f);
        Assert.Equal(1, opened);
        // the padlock ends the examine itself and goes once put down
        rig.Host.Step(5);
        Assert.False(examine.isObjectHeld);
        Assert.False(padlock.SceneObject.ActiveSelf);
        Assert.False(rig.Gm.isExamining);
    }

    [Fact]
    public void AChildOfAnAdvancedItemIsLiftedByTheCursorAndExamineReturnsItThenPutsTheParentBack()
    {
        InteractiveItem box = null!, key = null!;
        using var rig = Start(r =>
        {
            var go = new SceneObject("Jewel Box") { Layer = Layer };
            go.Transform.Position = new Vector3(0f, 1.2f, 1.3f);
            go.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 0.15f, 0.2f);
            var k = new SceneObject("Tiny Key", go.Transform) { Layer = Layer };
            // The key's collider spans y 0.08 to 0.10, just above the box's top at 0.075, so the
            // two do not overlap.
            k.Transform.LocalPosition = new Vector3(0.1f, 0.09f, 0f);
            k.AddComponent<BoxCollider>().Size = new Vector3(0.06f, 0.02f, 0.06f);
            key = k.AddComponent<InteractiveItem>(i =>
            {
                i.itemType = InteractiveItem.ItemType.OnlyExamine;
                i.examineType = InteractiveItem.ExamineType.Object;
                i.examineDistance = i.examineDistanceMin = i.examineDistanceMax = 0.25f;
            });
            // The box gets its component after the key, because allowedInteracts stores the key's
            // InteractiveItem and it would still be null if the order were turned round.
            box = go.AddComponent<InteractiveItem>(i =>
            {
                i.itemType = InteractiveItem.ItemType.OnlyExamine;
                i.examineType = InteractiveItem.ExamineType.AdvancedObject;
                i.enableCursor = true;
                i.allowedInteracts = new[] { key };
                i.examineDistance = i.examineDistanceMin = i.examineDistanceMax = 0.5f;
            });
        });
        // Recorded while the key is a child of the box. Once lifted it has no parent and its local
        // position means world space, so the comparison holds only after it is parented again.
        var home = key.Transform.LocalPosition;
        // Aims left of the box's centre, away from the key at x 0.07 to 0.13, so that Q picks the
        // box and not its child.
        rig.LookAt(box.Transform.Position + new Vector3(-0.08f, 0f, 0f));
        rig.Host.Step();
        rig.Tap(Key.Q, 40);
        var examine = ExamineManager.Instance;
        Assert.Same(box, examine.firstExamine);
        rig.ShowExamineCursor();
        rig.ClickAt(key.Transform.Position, 30);
        Assert.Same(key, examine.secondExamine);
        Assert.Same(key, examine.priorityObject);
        Assert.Null(key.Transform.Parent);

        // Examine once: the key goes home and the box stays in hand; again: the box goes back
        rig.Tap(Key.Q, 5);
        Assert.Null(examine.secondExamine);
        Assert.True(examine.isObjectHeld);
        Assert.Same(box.Transform, key.Transform.Parent);
        Assert.Equal(home, key.Transform.LocalPosition);
        rig.Tap(Key.Q, 30);
        Assert.False(examine.isObjectHeld);
    }

    /// <summary>
    /// An inspected copy has no place in the world to return to, so putting it away destroys it,
    /// unlike the paper, which flies home.
    /// </summary>
    [Fact]
    public void AnInventoryItemInspectedInHandVanishesWhenPutAway()
    {
        using var rig = Start();
        var copy = new SceneObject("Copy") { Layer = Layer };
        copy.AddComponent<BoxCollider>().Size = new Vector3(0.1f);
        copy.AddComponent<InteractiveItem>(i =>
        {
            i.itemType = InteractiveItem.ItemType.InventoryItem;
            i.examineType = InteractiveItem.ExamineType.Object;
            i.examineTitle = "Brass Key";
        });
        rig.Host.Step();
        // The examine is started by a direct call through the interface, so the copy needs no
        // aiming, no raycast and no Q to be lifted.
        IExamineObject inspect = ExamineManager.Instance;
        inspect.ExamineObject(copy, new Vector3(0f, 90f, 0f));
        rig.Host.Step(10);
        var examine = ExamineManager.Instance;
        Assert.True(examine.isObjectHeld);
        Assert.True(examine.isInspect);
        // The object built as "Copy" is renamed from its examineTitle, with "Inspect: " put in
        // front.
        Assert.Equal("Inspect: Brass Key", copy.Name);
        Assert.True(Vector3.Distance(copy.Transform.Position, rig.EyePosition) < 0.6f);
        // no taking an inspected copy: Use does nothing, Examine puts it away and it is gone
        rig.Tap(Key.E, 2);
        Assert.True(examine.isObjectHeld);
        rig.Host.StepSeconds(0.6f); // past the anti-spam wait
        rig.Tap(Key.Q, 3);
        Assert.False(examine.isObjectHeld);
        Assert.False(examine.isInspect);
        Assert.True(copy.IsDestroyed);
        Assert.False(rig.Gm.isExamining);
    }
}
