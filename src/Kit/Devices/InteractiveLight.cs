/*
 * Keeps the on/off state of something the player uses and combines it with an optional power
 * source. In Lamp mode Update drives the light and its glow from that state; in Switch mode it
 * only works out isPoweredOn, which SimpleLight reads. UseObject flips the state through
 * SwitchLight, or shows the source's hint when there is no power.
 */
using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.Rendering;
using Newtonsoft.Json.Linq;

namespace Gloam.Systems;

/// <summary>A lamp or a wall switch the player turns on and off, optionally fed by an <see cref="Electricity"/> source; saved.</summary>
public class InteractiveLight : Behaviour, ISaveable
{
    public enum InteractType { Lamp = 0, Switch = 1 }
    public enum LightType { Normal = 0, Animation = 1 }

    public InteractType interactType = InteractType.Lamp;
    public LightType lightType = LightType.Normal;
    public Light? lightObj;
    public MeshRenderer? emissionObj;
    public Electricity? electricity;
    public string emissionKeyword = "_EMISSION";
    public string emissionString = "_EmissionColor";
    public Animation? animationObj;
    public string animationName = "", switchOnAnim = "", switchOffAnim = "";
    public AudioClip? SwitchOn, SwitchOff;
    public float volume = 1f;
    public bool isPoweredOn;
    /// <summary>
    /// The setting last chosen. It outlives a power cut, so a switch can return to it when
    /// isPoweredOn has been forced to false.
    /// </summary>
    public bool defaultPower;

    protected override void Awake()
    {
        if (lightObj == null) lightObj = GetComponentInChildren<Light>(true);
        if (emissionObj == null) emissionObj = GetComponent<MeshRenderer>();
        // The starting state is read from the light itself; with no light found it is off.
        isPoweredOn = lightObj != null && lightObj!.Enabled;
    }

    protected override void Start()
    {
        // Must be taken before the source is applied on the next line, or a switch that starts
        // without power would forget that it was set to on.
        defaultPower = isPoweredOn;
        if (electricity != null) isPoweredOn = isPoweredOn && electricity!.isPoweredOn;
        ApplyAnimation();
    }

    private void ApplyAnimation()
    {
        if (animationObj == null) return;
        if (isPoweredOn && lightType == LightType.Animation)
            animationObj!.Play(interactType == InteractType.Switch ? switchOnAnim : animationName);
        else animationObj!.Stop();
    }

    protected override void Update()
    {
        bool powered = electricity == null || electricity!.isPoweredOn;
        if (interactType == InteractType.Lamp)
        {
            if (lightType == LightType.Normal)
            {
                if (lightObj != null) lightObj!.Enabled = isPoweredOn && powered;
            }
            else if (electricity != null)
            {
                // An animated lamp goes dark when the power fails. When power returns and the lamp
                // is still on, the branch below starts its clip again.
                if (!powered)
                {
                    animationObj?.Stop();
                    if (lightObj != null) lightObj!.Enabled = false;
                }
                else if (isPoweredOn && animationObj != null && !animationObj!.IsPlaying) animationObj.Play();
            }
            if (emissionObj != null)
            {
                // Read after the light was updated above, so the glow matches this frame's state.
                bool lit = lightObj != null && lightObj!.Enabled;
                var m = emissionObj!.Material;
                if (lit) m.EnableKeyword(emissionKeyword);
                m.SetColor(emissionString, lit ? Color4.White : new Color4(0, 0, 0, 1));
            }
        }
        else if (electricity != null)
        {
            // Set to on, a switch gives false while the source is off and true again once it is
            // back, with no new press.
            isPoweredOn = powered && defaultPower;
        }
    }

    public void UseObject()
    {
        // Without power the press changes nothing and just shows the hint.
        if (electricity != null && !electricity!.isPoweredOn) electricity.ShowOffHint();
        else SwitchLight();
    }

    public void SwitchLight()
    {
        if (isPoweredOn)
        {
            if (lightType == LightType.Animation && animationObj != null)
            {
                // A switch plays its off clip. An animated lamp must have its light turned off
                // here, because Update sets the light from isPoweredOn for the Normal type alone.
                if (interactType == InteractType.Switch) animationObj!.Play(switchOffAnim);
                else { animationObj!.Stop(); if (lightObj != null) lightObj!.Enabled = false; }
            }
            if (SwitchOff != null) AudioSource.PlayClipAtPoint(SwitchOff, Transform.Position, volume);
            // Both are cleared together; with defaultPower left true, Update would turn a powered
            // switch back on.
            isPoweredOn = defaultPower = false;
        }
        else
        {
            if (lightType == LightType.Animation && animationObj != null)
                animationObj!.Play(interactType == InteractType.Switch ? switchOnAnim : animationName);
            if (SwitchOn != null) AudioSource.PlayClipAtPoint(SwitchOn, Transform.Position, volume);
            isPoweredOn = defaultPower = true;
        }
    }

    /// <summary>
    /// Ends the animation and leaves a plain light in the given state, with both state fields set
    /// to match.
    /// </summary>
    public void ToNormalType(bool lightEnb)
    {
        lightType = LightType.Normal;
        animationObj?.Stop();
        if (lightObj != null) lightObj!.Enabled = lightEnb;
        defaultPower = isPoweredOn = lightEnb;
    }

    public Dictionary<string, object?>? OnSave() => new()
    {
        ["isPoweredOn"] = isPoweredOn,
        ["defaultPower"] = defaultPower,
        ["lightType"] = (int)lightType,
    };

    public void OnLoad(JToken token)
    {
        isPoweredOn = (bool?)token["isPoweredOn"] ?? isPoweredOn;
        defaultPower = (bool?)token["defaultPower"] ?? defaultPower;
        int type = (int?)token["lightType"] ?? (int)lightType;
        // a stored number outside the enumeration keeps the designer's type
        if (Enum.IsDefined(typeof(LightType), type)) lightType = (LightType)type;
        // Comes last because it reads the power state and light type restored above.
        ApplyAnimation();
    }
}
