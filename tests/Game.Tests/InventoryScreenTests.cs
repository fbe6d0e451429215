using System.Numerics;
using Engine;
using Engine.Input;
using Engine.UI;
using Gloam.Systems;
using Gloam.UI;
using Kestrel.Input;

namespace Game.Tests;

/// <summary>The inventory screen in the office, driven by the keyboard, the mouse and a pad as a player would.</summary>
public class InventoryScreenTests
{
    private const int Batteries = 10, Painkillers = 17, EnergyDrink = 19, Memo = 20, Flashlight = 26, Watch = 31, CigaretteCase = 32;

    private static OfficePlaythrough Office(out Inventory inv)
    {
        var play = OfficePlaythrough.AtWork();
        inv = Inventory.Instance;
        return play;
    }

    private static void Open(OfficePlaythrough play)
    {
        play.Tap(Key.Tab);
        Assert.True(Gloam_GameManager.Instance.isInventoryShown);
        Assert.True(OfficePlaythrough.Shown(Gloam_GameManager.Instance.gamePanels.TabButtonPanel));
    }

    /// <summary>Connects a pad, makes it the device in use and opens the screen with its select button; the stick's first push lands on slot 0.</summary>
    private static GamepadInjector OpenWithPad(OfficePlaythrough play)
    {
        var pad = play.Host.Input.ConnectPad(PadFamily.Xbox);
        play.Host.Step(2);
        pad.Tap(GamepadButton.LeftShoulder);
        play.Host.Step(3);
        pad.Tap(GamepadButton.Select);
        play.Host.Step(3);
        Assert.True(Gloam_GameManager.Instance.isInventoryShown);
        Stick(play, pad, new Vector2(1, 0));
        return pad;
    }

    private static void Stick(OfficePlaythrough play, GamepadInjector pad, Vector2 v)
    {
        pad.SetRightStick(v);
        play.Host.Step();
        pad.SetRightStick(Vector2.Zero);
        play.Host.Step(2);
    }

    private static string[] Buttons(Inventory inv) => inv.InventoryContexts.Select(b => b.SceneObject.Name.Replace("Contex ", "")).ToArray();

    [Fact]
    public void TheInventoryKeyOpensTheScreenLocksThePlayerAndClosesItAgain()
    {
        using var play = Office(out var inv);
        Open(play);
        Assert.False(play.Player.isControllable);
        Assert.True(inv.preventUse);
        play.Tap(Key.Tab);
        Assert.False(Gloam_GameManager.Instance.isInventoryShown);
        Assert.True(play.Player.isControllable);
        play.Host.Step(2);
        Assert.True(inv.inventoryOpened);
    }

