using Engine;
using Engine.Input;
using Engine.UI;
using Gloam.Systems;
using Kestrel.Helpers;
using Kestrel.Input;
using Kit.Tests.Input;

namespace Kit.Tests.GameManager;

public class GameManagerTests
{
    /// <summary>
    /// ForceLockLevel decides who may undo a lock: 1 sets a forced lock, 0 is an ordinary request
    /// that cannot free the player while the forced one stands, and 2 releases it. The cursor is
    /// outside this rule and here follows each call.
    /// </summary>
    [Fact]
    public void TheLockLevelsSetControlCursorAndBlurInTheirOrder()
    {
        using var rig = new HudRig();
        var gm = rig.Gm;
        // start unpauses: free player, hidden cursor, no blur
        Assert.True(rig.Player.isControllable);
        Assert.False(Cursor.Visible);
        Assert.Equal(CursorLockMode.Locked, Cursor.LockState);
        Assert.False(rig.MainBlur!.Enabled || rig.ArmsBlur!.Enabled);

        // an examination's forced lock
        gm.LockPlayerControls(Controller: false, Interact: false, CursorVisible: true, BlurLevel: 3, BlurEnable: true, ResetBlur: false, ForceLockLevel: 1);
        Assert.False(rig.Player.isControllable);
        // The lock reaches beyond the player object: the Look and Leaning parts and the global
        // script state go off with it.
        Assert.False(rig.Look.Enabled);
        Assert.False(rig.Leaning.Enabled);
        Assert.False(ScriptManager.Instance.ScriptGlobalState);
        Assert.True(Cursor.Visible);
        Assert.True(rig.MainBlur.Enabled && rig.ArmsBlur!.Enabled);

        // an ordinary unlock leaves the player locked and the blur on, yet moves the cursor
        gm.LockPlayerControls(Controller: true, Interact: true, CursorVisible: false, BlurLevel: 3, BlurEnable: false, ResetBlur: false, ForceLockLevel: 0);
        Assert.False(rig.Player.isControllable);
        Assert.True(rig.MainBlur.Enabled && rig.ArmsBlur.Enabled);
        Assert.False(Cursor.Visible);

        // the examination's own unlock
        gm.LockPlayerControls(Controller: true, Interact: true, CursorVisible: false, BlurLevel: 3, BlurEnable: false, ResetBlur: false, ForceLockLevel: 2);
        Assert.True(rig.Player.isControllable);
        Assert.True(rig.Look.Enabled && rig.Leaning.Enabled);
        Assert.False(rig.MainBlur.Enabled || rig.ArmsBlur.Enabled);

        // levels pick the cameras; other levels change nothing after the reset
        var cases = new (int level, bool main, bool arms)[] { (1, true, false), (2, false, true), (3, true, true), (0, false, false), (4, false, false) };
        foreach (var (level, main, arms) in cases)
        {
            // The last argument resets both blurs before the level is applied. That is why level 0
            // ends at (false, false), although level 3 has just turned both on and this call asks
            // for blur.
            gm.SetBlur(true, level, true);
            Assert.Equal((main, arms), (rig.MainBlur.Enabled, rig.ArmsBlur.Enabled));
        }
    }

    [Fact]
    public void OnAPadTheCursorStaysHiddenEvenWhenALockAsksForIt()
    {
        using var rig = new HudRig();
        var pad = rig.Host.Input.ConnectPad(PadFamily.Xbox);
        pad.Press(GamepadButton.South);
        // The switch of device is noticed while frames run, so the lock has to come after these
        // steps to be handled as one made on a pad.
        rig.Host.Step(2);
        Assert.Equal(InputHandler.Device.XboxGamepad, InputHandler.CurrentDevice);
        rig.Gm.LockPlayerControls(Controller: false, Interact: false, CursorVisible: true, BlurLevel: 3, BlurEnable: true, ResetBlur: false, ForceLockLevel: 0);
        Assert.False(Cursor.Visible);

        // back on the mouse with the inventory-style lock still wanted, the cursor comes back
        rig.Host.Input.Mouse.Press(MouseButton.Left);
        rig.Host.Step(2);
        Assert.Equal(InputHandler.Device.MouseKeyboard, InputHandler.CurrentDevice);
        // No second lock call is made: the wish for a visible cursor was kept and is granted once
        // the device changes.
        Assert.True(Cursor.Visible);
    }

