/*
 * Links the carrying code to an optional game manager: FindGameManager caches the instance, and
 * the small wrappers pass flags, sprites and control locks on to it, or do nothing while the
 * reference is null. The two queries then answer false, so a scene without a manager counts as
 * neither paused nor zooming and input is still read.
 */
namespace Gloam.Systems;

// the flags and prompts the carrying hand hands to the game manager; without one it carries on alone
public partial class DragRigidbody
{
    public Gloam_GameManager? gameManager;

    private void FindGameManager()
    {
        // A reference that is already set wins. Awake and Start both call this, so a manager
        // missing at the first call can still be found at the second.
        if (gameManager == null && Gloam_GameManager.HasReference) gameManager = Gloam_GameManager.Instance;
    }

    private void GmSetHeld(bool held)
    {
        if (gameManager != null) gameManager!.isHeld = held;
    }

    private bool GmPausedOrInventory() => gameManager != null && (gameManager!.isPaused || gameManager.isInventoryShown);
    private bool GmWeaponZooming() => gameManager != null && gameManager!.isWeaponZooming;

    private void GmSetCanGrab(bool can)
    {
        if (gameManager != null) gameManager!.canGrab = can;
    }

    private void GmSetGrabbed(bool grabbed)
    {
        if (gameManager != null) gameManager!.isGrabbed = grabbed;
    }

    private void GmShowGrabSprites()
    {
        if (gameManager != null) gameManager!.ShowGrabSprites();
    }

    private void GmHideSprites(int type)
    {
        if (gameManager != null) gameManager!.HideSprites(type);
    }

    private void GmLock(bool controller, bool interact)
    {
        if (gameManager != null) gameManager!.LockPlayerControls(Controller: controller, Interact: interact, CursorVisible: false);
    }
}
