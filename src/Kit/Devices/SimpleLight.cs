/*
 * Turns a light on or off each frame by one of three rules, then sets a mesh's emission colour to
 * match. Depending on lightType, the rule looks at a power source, at an InteractiveLight's state,
 * or at a flicker clip. Without a light assigned, Update does nothing.
 */
using Engine;
using Engine.Animation;
using Engine.Rendering;

namespace Gloam.Systems;

/// <summary>A light that stays on, follows a wall switch, or flickers by an animation, each on an optional power source.</summary>
public class SimpleLight : Behaviour
{
    public enum LightType { Static = 0, SwitchControlled = 1, Flickering = 2 }

    public Animation? anim;
    public LightType lightType = LightType.Static;
    public Light? lightObj;
    public MeshRenderer? meshRenderer;
    public Electricity? electricity;
    public InteractiveLight? interactiveLight;

    protected override void Awake()
    {
        if (lightType == LightType.Flickering)
        {
            // An Animation on this object comes first, then one on the light's object.
            anim = GetComponent<Animation>() ?? lightObj?.SceneObject.GetComponent<Animation>();
            if (anim == null) Log.Warning("[SimpleLight] " + Name + " Could not find Animation Script!");
        }
        if (meshRenderer == null) meshRenderer = GetComponent<MeshRenderer>();
    }

    protected override void Update()
    {
        if (lightObj == null) return;
        bool powered = electricity == null || electricity!.isPoweredOn;
        switch (lightType)
        {
            case LightType.SwitchControlled:
                // Follows the switch alone and does not read this component's electricity; with no
                // switch the light is off.
                lightObj!.Enabled = interactiveLight != null && interactiveLight!.isPoweredOn;
                break;
            case LightType.Flickering:
                // Acts between plays: a finished clip starts again with power, otherwise the light
                // goes dark.
                if (anim != null && !anim!.IsPlaying)
                {
                    if (powered) { anim.Play(); lightObj!.Enabled = true; }
                    else { anim.Stop(); lightObj!.Enabled = false; }
                }
                break;
            default:
                // With no source, the light keeps its own setting.
                if (electricity != null) lightObj!.Enabled = powered;
                break;
        }
        if (meshRenderer != null)
            meshRenderer!.Material.SetColor(Material.EmissionColorProperty, lightObj!.Enabled ? Color4.White : new Color4(0, 0, 0, 1));
    }
}
