namespace Gloam.Systems;

// what the manager shows: prompt rows, messages and the crosshair, drawn by the game manager
public partial class InteractManager
{
    /// <summary>Texts of the two prompt rows as last shown; empty when hidden.</summary>
    public string PromptRow1 { get; private set; } = "";
    public string PromptRow2 { get; private set; } = "";
    /// <summary>Whether the crosshair shows the interaction sprite.</summary>
    public bool CrosshairInteract { get; private set; }
    public bool CrosshairShown { get; private set; } = true;

    private void FindGameManager() { }
    private bool WeaponZooming => false;

    private void AwakeCrosshair() { }

    private void ShowInteractSprite(int row, string text, string bindingPath)
    {
        if (isHeld) return;
        if (row == 1) PromptRow1 = text;
        else if (row == 2) PromptRow2 = text;
    }

    private void ShowInteractInfo(string text) { }

    private void HideSprites(int type)
    {
        if (type != 0) return;
        PromptRow1 = PromptRow2 = "";
    }

    private void ShowQuickMessage(string text) { }

    private void ShowHintPopup(string text, float seconds, MessageTip[]? tips) { }

    private void UseReticle(CrosshairReticle reticle)
    {
        interactSize = reticle.size;
    }

    private void RestoreCrosshair()
    {
        interactSize = default_interactSize;
        crosshairSize = default_crosshairSize;
    }

    /// <summary>Switches the crosshair to the interaction sprite, or back to the default one.</summary>
    public void CrosshairChange(bool useTexture) => CrosshairInteract = useTexture;

    public void ResetCrosshair()
    {
        RestoreCrosshair();
        CrosshairChange(false);
    }

    /// <summary>Shows or hides the crosshair image.</summary>
    public void CrosshairVisible(bool state) => CrosshairShown = state;
}
