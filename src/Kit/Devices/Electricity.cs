using Engine;
using Engine.Rendering;

namespace Gloam.Systems;

/// <summary>A power source lamps and devices depend on: switched on and off, with an optional indicator lamp.</summary>
public class Electricity : Behaviour
{
    public string offHint = "There is no power";
    /// <summary>A text-table key the designer may fill; the component itself does not read it.</summary>
    public string offHintKey = "";
    public float hintTime = 3f;
    public SceneObject? LampIndicator;
    public bool isPoweredOn = true;

    public void SwitchElectricity(bool power)
    {
        isPoweredOn = power;
        if (LampIndicator == null) return;
        if (LampIndicator!.GetComponent<MeshRenderer>() is { } r)
            r.Material.SetColor(Material.EmissionColorProperty, power ? Color4.White : new Color4(0, 0, 0, 1));
        if (LampIndicator.GetComponentInChildren<Light>(true) is { } l) l.Enabled = power;
    }

    /// <summary>Flips the power (a breaker's lever or a button bound in the scene).</summary>
    public void TogglePower() => SwitchElectricity(!isPoweredOn);

    public void ShowOffHint()
    {
        if (Gloam_GameManager.HasReference) Gloam_GameManager.Instance.ShowHintPopup(offHint, hintTime);
    }
}
