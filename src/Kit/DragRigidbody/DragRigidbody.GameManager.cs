namespace Gloam.Systems;

// the flags and prompts the carrying hand hands to the game manager
public partial class DragRigidbody
{
    private void FindGameManager() { }
    private void GmSetHeld(bool held) { }
    private bool GmPausedOrInventory() => false;
    private bool GmWeaponZooming() => false;
    private void GmSetCanGrab(bool can) { }
    private void GmSetGrabbed(bool grabbed) { }
    private void GmShowGrabSprites() { }
    private void GmHideSprites(int type) { }
    private void GmLock(bool controller, bool interact) { }
}
