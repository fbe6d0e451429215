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

    // what was last applied: the options fire on every widget change, and a value that did not change
    // leaves its part (and the scene searches behind it) alone
    private float? _sensitivity, _fov;
    private bool? _inverted, _bob, _shake, _captions;

    public void Apply()
    {
        if (this == null) return;
        bool sens = OptionsController.GetOptionValue(Sensitivity, out float s) && float.IsFinite(s) && s > 0 && baseSensitivity * s != _sensitivity;
        bool inverted = OptionsController.GetOptionValue(InvertLook, out bool inv) && inv != _inverted;
        bool view = OptionsController.GetOptionValue(FieldOfView, out float fov) && fov is >= 30 and <= 120 && fov != _fov;
        var look = sens || inverted || view ? SceneObject.FindObjectOfType<MouseLook>(true) : null;
        if (look != null)
        {
            if (sens)
            {
                look!.sensitivityX = look.sensitivityY = baseSensitivity * s;
                _sensitivity = baseSensitivity * s;
            }
            if (inverted)
            {
                look!.lookInverted = inv;
                _inverted = inv;
            }
            if (view)
            {
                look!.fieldOfView = fov;
                // the lean-and-zoom part eases the camera back to its normal view
                foreach (var f in SceneObject.FindObjectsOfType<PlayerFunctions>(true)) f.NormalFOV = fov;
                if (look.mainCamera != null) look.mainCamera!.FieldOfView = fov;
                else if (ScriptManager.HasReference && ScriptManager.Instance.MainCamera is { } cam) cam.FieldOfView = fov;
                _fov = fov;
            }
        }
        if (OptionsController.GetOptionValue(HeadBob, out bool bob) && bob != _bob && PlayerController.HasReference)
        {
            var pc = PlayerController.Instance;
            if (pc.cameraHeadBob.cameraAnimations is Animation a) a.Enabled = bob;
            _bob = bob;
        }
        if (OptionsController.GetOptionValue(CameraShake, out bool shake) && shake != _shake)
        {
            foreach (var sh in SceneObject.FindObjectsOfType<CameraShaker>(true)) sh.Enabled = shake;
            _shake = shake;
        }
        if (OptionsController.GetOptionValue(CaptionsOn, out bool cap) && cap != _captions)
        {
            Captions.CaptionsOn = cap;
            _captions = cap;
        }
    }
}
