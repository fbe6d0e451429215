using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Physics;
using Engine.UI;
using Gloam.Systems;
using static Kit.Tests.World.WorldRig;

namespace Kit.Tests.World;

public class ExamineTests
{
    private static ExamineManager Examine => ExamineManager.Instance;

    [Fact]
    public void APaperIsBroughtUpReadWithTheRetroFontAndPutBackWhereItWas()
    {
        InteractiveItem paper = null!;
        using var rig = Start(r => paper = Paper(new Vector3(0.3f, 0.75f, 1.2f), "Code for the manager: 1987"));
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
        Assert.Same(UIFont.Retro, text.Font);
        rig.Tap(Key.E, 2);
        Assert.False(panel.ActiveInHierarchy);

        // put back: it flies home and the player has the controls again
        rig.Tap(Key.Q, 30);
        Assert.False(Examine.isObjectHeld);
        Assert.False(rig.Gm.isExamining);
        Assert.False(rig.Interact.inUse);
        Assert.True(Vector3.Distance(at, paper.Transform.Position) < 1e-3f, $"paper at {paper.Transform.Position}, was at {at}");
        Assert.True(MathF.Abs(Quaternion.Dot(turn, paper.Transform.Rotation)) > 0.9999f);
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
                i.itemType = InteractiveItem.ItemType.InventoryItem;
                i.examineType = InteractiveItem.ExamineType.Object;
                i.inventoryID = Note;
                i.examineTitle = "Crumpled Note";
                i.disableType = InteractiveItem.DisableType.DisableObject;
            });
        });
        rig.Host.Step(10);
        rig.LookAt(note.Transform.Position);
        rig.Host.Step();
        rig.Tap(Key.Q, 20);
        Assert.True(Examine.isObjectHeld);
        Assert.Equal("Crumpled Note", rig.Gm.userInterface.ExamineText?.Value ?? "Crumpled Note");

        rig.Tap(Key.E, 5);
        Assert.True(Inv.CheckItemInventory(Note));
        Assert.False(note.SceneObject.ActiveSelf);
        Assert.False(Examine.isObjectHeld);
        Assert.False(rig.Gm.isExamining);
        Assert.False(rig.Interact.inUse);
        Assert.False(rig.Gm.IsPlayerLockForced);
    }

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
            go.AddComponent<BoxCollider>(c => { c.Center = new Vector3(0, 0, 0.03f); c.Size = new Vector3(0.2f, 0.12f, 0.03f); });
            for (int i = 0; i < 3; i++)
            {
                var w = new SceneObject("Wheel " + i, go.Transform) { Layer = Layer };
                w.Transform.LocalPosition = new Vector3(-0.06f + i * 0.06f, 0f, -0.01f);
                w.AddComponent<BoxCollider>().Size = new Vector3(0.05f, 0.06f, 0.03f);
                wheels[i] = w.AddComponent<NumberPadlockDigits>(d => d.digitIndex = i);
            }
            go.AddComponent<InteractiveItem>(i =>
            {
                i.itemType = InteractiveItem.ItemType.OnlyExamine;
                i.examineType = InteractiveItem.ExamineType.Object;
                i.enableCursor = true;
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
        rig.Host.Input.Mouse.Press(MouseButton.Right);
        rig.Host.Step();
        rig.Host.Input.Mouse.Release(MouseButton.Right);
        rig.Host.Step();
        Assert.True(examine.cursorShown);
        void Click(NumberPadlockDigits wheel)
        {
            var p = rig.Eye.WorldToScreenPoint(wheel.Transform.Position);
            var (_, h) = Engine.Rendering.RenderPipeline.ScreenSize;
            rig.Host.Input.Mouse.MoveTo(new Vector2(p.X, h - p.Y));
            rig.Host.Step();
            rig.Click(MouseButton.Left);
            rig.Host.Step(2);
        }
        Click(wheels[1]);
        Click(wheels[2]);
        Click(wheels[2]);
        Assert.Equal(12, padlock.CurrentCode);
        rig.Host.StepSeconds(0.5f);
        Assert.Equal(1, opened);
        // the padlock ends the examine itself and goes once put down
        rig.Host.Step(5);
        Assert.False(examine.isObjectHeld);
        Assert.False(padlock.SceneObject.ActiveSelf);
        Assert.False(rig.Gm.isExamining);
    }
}