    [Fact]
    public void NotificationsStackUpToThreeDropDuplicateIdsAndFadeAway()
    {
        using var rig = new HudRig();
        var gm = rig.Gm;
        // The second key message is refused because its id is still on show. Messages without an
        // id are not compared, so both of those appear. The text is shown in capitals.
        gm.ShowQuickMessage("Picked up a key", "key");
        gm.ShowQuickMessage("Picked up a key", "key");
        gm.ShowQuickMessage("no id", "");
        gm.ShowQuickMessage("no id", "");
        rig.Host.Step(2);
        Assert.Equal(new[] { "PICKED UP A KEY", "NO ID", "NO ID" }, gm.ShownNotifications.Select(n => n.Message));

        // Three are on show already, so a fourth pushes out the oldest, the key message, and frees
        // its id.
        gm.ShowQuickMessage("Inventory full", "full", isWarning: true);
        rig.Host.Step(2);
        Assert.Equal(new[] { "NO ID", "NO ID", "INVENTORY FULL" }, gm.ShownNotifications.Select(n => n.Message));
        // the id of a dropped notification can be shown again
        gm.ShowQuickMessage("Picked up a key", "key");
        rig.Host.Step(2);
        Assert.Equal("PICKED UP A KEY", gm.ShownNotifications[^1].Message);
        // A dropped row has to leave the content object as well as the list, or the screen would
        // hold more than three.
        Assert.Equal(3, gm.popups.QuickMessageContent!.Children.Count);

        rig.Host.StepSeconds(5f);
        Assert.Empty(gm.ShownNotifications);
        Assert.Empty(gm.popups.QuickMessageContent.Children);
    }

    [Fact]
    public void AHintPopUpShowsEachTipWithItsBoundKeyThenGoes()
    {
        using var rig = new HudRig();
        var gm = rig.Gm;
        // Four tips give three rows: the one without an action is skipped, while Teleport, which
        // has no binding, still gets a row and counts in HintRows.
        gm.ShowHintPopup("Find the fuse box", 1f, new[]
        {
            new MessageTip { InputAction = "Use", Message = "Take" },
            new MessageTip { InputAction = "Examine", Message = "Grab" },
            new MessageTip { InputAction = "Teleport", Message = "Nowhere" },
            new MessageTip { InputAction = "", Message = "skipped" },
        });
        rig.Host.Step();
        Assert.True(gm.gamePanels.HintMessagePanel!.ActiveSelf);
        Assert.Equal("Find the fuse box", gm.userInterface.HintText!.Value);
        Assert.Equal(3, gm.HintRows.Count);
        Assert.Equal(("E", "Take"), HudRig.RowTexts(gm.HintRows[0]));
        Assert.Equal(("Q", "Grab"), HudRig.RowTexts(gm.HintRows[1]));
        // an action without a binding on this device gets a hidden row
        Assert.False(gm.HintRows[2].ActiveSelf);
        Assert.True(gm.gamePanels.HintTipsPanel!.ActiveSelf);

        // The 1 s display time and the fading fit inside 4 s, and the rows are cleared along with
        // the panel.
        rig.Host.StepSeconds(4f);
        Assert.False(gm.gamePanels.HintMessagePanel.ActiveSelf);
        Assert.Empty(gm.HintRows);
    }

    [Fact]
    public void KeyRowsShowTheCurrentBindingOnEachDeviceAndAfterARebind()
    {
        // Moves Examine to G on the keyboard. The hint test sees Q for the same action, so a G in
        // the Put Away row shows that the label is read from the current binding.
        const string rebound = "<InputScheme><Action Name=\"Examine\"><Binding Index=\"0\" Bind=\"Keyboard.g\"/></Action></InputScheme>";
        using var rig = new HudRig(bindingsFile: rebound);
        var gm = rig.Gm;
        gm.ShowGrabSprites();
        Assert.True(gm.gamePanels.HelpKeysPanel!.ActiveSelf);
        Assert.Equal(("G", "Put Away"), HudRig.RowTexts(gm.helpUI.HelpButton1!));
        Assert.Equal(("Left Button", "Rotate"), HudRig.RowTexts(gm.helpUI.HelpButton2!));
        Assert.Equal(("Right Button", "Throw"), HudRig.RowTexts(gm.helpUI.HelpButton3!));
        Assert.False(gm.helpUI.HelpButton4!.ActiveSelf);

        var pad = rig.Host.Input.ConnectPad(PadFamily.DualShock);
        pad.Press(GamepadButton.South);
        rig.Host.Step(2);
        // The flags match the rows in order, so the false in third place hides row 3 alone. Key
        // names now come from the pad: Put Away reads Triangle, untouched by the keyboard rebind.
        gm.ShowExamineSprites(true, true, false, true, "", "");
        Assert.Equal(("Triangle", "Put Away"), HudRig.RowTexts(gm.helpUI.HelpButton1!));
        Assert.Equal(("Square", "Take"), HudRig.RowTexts(gm.helpUI.HelpButton2!));
        Assert.False(gm.helpUI.HelpButton3!.ActiveSelf);
        Assert.Equal(("L2", "Show Cursor"), HudRig.RowTexts(gm.helpUI.HelpButton4!));
    }