    [Fact]
    public void TheMouseSelectsAStackShowsItsTextsAndItsMenuSellsIt()
    {
        using var play = Office(out var inv);
        play.Loop.curRequireCash = 1000;
        inv.AddItem(Memo, 1);
        // at the end of the row, so the memo's menu does not cover it
        inv.AddItemToSlot(5, CigaretteCase, 1);
        Open(play);
        // nothing chosen yet: the right-hand column is not left empty (the office lists what is still to do)
        var hint = inv.content.IdleInfoText!;
        Assert.True(hint.SceneObject.ActiveInHierarchy);
        Assert.StartsWith("OBJECTIVES", hint.PlainText);
        Assert.False(inv.panels.ItemInfoPanel!.ActiveInHierarchy);
        int lootSlot = inv.GetItemSlotID(CigaretteCase, false);
        play.Click(inv.GetSlot(lootSlot)!.RectTransform);
        // chosen, the stack's panel lies over the hint
        var infoRect = inv.panels.ItemInfoPanel.GetComponent<RectTransform>()!.ScreenRect;
        Assert.True(inv.panels.ItemInfoPanel.ActiveInHierarchy);
        Assert.True(infoRect.Contains(hint.RectTransform.ScreenRect.Min) && infoRect.Contains(hint.RectTransform.ScreenRect.Max));
        Assert.True(inv.panels.ItemInfoPanel.Transform.GetSiblingIndex() > hint.Transform.GetSiblingIndex());
        // and hides it: the column's words showed through a panel not quite opaque, under the stack's own
        Assert.Equal(1f, inv.panels.ItemInfoPanel.GetComponent<Image>()!.Color.A, 3);
        Assert.Equal(lootSlot, inv.selectedSlotID);
        Assert.Equal("Cigarette Case", inv.content.ItemLabel!.PlainText);
        Assert.True(inv.isContexVisible);
        // loot only sells; it is not used or bound
        Assert.Equal(new[] { "Examine", "Drop", "Sell" }, Buttons(inv));

        // a press on another slot while the menu is open selects that one at once
        play.Click(inv.GetSlot(inv.GetItemSlotID(Memo, false))!.RectTransform);
        Assert.Equal("Memo", inv.content.ItemLabel!.PlainText);
        Assert.Equal(new[] { "Examine", "Drop" }, Buttons(inv));

        play.Click(inv.GetSlot(lootSlot)!.RectTransform);
        Assert.Equal("Cigarette Case", inv.content.ItemLabel!.PlainText);
        int before = GameLoop.cash;
        var sell = inv.context.contexRemovable!;
        string state = $"menu {inv.isContexVisible} sel {inv.selectedSlotID} active {sell.SceneObject.ActiveInHierarchy} rect {sell.RectTransform.ScreenRect} buttons {string.Join(",", Buttons(inv))}";
        play.Click(sell.RectTransform);
        Assert.False(inv.CheckItemInventory(CigaretteCase), state);
        Assert.True(play.Loop.SalePending);
        play.Loop.CloseTransmitter();
        Assert.InRange(GameLoop.cash - before, 5, 10);
    }

    [Fact]
    public void TheGoldWatchSellsOnlyOnceThePadlockItOpensIsOpen()
    {
        // the watch's stopped time is the tool locker's only clue: sold first, the locker (and the safe's card) were lost
        using var play = Office(out var inv);
        inv.AddItemToSlot(5, Watch, 1);
        Open(play);
        play.Click(inv.GetSlot(inv.GetItemSlotID(Watch, false))!.RectTransform);
        Assert.Equal(new[] { "Examine", "Drop" }, Buttons(inv));
        play.Tap(Key.Tab);

        var padlock = SceneObject.FindObjectOfType<NumberPadlock>()!;
        var digits = OfficeLocker.Code.ToString("000");
        for (int i = 0; i < digits.Length; i++)
            while (padlock.Digit(i) != digits[i] - '0') padlock.InteractDigit(i);
        Assert.True(play.Host.RunUntil(() => padlock.isUnlocked, 200));
        Open(play);
        play.Click(inv.GetSlot(inv.GetItemSlotID(Watch, false))!.RectTransform);
        Assert.Equal(new[] { "Examine", "Drop", "Sell" }, Buttons(inv));
    }

    [Fact]
    public void APadWalksTheSlotsOpensTheMenuAndUsesAHealItem()
    {
        using var play = Office(out var inv);
        var health = play.Player.SceneObject.AddComponent<TestHealth>();
        health.health = 10;
        inv.healthManager = health;
        inv.AddItem(Memo, 1);
        inv.AddItem(Batteries, 2);
        inv.AddItem(Painkillers, 2);
        var pad = OpenWithPad(play);
        Assert.Equal(0, inv.selectedSlotID);
        // a selection opens the menu at once; the stick moves its focus until it is cancelled
        Stick(play, pad, new Vector2(1, 0));
        Assert.Equal(0, inv.selectedSlotID);
        for (int i = 0; i < 2; i++)
        {
            pad.Tap(GamepadButton.East);
            play.Host.Step(2);
            Assert.True(Gloam_GameManager.Instance.isInventoryShown);
            Stick(play, pad, new Vector2(1, 0));
        }
        Assert.Equal(2, inv.selectedSlotID);
        Assert.Equal("Painkillers", inv.content.ItemLabel!.PlainText);
        // the menu is open with Use focused; down moves the focus, clamped at the ends
        Assert.Equal(0, inv.selectedContex);
        Stick(play, pad, new Vector2(0, -1));
        Assert.Equal(1, inv.selectedContex);
        Stick(play, pad, new Vector2(0, 1));
        Stick(play, pad, new Vector2(0, 1));
        Assert.Equal(0, inv.selectedContex);
        pad.Tap(GamepadButton.South);
        play.Host.Step(2);
        Assert.Equal(30, health.health);
        Assert.Equal(1, inv.GetItemAmount(Painkillers));

        // cancel closes the menu first, then the screen
        inv.GetSlot(2)!.Select();
        Assert.True(inv.isContexVisible);
        pad.Tap(GamepadButton.East);
        play.Host.Step(2);
        Assert.False(inv.isContexVisible);
        Assert.True(Gloam_GameManager.Instance.isInventoryShown);
        pad.Tap(GamepadButton.East);
        play.Host.Step(2);
        Assert.False(Gloam_GameManager.Instance.isInventoryShown);
    }

