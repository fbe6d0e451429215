/*
 * Puts the interaction prompts, messages and crosshair on screen through the game manager, and
 * does nothing for those it cannot reach. The prompt methods compare the request with what the
 * interface already shows and forward only a difference, so they can be called every frame. The
 * crosshair works in two steps: UseReticle and RestoreCrosshair only set the sprite and size
 * fields, and CrosshairChange then applies them to the image.
 */
using Engine;
using Engine.UI;

namespace Gloam.Systems;

// what the manager shows — prompt rows, messages, the crosshair — drawn by the game manager. The
// rows are asked for every frame, but the manager is only called when they would change.
public partial class InteractManager
{
    public Gloam_GameManager? gameManager;
    public Sprite? defaultCrosshair, interactCrosshair, default_interactCrosshair;
    /// <summary>The crosshair image, taken from the game manager's interface.</summary>
    public Image? CrosshairUI;

    /// <summary>Whether the crosshair shows the interaction crosshair.</summary>
    public bool CrosshairInteract { get; private set; }

    private void FindGameManager()
    {
        if (gameManager == null && Gloam_GameManager.HasReference) gameManager = Gloam_GameManager.Instance;
    }

    private bool WeaponZooming => gameManager != null && gameManager!.isWeaponZooming;

    /// <summary>
    /// Call this after FindGameManager, which supplies the image, and before any UseReticle, since
    /// the sprite held now becomes the one RestoreCrosshair brings back.
    /// </summary>
    private void AwakeCrosshair()
    {
        default_interactCrosshair = interactCrosshair;
        if (CrosshairUI == null && gameManager != null) CrosshairUI = gameManager!.userInterface.Crosshair;
    }

    private void ShowInteractSprite(int row, string text, string bindingPath)
    {
        var gm = gameManager;
        // While isHeld is set no prompt row is drawn.
        if (gm == null || isHeld) return;
        var obj = row == 1 ? gm!.interactUI.KeyboardButton1 : row == 2 ? gm!.interactUI.KeyboardButton2 : null;
        // A row is skipped only if it is visible and its label matches; row numbers other than 1
        // and 2 have no object to compare, so they are forwarded every time.
        if (obj != null && obj!.ActiveInHierarchy && LabelOf(obj) is { } label && label.Value == text) return;
        gm!.ShowInteractSprite(row, text, bindingPath);
    }

    private static Text? LabelOf(SceneObject row)
    {
        var t = row.Transform;
        // The label is the row's second child, so reordering the row's children breaks the
        // comparison above.
        return t.ChildCount > 1 ? t.GetChild(1).SceneObject.GetComponent<Text>() : null;
    }

    private void ShowInteractInfo(string text)
    {
        var gm = gameManager;
        if (gm == null) return;
        var info = gm!.interactUI.InteractInfoText;
        if (info != null && info!.SceneObject.ActiveSelf && info.Value == text) return;
        gm.ShowInteractInfo(text);
    }

    private void HideSprites(int type)
    {
        var gm = gameManager;
        if (gm == null) return;
        // Only type 0 is checked against the screen first; other types go straight to the manager.
        if (type == 0)
        {
            var ui = gm!.interactUI;
            bool shown = Active(ui.KeyboardButton1) || Active(ui.KeyboardButton2) || Active(gm.gamePanels.InteractPanel) ||
                         (ui.InteractInfoText != null && ui.InteractInfoText!.SceneObject.ActiveSelf);
            if (!shown) return;
        }
        gm!.HideSprites(type);
    }

    private static bool Active(SceneObject? o) => o != null && o!.ActiveSelf;

    private void ShowQuickMessage(string text, string id = "")
    {
        if (gameManager != null) gameManager!.ShowQuickMessage(text, id, false);
    }

    private void ShowHintPopup(string text, float seconds, MessageTip[]? tips)
    {
        if (gameManager != null) gameManager!.ShowHintPopup(text, seconds, tips);
    }

    private void UseReticle(CrosshairReticle reticle)
    {
        interactCrosshair = reticle.interactSprite;
        interactSize = reticle.size;
    }

    private void RestoreCrosshair()
    {
        interactCrosshair = default_interactCrosshair;
        interactSize = default_interactSize;
        crosshairSize = default_crosshairSize;
    }

    /// <summary>Switches the crosshair to the interaction sprite and size, or back to the default ones.</summary>
    public void CrosshairChange(bool useTexture)
    {
        // Recorded before the null check, so the state is right even without an image.
        CrosshairInteract = useTexture;
        if (CrosshairUI == null) return;
        var img = CrosshairUI!;
        var sprite = useTexture ? interactCrosshair : defaultCrosshair;
        float size = useTexture ? interactSize : crosshairSize;
        if (!ReferenceEquals(img.Sprite, sprite)) img.Sprite = sprite;
        var rt = img.RectTransform;
        if (rt.SizeDelta.X != size || rt.SizeDelta.Y != size)
        {
            rt.SizeDelta = new System.Numerics.Vector2(size, size);
            // With no sprite the plain square is rounded by half its side: size 10 gives radius 5,
            // a disc.
            img.CornerRadius = sprite is null ? size * 0.5f : 0f;
        }
    }

    /// <summary>
    /// Unlike RestoreCrosshair alone, this also redraws the image.
    /// </summary>
    public void ResetCrosshair()
    {
        RestoreCrosshair();
        CrosshairChange(false);
    }

    /// <summary>Shows or hides the crosshair image.</summary>
    public void CrosshairVisible(bool state)
    {
        if (CrosshairUI != null && CrosshairUI!.Enabled != state) CrosshairUI.Enabled = state;
    }

    /// <summary>Whether the crosshair image is shown.</summary>
    public bool CrosshairShown => CrosshairUI == null || CrosshairUI!.Enabled;
}