    [Fact]
    public void ThePromptRowsAndTheExamineNameShowAndGo()
    {
        using var rig = new HudRig();
        var gm = rig.Gm;
        var (one, two) = (gm.interactUI.KeyboardButton1!, gm.interactUI.KeyboardButton2!);
        gm.ShowInteractSprite(1, "Take", "<Keyboard>/e");
        gm.ShowInteractSprite(3, "Nothing", "<Keyboard>/e"); // only rows 1 and 2 exist
        Assert.True(gm.gamePanels.InteractPanel!.ActiveSelf);
        // Checking both rows together also shows that the call for row 3 did not open row 2.
        Assert.Equal((true, false), (one.ActiveSelf, two.ActiveSelf));
        Assert.Equal(("E", "Take"), HudRig.RowTexts(one));

        gm.isHeld = true; // an object in hand: no prompts
        gm.ShowInteractSprite(2, "Use", "<Keyboard>/e");
        Assert.False(two.ActiveSelf);
        gm.HideSprites(0);
        Assert.Equal((false, false, false), (gm.gamePanels.InteractPanel.ActiveSelf, one.ActiveSelf, two.ActiveSelf));

        // the examined item's name fades in, stays until told, then fades out and the panel goes
        var panel = gm.gamePanels.ExaminePanel!;
        var name = gm.userInterface.ExamineText!;
        gm.ShowExamineName(true, "Stapler");
        // 0.3 s lands inside the fade-in, so the alpha is strictly between 0 and 1. After 3 s more
        // it has reached 1 and is still there.
        rig.Host.StepSeconds(0.3f);
        Assert.True(name.Color.A > 0f && name.Color.A < 1f);
        rig.Host.StepSeconds(3f);
        Assert.Equal(("Stapler", 1f), (name.Value, name.Color.A));
        Assert.True(panel.ActiveSelf);
        gm.ShowExamineName(false);
        rig.Host.StepSeconds(1f);
        Assert.False(panel.ActiveSelf);
    }

    [Fact]
    public void TheInventoryKeyTogglesTheScreenExceptWhileDeadOrInACutscene()
    {
        using var rig = new HudRig();
        var gm = rig.Gm;
        var kb = rig.Host.Input.Keyboard;
        // A tap is picked up while frames run, hence the steps before each check. Opening the
        // screen brings the player lock, cursor and blur with it, and the second tap has to give
        // control back and clear the blur.
        kb.Tap(Key.Tab);
        rig.Host.Step(2);
        Assert.True(gm.isInventoryShown);
        Assert.True(gm.gamePanels.TabButtonPanel!.ActiveSelf);
        Assert.False(gm.gamePanels.MiscPanel!.ActiveSelf);
        Assert.True(Cursor.Visible);
        Assert.True(rig.MainBlur!.Enabled);
        Assert.False(rig.Player.isControllable);

        kb.Tap(Key.Tab);
        rig.Host.Step(2);
        Assert.False(gm.isInventoryShown);
        Assert.True(rig.Player.isControllable);
        Assert.False(rig.MainBlur.Enabled);

        // Each entry sets one blocker. Clearing it at the end of the round means the cutscene case
        // runs with the player alive, so each condition is shown to stop the key by itself.
        foreach (var blocker in new Action<bool>[] { on => rig.Health.isDead = on, on => rig.Cutscene.cutsceneRunning = on })
        {
            blocker(true);
            kb.Tap(Key.Tab);
            rig.Host.Step(2);
            Assert.False(gm.isInventoryShown);
            blocker(false);
        }
    }