    [Fact]
    public void StacksMoveAndSwapWithThePadAndByDraggingWithTheirShortcuts()
    {
        using var play = Office(out var inv);
        inv.AddItem(Flashlight, 1, null, autoShortcut: true);
        inv.AddItem(Memo, 1);
        Assert.Equal(0, inv.GetItemSlotID(Flashlight, false));
        var pad = OpenWithPad(play);
        Assert.Equal(0, inv.selectedSlotID);
        // the menu must be closed to move: cancel it, then move right onto the memo, which swaps
        pad.Tap(GamepadButton.East);
        play.Host.Step(2);
        pad.Tap(GamepadButton.West);
        play.Host.Step(2);
        Assert.NotNull(inv.itemToMove);
        Stick(play, pad, new Vector2(1, 0));
        pad.Tap(GamepadButton.South);
        play.Host.Step(2);
        Assert.Null(inv.itemToMove);
        Assert.Equal(1, inv.GetItemSlotID(Flashlight, false));
        Assert.Equal(0, inv.GetItemSlotID(Memo, false));
        Assert.Equal(1, Assert.Single(inv.Shortcuts).slot);
        Assert.Equal("Shortcut1", inv.ItemDataOfSlot(1)!.shortcut);

        // back on the mouse (the cursor comes back), it drags the memo onto an empty slot
        play.Host.Input.Mouse.MoveTo(new Vector2(20, 20));
        play.Host.Step(3);
        play.Host.Input.Mouse.MoveTo(new Vector2(30, 30));
        play.Host.Step(3);
        Assert.Equal(InputHandler.Device.MouseKeyboard, InputHandler.CurrentDevice);
        var memo = inv.ItemDataOfSlot(0)!;
        var target = inv.GetSlot(8)!.RectTransform.ScreenRect.Center;
        play.Host.Input.Mouse.MoveTo(memo.RectTransform.ScreenRect.Center);
        play.Host.Step();
        play.Host.Input.Mouse.Press();
        play.Host.Step();
        for (int i = 1; i <= 5; i++)
        {
            play.Host.Input.Mouse.MoveTo(Vector2.Lerp(memo.RectTransform.ScreenRect.Center, target, i / 5f));
            play.Host.Step();
        }
        play.Host.Input.Mouse.MoveTo(target);
        play.Host.Step();
        play.Host.Input.Mouse.Release();
        play.Host.Step(2);
        Assert.Equal(8, inv.GetItemSlotID(Memo, false));
        Assert.False(inv.isDragging);
    }

