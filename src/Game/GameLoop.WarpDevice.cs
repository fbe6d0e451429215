using System.Numerics;
using Engine;
using Gloam.Player;

/// <summary>
/// The warp device: a panel that sends the player back to the start marker. The clock stands
/// still while the panel is open.
/// </summary>
public partial class GameLoop
{
    public SceneObject? warpDevicePanel;
    /// <summary>Where the device sends the player.</summary>
    public SceneObject? startPosition;
    public PlayerController? player;

    /// <summary>The button that offers the device: stops the clock and shows the panel.</summary>
    public void OpenWarpDeivce()
    {
        PauseGame();
        SetActive(warpDevicePanel, true);
    }

    /// <summary>Confirm: moves the player to the marker, then closes the panel.</summary>
    public void LinkWarpDevice()
    {
        var target = player;
        if (target == null && PlayerController.HasReference) target = PlayerController.Instance;
        if (target == null) Log.Warning("[GameLoop] The warp device has no player to move.");
        else if (startPosition == null) Log.Warning("[GameLoop] The warp device has no start marker.");
        else target!.LerpPlayer(startPosition!.Transform.Position, Vector2.Zero, false);
        CloseWarpDevice();
    }

    /// <summary>Cancel: hides the panel and starts the clock.</summary>
    public void CloseWarpDevice()
    {
        SetActive(warpDevicePanel, false);
        StartClock();
    }
}
