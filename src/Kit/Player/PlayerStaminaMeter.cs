using Engine;

namespace Gloam.Player;

/// <summary>
/// The controller's stamina part: running and jumping use it up, resting gives it back after a
/// wait, and the HUD's stamina bar shows while it is not full. The values live in the controller's
/// public fields (<c>currentStamina</c>, <c>staminaRegenWait</c>, <c>isStaminaShown</c>).
/// </summary>
internal sealed class PlayerStaminaMeter
{
    private readonly PlayerController _p;

    public PlayerStaminaMeter(PlayerController controller) => _p = controller;

    public void SetMax(float max)
    {
        var p = _p;
        if (!float.IsFinite(max) || max < 0f) max = 0f;
        p.staminaSettings.playerMaxStamina = max;
        var gm = p.GameManager;
        if (gm != null)
        {
            var slider = gm!.userInterface.StaminaSlider;
            if (slider != null) slider!.MaxValue = max;
            gm.ShowStaminaUI(max, false);
        }
        p.currentStamina = max;
        p.isStaminaShown = false;
    }

    /// <summary>Adds a percentage of a stamina point (an item's value), capped at the maximum.</summary>
    public void Restore(float amount)
    {
        if (!float.IsFinite(amount)) return;
        var p = _p;
        p.currentStamina = Maths.Clamp(p.currentStamina + amount / 100f, 0f, p.staminaSettings.playerMaxStamina);
    }

    /// <summary>Once a frame while stamina is on: running drains it, anything else refills it after the wait.</summary>
    public void Update(float dt)
    {
        var p = _p;
        var s = p.staminaSettings;
        if (!p.isRunning || p.isInWater)
        {
            if (p.staminaRegenWait <= 0f && s.autoRegenerate)
            {
                p.staminaRegenWait = 0f;
                p.currentStamina = Maths.MoveTowards(p.currentStamina, s.playerMaxStamina, s.staminaRegenSpeed * dt);
                if (p.currentStamina >= s.playerMaxStamina && p.isStaminaShown)
                {
                    var g = p.GameManager;
                    if (g != null) g!.ShowStaminaUI(p.currentStamina, false);
                    p.isStaminaShown = false;
                }
            }
            else p.staminaRegenWait -= dt;
        }
        else
        {
            p.currentStamina = Maths.MoveTowards(p.currentStamina, 0f, s.runExhaustionSpeed * dt);
            p.staminaRegenWait = s.regenerateAfter;
            if (p.currentStamina <= 0f) p.RunPressed = false;
            ShowBar();
        }
        if (p.isStaminaShown)
        {
            var gm = p.GameManager;
            if (gm != null) gm!.UpdateSliderValue(1, p.currentStamina);
        }
    }

    /// <summary>A jump's cost (more in water), and the wait before it refills.</summary>
    public void Jump()
    {
        var p = _p;
        var s = p.staminaSettings;
        ShowBar();
        p.currentStamina = MathF.Max(0f, p.currentStamina - (p.isInWater ? s.waterJumpExhaustion : s.jumpExhaustion));
        p.staminaRegenWait = s.regenerateAfter;
    }

    private void ShowBar()
    {
        var p = _p;
        if (p.isStaminaShown) return;
        var gm = p.GameManager;
        if (gm != null) gm!.ShowStaminaUI(p.currentStamina, true);
        p.isStaminaShown = true;
    }
}
