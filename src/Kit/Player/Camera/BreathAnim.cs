using Engine;

namespace Gloam.Player;

/// <summary>Switches the arms between breathing and holding still while aiming.</summary>
public class BreathAnim : Behaviour
{
    public Engine.Animation.Animation? anim;
    public string breathAnim = "Breath";
    public string idleAnim = "BreathIdle";

    /// <summary>The clip asked for last.</summary>
    public string CurrentClip { get; private set; } = "";

    protected override void Update()
    {
        // aiming is the zoom control
        bool aiming = PlayerInput.ReadButton("Zoom");
        CurrentClip = aiming ? idleAnim : breathAnim;
        if (anim == null || anim!.IsActiveAndEnabled == false || anim[CurrentClip] is null) return;
        if (aiming) anim.CrossFade(idleAnim, 0.3f);
        else anim.Play(breathAnim);
    }
}