    [Fact]
    public void AShortcutBoundOnTheScreenUsesItsItemInPlay()
    {
        using var play = Office(out var inv);
        var health = play.Player.SceneObject.AddComponent<TestHealth>();
        health.health = 10;
        inv.healthManager = health;
        inv.AddItem(Painkillers, 3);
        Open(play);
        inv.GetSlot(0)!.Select();
        play.Host.Step();
        Assert.Contains("Shortcut", Buttons(inv));
        var button = inv.context.contexShortcut!;
        play.Host.Input.Mouse.MoveTo(button.RectTransform.ScreenRect.Center);
        play.Host.Step();
        Assert.True(button.SceneObject.ActiveInHierarchy, "menu closed by the move");
        play.Host.Input.Mouse.Press();
        play.Host.Step();
        Assert.True(button.isPointerDown || inv.isShortcutBind, $"press missed: menu {inv.isContexVisible}, selected {inv.selectedSlotID}");
        play.Host.Input.Mouse.Release();
        play.Host.Step(2);
        Assert.True(inv.isShortcutBind);
        Assert.Equal(inv.KBShortcutBind, inv.NotificationText);
        play.Tap(Key.Digit2);
        Assert.False(inv.isShortcutBind);
        var s = Assert.Single(inv.Shortcuts);
        Assert.Equal("Shortcut2", s.shortcut);

        // closed, the key uses the item
        play.Tap(Key.Tab);
        play.Host.Step(2);
        play.Tap(Key.Digit2);
        Assert.Equal(30, health.health);
        Assert.Equal(2, inv.GetItemAmount(Painkillers));
    }

    [Fact]
    public void TheIconsOfWhatIsCarriedAreDrawnFirst()
    {
        // a continued game opens with a full inventory: its stacks must not wait behind the whole item list
        using var play = new OfficePlaythrough();
        var studio = SceneObject.FindObjectOfType<ItemIconStudio>(true)!;
        Assert.False(studio.IsDrawn(Watch));
        Inventory.Instance.AddItem(Watch, 1);
        Inventory.Instance.AddItem(Flashlight, 1);
        play.Host.Step(8);
        Assert.True(studio.IsDrawn(Watch) && studio.IsDrawn(Flashlight), "the carried items' icons wait behind the others");
        Assert.False(studio.IsDrawn(Watch - 1));
        Assert.True(play.Host.RunUntil(() => studio.Done, 400), "the studio never finished");
        for (int i = 0; i <= Watch; i++) Assert.True(studio.IsDrawn(i), $"icon {i} was skipped");

        // done, it costs the frame nothing: no camera, light or model of it is left in play
        Assert.DoesNotContain(Engine.Rendering.Camera.AllCameras, c => c.Transform.IsChildOf(studio.Transform));
        Assert.DoesNotContain(Engine.Rendering.Light.AllLights, l => l.Transform.IsChildOf(studio.Transform));
        play.Host.Step(1);
        Assert.Empty(studio.GetComponentsInChildren<Engine.Rendering.MeshRenderer>(true));
    }

    [Fact]
    public void TheCrateOpensByUseAndAClickOnItsStackPutsItInTheInventory()
    {
        using var play = Office(out var inv);
        play.Host.StepSeconds(1.5f); // the crate's starting items go in a second after it starts
        var crate = SceneObject.FindObjectOfType<InventoryContainer>()!;
        var at = crate.Transform.Position;
        play.StandAt(at + new Vector3(0.3f, 0f, -0.95f));
        play.AimAt(at + new Vector3(0.1f, 0.45f, 0f));
        play.Tap(Key.E, after: 5);
        var gm = Gloam_GameManager.Instance;
        Assert.True(crate.isOpened, $"E on the crate did not open it (standing at {play.Feet}, aiming at {play.Interact.RaycastObject?.Name ?? "nothing"})");
        Assert.True(gm.isInventoryShown);
        Assert.Equal("SUPPLY CRATE", inv.content.ContainerNameText!.PlainText);
        Assert.False(inv.CheckItemInventory(EnergyDrink));

        var drink = inv.ContainterItemsCache.Single(c => c.item.ID == EnergyDrink);
        play.Click(drink.RectTransform);
        Assert.True(inv.CheckItemInventory(EnergyDrink), "the clicked stack is not in the inventory");
        Assert.DoesNotContain(crate.containerItems, c => c.StoredItem.ID == EnergyDrink);
        Assert.DoesNotContain(inv.ContainterItemsCache, c => c != null && c.item.ID == EnergyDrink);
        // the batteries stay in the crate, on the panel
        Assert.Contains(inv.ContainterItemsCache, c => c != null && c.item.ID == Batteries);

        play.Tap(Key.Tab);
        Assert.False(gm.isInventoryShown);
        Assert.True(play.Player.isControllable);
    }
}

