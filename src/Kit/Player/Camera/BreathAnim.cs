using Engine;

namespace Gloam.Player;

/// <summary>Switches the arms between breathing and holding still while aiming.</summary>
public class BreathAnim : Behaviour
{
    public Component? anim;
    public string breathAnim = "Breath";
    public string idleAnim = "BreathIdle";

    /// <summary>The clip asked for last.</summary>
    public string CurrentClip { get; private set; } = "";

    protected override void Update()
    {
        // aiming is the zoom control
        CurrentClip = PlayerInput.ReadButton("Zoom") ? idleAnim : breathAnim;
    }
}
