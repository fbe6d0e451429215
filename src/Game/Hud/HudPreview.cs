/*
 * Waits frame by frame until input is initialised, then locks the player behind a blur and shows
 * two quick messages, a hint pop-up with three action rows and the grab sprites.
 */
using Engine;
using Gloam.Systems;
using Kestrel.Input;

/// <summary>Puts the HUD's pieces on show once input is ready (the HUD preview scene).</summary>
public sealed class HudPreview : Behaviour
{
    protected override void Start() => StartRoutine(Show());

    private System.Collections.IEnumerator Show()
    {
        while (!InputHandler.InputIsInitialized) yield return null;
        // Fetched only after the wait, since the hint rows below name input actions, which need
        // their bindings read.
        var gm = Gloam_GameManager.Instance;
        gm.LockPlayerControls(Controller: false, Interact: false, CursorVisible: false, BlurLevel: 3, BlurEnable: true, ResetBlur: true, ForceLockLevel: 0);
        gm.ShowQuickMessage("Picked up: Office key", "key");
        gm.ShowQuickMessage("The vending machine is out of order", "", isWarning: true);
        gm.ShowHintPopup("Carry the box to the scam machine", 60f, new[]
        {
            new MessageTip { InputAction = "Examine", Message = "Grab" },
            new MessageTip { InputAction = "Zoom", Message = "Throw" },
            new MessageTip { InputAction = "Fire", Message = "Rotate" },
        });
        gm.ShowGrabSprites();
    }
}