public class InventoryExamineTests
{
    [Fact]
    public void ExamineFromTheMenuClosesTheScreenAndHandsTheItemsModelToTheExamineManager()
    {
        using var play = OfficePlaythrough.AtWork();
        var inv = Inventory.Instance;
        inv.AddItem(20, 1);
        play.Tap(Key.Tab);
        inv.GetSlot(0)!.Select();
        Assert.Contains(inv.InventoryContexts, b => b == inv.context.contexExamine);
        inv.ExamineItem();
        play.Host.Step(10);
        Assert.False(Gloam_GameManager.Instance.isInventoryShown);
        var examine = SceneServices.Get<IExamineObject>() as Gloam.Systems.ExamineManager;
        Assert.NotNull(examine);
        Assert.True(examine!.isExamining);
        // the memo itself stays in the inventory: only a copy is looked at
        Assert.True(inv.CheckItemInventory(20));
        // the sheet shows its face, not its edge (flat, it lay edge-on to the eye and could not be seen)
        var sheet = examine.objectRaycast!;
        var eye = ScriptManager.Instance.MainCamera!.Transform;
        float facing = MathF.Abs(Vector3.Dot(sheet.Transform.Up, eye.Forward));
        Assert.True(facing > 0.5f, $"the memo is seen nearly edge-on ({facing:0.00})");
        // lit by a lamp at the eye while held up; Put Away lets go of it, the lamp goes out, the player moves again
        play.Host.StepSeconds(1.5f);
        Assert.True(examine.examineLight is { Enabled: true }, "nothing lights the face turned to the eye");
        play.Tap(Key.Q, after: 60);
        Assert.False(examine.isExamining, "Put Away (Q) did not let go of the examined memo");
        Assert.True(play.Player.isControllable);
        Assert.False(examine.examineLight!.Enabled);
        Assert.True(sheet == null || !sheet.ActiveInHierarchy, "the looked-at copy is left in the world");
        Assert.True(inv.CheckItemInventory(20));
    }

    [Theory]
    [InlineData(20)] // the memo
    [InlineData(21)] // the letter from HR
    [InlineData(23)] // the torn note's halves
    [InlineData(24)]
    [InlineData(25)] // the mended note
    public void ANoteExaminedFromTheInventoryShowsWritingOnTheFaceTurnedToTheEye(int note)
    {
        // held up, the sheets were blank: they read as stand-ins, next to the office's own papers with their lines of ink
        using var play = OfficePlaythrough.AtWork();
        var inv = Inventory.Instance;
        inv.AddItem(note, 1);
        play.Tap(Key.Tab);
        inv.GetSlot(inv.GetItemSlotID(note, false))!.Select();
        inv.ExamineItem();
        play.Host.StepSeconds(1f);
        var examine = (Gloam.Systems.ExamineManager)SceneServices.Get<IExamineObject>()!;
        Assert.True(examine.isExamining);
        var sheet = examine.objectRaycast!.Transform;
        var eye = ScriptManager.Instance.MainCamera!.Transform.Position;
        var ink = sheet.SceneObject.GetComponentsInChildren<Engine.Rendering.MeshRenderer>().SingleOrDefault(r => r.SceneObject.Name == "Ink Lines");
        Assert.True(ink?.Mesh is { VertexCount: >= 8 }, $"item {note} shows no lines of writing");
        // the ink lies on the sheet's top face, and that face is the one turned to the eye
        Assert.True(Vector3.Dot(sheet.Up, eye - sheet.Position) > 0f, $"item {note} shows the eye its blank back");
        foreach (var v in ink!.Mesh!.Vertices)
            Assert.True(Vector3.Dot(ink.Transform.TransformPoint(v) - sheet.Position, sheet.Up) > 0f, $"item {note}'s writing is under the sheet");
    }
}
