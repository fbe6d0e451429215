using Engine;
using Engine.Animation;
using Gloam.Player;

namespace Gloam.Systems;

/// <summary>
/// Applies the options the engine does not own to the player: look sensitivity, inverted look,
/// field of view, and the comfort options (head bob, camera shake, captions).
/// </summary>
public class OptionsApplier : Behaviour
{
    public const string Sensitivity = "mouse_sensitivity", InvertLook = "invert_look", FieldOfView = "field_of_view",
        HeadBob = "head_bob", CameraShake = "camera_shake", CaptionsOn = "captions";

    /// <summary>Look speed at a sensitivity of 1.</summary>
    public float baseSensitivity = 15f;

    protected override void OnEnable() => OptionsController.OnOptionsUpdated += Apply;
    protected override void OnDisable() => OptionsController.OnOptionsUpdated -= Apply;
    protected override void Start() => Apply();

    public void Apply()
    {
        if (this == null) return;
        var look = SceneObject.FindObjectOfType<MouseLook>(true);
        if (look != null)
        {
            if (OptionsController.GetOptionValue(Sensitivity, out float s) && float.IsFinite(s) && s > 0)
                look!.sensitivityX = look.sensitivityY = baseSensitivity * s;
            if (OptionsController.GetOptionValue(InvertLook, out bool inv)) look!.lookInverted = inv;
            if (OptionsController.GetOptionValue(FieldOfView, out float fov) && fov is >= 30 and <= 120)
            {
                look!.fieldOfView = fov;
                // the lean-and-zoom part eases the camera back to its normal view
                foreach (var f in SceneObject.FindObjectsOfType<PlayerFunctions>(true)) f.NormalFOV = fov;
                if (look.mainCamera != null) look.mainCamera!.FieldOfView = fov;
                else if (ScriptManager.HasReference && ScriptManager.Instance.MainCamera is { } cam) cam.FieldOfView = fov;
            }
        }
        if (OptionsController.GetOptionValue(HeadBob, out bool bob) && PlayerController.HasReference)
        {
            var pc = PlayerController.Instance;
            if (pc.cameraHeadBob.cameraAnimations is Animation a) a.Enabled = bob;
        }
        if (OptionsController.GetOptionValue(CameraShake, out bool shake))
            foreach (var sh in SceneObject.FindObjectsOfType<CameraShaker>(true)) sh.Enabled = shake;
        if (OptionsController.GetOptionValue(CaptionsOn, out bool cap)) Captions.CaptionsOn = cap;
    }
}