    [Fact]
    public void DeathLocksThePlayerAndOpensTheDeadPanel()
    {
        using var rig = new HudRig();
        // No frame is stepped, so everything checked below has to be done by the time the call
        // returns. The fakes record it: disabled counts DisableItems calls, and shown keeps the
        // last panel name.
        rig.Gm.ShowDeadPanel();
        Assert.False(rig.Player.isControllable);
        Assert.True(Cursor.Visible);
        Assert.Equal(1, rig.Switcher.disabled);
        Assert.False(rig.Switcher.Enabled);
        Assert.Equal("Dead", rig.Menu.shown);
        Assert.False(rig.Gm.gamePanels.MainGamePanel!.ActiveSelf);
    }

    [Fact]
    public void RetryWithoutALoadingSceneReloadsTheLevelWithItsLoadState()
    {
        using var rig = new HudRig();
        // Starting from 0 means the 1 read later comes from Retry.
        Prefs.Game_LoadState = 0;
        var before = rig.Player;
        rig.Gm.Retry();
        rig.Host.Step(3);
        Assert.Equal(1, Prefs.Game_LoadState);
        Assert.Equal(InputRig.Scene, Prefs.Game_LevelName);
        Assert.Equal(InputRig.Scene, SceneManager.ActiveSceneName);
        // The scene name is the same before and after, so the destroyed old player is the proof
        // that the level was really loaded again.
        Assert.True(before == null);
    }

    [Fact]
    public void WithoutPostProcessingTheManagerStartsAndAForcedLockStillHolds()
    {
        // Capture begins before the rig is built, so errors raised while the manager starts are
        // included. The rig is disposed at the end of the try block, then stop runs, and the log
        // is read last.
        var log = InputRig.CaptureLog(out var stop);
        try
        {
            using var rig = new HudRig(withPostProcessing: false);
            rig.Gm.LockPlayerControls(Controller: false, Interact: false, CursorVisible: true, BlurLevel: 3, BlurEnable: true, ResetBlur: false, ForceLockLevel: 1);
            rig.Gm.LockPlayerControls(Controller: true, Interact: true, CursorVisible: false, BlurLevel: 3, BlurEnable: false, ResetBlur: false, ForceLockLevel: 0);
            // With no blur to switch, the lock rule is unchanged: the level 0 unlock does not undo
            // level 1.
            Assert.True(rig.Gm.IsPlayerLockForced);
            Assert.False(rig.Player.isControllable);
            Assert.True(rig.Gm.gamePanels.MainGamePanel!.ActiveSelf);
        }
        finally { stop(); }
        Assert.Single(log, e => e.Level == LogLevel.Error && e.Message.Contains("does not have Blur PostProcessing Script."));
    }

    [Fact]
    public void TheArmsCameraSaturationComesBackToZero()
    {
        using var rig = new HudRig();
        // No call asks for the recovery; the value rises by itself as frames pass. After 0.5 s it
        // is on its way, and after 1.5 s it has to be exactly 0, not just near it.
        rig.Grading!.Saturation = -100;
        rig.Host.StepSeconds(0.5f);
        Assert.True(rig.Grading.Saturation > -100 && rig.Grading.Saturation < 0);
        rig.Host.StepSeconds(1f);
        Assert.Equal(0, rig.Grading.Saturation);
    }

    [Fact]
    public void TheStaminaBarAndSaveIconFadeInAndHideAgain()
    {
        using var rig = new HudRig();
        var gm = rig.Gm;
        var stamina = gm.userInterface.StaminaSlider!;
        gm.ShowStaminaUI(40, true);
        rig.Host.StepSeconds(1f);
        Assert.True(stamina.SceneObject.ActiveSelf);
        Assert.Equal(1f, stamina.SceneObject.GetComponent<CanvasGroup>()!.Alpha, 4);
        Assert.Equal(40, stamina.Value);
        // One call eases the value towards 100 by less than 1 instead of jumping there, so a
        // caller has to repeat it to arrive.
        gm.UpdateSliderValue(1, 100);
        Assert.True(stamina.Value > 40 && stamina.Value < 41);
        gm.ShowStaminaUI(40, false);
        rig.Host.StepSeconds(1f);
        Assert.False(stamina.SceneObject.ActiveSelf);

        gm.ShowSaveIcon();
        rig.Host.StepSeconds(1f);
        Assert.Equal(1f, gm.userInterface.SaveIcon!.Alpha, 4);
        // No call hides the icon: it goes by itself after saveShowTime, with a second more allowed
        // for it to disappear.
        rig.Host.StepSeconds(gm.saveShowTime + 1f);
        Assert.False(gm.userInterface.SaveIcon.SceneObject.ActiveSelf);
    }
}
